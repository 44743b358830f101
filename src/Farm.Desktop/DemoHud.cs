/*
 * Puts together a fixed game HUD and a few labels in the world, with texts and amounts written in
 * as constants, so nothing here changes them once they are built. Build fills a screen canvas and
 * WorldLabels hangs texts and a progress ring on two transforms it is given; neither needs the
 * other to have run. Both nest widgets by passing a parent's RectTransform to Ui, so offsets
 * inside a panel are relative to that panel. Button and Label are the shared helpers that give
 * captions one look.
 */
namespace Farm.Desktop;

/// <summary>The demo's HUD and world labels: money, level and experience bar, buttons, and texts in both languages.</summary>
internal static class DemoHud
{
    /// <summary>
    /// One sprite per shape is made when the type is first used, then shared. The colour is passed
    /// with each widget, which lets Circle serve both the timer and the world ring with different
    /// tints.
    /// </summary>
    private static readonly Sprite Rounded = Sprite.Procedural(SpriteKeys.Rounded);
    private static readonly Sprite Pill = Sprite.Procedural(SpriteKeys.Pill);
    private static readonly Sprite Circle = Sprite.Procedural(SpriteKeys.Circle);
    private static readonly Sprite Ring = Sprite.Procedural(SpriteKeys.Ring);
    private static readonly Sprite Coin = Sprite.Procedural(SpriteKeys.Coin);
    private static readonly Sprite Star = Sprite.Procedural(SpriteKeys.Star);
    private static readonly Sprite Arrow = Sprite.Procedural(SpriteKeys.Arrow);

    private static readonly Color Panel = Color.Hex("#1E2A3A").WithAlpha(0.72f);
    private static readonly Color Gold = Color.Hex("#FFC83D");
    private static readonly Color Green = Color.Hex("#4CC35A");

    public static void Build(Scene s)
    {
        var canvas = Ui.Canvas(s, "MainUI", sortingOrder: 0);
        canvas.GameObject.Tag = "MainUI";
        var root = canvas.RectTransform;

        // Money, top left.
        var money = Ui.Image(root, "Money", Anchor.TopLeft, new Vector2(220f, -90f), new Vector2(380f, 110f), Pill, Panel);
        // The coin and the text are children of the pill, so they move with it. Read as centres,
        // the offsets fit its width of 380: the coin covers 9 to 101 and the text 110 to 370.
        var moneyRect = money.RectTransform;
        Ui.Image(moneyRect, "Coin", Anchor.Left, new Vector2(55f, 0f), new Vector2(92f, 92f), Coin, Gold);
        // Label gets no font here, so the Vietnamese outline font passed to Ui.Text stays; it
        // returns the text, which lets wrapping be switched off in the same statement.
        Label(Ui.Text(moneyRect, "moneyText", "Tiền: 1.250", Anchor.Left, new Vector2(240f, 0f), new Vector2(260f, 90f), 44f, TextAlignment.MiddleLeft, Color.White, GameFonts.VietnameseOutline)).Wrap = false;

        // Level badge and experience bar, top right.
        var level = Ui.Image(root, "Level", Anchor.TopRight, new Vector2(-110f, -95f), new Vector2(130f, 130f), Star, Gold);
        // The level is written out twice, here and in the caption below the bar, so change both
        // together.
        Ui.Text(level.RectTransform, "levelText", "3", Anchor.Center, new Vector2(0f, -6f), new Vector2(120f, 90f), 56f, TextAlignment.MiddleCenter, Color.White, GameFonts.EnglishOutline);
        var bar = Ui.Image(root, "EXPBar", Anchor.TopRight, new Vector2(-380f, -95f), new Vector2(400f, 64f), Pill, Panel);
        var fill = Ui.Image(bar.RectTransform, "EXPBarImage", Anchor.Center, Vector2.Zero, new Vector2(384f, 48f), Pill, Green);
        // The fraction and the "62/100" text are separate constants that must agree. The fill is
        // 16 units smaller than the bar in both directions, which leaves a border of 8 on each
        // side.
        fill.Filled(FillMethod.Horizontal, FillOrigin.Left, 0.62f);
        Ui.Text(bar.RectTransform, "expText", "62/100", Anchor.Center, Vector2.Zero, new Vector2(380f, 60f), 38f, TextAlignment.MiddleCenter, Color.White, GameFonts.EnglishOutline);
        Ui.Text(root, "levelCaption", "Cấp độ 3", Anchor.TopRight, new Vector2(-380f, -165f), new Vector2(400f, 60f), 42f, TextAlignment.MiddleCenter, Color.White, GameFonts.VietnameseOutline);

        // Title and a wrapped English hint under the top bar.
        Ui.Text(root, "Title", "Farm Colony", Anchor.Top, new Vector2(0f, -250f), new Vector2(900f, 90f), 72f, TextAlignment.MiddleCenter, Color.White, GameFonts.EnglishOutline);
        var hint = Ui.Image(root, "Hint", Anchor.Top, new Vector2(0f, -370f), new Vector2(760f, 120f), Rounded, Color.White.WithAlpha(0.85f));
        // The text box is 60 units narrower than its panel, and wrapping breaks the sentence
        // inside that margin.
        Ui.Text(hint.RectTransform, "HintText", "Harvest the fields, stock the shop and open new land.", Anchor.Center, Vector2.Zero,
            new Vector2(700f, 110f), 38f, TextAlignment.MiddleCenter, Color.Hex("#2B3440"), GameFonts.English).Wrap = true;

        // Carried count next to a round timer ring.
        var ringBack = Ui.Image(root, "TimerBack", Anchor.Left, new Vector2(110f, -120f), new Vector2(130f, 130f), Circle, Panel);
        var ring = Ui.Image(ringBack.RectTransform, "timeImage", Anchor.Center, Vector2.Zero, new Vector2(120f, 120f), Ring, Gold);
        ring.Filled(FillMethod.Radial360, FillOrigin.Top, 0.7f);
        Ui.Text(ringBack.RectTransform, "cartText", "4/5", Anchor.Center, Vector2.Zero, new Vector2(120f, 80f), 40f, TextAlignment.MiddleCenter, Color.White, GameFonts.EnglishOutline);

        // Bottom bar: three Vietnamese buttons and an English one.
        var bottom = Ui.Panel(root, "BottomUI", Anchor.BottomLeft, Anchor.BottomRight, new Vector2(0f, 120f), new Vector2(-40f, 200f), Panel, Rounded);
        var bottomRect = bottom;
        // Buttons 300 wide at steps of 340 leave gaps of 40, and the row spans 980 units in all,
        // from -490 to 490.
        Button(bottomRect, "Harvest", "Thu hoạch", new Vector2(-340f, 0f), Green);
        Button(bottomRect, "Shop", "Cửa hàng", new Vector2(0f, 0f), Color.Hex("#4FA3FF"));
        Button(bottomRect, "Upgrade", "Nâng cấp", new Vector2(340f, 0f), Color.Hex("#FF8A3D"));
        // Made without the Button helper, because that one centres on its parent and forces the
        // Vietnamese font, while this button sits at the right edge with an English caption.
        var english = Ui.Button(root, "Boost", Anchor.Right, new Vector2(-130f, 60f), new Vector2(220f, 110f), null, Rounded, Color.Hex("#C77DFF"), "Boost x2", 40f);
        Label(english.GetComponentInChildren<Text>()!, GameFonts.EnglishOutline);
        Ui.Image(root, "Arrow", Anchor.Right, new Vector2(-130f, 190f), new Vector2(90f, 70f), Arrow, Color.White);
    }

    /// <summary>A price over the unlock pad and a label over a field, in the world.</summary>
    public static void WorldLabels(Scene s, Transform pad, Transform field)
    {
        Ui.WorldText(pad, "Price", "1.5k", new Vector3(0f, 1.7f, 0f), 0.8f, Gold, GameFonts.EnglishOutline).OutlineColor = Color.Hex("#5A3A00");
        Ui.WorldText(field, "FieldName", "Cà rốt", new Vector3(0f, 1.4f, 0f), 0.6f, Color.White, GameFonts.VietnameseOutline);
        // A label painted on the ground in front of the pad, read by a viewer facing +Z.
        var ground = Ui.WorldText(pad, "Unlock", "MỞ KHÓA", new Vector3(0f, 0.02f, -1.9f), 0.45f, Color.White, GameFonts.VietnameseOutline, billboard: false);
        // A quarter turn about X lays the upright text flat. It relies on the label not being a
        // billboard, since turning to the camera would undo the rotation.
        ground.Transform.LocalRotation = Rotations.FromEuler(90f, 0f, 0f);
        ground.OutlineColor = Color.Hex("#3A5A2A");
        // At a scale of 0.012 the 100 unit canvas is 1.2 world units wide.
        var canvas = Ui.WorldCanvas(field, "Progress", new Vector2(100f, 100f), 0.012f, new Vector3(0f, 2.6f, 0f), billboard: true);
        var back = Ui.Image(canvas.RectTransform, "RingBack", Anchor.Center, Vector2.Zero, new Vector2(100f, 100f), Circle, Color.Hex("#1E2A3A").WithAlpha(0.6f));
        Ui.Image(back.RectTransform, "Ring", Anchor.Center, Vector2.Zero, new Vector2(92f, 92f), Ring, Green).Filled(FillMethod.Radial360, FillOrigin.Top, 0.4f);
    }

    /// <summary>
    /// The caption is found again through the button's children, so this relies on Ui.Button having
    /// created a Text for it.
    /// </summary>
    private static void Button(RectTransform parent, string name, string label, Vector2 at, Color colour)
    {
        var b = Ui.Button(parent, name, Anchor.Center, at, new Vector2(300f, 140f), null, Rounded, colour, label, 46f);
        Label(b.GetComponentInChildren<Text>()!, GameFonts.VietnameseOutline);
    }

    /// <summary>
    /// A null font keeps the one the text already has. The colour is overwritten with white
    /// whatever the text was created with.
    /// </summary>
    private static Text Label(Text text, FontAsset? font = null)
    {
        if (font != null) text.Font = font;
        text.Color = Color.White;
        text.OutlineColor = Color.Hex("#1B2430");
        return text;
    }
}
