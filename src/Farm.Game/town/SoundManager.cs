namespace Farm;

/// <summary>
/// The two sound channels and the sound slots every other part refers to by number (<see cref="SoundSlots"/>).
/// Plays a clip on the shared effects channel, or once from a sound object placed in the world that leaves the
/// scene 2 s after it was made. Every frame the channels follow the player's switches: music at half volume or
/// silent, effects at the stored "sound" value.
/// <para>A one-shot's object is kept for a later sound instead of being destroyed: at the end of the frame in which
/// its time is up, where a destroyed object would go, it is put away inactive under <see cref="SpareName"/>, which
/// silences its source; the next sound takes it back named after its clip, unrotated at its position, its source set
/// up as a new one's. Nothing outside holds a one-shot's source, so keeping it saves a component a sound.</para>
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

    /// <summary>The name a one-shot's object carries while it waits for the next sound.</summary>
    public const string SpareName = "Spare sound";

    /// <summary>Objects kept for later one-shot sounds; more are destroyed.</summary>
    public const int MostSpares = 48;

    private readonly Stack<GameObject> _spares = new();
    private readonly Queue<(GameObject Holder, double Due)> _playing = new();
    private readonly Sweep _sweep;
    private readonly Action _addSource;
    private SequenceHandle _sweepRun;
    private GameObject? _holder;
    private AudioClip? _clip;
    private float _volume;

    public SoundManager()
    {
        _sweep = new Sweep(this);
        _addSource = AddSource;
    }

    /// <summary>One-shot objects waiting for a later sound.</summary>
    public int Spares => _spares.Count;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // The end-of-frame step stopped with this behaviour: the sounds playing end as they used to, destroyed when due.
    protected override void OnDisable()
    {
        double now = Time.TimeAsDouble;
        while (_playing.Count > 0)
        {
            var (holder, due) = _playing.Dequeue();
            if (holder.Alive()) Destroy(holder, (float)Math.Max(0.0, due - now));
        }
    }

    protected override void Update()
    {
        var settings = Engine.Settings;
        if (music != null) music.Volume = settings.GetFloat("music", 1f) == 1f ? 0.5f : 0f;
        if (sound != null) sound.Volume = settings.GetFloat("sound", 1f);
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
    /// Plays <paramref name="clip"/> once from a new object at <paramref name="position"/>, at the effects channel's
    /// volume × <paramref name="volume"/>; the object is removed after <see cref="OneShotLifetime"/> seconds.
    /// </summary>
    public void CreateSound(AudioClip? clip, Vector3 position, float volume)
    {
        if (clip == null) return;
        float channel = sound != null ? sound.Volume : Engine.Settings.GetFloat("sound", 1f);
        if (!IsActiveAndEnabled)
        {
            var obj = TownTemplates.OneShotSound(GameObject.Scene, clip, position, channel * volume);
            Destroy(obj, OneShotLifetime);
            return;
        }

        // The destroy queue's due time: game time at creation plus the lifetime, compared as the engine does.
        double due = Time.TimeAsDouble + OneShotLifetime;
        var holder = TakeSpare();
        if (holder == null)
        {
            var obj = TownTemplates.OneShotSound(GameObject.Scene, clip, position, channel * volume);
            _playing.Enqueue((obj, due));
        }
        else
        {
            holder.Name = clip.Name;
            var t = holder.Transform;
            if (t.Parent != null) t.SetParent(null, worldPositionStays: false);
            t.SetPositionAndRotation(position, Quaternion.Identity);
            t.LocalScale = Vector3.One;
            var kept = holder.GetComponent<AudioSource>();
            if (kept is { IsDestroyed: false })
            {
                // Set up while the object is still inactive, so it starts the way a new source wakes: when shown.
                SetUp(kept, clip, channel * volume);
                holder.SetActive(true);
            }
            else
            {
                holder.SetActive(true);
                _holder = holder;
                _clip = clip;
                _volume = channel * volume;
                Engine.Build(_addSource);
                _holder = null;
                _clip = null;
            }

            _playing.Enqueue((holder, due));
        }

        if (Engine.Sequences.IsRunning(_sweepRun)) return;
        _sweep.Restart();
        _sweepRun = StartSequence(_sweep);
    }

    private GameObject? TakeSpare()
    {
        while (_spares.Count > 0)
        {
            var spare = _spares.Pop();
            if (spare.Alive() && spare.Scene == GameObject.Scene) return spare;
        }

        return null;
    }

    // As the one-shot template adds it: the source wakes, and plays, once the build is over.
    private void AddSource()
    {
        var source = _holder!.AddComponent<AudioSource>();
        source.Clip = _clip;
        source.Volume = _volume;
        source.Loop = false;
        source.PlayOnAwake = true;
    }

    // A kept source made like a new one: every setting at a new source's value but the template's.
    private static void SetUp(AudioSource source, AudioClip clip, float volume)
    {
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = 1f;
        source.StereoPan = 0f;
        source.Loop = false;
        source.PlayOnAwake = true;
        source.Mute = false;
        source.Spatial = false;
        source.MinDistance = AudioSource.DefaultMinDistance;
        source.MaxDistance = AudioSource.DefaultMaxDistance;
        source.Channel = AudioChannel.Effects;
        source.Enabled = true;
    }

    /// <summary>
    /// Puts away the one-shots whose time is up, at the end of the frame as a timed destroy would. False once nothing
    /// is playing.
    /// </summary>
    private bool EndOneShots()
    {
        double now = Time.TimeAsDouble;
        while (_playing.Count > 0 && _playing.Peek().Due <= now + 1e-6)
        {
            var (holder, _) = _playing.Dequeue();
            if (!holder.Alive()) continue;
            holder.SetActive(false);
            holder.Name = SpareName;
            if (_spares.Count < MostSpares) _spares.Push(holder);
            else Destroy(holder);
        }

        return _playing.Count > 0;
    }

    /// <summary>The end-of-frame step of the one-shots, one object run again whenever sounds start after a quiet spell.</summary>
    private sealed class Sweep : IEnumerator<Wait>
    {
        private readonly SoundManager _owner;
        private bool _first;

        public Sweep(SoundManager owner) => _owner = owner;

        public Wait Current => Wait.EndOfFrame;

        object System.Collections.IEnumerator.Current => Current;

        public void Restart() => _first = true;

        public bool MoveNext()
        {
            if (_first)
            {
                _first = false;
                return true;
            }

            return _owner.EndOneShots();
        }

        public void Reset() => Restart();

        public void Dispose()
        {
        }
    }
}
