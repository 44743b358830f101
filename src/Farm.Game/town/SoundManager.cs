namespace Farm;

/// <summary>
/// The two sound channels and the sound slots every other part refers to by number (<see cref="SoundSlots"/>).
/// Plays a clip on the shared effects channel, or once from a sound object placed in the world that is removed
/// 2 s after it was made. Every frame the channels follow the player's switches: music at half volume or silent,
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

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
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
        var obj = TownTemplates.OneShotSound(GameObject.Scene, clip, position, channel * volume);
        Destroy(obj, OneShotLifetime);
    }
}
