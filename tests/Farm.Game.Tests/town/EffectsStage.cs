/*
 * Builds the scene that the effect and sound tests run in. A test sets PlayerAt or Extra if it
 * needs to, passes Create to a GameFixture, and then reads the finished objects from the public
 * fields, which are null until Create has run. Create wires the effect manager to its templates
 * and bars before it calls Extra.
 */
namespace Farm.Game.Tests;

/// <summary>
/// The presentation pieces on a 1080 × 1920 window: the managers, a main camera looking down at the origin, a HUD with
/// the "MainUI" and "MainUI2" layers, the money counter and the experience bar, the effects, tweens and sound players
/// and a player body at <see cref="PlayerAt"/>.
/// </summary>
internal sealed class EffectsStage
{
    /// <summary>
    /// Offsets from different corners: this one from the top right, so negative x goes inwards, and
    /// ExpBarAt from the top left.
    /// </summary>
    public static readonly Vector2 MoneyBarAt = new(-380f, -120f);
    public static readonly Vector2 ExpBarAt = new(200f, -120f);

    public Vector3 PlayerAt = new(2f, 0f, 1f);
    /// <summary>
    /// Called last in Create, so it may use the fields and objects of the finished stage.
    /// </summary>
    public Action<Scene>? Extra;

    public GameManager Gm = null!;
    public EffectManager Effects = null!;
    public SoundManager Sound = null!;
    public Camera Camera = null!;
    public RectTransform MainUI = null!;
    public RectTransform MainUI2 = null!;
    public RectTransform MoneyBar = null!;
    public RectTransform ExpBar = null!;
    public RectTransform EffectUI = null!;
    public GameObject Player = null!;

    public void Create(Scene s)
    {
        s.Engine.ScreenSize = new Vector2(1080f, 1920f);
        Gm = Build.Managers(s);
        Gm.GameObject.AddComponent<TweenPresets>();

        var cam = s.CreateObject("Main Camera");
        cam.Tag = Farm.Platform.Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0f, 12f, -10f);
        cam.Transform.LookAt(Vector3.Zero);
        Camera = cam.AddComponent<Camera>();

        var hud = Ui.Canvas(s, "HUD").RectTransform;
        // These two layers are not assigned to the effect manager below, unlike EffectUI; they
        // carry a tag to be found by.
        MainUI = Layer(hud, "MainUI");
        MainUI2 = Layer(hud, "MainUI2");
        MoneyBar = Ui.Image(hud, "MoneyBar", Anchor.TopRight, MoneyBarAt, new Vector2(300f, 90f)).RectTransform;
        ExpBar = Ui.Image(hud, "ExpBar", Anchor.TopLeft, ExpBarAt, new Vector2(300f, 50f)).RectTransform;
        EffectUI = Ui.Stretch(hud, "EffectUI");

        Effects = s.CreateObject("EffectManager").AddComponent<EffectManager>();
        Effects.money = TownTemplates.MoneyIcon;
        Effects.star = TownTemplates.ExpStar;
        Effects.noInternetText = TownTemplates.NoInternetNotice;
        Effects.dustTrail = TownTemplates.DustTrail;
        Effects.rainbowUnlock = TownTemplates.RainbowUnlock;
        Effects.MoneyBar = MoneyBar;
        Effects.starEXPBar = ExpBar;
        Effects.effectUI = EffectUI;

        Sound = TownTemplates.SoundPlayer(s);

        Player = s.CreateObject("Player");
        // The tag lets scripts find the player without a reference, as the barrage in the effects
        // tests does.
        Player.Tag = "Player";
        Player.Transform.Position = PlayerAt;
        Extra?.Invoke(s);
    }

    private static RectTransform Layer(RectTransform hud, string tag)
    {
        var layer = Ui.Stretch(hud, tag);
        layer.GameObject.Tag = tag;
        return layer;
    }
}
