namespace Farm.Game.Tests;

/// <summary>
/// A headless game with the HUD's panels: three unlock entries, the managers, the advert front over house adverts that
/// load at once, a canvas holding the money and experience targets, the bottom bar, a notice parent, the boost buttons,
/// the two offers, the level-up panel and both wheels. A scripted pointer presses real buttons.
/// </summary>
internal sealed class PanelGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly GameFixture _game;
    private Vector2 _pointer;
    private bool _held;

    public PanelGame(Setup? setup = null)
    {
        var s = setup ?? new Setup();
        _game = new GameFixture(scene => BuildScene(scene, s));
        Host.FrameTime = s.FrameTime;
        Host.Script = input =>
        {
            input.SetMousePosition(_pointer);
            input.SetMouseButton(0, _held);
        };
        if (!s.Advert) AdsManager.instance = null;
        Host.RunFrames(s.WarmUpFrames);
    }

    /// <summary>What the scene starts from.</summary>
    internal sealed class Setup
    {
        public float Money;
        public float[] Prices = { 100f, 800f, 300f };

        /// <summary>The HUD opens the first wheel 1.5 s into a new game; left out, nothing covers the screen.</summary>
        public bool FirstWheel = false;
        public bool Advert = true;
        public HouseAdMode AdMode = HouseAdMode.Ok;
        public float[]? WheelWeights = null;
        public float FrameTime = Frame;
        public int WarmUpFrames = 3;
        public Action<Scene, PanelGame>? Extra;
    }

    public HeadlessHost Host => _game.Host;

    public Engine Engine => _game.Engine;

    public GameManager Gm => GameManager.instance!;

    public UIManager Ui => UIManager.instance!;

    public HouseAds Ads => AppServices.Of(Engine).Ads;

    public GameObject[] Entries = Array.Empty<GameObject>();
    public RectTransform Hud = null!;
    public GameObject MoneyTarget = null!;
    public GameObject ExpTarget = null!;
    public GameObject BottomUI = null!;
    public RectTransform Notices = null!;
    public BoostButtons Boosts = null!;
    public OfferPanel UnlockOffer = null!;
    public OfferPanel TruckOffer = null!;
    public LevelUpPanel LevelUp = null!;
    public WheelPanel Wheel = null!;
    public WheelPanel FirstWheel = null!;

    public Unlock Pad(int i) => Build.PadOf(Entries[i]);

    /// <summary>No-connection notices shown so far.</summary>
    public int NoticeCount => Notices.Transform.ChildCount;

    public void RunFrames(int n) => Host.RunFrames(n);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, maxSeconds);

    /// <summary>A press and release on the middle of <paramref name="button"/>: down in one frame, up in the next.</summary>
    public void Click(Button button)
    {
        Press(button);
        Release();
    }

    /// <summary>The pointer goes down on the middle of <paramref name="button"/> for one frame.</summary>
    public void Press(Button button)
    {
        _pointer = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        _held = true;
        Host.RunFrame();
    }

    /// <summary>The pointer comes up for one frame: a click on the button it went down on.</summary>
    public void Release()
    {
        _held = false;
        Host.RunFrame();
    }

    /// <summary>The advert on screen is watched to its close; its completion reaches the game in the next frames.</summary>
    public void CloseAdvert()
    {
        Host.RunFrame();
        var overlay = Ads.Showing?.Overlay ?? throw new InvalidOperationException("No advert is on screen.");
        Click(overlay.CloseButton);
    }

    public void Dispose() => _game.Dispose();

    private void BuildScene(Scene scene, Setup s)
    {
        AppServices.Of(scene.Engine).Delay = static _ => Task.CompletedTask;
        AppServices.Of(scene.Engine).Ads.Mode = s.AdMode;

        var gm = Build.Managers(scene);
        gm.money = s.Money;
        Entries = new[]
        {
            Build.Entry(scene, "Field", s.Prices[0]),
            Build.Entry(scene, "Barn", s.Prices[1]),
            Build.Entry(scene, "Mill", s.Prices[2]),
        };
        gm.unlockOrder = Entries;

        var managers = scene.CreateObject("Managers");
        managers.AddComponent<LanguageManager>();
        var ui = managers.AddComponent<UIManager>();
        var fx = managers.AddComponent<EffectManager>();
        managers.AddComponent<TweenPresets>();
        managers.AddComponent<SoundManager>();

        if (s.Advert)
        {
            var front = scene.CreateObject("Ads");
            var ads = front.AddComponent<AdsManager>();
            var unit = front.AddComponent<RewardedAds>();
            unit.isTest = true;
            ads.reward = unit;
        }

        var canvas = global::Farm.Platform.Ui.Canvas(scene, "MainUI");
        canvas.GameObject.Tag = "MainUI";
        Hud = canvas.RectTransform;
        MoneyTarget = global::Farm.Platform.Ui.Rect(Hud, "Money", Anchor.TopLeft, new Vector2(200f, -90f), new Vector2(300f, 100f)).GameObject;
        ExpTarget = global::Farm.Platform.Ui.Rect(Hud, "ExpBar", Anchor.TopRight, new Vector2(-300f, -90f), new Vector2(400f, 60f)).GameObject;
        BottomUI = global::Farm.Platform.Ui.Rect(Hud, "BottomUI", Anchor.Bottom, new Vector2(0f, 120f), new Vector2(1000f, 200f)).GameObject;
        ui.BottomUI = BottomUI;
        Notices = global::Farm.Platform.Ui.Stretch(Hud, "Effects");
        fx.effectUI = Notices;
        fx.noInternetText = new Template("NoInternet", sc =>
        {
            var notice = sc.CreateObject("NoInternet");
            notice.AddComponent<RectTransform>();
            return notice;
        });

        Boosts = BoostPanelBuilder.Build(Hud, ui);
        UnlockOffer = OfferPanelBuilder.BuildUnlockOffer(Hud, ui);
        TruckOffer = OfferPanelBuilder.BuildTruckOffer(Hud, ui);
        LevelUp = LevelUpPanelBuilder.Build(Hud, ui);
        Wheel = WheelPanelBuilder.Build(Hud, first: false, MoneyTarget, ExpTarget, s.WheelWeights);
        FirstWheel = WheelPanelBuilder.Build(Hud, first: true, MoneyTarget, ExpTarget, s.WheelWeights);
        if (s.FirstWheel) ui.FirstSpinWheel = FirstWheel.Root;
        s.Extra?.Invoke(scene, this);
    }
}
