namespace Farm.Platform;

/// <summary>One sound being played by a source: its clip, where it is in it, and what was last sent to the backend.</summary>
internal sealed class AudioVoice
{
    public int Id;
    public AudioSource Source = null!;
    public AudioClip Clip = null!;

    /// <summary>Seconds into the clip.</summary>
    public double Position;

    public bool Loop;

    /// <summary>The source's own playback (as opposed to a one-shot layered on it).</summary>
    public bool Main;

    public bool Paused;

    /// <summary>Started during this frame: no time has passed for it yet.</summary>
    public bool Fresh;

    public float VolumeScale = 1f;

    /// <summary>Start order, for stealing the oldest.</summary>
    public long Serial;

    public AudioVoiceState Sent;
}
