namespace Farm.Platform;

/// <summary>
/// What a backend needs to render one voice right now: the final volume (source, channel, master and distance
/// already multiplied in, 0..1), the pitch (playback speed), the stereo pan (-1 left, 0 centre, 1 right) and
/// whether the voice is paused.
/// </summary>
public readonly record struct AudioVoiceState(float Volume, float Pitch, float Pan, bool Paused);
