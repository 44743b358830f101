namespace Farm.Platform;

/// <summary>
/// Runs an engine without a window: fixed frame time (default 1/60 s), scripted input before each frame.
/// The same loop the desktop host runs, with drawing and sound left out; tests, tools and benchmarks use it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(EngineOptions? options = null, float frameTime = 1f / 60f)
    {
        Engine = new Engine(options ?? new EngineOptions { Seed = 1 });
        FrameTime = frameTime;
    }

    public HeadlessHost(Engine engine, float frameTime = 1f / 60f)
    {
        Engine = engine;
        FrameTime = frameTime;
    }

    public Engine Engine { get; }

    /// <summary>Real seconds per simulated frame.</summary>
    public float FrameTime { get; set; }

    /// <summary>Called before each frame with the engine's input, to script keys, pointer and joystick.</summary>
    public Action<Input>? Script { get; set; }

    /// <summary>Called after the late section of each frame, where a renderer would draw.</summary>
    public Action? Draw { get; set; }

    public int FramesRun { get; private set; }

    public void RunFrame()
    {
        Script?.Invoke(Engine.Input);
        Engine.Frame(FrameTime, Draw);
        FramesRun++;
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (host) time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        RunFrames(frames);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame) or <paramref name="maxSeconds"/> have passed; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }

        return condition();
    }

    /// <summary>The app goes to the background (true) or comes back (false).</summary>
    public void Pause(bool paused) => Engine.SendPause(paused);

    /// <summary>The app quits: behaviours hear it, then the settings are saved.</summary>
    public void Quit()
    {
        Engine.SendQuit();
        Engine.Settings.Save();
    }
}
