namespace Farm.Platform;

/// <summary>
/// The engine's clocks. Game time is scaled by <see cref="TimeScale"/> (0 stops it and every game-time wait);
/// real time is not. Under a headless host "real" time is the host's simulated frame time, so runs replay exactly.
/// </summary>
public sealed class EngineTime
{
    private float _timeScale = 1f;
    private float _deltaTime;

    /// <summary>Scaled seconds of this frame; the fixed step length during a fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Unscaled seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier of game time; 0 pauses. Negative values are treated as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Seconds of game time since the engine started.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble { get; private set; }

    /// <summary>Seconds of real time since the engine started.</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Same as <see cref="UnscaledTime"/>; kept for code that reads the real clock by this name.</summary>
    public float RealtimeSinceStartup => UnscaledTime;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Length of a physics step (1/50 s).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time at the current or last fixed step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Cap on one frame's time, so a stall does not fast-forward the game.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Cap on fixed steps run in one frame.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public bool InFixedStep { get; internal set; }

    /// <summary>Frame rate the host should aim for; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        realDelta = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = realDelta;
        _deltaTime = realDelta * _timeScale;
        UnscaledTimeAsDouble += realDelta;
        TimeAsDouble += _deltaTime;
        FrameCount++;
    }
}
