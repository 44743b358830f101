namespace Farm.Platform;

/// <summary>
/// The part of audio that makes sound. <see cref="AudioSystem"/> decides what plays, for how long and how
/// loud; a backend only carries it out. Voices are named by ids the system never reuses. Every call must be
/// accepted at any time, also for unknown ids, and a backend without a device stays silent rather than fail.
/// The host that creates a backend disposes it when it shuts down.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound actually reaches a device.</summary>
    bool IsAudible { get; }

    /// <summary>Starts <paramref name="clip"/> as voice <paramref name="voice"/> at <paramref name="startTime"/> seconds into it (paused if the state says so).</summary>
    void Play(int voice, AudioClip clip, bool loop, float startTime, AudioVoiceState state);

    /// <summary>New volume, pitch, pan or pause state for a playing voice.</summary>
    void Change(int voice, AudioVoiceState state);

    /// <summary>Ends a voice (it finished, was stopped or was stolen).</summary>
    void Stop(int voice);

    /// <summary>Once a frame, after the system's changes, with the frame's real (unscaled) seconds.</summary>
    void Tick(float realDeltaTime);
}
