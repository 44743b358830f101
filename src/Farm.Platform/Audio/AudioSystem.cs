using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// The mixer of one engine: channel volumes (master, effects, music, each 0..1), the voices of every playing
/// <see cref="AudioSource"/>, and the <see cref="IAudioBackend"/> that makes them heard (a
/// <see cref="SilentAudioBackend"/> until the host sets another). Reach it with <see cref="Of"/>.
/// <para>Playback advances with real (unscaled) frame time, so sounds run on while the game is paused
/// (time scale 0). Once a frame, after every behaviour's and system's late step (cameras have moved), the
/// system advances each voice by the frame's real seconds times its pitch, ends the one-shots that have
/// run out, wraps the loops, and sends the backend any change of volume, pitch, pan or pause. A voice
/// started during a frame starts counting in the next one.</para>
/// <para>At most <see cref="VoiceLimit"/> voices play at once; a new voice past the limit takes the place
/// of the oldest voice that does not loop, or is refused when every voice loops.</para>
/// </summary>
public sealed partial class AudioSystem : EngineSystem
{
    public const int DefaultVoiceLimit = 24;

    /// <summary>How far a spatial source at the listener's side is panned (1 would be one ear only).</summary>
    public const float SpatialPanWidth = 0.7f;

    /// <summary>Name of the temporary objects made by <see cref="PlayClipAtPoint"/>.</summary>
    public const string OneShotObjectName = "One shot audio";

    private readonly List<AudioSource> _pendingAwake = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly List<GameObject> _finished = new();
    private IAudioBackend _backend = new SilentAudioBackend();
    private float _master = 1f, _effects = 1f, _music = 1f;
    private int _voiceLimit = DefaultVoiceLimit;
    private bool _warnedListeners;

    /// <summary>After cameras and UI layout, so spatial sounds use this frame's final positions.</summary>
    public override int Order => 1000;

    /// <summary>The audio system of <paramref name="engine"/>, added to it on first use.</summary>
    public static AudioSystem Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSystem<AudioSystem>() ?? engine.AddSystem(new AudioSystem());
    }

    /// <summary>
    /// Where voices are sent. Replacing it moves the voices that are playing over to the new backend at their
    /// current positions; the old one is not disposed (its creator owns it).
    /// </summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            for (int i = 0; i < _voices.Count; i++) _backend.Stop(_voices[i].Id);
            _backend = value;
            for (int i = 0; i < _voices.Count; i++)
            {
                var v = _voices[i];
                value.Play(v.Id, v.Clip, v.Loop, (float)v.Position, v.Sent);
            }
        }
    }

    /// <summary>Scales every channel.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = Volume01(value);
    }

    /// <summary>Volume of sources on <see cref="AudioChannel.Effects"/>.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set => _effects = Volume01(value);
    }

    /// <summary>Volume of sources on <see cref="AudioChannel.Music"/>.</summary>
    public float MusicVolume
    {
        get => _music;
        set => _music = Volume01(value);
    }

    public float GetVolume(AudioChannel channel) => channel == AudioChannel.Music ? _music : _effects;

    public void SetVolume(AudioChannel channel, float volume)
    {
        if (channel == AudioChannel.Music) MusicVolume = volume;
        else EffectsVolume = volume;
    }

    /// <summary>Most voices that play at once (at least 1).</summary>
    public int VoiceLimit
    {
        get => _voiceLimit;
        set => _voiceLimit = Math.Max(1, value);
    }

    /// <summary>Voices playing or paused now.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Voices ended early to make room for newer ones, since the engine started.</summary>
    public int StolenVoices { get; private set; }

    /// <summary>Voices that could not start because every voice was a loop.</summary>
    public int RefusedVoices { get; private set; }

    /// <summary>Temporary objects of <see cref="PlayClipAtPoint"/> that still exist.</summary>
    public int OneShotObjects { get; internal set; }

    /// <summary>The listener spatial sounds are heard from: the first enabled one. Without one, spatial sounds play at full volume, centred.</summary>
    public AudioListener? Listener
    {
        get
        {
            for (int i = 0; i < _listeners.Count; i++)
            {
                if (_listeners[i].IsActiveAndEnabled) return _listeners[i];
            }

            return null;
        }
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="position"/> on the effects channel, from a temporary
    /// object (a spatial <see cref="AudioSource"/>) that destroys itself when the clip ends or its voice is
    /// stolen. Returns the object, or null when no voice could be had (then nothing is left behind).
    /// </summary>
    public GameObject? PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var obj = Engine.Scenes.Active.CreateObject(OneShotObjectName);
        obj.Transform.Position = position;
        AudioSource source = null!;
        Engine.Build(() =>
        {
            source = obj.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = clip;
            source.Volume = volume;
            source.Spatial = true;
            source.DestroyWhenDone = true;
        });
        OneShotObjects++;
        if (source.TryPlay()) return obj;
        Engine.Destroy(obj);
        return null;
    }

    /// <summary>Stops every voice of every source.</summary>
    public void StopAll()
    {
        while (_voices.Count > 0) End(_voices[^1]);
        DestroyFinished();
    }

    /// <summary>The volume and pan <paramref name="source"/> is heard with now, its channel, master and distance included.</summary>
    public float EffectiveVolume(AudioSource source, out float pan)
    {
        ArgumentNullException.ThrowIfNull(source);
        pan = source.StereoPan;
        if (source.Mute) return 0f;
        float v = source.Volume * GetVolume(source.Channel) * _master;
        if (!source.Spatial || v <= 0f) return v;
        var listener = Listener;
        if (listener == null) return v;
        var offset = source.Transform.Position - listener.Transform.Position;
        float d = offset.Length();
        if (d > 1e-4f) pan = Math.Clamp(pan + SpatialPanWidth * Vector3.Dot(offset / d, listener.Transform.Right), -1f, 1f);
        return v * AudioSource.LinearRolloff(d, source.MinDistance, source.MaxDistance);
    }

    internal void RequestAwakePlay(AudioSource source)
    {
        if (!_pendingAwake.Contains(source)) _pendingAwake.Add(source);
    }

    internal void AddListener(AudioListener listener)
    {
        if (_listeners.Contains(listener)) return;
        _listeners.Add(listener);
        int enabled = 0;
        for (int i = 0; i < _listeners.Count; i++)
        {
            if (_listeners[i].IsActiveAndEnabled) enabled++;
        }

        if (enabled > 1 && !_warnedListeners)
        {
            _warnedListeners = true;
            Engine.Log.Warning($"Audio: {enabled} audio listeners are enabled; sounds are heard from the first one.");
        }
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    protected internal override void LateUpdate()
    {
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var s = _pendingAwake[i];
            if (s.PendingAwake && s.IsActiveAndEnabled && s.PlayOnAwake && s.Clip != null) s.Play();
            s.PendingAwake = false;
        }

        _pendingAwake.Clear();
        Advance(Engine.Time.UnscaledDeltaTime);
        _backend.Tick(Engine.Time.UnscaledDeltaTime);
        DestroyFinished();
    }

    protected internal override void SceneUnloaded(Scene scene)
    {
        // Sources stop in their OnDisable; this only drops anything left by a source that failed to.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (i < _voices.Count && !_voices[i].Source.Alive()) End(_voices[i]);
        }

        _listeners.RemoveAll(l => !l.Alive());
    }

    private void DestroyFinished()
    {
        for (int i = 0; i < _finished.Count; i++)
        {
            if (_finished[i].Alive()) Engine.Destroy(_finished[i]);
        }

        _finished.Clear();
    }

    private static float Volume01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
