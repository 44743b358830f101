using System.Diagnostics;

namespace Farm.Game.Tests;

/// <summary>
/// A headless app on a 1080 × 1920 window (one canvas unit is one pixel) with its platform services: service waits
/// finish at once unless <see cref="Delays"/> is set to hold them, the web-page opener records instead of starting a
/// program, the network is whatever <see cref="NetworkUp"/> says, and a scripted pointer presses real buttons.
/// </summary>
internal sealed class ShellFixture : IDisposable
{
    private Vector2 _pointer;
    private bool _held;

    public ShellFixture(string[]? flags = null, float frameTime = 1f / 60f, Vector2? screen = null, string? dataDir = null)
    {
        var options = new EngineOptions { Seed = 1, Flags = new HashSet<string>(flags ?? []), Clock = TestClock.Fixed(), DataDir = dataDir };
        Host = new HeadlessHost(options, frameTime);
        Engine.Log.ErrorOut = TextWriter.Null;
        Engine.ScreenSize = screen ?? new Vector2(1080f, 1920f);
        Services = AppServices.Of(Engine);
        Services.Delay = Delays.Wait;
        Services.Urls.Launch = info =>
        {
            Launched.Add(info);
            return true;
        };
        Services.Network.Probe = () => NetworkUp;
        Host.Script = input =>
        {
            input.SetMousePosition(_pointer);
            input.SetMouseButton(0, _held);
        };
        Engine.Scenes.SceneLoaded += scene => Loaded.Add(scene.BuildIndex);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public AppServices Services { get; }

    public HeldDelays Delays { get; } = new();

    public List<ProcessStartInfo> Launched { get; } = new();

    public bool NetworkUp { get; set; } = true;

    /// <summary>Build indices of the scenes loaded, in order.</summary>
    public List<int> Loaded { get; } = new();

    public int ActiveScene => Engine.Scenes.Active.BuildIndex;

    /// <summary>Starts the app: scenes 0 to 2 with a one-object game scene, scene 0 loaded.</summary>
    public void Launch() => AppScenes.Register(Engine, static scene => scene.CreateObject("Game"));

    /// <summary>Shows a one-off scene as the game scene (index 2).</summary>
    public void Show(Action<Scene> build)
    {
        Engine.Scenes.Register(AppScenes.Game, "Game", build);
        Engine.Scenes.LoadScene(AppScenes.Game);
    }

    public T Find<T>() where T : class => Engine.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name}.");

    public Button Button(string name) => Engine.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"No button '{name}'.");

    /// <summary>A press and release on the middle of <paramref name="button"/>, over two frames.</summary>
    public void Click(Button button)
    {
        _pointer = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        _held = true;
        Host.RunFrame();
        _held = false;
        Host.RunFrame();
    }

    public int Count(string line) => Engine.Log.DebugLines.Count(l => l == line);

    public void Dispose()
    {
        Delays.Hold = false;
        Delays.ReleaseAll();
        foreach (var analytics in Engine.FindObjectsOfType<AnalyticManager>(includeInactive: true)) Wait(analytics.dependencyCheck);
        foreach (var push in Engine.FindObjectsOfType<PushNotifications>(includeInactive: true)) Wait(push.dependencyCheck);

        // Persistent objects outlive scene loads; removing them clears the managers' static instances.
        foreach (var root in Engine.Scenes.Persistent.RootObjects.ToArray()) Engine.Destroy(root);
        Engine.Scenes.Register(9, "Empty", static _ => { });
        Engine.Scenes.LoadScene(9);
        Services.Analytics.Crashes.Dispose();
        Engine.Log.Dispose();
    }

    /// <summary>Waits for a background task of the services (they finish in microseconds).</summary>
    public static bool Wait(Task? task) => task == null || task.Wait(TimeSpan.FromSeconds(10));
}

/// <summary>
/// Service waits: finished at once by default (the continuation runs on the caller's thread), or, with
/// <see cref="Hold"/>, held until the test releases them on a thread of its choice.
/// </summary>
internal sealed class HeldDelays
{
    private readonly object _gate = new();
    private readonly List<TaskCompletionSource> _waiting = new();

    public bool Hold { get; set; }

    public Task Wait(TimeSpan delay)
    {
        if (!Hold) return Task.CompletedTask;
        var tcs = new TaskCompletionSource();
        lock (_gate) _waiting.Add(tcs);
        return tcs.Task;
    }

    public void ReleaseAll()
    {
        TaskCompletionSource[] due;
        lock (_gate)
        {
            due = _waiting.ToArray();
            _waiting.Clear();
        }

        foreach (var tcs in due) tcs.SetResult();
    }

    /// <summary>Releases the held waits from a worker thread; returns once their results are queued for the main thread.</summary>
    public void ReleaseOnWorker(MainThreadDispatcher dispatcher)
    {
        int before = dispatcher.Pending;
        Task.Run(ReleaseAll).Wait();
        Assert.True(SpinWait.SpinUntil(() => dispatcher.Pending > before, TimeSpan.FromSeconds(10)));
    }
}
