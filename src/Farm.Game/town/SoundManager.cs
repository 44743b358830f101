namespace Farm;

/// <summary>
/// The two sound channels and the sound slots every other part refers to by number (<see cref="SoundSlots"/>).
/// Plays a clip on the shared effects channel, or once from a sound object placed in the world whose source is
/// removed 2 s after it was made. Every frame the channels follow the player's switches: music at half volume or silent,
/// effects at the stored "sound" value.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>Seconds a one-shot sound object lives; a longer clip is cut off there.</summary>
    public const float OneShotLifetime = 2f;

    /// <summary>The music channel; its clip and playback are set by the scene.</summary>
    public AudioSource? music;

    /// <summary>The shared effects channel; its volume is the effects volume one-shot sounds scale by.</summary>
    public AudioSource? sound;

    /// <summary>The sound slots 0 to 11.</summary>
    public AudioClip?[] sounds = Array.Empty<AudioClip?>();

    public static SoundManager? instance;

    /// <summary>The name an object for one-shot sounds carries while it waits for the next one.</summary>
    public const string SpareName = "Spare sound";

    /// <summary>Objects kept for later one-shot sounds; more are destroyed.</summary>
    public const int MostSpares = 48;

    // One-shot sounds play from objects kept for the next one; each sound has a source of its own, destroyed when
    // its time is up. An object waits a frame after that, until its old source is gone.
    private readonly Stack<GameObject> _spares = new();
    private readonly List<GameObject> _cooling = new();
    private readonly Queue<(GameObject Holder, AudioSource? Source, double Due)> _playing = new();
    private readonly Action _addSource;
    private GameObject? _holder;
    private AudioClip? _clip;
    private float _volume;
    private AudioSource? _made;

    public SoundManager() => _addSource = AddSource;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // Without this manager's frames the sounds playing end as they used to: destroyed when their time is up.
    protected override void OnDisable()
    {
        double now = Time.TimeAsDouble;
        while (_playing.Count > 0)
        {
            var (holder, _, due) = _playing.Dequeue();
            if (holder.Alive()) Destroy(holder, (float)Math.Max(0.0, due - now));
        }
    }

    protected override void Update()
    {
        var settings = Engine.Settings;
        if (music != null) music.Volume = settings.GetFloat("music", 1f) == 1f ? 0.5f : 0f;
        if (sound != null) sound.Volume = settings.GetFloat("sound", 1f);
        EndOneShots();
    }

    private void EndOneShots()
    {
        foreach (var holder in _cooling)
        {
            if (!holder.Alive()) continue;
            if (_spares.Count < MostSpares) _spares.Push(holder);
            else Destroy(holder);
        }

        _cooling.Clear();
        double now = Time.TimeAsDouble;
        while (_playing.Count > 0 && _playing.Peek().Due <= now + 1e-6)
        {
            var (holder, source, _) = _playing.Dequeue();
            if (!holder.Alive()) continue;
            if (source != null) Destroy(source);
            holder.SetActive(false);
            holder.Name = SpareName;
            _cooling.Add(holder);
        }
    }

    /// <summary>The clip in sound slot <paramref name="slot"/>, or null when the slot is empty or missing.</summary>
    public AudioClip? Clip(int slot) => slot >= 0 && slot < sounds.Length ? sounds[slot] : null;

    /// <summary>Plays <paramref name="clip"/> from the start on the effects channel, cutting off what plays there.</summary>
    public void PlaySound(AudioClip? clip)
    {
        if (clip == null || sound == null) return;
        sound.Clip = clip;
        sound.Play();
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once from a new source on an object named after the clip at
    /// <paramref name="position"/>, at the effects channel's volume × <paramref name="volume"/>; after
    /// <see cref="OneShotLifetime"/> seconds the source is destroyed and the object put away for a later sound.
    /// </summary>
    public void CreateSound(AudioClip? clip, Vector3 position, float volume)
    {
        if (clip == null) return;
        float channel = sound != null ? sound.Volume : Engine.Settings.GetFloat("sound", 1f);
        GameObject? holder = null;
        while (_spares.Count > 0 && holder == null)
        {
            var spare = _spares.Pop();
            if (spare.Alive()) holder = spare;
        }

        if (holder == null || !IsActiveAndEnabled)
        {
            var obj = TownTemplates.OneShotSound(GameObject.Scene, clip, position, channel * volume);
            if (IsActiveAndEnabled) _playing.Enqueue((obj, obj.GetComponent<AudioSource>(), Time.TimeAsDouble + OneShotLifetime));
            else Destroy(obj, OneShotLifetime);
            return;
        }

        holder.Name = clip.Name;
        holder.Transform.Position = position;
        holder.SetActive(true);
        _holder = holder;
        _clip = clip;
        _volume = channel * volume;
        Engine.Build(_addSource);
        _playing.Enqueue((holder, _made, Time.TimeAsDouble + OneShotLifetime));
        _holder = null;
        _clip = null;
        _made = null;
    }

    // As the one-shot template adds it: the source wakes, and plays, once the build is over.
    private void AddSource()
    {
        var source = _holder!.AddComponent<AudioSource>();
        source.Clip = _clip;
        source.Volume = _volume;
        source.Loop = false;
        source.PlayOnAwake = true;
        _made = source;
    }
}
