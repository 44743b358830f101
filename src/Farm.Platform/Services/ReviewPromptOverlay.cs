using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// The review prompt: "Enjoying the game?" with five stars to rate it and a "Not now" button, on a canvas above the
/// game (below house adverts). A star or "Not now" closes it; the rating is logged and kept nowhere else, as a store
/// tells the game nothing about a review.
/// </summary>
public sealed class ReviewPromptOverlay : Behaviour
{
    /// <summary>Above the game's canvases, below a house advert.</summary>
    public const int SortingOrder = 31000;

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Cream = Color.Hex("#FFF6DF");
    private static readonly Color Soil = Color.Hex("#6B4A2B");
    private static readonly Color Gold = Color.Hex("#FFC83D");

    private readonly Button[] _stars = new Button[5];
    private StoreReview _service = null!;
    private Action _finished = null!;
    private bool _closed;

    /// <summary>The star buttons, one to five.</summary>
    public IReadOnlyList<Button> Stars => _stars;

    public Button NotNow { get; private set; } = null!;

    /// <summary>The stars the player gave; 0 until rated (or when dismissed).</summary>
    public int Rating { get; private set; }

    internal static ReviewPromptOverlay Open(Engine engine, StoreReview service, Action finished)
    {
        ReviewPromptOverlay prompt = null!;
        engine.Build(() =>
        {
            var canvas = Ui.Canvas(engine.Scenes.Persistent, "Review prompt", SortingOrder, matchWidthOrHeight: 0.5f);
            var root = canvas.RectTransform;
            Ui.Stretch(root, "Backdrop").GameObject.AddComponent<Image>().Color = Backdrop;
            var card = Ui.Image(root, "Card", Anchor.Center, Vector2.Zero, new(900f, 700f), Sprite.Procedural(SpriteKeys.Rounded), Cream).RectTransform;
            Ui.Text(card, "Title", "Enjoying the game?", Anchor.Top, new(0f, -110f), new(820f, 110f), 72f, color: Soil);
            Ui.Text(card, "Question", "Tap a star to rate Farm Colony.", Anchor.Top, new(0f, -230f), new(820f, 90f), 46f, color: Soil);

            prompt = canvas.GameObject.AddComponent<ReviewPromptOverlay>();
            prompt._service = service;
            prompt._finished = finished;
            for (int i = 0; i < 5; i++)
            {
                int stars = i + 1;
                var star = Ui.Button(card, "Star " + stars, Anchor.Center, new((i - 2) * 160f, -20f), new(140f, 140f), sprite: Sprite.Procedural(SpriteKeys.Star), color: Gold);
                star.OnClick.AddListener(() => prompt.Rate(stars));
                prompt._stars[i] = star;
            }

            prompt.NotNow = Ui.Button(card, "Not now", Anchor.Bottom, new(0f, 110f), new(420f, 120f), prompt.Dismiss, Sprite.Procedural(SpriteKeys.Pill), Soil, "Not now", 48f);
            prompt.NotNow.GetComponentInChildren<Text>()!.Color = Color.White;
        });
        return prompt;
    }

    /// <summary>The player gives <paramref name="stars"/> stars; the prompt closes.</summary>
    public void Rate(int stars)
    {
        if (_closed) return;
        Rating = Math.Clamp(stars, 1, 5);
        Log.Debug($"Review prompt: rated {Rating} of 5.");
        Finish();
    }

    /// <summary>The player closes the prompt without rating.</summary>
    public void Dismiss()
    {
        if (_closed) return;
        Finish();
    }

    protected override void OnDestroy()
    {
        if (!_closed) Finish();
    }

    private void Finish()
    {
        _closed = true;
        if (_service.Prompt == this) _service.Prompt = null;
        if (!IsDestroyed) Destroy(GameObject);
        _finished();
    }
}
