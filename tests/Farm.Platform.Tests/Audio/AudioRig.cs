namespace Farm.Platform.Tests.Audio;

/// <summary>A headless engine with an empty scene, its audio system and the silent backend that records what plays.</summary>
internal sealed class AudioRig
{
    private AudioRig(HeadlessHost host)
    {
        Host = host;
        Audio = AudioSystem.Of(host.Engine);
        Backend = (SilentAudioBackend)Audio.Backend;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public AudioSystem Audio { get; }

    public SilentAudioBackend Backend { get; }

    public static AudioRig Create() => new(Fixture.Host());

    /// <summary>A source on a new object, its fields set before it wakes (as a scene or template build does).</summary>
    public AudioSource Source(AudioClip? clip, Action<AudioSource>? setup = null, Vector3 position = default, string name = "Speaker")
    {
        AudioSource source = null!;
        Engine.Build(() =>
        {
            var obj = Engine.Scenes.Active.CreateObject(name);
            obj.Transform.Position = position;
            source = obj.AddComponent<AudioSource>();
            source.Clip = clip;
            setup?.Invoke(source);
        });
        return source;
    }

    public AudioListener Listener(Vector3 position, float yawDegrees = 0f)
    {
        var obj = Engine.Scenes.Active.CreateObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.Rotation = Rotations.FromEuler(0f, yawDegrees, 0f);
        return obj.AddComponent<AudioListener>();
    }

    public static AudioClip Clip(string name, float seconds) => AudioClip.Silence(name, seconds);

    /// <summary>Objects left in the scene with the one-shot helper's name.</summary>
    public int OneShotObjectsInScene()
    {
        int n = 0;
        foreach (var root in Engine.Scenes.Active.RootObjects)
        {
            if (root.Name == AudioSystem.OneShotObjectName && !root.IsDestroyed) n++;
        }

        return n;
    }
}
