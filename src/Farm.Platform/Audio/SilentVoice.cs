namespace Farm.Platform;

/// <summary>One voice as the <see cref="SilentAudioBackend"/> saw it: reused once the voice stops.</summary>
public sealed class SilentVoice
{
    public int Id { get; internal set; }

    public AudioClip Clip { get; internal set; } = null!;

    public bool Loop { get; internal set; }

    /// <summary>The last volume, pitch, pan and pause state the system sent.</summary>
    public AudioVoiceState State { get; internal set; }

    /// <summary>Seconds into the clip (advanced at the voice's pitch, wrapped for loops).</summary>
    public double Time { get; internal set; }

    /// <summary>Real seconds the voice has been playing (pauses excluded).</summary>
    public double Elapsed { get; internal set; }

    public override string ToString() => $"#{Id} {Clip.Name} at {Time:0.###} s, volume {State.Volume:0.###}";
}
