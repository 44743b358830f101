namespace Farm.Proof;

/// <summary>How a proof launches the game.</summary>
public sealed class LaunchOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>Folder of the settings file and the logs; null keeps the settings in memory.</summary>
    public string? DataDir { get; init; }

    /// <summary>Simulated wall time, shared across launches of one run; a fresh one when null.</summary>
    public SimClock? Clock { get; init; }

    public float FrameTime { get; init; } = 1f / 60f;

    public Vector2 Screen { get; init; } = new(540f, 960f);

    /// <summary>Start at the loading scene (0) as the app does, rather than straight in the game scene.</summary>
    public bool FromLoadingScene { get; init; }

    public IReadOnlySet<string> Flags { get; init; } = new HashSet<string>();
}

/// <summary>
/// One launch of the game under the headless host, made repeatable: a fixed seed, simulated wall time, service
/// waits that end in simulated time, a network that is up, a web-page opener that starts nothing, and input
/// scripted through <see cref="Pointer"/>, <see cref="PointerHeld"/> and <see cref="Held"/>.
/// </summary>
public sealed class ProofHost : IDisposable
{
    /// <summary>An empty scene loaded on dispose, so the game's objects are destroyed and their static instances cleared.</summary>
    public const int EmptyScene = 9;

    private bool _disposed;

    public ProofHost(LaunchOptions options)
    {
        Options = options;
        Clock = options.Clock ?? new SimClock();
        Host = new HeadlessHost(
            new EngineOptions { Seed = options.Seed, DataDir = options.DataDir, Clock = Clock.Local, Flags = options.Flags },
            options.FrameTime);
        Engine.Log.ErrorOut = TextWriter.Null;
        Engine.Log.Out = TextWriter.Null;
        Engine.ScreenSize = options.Screen;

        var services = AppServices.Of(Engine);
        services.Delay = Clock.Delay;
        services.Network.Probe = () => NetworkUp;
        services.Urls.Launch = _ =>
        {
            PagesOpened++;
            return true;
        };

        Host.Script = Apply;
        Engine.Scenes.SceneLoaded += _ => FramesInScene = 0;
        Engine.Scenes.Register(EmptyScene, "Empty", static _ => { });
        if (options.FromLoadingScene)
        {
            AppScenes.Register(Engine, ProofScene.Build);
        }
        else
        {
            Engine.Scenes.Register(AppScenes.Game, ProofScene.Name, ProofScene.Build);
            Engine.Scenes.LoadScene(AppScenes.Game);
        }
    }

    public LaunchOptions Options { get; }

    public SimClock Clock { get; }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public bool NetworkUp { get; set; } = true;

    /// <summary>Web pages the game asked to open.</summary>
    public int PagesOpened { get; private set; }

    /// <summary>Primary pointer in window pixels, and whether it is pressed, for the coming frames.</summary>
    public Vector2 Pointer;

    public bool PointerHeld;

    /// <summary>Right mouse button (the free-look camera).</summary>
    public bool RightHeld;

    /// <summary>Keys held down in the coming frames.</summary>
    public HashSet<Key> Held { get; } = new();

    /// <summary>Wheel movement for the next frame.</summary>
    public float Scroll;

    /// <summary>Game seconds per frame at time scale 1.</summary>
    public float FrameTime => Host.FrameTime;

    /// <summary>True while the game scene is the active one.</summary>
    public bool InGame => Engine.Scenes.Active.BuildIndex == AppScenes.Game;

    /// <summary>Frames run since the active scene was loaded.</summary>
    public int FramesInScene { get; private set; }

    /// <summary>True once the game scene has run a frame, so its state is the game's and no longer the scene's.</summary>
    public bool GameRunning => InGame && FramesInScene >= 1;

    private void Apply(Input input)
    {
        for (var k = (Key)0; k < Key.Count; k++) input.SetKey(k, Held.Contains(k));
        input.SetMousePosition(Pointer);
        input.SetMouseButton(0, PointerHeld);
        input.SetMouseButton(1, RightHeld);
        if (Scroll != 0f) input.AddScroll(Scroll);
        Scroll = 0f;
    }

    public void RunFrame()
    {
        // Counted first: a load at the end of this frame sets it back to 0.
        FramesInScene++;
        Host.RunFrame();
        Clock.Advance(FrameTime);
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) RunFrame();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of host time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>The app goes to the background: behaviours hear the pause notification (the game saves).</summary>
    public void Background() => Host.Pause(true);

    public void Foreground() => Host.Pause(false);

    /// <summary>The app quits as a closed window does: behaviours hear it and the settings are saved.</summary>
    public void Quit() => Host.Quit();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Engine.Scenes.LoadScene(EmptyScene);
        Engine.Log.Dispose();
    }
}
