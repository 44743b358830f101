namespace Farm.Platform;

/// <summary>
/// Plays clips from its object. <see cref="Play"/> plays <see cref="Clip"/> from the start (cutting off what it
/// was playing); <see cref="PlayOneShot"/> layers extra sounds over it. The heard volume is
/// <see cref="Volume"/> × the <see cref="Channel"/>'s volume × the master volume, times the distance falloff
/// when <see cref="Spatial"/>; <see cref="Mute"/> silences the source without stopping it.
/// <para>With <see cref="PlayOnAwake"/> the clip starts when the source is enabled, or, if the clip is set only
/// afterwards, at the audio system's step of that frame. Disabling or destroying the source stops all its
/// sounds. Time runs in real seconds, so the game's time scale does not slow or pause a source.</para>
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;
    /// <summary>A new source's <see cref="MinDistance"/> and <see cref="MaxDistance"/>.</summary>
    public const float DefaultMinDistance = 10f, DefaultMaxDistance = 80f;

    private float _minDistance = DefaultMinDistance;
    private float _maxDistance = DefaultMaxDistance;
    private bool _loop;
    private bool _paused;
    private AudioSystem? _system;

    internal AudioVoice? MainVoice;
    internal int VoiceCount;
    internal bool DestroyWhenDone;
    internal bool PendingAwake;

    /// <summary>The clip <see cref="Play"/> plays. Changing it while playing stops the old clip.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            if (MainVoice != null) System.StopVoice(MainVoice);
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed (and pitch), 0.1..3; 2 plays an octave up in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 3f) : 1f;
    }

    /// <summary>Stereo position, -1 (left) to 1 (right); a spatial source adds its direction to it.</summary>
    public float StereoPan
    {
        get => _pan;
        set => _pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            if (MainVoice == null) return;
            MainVoice.Loop = value;
            System.Restart(MainVoice, MainVoice.Position);
        }
    }

    public bool PlayOnAwake { get; set; } = true;

    public bool Mute { get; set; }

    /// <summary>Heard from the listener's position: full volume within <see cref="MinDistance"/>, fading linearly to silence at <see cref="MaxDistance"/>.</summary>
    public bool Spatial { get; set; }

    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public AudioChannel Channel { get; set; } = AudioChannel.Effects;

    /// <summary>True while any of its sounds plays (not while paused).</summary>
    public bool IsPlaying => VoiceCount > 0 && !_paused;

    public bool IsPaused => VoiceCount > 0 && _paused;

    /// <summary>
    /// Seconds into the clip <see cref="Play"/> started (0 when stopped). Setting it jumps there. (It hides the
    /// behaviour's game clock, which a source has no use for: its time is real time.)
    /// </summary>
    public new float Time
    {
        get => MainVoice == null ? 0f : (float)MainVoice.Position;
        set
        {
            if (MainVoice == null || !float.IsFinite(value)) return;
            System.Restart(MainVoice, value);
        }
    }

    /// <summary>The volume the source is heard with now: channel, master, mute and distance included.</summary>
    public float EffectiveVolume => System.EffectiveVolume(this, out _);

    private AudioSystem System => _system ??= AudioSystem.Of(Engine);

    /// <summary>Full volume up to <paramref name="min"/>, silence from <paramref name="max"/>, a straight line between.</summary>
    public static float LinearRolloff(float distance, float min, float max)
    {
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        return 1f - (distance - min) / (max - min);
    }

    /// <summary>Plays <see cref="Clip"/> from the start, cutting off what it was playing. Does nothing while disabled or without a clip.</summary>
    public void Play() => TryPlay();

    /// <summary>Stops everything the source plays, one-shots included.</summary>
    public void Stop()
    {
        _paused = false;
        if (VoiceCount > 0) System.StopVoicesOf(this);
    }

    /// <summary>Holds every sound of the source where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (VoiceCount == 0 || _paused) return;
        _paused = true;
        System.PauseVoicesOf(this, true);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        System.PauseVoicesOf(this, false);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source plays, at <paramref name="volumeScale"/> × its volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled) return;
        float scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 0f;
        System.StartVoice(this, clip, loop: false, main: false, scale, 0, paused: _paused);
    }

    internal bool TryPlay()
    {
        if (_clip == null || !IsActiveAndEnabled) return false;
        var system = System;
        if (MainVoice != null) system.StopVoice(MainVoice);
        if (_paused)
        {
            _paused = false;
            system.PauseVoicesOf(this, false);
        }

        PendingAwake = false;
        MainVoice = system.StartVoice(this, _clip, _loop, main: true, 1f, 0);
        return MainVoice != null;
    }

    internal void VoiceEnded(AudioVoice v)
    {
        VoiceCount--;
        if (ReferenceEquals(v, MainVoice)) MainVoice = null;
        if (VoiceCount == 0) _paused = false;
    }

    protected override void OnEnable()
    {
        if (!PlayOnAwake) return;
        if (_clip != null)
        {
            TryPlay();
            return;
        }

        PendingAwake = true;
        System.RequestAwakePlay(this);
    }

    protected override void OnDisable()
    {
        _paused = false;
        if (VoiceCount > 0) System.StopVoicesOf(this);
    }

    protected override void OnDestroy()
    {
        if (DestroyWhenDone && _system != null) _system.OneShotObjects--;
    }
}
