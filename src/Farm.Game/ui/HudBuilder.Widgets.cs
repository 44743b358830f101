namespace Farm;

public static partial class HudBuilder
{
    /// <summary>A white outlined figure written by code.</summary>
    private static Text Number(RectTransform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, float fontSize, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = PanelStyle.Label(parent, name, at, size, fontSize, Color.White, alignment, anchor);
        return text;
    }

    /// <summary>A white outlined label bound to text-table entry <paramref name="index"/>.</summary>
    private static Text Bound(RectTransform parent, string name, int index, Vector2 anchor, Vector2 at, Vector2 size, float fontSize,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = PanelStyle.Label(parent, name, at, size, fontSize, Color.White, alignment, anchor);
        PanelStyle.Bind(text, index, outline: true);
        return text;
    }

    /// <summary>A pop-up with its ribbon title and close button: inactive, marked open while shown.</summary>
    private static (GameObject Root, RectTransform Window, RectTransform Card) Popup(RectTransform root, UIManager ui, string name, Vector2 size, int title)
    {
        var (panel, window, card) = PanelStyle.Popup(root, name, size);
        PanelStyle.Title(card, title);
        var close = PanelStyle.Close(card, () => ui.TurnOffPopUp(window));
        PanelStyle.Press(panel.GameObject, close);
        panel.GameObject.SetActive(false);
        return (panel.GameObject, window, card);
    }
}
