namespace Farm;

/// <summary>The look shared by the pop-up panels: pictures, colours and the pieces every panel is made of.</summary>
public static class PanelStyle
{
    public static readonly Sprite Rounded = Sprite.Procedural(SpriteKeys.Rounded);
    public static readonly Sprite Pill = Sprite.Procedural(SpriteKeys.Pill);
    public static readonly Sprite Circle = Sprite.Procedural(SpriteKeys.Circle);
    public static readonly Sprite Ring = Sprite.Procedural(SpriteKeys.Ring);
    public static readonly Sprite Square = Sprite.Procedural(SpriteKeys.Square);
    public static readonly Sprite Coin = Sprite.Procedural(SpriteKeys.Coin);
    public static readonly Sprite Star = Sprite.Procedural(SpriteKeys.Star);
    public static readonly Sprite Arrow = Sprite.Procedural(SpriteKeys.Arrow);
    public static readonly Sprite Cross = Sprite.Procedural(SpriteKeys.Cross);
    public static readonly Sprite Diamond = Sprite.Procedural(SpriteKeys.Diamond);
    public static readonly Sprite Glow = Sprite.Procedural(SpriteKeys.Glow);

    public static readonly Color Dim = new(0.04f, 0.06f, 0.1f, 0.62f);
    public static readonly Color Card = Color.Hex("#FFF6E3");
    public static readonly Color CardEdge = Color.Hex("#E9B872");
    public static readonly Color InkColor = Color.Hex("#4A3424");
    public static readonly Color InkOutline = Color.Hex("#1B2430");
    public static readonly Color Ribbon = Color.Hex("#E8505B");
    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color Green = Color.Hex("#4CC35A");
    public static readonly Color Purple = Color.Hex("#9B5DE5");
    public static readonly Color Blue = Color.Hex("#4FA3FF");
    public static readonly Color Row = Color.Hex("#F6E3C3");

    /// <summary>
    /// A full-screen pop-up: a dimmed backdrop that takes every press (the object to activate), marked open, holding a
    /// window of <paramref name="size"/>. The window is what a close slides out; its card pops in each time it is shown.
    /// </summary>
    public static (RectTransform Root, RectTransform Window, RectTransform Card) Popup(RectTransform parent, string name, Vector2 size, Vector2 position = default)
    {
        var root = Ui.Stretch(parent, name);
        root.GameObject.AddComponent<Image>().Color = Dim;
        root.GameObject.AddComponent<UIOpen>();

        // The close slide fades the window's own image; a clear one keeps the card visible while it leaves.
        var window = Ui.Rect(root, "Window", Anchor.Center, position, size);
        var clear = window.GameObject.AddComponent<Image>();
        clear.Color = Color.Clear;
        clear.RaycastTarget = false;

        var edge = Ui.Image(window, "Card", Anchor.Center, Vector2.Zero, size, Rounded, CardEdge);
        var card = edge.RectTransform;
        card.GameObject.AddComponent<PopOut>().inplace = true;
        Ui.Image(card, "Face", Anchor.Center, Vector2.Zero, size - new Vector2(24f, 24f), Rounded, Card, raycastTarget: false);
        return (root, window, card);
    }

    /// <summary>A red ribbon across the top of a card with a bound title.</summary>
    public static Text Title(RectTransform card, int entry, float width = 620f)
    {
        var ribbon = Ui.Image(card, "Ribbon", Anchor.Top, new Vector2(0f, 0f), new Vector2(width, 130f), Pill, Ribbon, raycastTarget: false);
        var text = Label(ribbon.RectTransform, "Title", Vector2.Zero, new Vector2(width - 60f, 110f), 60f, Color.White);
        Bind(text, entry, outline: true);
        return text;
    }

    /// <summary>A round red close button at the card's top-right corner.</summary>
    public static Button Close(RectTransform card, Action onClick)
    {
        var button = Ui.Button(card, "Close", Anchor.TopRight, new Vector2(-20f, -20f), new Vector2(110f, 110f), onClick, Circle, Ribbon);
        Ui.Image(button.GetComponent<RectTransform>()!, "Cross", Anchor.Center, Vector2.Zero, new Vector2(70f, 70f), Cross, Color.White, raycastTarget: false);
        return button;
    }

    /// <summary>A pill button; its first child is the label (bound to <paramref name="entry"/> when it is not negative).</summary>
    public static (Button Button, Text Label) PillButton(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, int entry, Action? onClick)
    {
        var button = Ui.Button(parent, name, anchor, position, size, onClick, Pill, color);
        var rect = button.GetComponent<RectTransform>()!;
        var label = Label(rect, "Label", Vector2.Zero, size - new Vector2(50f, 20f), 50f, Color.White);
        label.Transform.SetAsFirstSibling();
        if (entry >= 0) Bind(label, entry, outline: true);
        return (button, label);
    }

    /// <summary>A white outlined label that does not wrap unless asked to.</summary>
    public static Text Label(RectTransform parent, string name, Vector2 position, Vector2 size, float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter, Vector2? anchor = null)
    {
        var text = Ui.Text(parent, name, "", anchor ?? Anchor.Center, position, size, fontSize, alignment, color, GameFonts.EnglishOutline);
        text.OutlineColor = InkOutline;
        text.Wrap = false;
        return text;
    }

    /// <summary>A dark plain label for text on the card.</summary>
    public static Text Ink(RectTransform parent, string name, Vector2 position, Vector2 size, float fontSize, int entry = -1, TextAlignment alignment = TextAlignment.MiddleCenter, Vector2? anchor = null)
    {
        var text = Ui.Text(parent, name, "", anchor ?? Anchor.Center, position, size, fontSize, alignment, InkColor, GameFonts.English);
        if (entry >= 0) Bind(text, entry, outline: false);
        return text;
    }

    /// <summary>Binds <paramref name="text"/> to a text-table entry, so it follows the language switch.</summary>
    public static LaguageSetter Bind(Text text, int entry, bool outline)
    {
        var setter = text.GameObject.AddComponent<LaguageSetter>();
        setter.index = entry;
        setter.outline = outline;
        setter.text = text;
        return setter;
    }

    /// <summary>Press feedback for <paramref name="buttons"/>, from one <see cref="ButtonAnimation"/> on <paramref name="owner"/>.</summary>
    public static ButtonAnimation Press(GameObject owner, params Button[] buttons)
    {
        var animation = owner.GetComponent<ButtonAnimation>() ?? owner.AddComponent<ButtonAnimation>();
        foreach (var button in buttons)
        {
            var b = button;
            b.OnClick.AddListener(() => animation.OnButtonClick(b));
        }

        return animation;
    }
}
