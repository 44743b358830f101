namespace Farm.Platform;

/// <summary>
/// The store-review stand-in of the desktop: an in-game "Enjoying the game?" prompt (<see cref="ReviewPromptOverlay"/>).
/// A client first requests a review flow, which grants a <see cref="ReviewInfo"/> after <see cref="RequestDelay"/>
/// (or fails, when <see cref="FailRequests"/> or the option "review=fail" says so), then launches the flow with it,
/// which finishes when the player answers or closes the prompt. Both finish on the main thread between frames.
/// </summary>
public sealed class StoreReview
{
    /// <summary>Option name (flag or settings key); the value "fail" makes every request fail.</summary>
    public const string OptionName = "review";

    private bool? _fail;

    public StoreReview(AppServices services) => Services = services;

    public AppServices Services { get; }

    /// <summary>How long a review request takes.</summary>
    public TimeSpan RequestDelay { get; set; } = TimeSpan.FromMilliseconds(300);

    /// <summary>Whether requests fail; read from the option "review" unless set.</summary>
    public bool FailRequests
    {
        get => _fail ?? string.Equals(Services.Option(OptionName), "fail", StringComparison.OrdinalIgnoreCase);
        set => _fail = value;
    }

    /// <summary>The prompt on screen, if any.</summary>
    public ReviewPromptOverlay? Prompt { get; internal set; }

    /// <summary>Prompts shown since the service was made.</summary>
    public int PromptsShown { get; internal set; }

    /// <summary>Requests made since the service was made.</summary>
    public int RequestsMade { get; internal set; }

    public ReviewClient CreateClient() => new(this);
}
