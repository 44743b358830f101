namespace Farm.Platform;

/// <summary>
/// The platform services of one engine: house adverts, the review prompt, push messages, analytics with crash
/// reporting, the notification permission, network reachability and the web-page opener. Each is made on first use;
/// a test or a host may replace one before the game asks for it. Results that services produce on other threads or
/// later (timers, background checks, advert events) are posted to <see cref="Dispatcher"/>, which runs them on the
/// main thread at the end of every frame, after destructions.
/// </summary>
public sealed class AppServices : EngineSystem
{
    private HouseAds? _ads;
    private StoreReview? _review;
    private PushMessaging? _push;
    private AnalyticsService? _analytics;
    private OsPermissions? _permissions;
    private NetworkReachability? _network;
    private UrlOpener? _urls;

    /// <summary>After the UI in every section, so a frame's presses are routed before its results are delivered.</summary>
    public override int Order => 1000;

    /// <summary>The engine's services, added on first use.</summary>
    public static AppServices Of(Engine engine) => engine.GetSystem<AppServices>() ?? engine.AddSystem(new AppServices());

    /// <summary>The queue of results waiting for the main thread.</summary>
    public MainThreadDispatcher Dispatcher { get; } = new();

    /// <summary>How services wait (an advert loading, a review request); real timers unless a test replaces it.</summary>
    public Func<TimeSpan, Task> Delay { get; set; } = static d => Task.Delay(d);

    public HouseAds Ads
    {
        get => _ads ??= new HouseAds(this);
        set => _ads = value;
    }

    public StoreReview Review
    {
        get => _review ??= new StoreReview(this);
        set => _review = value;
    }

    public PushMessaging Push
    {
        get => _push ??= new PushMessaging(this);
        set => _push = value;
    }

    public AnalyticsService Analytics
    {
        get => _analytics ??= new AnalyticsService(this);
        set => _analytics = value;
    }

    public OsPermissions Permissions
    {
        get => _permissions ??= new OsPermissions(Engine.Log);
        set => _permissions = value;
    }

    public NetworkReachability Network
    {
        get => _network ??= new NetworkReachability(Engine.Log);
        set => _network = value;
    }

    public UrlOpener Urls
    {
        get => _urls ??= new UrlOpener(Engine.Log);
        set => _urls = value;
    }

    /// <summary>
    /// A host option: the value of the flag "<paramref name="name"/>=VALUE" (from the command line) if given,
    /// else the settings-store text under <paramref name="name"/>, else null.
    /// </summary>
    public string? Option(string name)
    {
        string prefix = name + "=";
        foreach (var flag in Engine.Options.Flags)
        {
            if (flag.StartsWith(prefix, StringComparison.Ordinal)) return flag[prefix.Length..];
        }

        var stored = Engine.Settings.GetString(name, "");
        return stored.Length > 0 ? stored : null;
    }

    protected internal override void EndFrame() => Dispatcher.Drain(Engine.Log);
}
