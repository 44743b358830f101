/*
 * Opens the window, runs either the render benchmark or the game in it, and turns the outcome into
 * an exit code. Run does the checks and owns the window; RunGame creates the engine and audio,
 * boots a scene and loops over window state, input, one engine frame and a wait. Leaving that loop
 * leads to a last screenshot if one is still due, then the quit message and the settings save.
 * Signal handlers only set a flag that the loop reads, so a quit takes effect between frames.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Farm.Desktop.Rendering;
using Raylib_cs;

namespace Farm.Desktop;

/// <summary>
/// The desktop host: a resizable portrait window, the engine's frame loop, input from the window,
/// pause on focus loss or minimising, and quit (window close, Ctrl+C, SIGTERM, or the game's request)
/// followed by a settings save. The same loop as the headless host, with a renderer drawing each frame.
/// </summary>
public sealed class DesktopHost
{
    private readonly DesktopOptions _options;
    /// <summary>
    /// Volatile because the signal handlers set it from another thread while the loop reads it.
    /// </summary>
    private volatile bool _signalQuit;
    private bool _paused;
    private bool _wasFocused = true;
    private bool _wasMinimised;
    /// <summary>
    /// Window size before going fullscreen; it holds a real size only after ToggleFullscreen has
    /// stored one.
    /// </summary>
    private (int X, int Y) _windowed;

    private const string NoWindow = "FarmColony: the window could not be opened (no display, or no OpenGL 3.3 driver); " +
        "on a machine without a screen run it under xvfb-run";

    public DesktopHost(DesktopOptions options) => _options = options;

    /// <summary>The game's start-up (registers scenes, loads the first); null shows the demo scene.</summary>
    public Action<Engine>? Boot { get; init; }

    /// <summary>
    /// Null until RunGame creates the engine, so it stays null after a render benchmark or when no
    /// window opens.
    /// </summary>
    public Engine? Engine { get; private set; }

    /// <summary>
    /// Returns 3 when no window can be opened, 4 when a library or file is missing or an operation
    /// is invalid, and otherwise the result of the benchmark or game. Other exceptions pass through
    /// after the window is closed.
    /// </summary>
    public int Run()
    {
        // The fonts need no window: they rasterise while it opens.
        Rendering.FontLibrary.Preload(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        if (DisplayProbe.Problem() is { } problem)
        {
            Console.Error.WriteLine($"{NoWindow} ({problem})");
            return 3;
        }

        var startup = _options.BenchStartup ? new StartupClock() : null;
        Raylib.SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint;
        // raylib reads these flags when it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, "Farm Colony");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoWindow);
            return 3;
        }

        try
        {
            startup?.Reached("window open");
            // By default raylib treats Escape as a request to close the window; this turns that
            // off.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(180, 320);
            // Declared inside the try so that it is disposed before the finally block closes the
            // window, while the graphics context still exists.
            using var renderer = new SceneRenderer(AppContext.BaseDirectory);
            startup?.Reached("renderer ready");
            if (_options.BenchRender) return RenderBench.Run(renderer, _options);
            return RunGame(renderer, startup);
        }
        catch (Exception e) when (e is DllNotFoundException or InvalidOperationException or FileNotFoundException)
        {
            Console.Error.WriteLine($"FarmColony: {e.Message}");
            return 4;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private int RunGame(SceneRenderer renderer, StartupClock? startup)
    {
        var engineOptions = new EngineOptions
        {
            Seed = _options.Seed ?? Environment.TickCount,
            DataDir = DataFolder.Resolve(_options.DataDir),
            Verbose = _options.Verbose,
            Flags = _options.Flags,
        };
        var engine = new Engine(engineOptions);
        Engine = engine;
        engine.Time.TargetFrameRate = 60;
        engine.ScreenSize = RenderSize();
        renderer.Attach(engine);
        // Disposed when this method returns, which is after the quit message and the save.
        using var audio = new RaylibAudioBackend(engine.Log);
        AudioSystem.Of(engine).Backend = audio;
        startup?.Reached("audio ready");
        engine.Log.Debug($"Desktop host: {_options}, data folder {engineOptions.DataDir ?? "(memory)"}");

        // Installed before the scene is built, so a Ctrl+C during loading is remembered and ends
        // the loop at its first check.
        using var cancel = InstallQuitSignals();
        // The demo option wins even when a game is plugged in.
        if (Boot != null && !_options.Demo) Boot(engine);
        else DemoScene.Boot(engine);
        startup?.Reached("first scene built");

        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frame = 0;
        bool shotTaken = false;
        // Runs inside engine.Frame, after the counter was raised, so frames count from 1. With 10
        // frames asked for, the picture is taken while the tenth is drawn, before EndDrawing swaps
        // the buffers.
        Action draw = () =>
        {
            renderer.Draw();
            if (_options.Screenshot != null && _options.Frames > 0 && frame == _options.Frames)
            {
                shotTaken = Screenshot.Save(_options.Screenshot, engine.Log);
            }
        };

        while (true)
        {
            if (_signalQuit || engine.QuitRequested || Raylib.WindowShouldClose()) break;
            if (_options.Frames > 0 && frame >= _options.Frames) break;
            // The start-up benchmark ends once the game is playable, unless a frame count was
            // given; then the count decides.
            if (startup is { Playable: true } && _options.Frames == 0) break;

            PollWindow(engine);
            PollInput(engine.Input);
            double now = clock.Elapsed.TotalSeconds;
            // Measured from one frame start to the next, so it includes the wait at the end of the
            // previous frame.
            float dt = (float)(now - last);
            last = now;
            frame++;

            Raylib.BeginDrawing();
            engine.Frame(dt, draw);
            Raylib.EndDrawing();
            startup?.FramePresented(engine);

            Limit(clock, now, engine.Time.TargetFrameRate);
        }

        // Also reached when the save during the last counted frame failed, which gives it a second
        // try.
        if (_options.Screenshot != null && !shotTaken)
        {
            // Quit before the frame count (or without one): picture the scene as it was left.
            Raylib.BeginDrawing();
            renderer.Draw();
            shotTaken = Screenshot.Save(_options.Screenshot, engine.Log);
            Raylib.EndDrawing();
        }

        // The game hears of the quit before the save, so settings it changes in response are still
        // written. A missing screenshot is reported only afterwards and costs no settings.
        engine.SendQuit();
        engine.Settings.Save();
        engine.Log.Debug($"Desktop host: quit after {frame} frames");
        if (_options.Screenshot != null && !shotTaken)
        {
            Console.Error.WriteLine($"FarmColony: no screenshot was written to {_options.Screenshot}");
            return 1;
        }

        return 0;
    }

    /// <summary>Sleeps out the rest of the frame when the driver does not wait for vertical sync itself.</summary>
    private static void Limit(Stopwatch clock, double frameStart, int targetRate)
    {
        if (targetRate <= 0) targetRate = 60;
        double end = frameStart + 1.0 / targetRate;
        double left = end - clock.Elapsed.TotalSeconds;
        // At 60 frames per second a frame has 16.7 ms. After 10 ms of work 6.7 are left and it
        // sleeps 6.2, waking slightly early because sleeps can overrun. With under 1.5 ms left, or
        // when vertical sync has already used up the time, it does not sleep.
        if (left > 0.0015) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0005));
    }

    private static Vector2 RenderSize() => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    private void PollWindow(Engine engine)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        // The comparison also catches a change in pixel size that comes without a resize event.
        if (Raylib.IsWindowResized() || engine.ScreenSize != RenderSize()) engine.ScreenSize = RenderSize();

        bool focused = Raylib.IsWindowFocused();
        bool minimised = Raylib.IsWindowMinimized();
        // Only changes count: some window systems never report focus, which must not read as "paused".
        bool paused = _paused;
        if (focused != _wasFocused) paused = !focused;
        // Runs after the focus check and overrides it, so a window that is restored without focus
        // stays paused.
        if (minimised != _wasMinimised) paused = minimised || !focused;
        _wasFocused = focused;
        _wasMinimised = minimised;
        if (paused == _paused) return;
        _paused = paused;
        // A key held while focus is lost might never report its release here, so everything is let
        // go before the game is told.
        if (paused) engine.Input.ReleaseAll();
        engine.SendPause(paused);
    }

    private void ToggleFullscreen()
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowed.X, _windowed.Y);
            return;
        }

        // Stored before the resize below, as leaving fullscreen needs it to restore the window.
        _windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int monitor = Raylib.GetCurrentMonitor();
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.ToggleFullscreen();
    }

    private static void PollInput(Input input)
    {
        foreach (var (key, rk) in KeyMap.Pairs) input.SetKey(key, Raylib.IsKeyDown(rk));
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        // Pointer in the picture's pixels, which differ from window units on high-density screens.
        float sx = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        float sy = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        var mouse = Raylib.GetMousePosition();
        // With a window 540 wide drawn at 1080 pixels the factor is 2, so a pointer at 100 becomes
        // 200. The Math.Max calls keep a zero window size from dividing by zero.
        input.SetMousePosition(new Vector2(mouse.X * sx, mouse.Y * sy));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);
    }

    private IDisposable InstallQuitSignals()
    {
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // Cancelling the default action keeps the process alive, so the loop can finish and
            // save.
            e.Cancel = true;
            _signalQuit = true;
        };
        Console.CancelKeyPress += onCancel;
        PosixSignalRegistration? term = null;
        try
        {
            term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
            {
                ctx.Cancel = true;
                _signalQuit = true;
            });
        }
        catch (PlatformNotSupportedException)
        {
        }

        // Takes both handlers off again. Where SIGTERM handling is not supported, term is null and
        // only Ctrl+C is removed.
        return new Registration(() =>
        {
            Console.CancelKeyPress -= onCancel;
            term?.Dispose();
        });
    }

    private sealed class Registration(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }
}
