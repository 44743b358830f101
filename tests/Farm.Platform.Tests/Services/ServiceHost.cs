namespace Farm.Platform.Tests;

/// <summary>
/// A headless engine on a 1080 × 1920 window (one canvas unit is one pixel) with its services, whose waits are
/// held by <see cref="Delays"/> until the test releases them, and a scripted pointer.
/// </summary>
internal sealed class ServiceHost : IDisposable
{
    public ServiceHost(string[]? flags = null, string? dataDir = null)
    {
        Host = new HeadlessHost(new EngineOptions { Seed = 1, Flags = new HashSet<string>(flags ?? []), DataDir = dataDir });
        Engine.Log.ErrorOut = TextWriter.Null;
        Engine.ScreenSize = new Vector2(UiFixture.Width, UiFixture.Height);
        Services = AppServices.Of(Engine);
        Services.Delay = Delays.Wait;
        Host.Script = Pointer.Apply;
        Engine.Scenes.Register(0, "Empty", _ => { });
        Engine.Scenes.LoadScene(0);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public AppServices Services { get; }

    public ManualDelays Delays { get; } = new();

    public ScriptedPointer Pointer { get; } = new();

    /// <summary>A press and release on the middle of <paramref name="button"/>, over two frames.</summary>
    public void Click(Button button)
    {
        var rt = button.GetComponent<RectTransform>()!;
        Pointer.Down(rt.ScreenRect.Center);
        Host.RunFrame();
        Pointer.Up();
        Host.RunFrame();
    }

    /// <summary>Releases the waits from a worker thread and returns once their results are queued for the main thread.</summary>
    public void ReleaseOnWorker(int expectPosted = 1)
    {
        int before = Services.Dispatcher.Pending;
        Task.Run(Delays.ReleaseAll).Wait();
        Assert.True(SpinWait.SpinUntil(() => Services.Dispatcher.Pending >= before + expectPosted, TimeSpan.FromSeconds(10)));
    }

    public void Dispose()
    {
        Delays.ReleaseAll();
        Engine.Log.Dispose();
    }
}

/// <summary>Service waits that finish only when the test says so, on the thread that says so.</summary>
internal sealed class ManualDelays
{
    private readonly object _gate = new();
    private readonly List<TaskCompletionSource> _waiting = new();

    public int Waiting
    {
        get
        {
            lock (_gate) return _waiting.Count;
        }
    }

    public List<TimeSpan> Asked { get; } = new();

    public Task Wait(TimeSpan delay)
    {
        var tcs = new TaskCompletionSource();
        lock (_gate)
        {
            _waiting.Add(tcs);
            Asked.Add(delay);
        }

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
}

/// <summary>Runs work on the thread pool and waits for it, as the services' background threads do.</summary>
internal static class Worker
{
    public static void Run(Action work) => Task.Run(work).Wait();

    /// <summary>Waits up to ten seconds for <paramref name="task"/>; false if it did not finish.</summary>
    public static bool Finish(Task task) => task.Wait(TimeSpan.FromSeconds(10));

    /// <summary>The result of a finished task.</summary>
    public static T Result<T>(Task<T> task) => task.Result;
}
