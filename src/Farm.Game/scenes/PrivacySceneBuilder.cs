/*
 * Builds the first-launch privacy page on one canvas: title, body text, a policy link and a button
 * to go on. ShellTexts is loaded once and supplies each label and font, so the page follows the
 * stored language. Both buttons act through their own OpenURL component, one by its click handler
 * and the other by its scene change.
 */
namespace Farm;

/// <summary>
/// Scene 1: the privacy page of the first launch, with a link that opens the privacy policy in the system's browser
/// and a button that goes on to the game.
/// </summary>
public static class PrivacySceneBuilder
{
    /// <summary>
    /// Row numbers in the language table. If a row is absent or its text empty, ShellTexts.Get
    /// returns the English fallback given at the call.
    /// </summary>
    public const int WelcomeText = 57;
    public const int BodyText = 58;
    public const int LinkText = 28;
    public const int AcceptText = 29;

    private static readonly Color Paper = Color.Hex("#FFF6DF");
    private static readonly Color Soil = Color.Hex("#6B4A2B");
    private static readonly Color Link = Color.Hex("#1E6FD9");
    private static readonly Color Leaf = Color.Hex("#5FAE3E");

    public static void Build(Scene scene)
    {
        var texts = ShellTexts.Load(scene.Engine);
        var canvas = Ui.Canvas(scene, "Privacy canvas");
        canvas.GameObject.AddComponent<CanvasReferenceScaler>();
        var root = canvas.RectTransform;

        Ui.Panel(root, "Background", Anchor.BottomLeft, Anchor.TopRight, color: Paper);
        Ui.Text(root, "Title", texts.Get(WelcomeText, "Welcome to Farm Colony!"), Anchor.Center, new(0f, 380f), new(960f, 200f), 80f, color: Soil, font: texts.Font());
        Ui.Text(root, "Body", texts.Get(BodyText, "Please read our privacy policy."), Anchor.Center, new(0f, 80f), new(920f, 360f), 54f, color: Soil, font: texts.Font());

        // The clear background leaves only the label visible, so the button reads as a link.
        var link = Ui.Button(root, "Privacy policy link", Anchor.Center, new(0f, -200f), new(760f, 120f), color: Color.Clear, label: texts.Get(LinkText, "Privacy policy"), fontSize: 58f);
        Style(link, Link, texts.Font());
        var linkOpener = link.GameObject.AddComponent<OpenURL>();
        link.OnClick.AddListener(linkOpener.OnPointerClick);

        var accept = Ui.Button(root, "Continue", Anchor.Center, new(0f, -520f), new(620f, 160f), sprite: Sprite.Procedural(SpriteKeys.Pill), color: Leaf, label: texts.Get(AcceptText, "Accept"), fontSize: 64f);
        Style(accept, Color.White, texts.Font(outline: true));
        var acceptOpener = accept.GameObject.AddComponent<OpenURL>();
        accept.OnClick.AddListener(acceptOpener.nextloadscene);
    }

    private static void Style(Button button, Color color, FontAsset font)
    {
        // The button must have been made with a label; without a Text child the next line would
        // fail on null.
        var label = button.GetComponentInChildren<Text>(includeInactive: true)!;
        label.Color = color;
        label.Font = font;
    }
}
