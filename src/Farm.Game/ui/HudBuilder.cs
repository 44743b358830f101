namespace Farm;

/// <summary>
/// Builds the heads-up display in code against the 1080 × 1920 layout and wires it into a new <see cref="UIManager"/>:
/// the top bar (money, level, experience, carried count), the wheel button with its free-turn badge, the boost
/// buttons, the bottom bar (upgrades, settings, pause) and the pop-ups (settings with the sound, music and language
/// switches, pause, the upgrade screen with its tabs, the level-up panel, both wheels and the two rewarded offers).
/// Create the <see cref="LanguageManager"/> and <see cref="GameManager"/> first: labels and upgrade lists look them up as they wake.
/// </summary>
public static partial class HudBuilder
{
    public static readonly Sprite Rounded = PanelStyle.Rounded;
    public static readonly Sprite Pill = PanelStyle.Pill;
    public static readonly Sprite Circle = PanelStyle.Circle;
    public static readonly Sprite Coin = PanelStyle.Coin;
    public static readonly Sprite Star = PanelStyle.Star;
    public static readonly Sprite Cross = PanelStyle.Cross;
    public static readonly Sprite Check = Sprite.Procedural(SpriteKeys.Check);
    public static readonly Sprite Heart = Sprite.Procedural(SpriteKeys.Heart);

    public static readonly Color Bar = Color.Hex("#1E2A3A").WithAlpha(0.78f);
    public static readonly Color Orange = Color.Hex("#FF8A3D");
    public static readonly Color Red = PanelStyle.Ribbon;

    /// <summary>The upgrade tabs by line type, with their text-table titles; type 3 keeps the unlock order.</summary>
    private static readonly (int Type, int Title)[] TabTypes = { (0, 30), (1, 31), (2, 32), (3, 33) };

    /// <summary>Builds the HUD in <paramref name="s"/> and returns its front, every field filled.</summary>
    public static UIManager Build(Scene s)
    {
        var canvas = Farm.Platform.Ui.Canvas(s, "MainUI", sortingOrder: 0);
        canvas.GameObject.Tag = "MainUI";
        canvas.GameObject.AddComponent<HudScaler>();
        var root = canvas.RectTransform;

        // Flying money icons go to a canvas of their own above the panels.
        var icons = Farm.Platform.Ui.Canvas(s, "MainUI2", sortingOrder: 10);
        icons.GameObject.Tag = "MainUI2";
        icons.GameObject.AddComponent<HudScaler>();

        var ui = s.CreateObject("UIManager").AddComponent<UIManager>();
        var panels = new Panels();

        // The HUD first, then the pop-ups, so an open pop-up's backdrop covers every HUD button.
        var (money, level) = TopBar(root, ui);
        BoostPanelBuilder.Build(root, ui);
        WheelButton(root, ui, panels);
        BottomBar(root, ui, panels);

        panels.Wheel = WheelPanelBuilder.Build(root, first: false, money, level);
        ui.FirstSpinWheel = WheelPanelBuilder.Build(root, first: true, money, level).Root;
        panels.Settings = Settings(root, ui);
        panels.Pause = Pause(root, ui);
        panels.Upgrades = Upgrades(root, ui);
        LevelUpPanelBuilder.Build(root, ui);
        OfferPanelBuilder.BuildUnlockOffer(root, ui);
        OfferPanelBuilder.BuildTruckOffer(root, ui);
        return ui;
    }

    /// <summary>The pop-ups the HUD's buttons open, filled once they are built.</summary>
    private sealed class Panels
    {
        public WheelPanel? Wheel;
        public (GameObject Root, RectTransform Window) Settings;
        public (GameObject Root, RectTransform Window) Pause;
        public (GameObject Root, RectTransform Window) Upgrades;
    }

    /// <summary>The money counter and the level star: where money and experience icons fly to.</summary>
    public static (GameObject Money, GameObject Level) Targets(UIManager ui) =>
        (ui.moneyText!.Transform.Parent!.GameObject, ui.levelText!.Transform.Parent!.GameObject);

    private static (GameObject Money, GameObject Level) TopBar(RectTransform root, UIManager ui)
    {
        var money = Farm.Platform.Ui.Image(root, "Money", Anchor.TopLeft, new Vector2(240f, -100f), new Vector2(420f, 120f), Pill, Bar);
        Farm.Platform.Ui.Image(money.RectTransform, "Coin", Anchor.Left, new Vector2(62f, 0f), new Vector2(96f, 96f), Coin, PanelStyle.Gold, raycastTarget: false);
        ui.moneyText = Number(money.RectTransform, "moneyText", Anchor.Left, new Vector2(255f, 0f), new Vector2(270f, 100f), 60f, TextAlignment.MiddleLeft);

        var cart = Farm.Platform.Ui.Image(root, "Cart", Anchor.TopLeft, new Vector2(200f, -240f), new Vector2(340f, 100f), Pill, Bar);
        Bound(cart.RectTransform, "Caption", 61, Anchor.Left, new Vector2(105f, 0f), new Vector2(170f, 80f), 32f, TextAlignment.MiddleLeft);
        ui.cartText = Number(cart.RectTransform, "cartText", Anchor.Right, new Vector2(-75f, 0f), new Vector2(140f, 90f), 48f);

        var level = Farm.Platform.Ui.Image(root, "Level", Anchor.TopRight, new Vector2(-100f, -105f), new Vector2(150f, 150f), Star, PanelStyle.Gold);
        ui.levelText = Number(level.RectTransform, "levelText", Anchor.Center, new Vector2(0f, -6f), new Vector2(130f, 100f), 60f);

        var bar = Farm.Platform.Ui.Image(root, "EXPBar", Anchor.TopRight, new Vector2(-410f, -105f), new Vector2(440f, 72f), Pill, Bar);
        ui.EXPBarImage = Farm.Platform.Ui.Image(bar.RectTransform, "EXPBarImage", Anchor.Center, Vector2.Zero, new Vector2(420f, 52f), Pill, PanelStyle.Green, raycastTarget: false);
        ui.EXPBarImage.Filled(FillMethod.Horizontal, FillOrigin.Left, 0f);
        ui.expText = Number(bar.RectTransform, "expText", Anchor.Center, Vector2.Zero, new Vector2(420f, 66f), 40f);
        Bound(root, "LevelCaption", 0, Anchor.TopRight, new Vector2(-410f, -180f), new Vector2(440f, 60f), 36f);
        return (money.GameObject, level.GameObject);
    }

    private static void WheelButton(RectTransform root, UIManager ui, Panels panels)
    {
        var button = Farm.Platform.Ui.Button(root, "WheelButton", Anchor.Left, new Vector2(150f, 450f), new Vector2(170f, 170f), sprite: Circle, color: PanelStyle.Purple);
        var rect = button.GetComponent<RectTransform>()!;
        Farm.Platform.Ui.Image(rect, "Icon", Anchor.Center, new Vector2(0f, 10f), new Vector2(100f, 100f), Star, Color.White, raycastTarget: false);
        // On a dark pill like the other HUD figures, so it reads over any ground; nudged right, since the longer
        // Vietnamese caption would run off the left edge.
        var tag = Farm.Platform.Ui.Image(rect, "CaptionBack", Anchor.Bottom, new Vector2(25f, -10f), new Vector2(330f, 58f), Pill, Bar, raycastTarget: false);
        Bound(tag.RectTransform, "Caption", 23, Anchor.Center, Vector2.Zero, new Vector2(320f, 58f), 30f);
        var notice = Farm.Platform.Ui.Image(rect, "SpinNotice", Anchor.TopRight, new Vector2(-15f, -15f), new Vector2(60f, 60f), Circle, Red, raycastTarget: false);
        Number(notice.RectTransform, "Mark", Anchor.Center, Vector2.Zero, new Vector2(50f, 50f), 40f).Value = "!";
        ui.SpinNotice = notice.GameObject;
        button.OnClick.AddListener(() =>
        {
            if (panels.Wheel is { } wheel) Open(ui, wheel.Root, wheel.Window);
        });
    }

    private static void BottomBar(RectTransform root, UIManager ui, Panels panels)
    {
        var bar = Farm.Platform.Ui.Panel(root, "BottomUI", Anchor.BottomLeft, Anchor.BottomRight, new Vector2(0f, 120f), new Vector2(-40f, 200f), Bar, Rounded);
        ui.BottomUI = bar.GameObject;

        var (upgrade, _) = PanelStyle.PillButton(bar, "UpgradeButton", Anchor.Center, new Vector2(-330f, 0f), new Vector2(300f, 150f), Orange, 1,
            () => Open(ui, panels.Upgrades.Root, panels.Upgrades.Window, () => ui.OpenTab(0)));
        ui.UpgradeIcon = upgrade.GameObject;
        ui.UpgradeIcon.SetActive(false);

        var (gear, _) = PanelStyle.PillButton(bar, "SettingsButton", Anchor.Center, Vector2.Zero, new Vector2(300f, 150f), PanelStyle.Blue, 2,
            () => Open(ui, panels.Settings.Root, panels.Settings.Window));

        // While paused the game-time slides stand still, so the pause panel just shows and hides.
        var (hold, _) = PanelStyle.PillButton(bar, "PauseButton", Anchor.Center, new Vector2(330f, 0f), new Vector2(300f, 150f), PanelStyle.Green, 63, () =>
        {
            ui.PauseGame();
            panels.Pause.Root.SetActive(true);
        });
        PanelStyle.Press(bar.GameObject, gear, hold).upgrade = false;
        PanelStyle.Press(upgrade.GameObject, upgrade).upgrade = true;
    }

    /// <summary>Opens a pop-up that is not open yet and slides its window in.</summary>
    private static void Open(UIManager ui, GameObject panel, RectTransform window, Action? opened = null)
    {
        if (panel.ActiveSelf) return;
        panel.SetActive(true);
        opened?.Invoke();
        ui.OpenPopUp(window);
    }
}
