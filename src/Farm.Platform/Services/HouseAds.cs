namespace Farm.Platform;

/// <summary>
/// The rewarded-advert service of the desktop: "house adverts" of the game's own features, loaded after
/// <see cref="LoadDelay"/> and shown as a full-screen overlay inside the game window (<see cref="HouseRewardedAd"/>).
/// Every answer (a load result, an advert event, a reward) reaches the caller on the main thread between frames,
/// through <see cref="AppServices.Dispatcher"/>. <see cref="Mode"/> makes it fail on purpose.
/// </summary>
public sealed class HouseAds
{
    private HouseAdMode? _mode;
    private string? _warnedMode;
    private int _serial;
    private int _loads;

    public HouseAds(AppServices services) => Services = services;

    public AppServices Services { get; }

    /// <summary>How long a load takes.</summary>
    public TimeSpan LoadDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Real seconds an advert must stay open to earn its reward.</summary>
    public float RewardSeconds { get; set; } = 5f;

    /// <summary>
    /// How the service answers: set here, or read at each use from the option "ads" (the <c>--ads</c> flag or the
    /// settings key <see cref="AdSettings.ModeKey"/>). An unknown value is logged and served as <see cref="HouseAdMode.Ok"/>.
    /// </summary>
    public HouseAdMode Mode
    {
        get => _mode ?? ReadMode();
        set => _mode = value;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The advert on screen, if any.</summary>
    public HouseRewardedAd? Showing { get; internal set; }

    /// <summary>Loads started since the service was made.</summary>
    public int LoadsStarted => Volatile.Read(ref _loads);

    /// <summary>Starts the service; <paramref name="onDone"/> runs on the main thread once it is ready.</summary>
    public void Initialize(Action? onDone)
    {
        IsInitialized = true;
        if (onDone != null) Services.Dispatcher.Post(onDone);
    }

    /// <summary>A default request.</summary>
    public AdRequest CreateRequest() => new();

    /// <summary>
    /// Loads a rewarded advert for <paramref name="unitId"/>; <paramref name="onLoaded"/> later receives either the
    /// advert or the error, on the main thread.
    /// </summary>
    public void LoadRewarded(string? unitId, AdRequest request, Action<HouseRewardedAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        Interlocked.Increment(ref _loads);
        var mode = Mode;
        _ = LoadAsync(unitId, mode, onLoaded);
    }

    private async Task LoadAsync(string? unitId, HouseAdMode mode, Action<HouseRewardedAd?, AdError?> onLoaded)
    {
        HouseRewardedAd? ad = null;
        AdError? error = null;
        try
        {
            await Services.Delay(LoadDelay).ConfigureAwait(false);
            if (string.IsNullOrWhiteSpace(unitId)) error = new AdError(AdError.InvalidRequest, "No advert unit was given.");
            else if (mode == HouseAdMode.FailLoad) error = new AdError(AdError.NoFill, "No advert is available.");
            else ad = new HouseRewardedAd(this, unitId, Interlocked.Increment(ref _serial));
        }
        catch (Exception e)
        {
            error = new AdError(AdError.NoFill, e.Message);
        }

        Services.Dispatcher.Post(() => onLoaded(ad, error));
    }

    private HouseAdMode ReadMode()
    {
        var text = Services.Option(AdSettings.ModeKey);
        if (text == null) return HouseAdMode.Ok;
        var mode = HouseAdModes.Parse(text);
        if (mode != null) return mode.Value;
        if (_warnedMode != text) Services.Engine.Log.Warning($"Unknown advert mode '{text}'; adverts load and show.");
        _warnedMode = text;
        return HouseAdMode.Ok;
    }
}
