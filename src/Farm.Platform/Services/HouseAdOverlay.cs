using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// The full-screen card of a house advert: a backdrop that takes every press, a card that cycles through the game's
/// features (pressing it counts as a click), a countdown to the reward and a close button that works at any time.
/// It lives on its own canvas above everything else, in the persistent scene, and runs on real time, so a paused
/// game does not hold it up.
/// </summary>
public sealed class HouseAdOverlay : Behaviour
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortingOrder = 32000;

    /// <summary>Real seconds each feature stays on the card.</summary>
    public const float FeatureSeconds = 1.6f;

    private static readonly (string Icon, string Caption)[] Features =
    {
        (SpriteKeys.Star, "Grow wheat, corn and tomatoes"),
        (SpriteKeys.Heart, "Raise chickens and cows"),
        (SpriteKeys.Coin, "Sell your goods to the townsfolk"),
        (SpriteKeys.Diamond, "Unlock fields, barns and shops"),
        (SpriteKeys.Circle, "Spin the lucky wheel for prizes"),
    };

    private static readonly Color Backdrop = new(0.03f, 0.07f, 0.04f, 0.94f);
    private static readonly Color Cream = Color.Hex("#FFF6DF");
    private static readonly Color Leaf = Color.Hex("#5FAE3E");
    private static readonly Color Soil = Color.Hex("#6B4A2B");

    private HouseRewardedAd _ad = null!;
    private Action<AdReward>? _onReward;
    private Image _icon = null!;
    private Text _caption = null!;
    private Text _countdown = null!;
    private float _left;
    private float _featureClock;
    private int _feature;
    private bool _rewarded;
    private bool _closed;

    /// <summary>The button that closes the advert.</summary>
    public Button CloseButton { get; private set; } = null!;

    /// <summary>The card; pressing it reports a click.</summary>
    public Button Card { get; private set; } = null!;

    /// <summary>Real seconds left until the reward.</summary>
    public float SecondsLeft => MathF.Max(0f, _left);

    public bool RewardEarned => _rewarded;

    /// <summary>The caption on the card now.</summary>
    public string Caption => _caption.Value;

    public string CountdownText => _countdown.Value;

    internal static HouseAdOverlay Open(Engine engine, HouseRewardedAd ad, float seconds, Action<AdReward>? onReward)
    {
        HouseAdOverlay overlay = null!;
        engine.Build(() =>
        {
            var canvas = Ui.Canvas(engine.Scenes.Persistent, "House advert", SortingOrder, matchWidthOrHeight: 0.5f);
            var root = canvas.RectTransform;
            Ui.Stretch(root, "Backdrop").GameObject.AddComponent<Image>().Color = Backdrop;

            var card = Ui.Button(root, "Card", Anchor.Center, new(0f, -20f), new(880f, 1240f), sprite: Sprite.Procedural(SpriteKeys.Rounded), color: Cream);
            var cardRect = card.GetComponent<RectTransform>()!;
            var badge = Ui.Image(cardRect, "Badge", Anchor.TopLeft, new(90f, -60f), new(120f, 64f), Sprite.Procedural(SpriteKeys.Pill), Soil, raycastTarget: false);
            Ui.Text(badge.RectTransform, "Badge label", "Ad", Anchor.Center, Vector2.Zero, new(120f, 64f), 40f, color: Color.White);
            Ui.Text(cardRect, "Title", "Farm Colony", Anchor.Top, new(0f, -170f), new(800f, 130f), 96f, color: Soil);
            var disc = Ui.Image(cardRect, "Picture", Anchor.Center, new(0f, 110f), new(460f, 460f), Sprite.Procedural(SpriteKeys.Circle), Leaf, raycastTarget: false);
            var icon = Ui.Image(disc.RectTransform, "Icon", Anchor.Center, Vector2.Zero, new(260f, 260f), Sprite.Procedural(Features[0].Icon), Color.Hex("#FFD54A"), raycastTarget: false);
            var caption = Ui.Text(cardRect, "Caption", Features[0].Caption, Anchor.Center, new(0f, -250f), new(800f, 160f), 58f, color: Soil);
            var countdown = Ui.Text(cardRect, "Countdown", "", Anchor.Bottom, new(0f, 110f), new(800f, 90f), 50f, color: Soil);

            var close = Ui.Button(root, "Close", Anchor.TopRight, new(-100f, -100f), new(140f, 140f), sprite: Sprite.Procedural(SpriteKeys.Circle), color: Soil);
            Ui.Image(close.GetComponent<RectTransform>()!, "Cross", Anchor.Center, Vector2.Zero, new(70f, 70f), Sprite.Procedural(SpriteKeys.Cross), Color.White, raycastTarget: false);

            overlay = canvas.GameObject.AddComponent<HouseAdOverlay>();
            overlay._ad = ad;
            overlay._onReward = onReward;
            overlay._icon = icon;
            overlay._caption = caption;
            overlay._countdown = countdown;
            overlay._left = seconds;
            overlay.Card = card;
            overlay.CloseButton = close;
            overlay.ShowCountdown();
            card.OnClick.AddListener(ad.ClickedByPlayer);
            close.OnClick.AddListener(overlay.Close);
        });

        overlay.Card.Transform.LocalScale = new Vector3(0.85f);
        overlay.Card.Transform.DOScale(1f, 0.35f).SetEase(Ease.OutBack).SetUpdate(true);
        overlay._icon.Transform.DOScale(1.12f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        return overlay;
    }

    /// <summary>The player closes the advert (the close button).</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Destroy(GameObject);
        _ad.ClosedByPlayer();
    }

    /// <summary>Takes the overlay off without reporting a close (the advert was destroyed).</summary>
    internal void Dismiss()
    {
        if (_closed) return;
        _closed = true;
        Destroy(GameObject);
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (!_rewarded)
        {
            _left -= dt;
            if (_left <= 0f)
            {
                _rewarded = true;
                _ad.Rewarded(_onReward);
            }

            ShowCountdown();
        }

        _featureClock += dt;
        if (_featureClock < FeatureSeconds) return;
        _featureClock -= FeatureSeconds;
        _feature = (_feature + 1) % Features.Length;
        _icon.Sprite = Sprite.Procedural(Features[_feature].Icon);
        _caption.Value = Features[_feature].Caption;
    }

    protected override void OnDestroy()
    {
        if (_closed) return;
        _closed = true;
        _ad.Gone();
    }

    private void ShowCountdown() =>
        _countdown.Value = _rewarded ? "Reward earned! Close the advert to collect it." : $"Reward in {(int)MathF.Ceiling(_left)} s";
}
