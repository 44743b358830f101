namespace Farm.Platform.Tests;

/// <summary>Writes every callback it receives into a shared journal, tagged with its label.</summary>
internal sealed class Recorder : Behaviour
{
    public string Label = "";
    public List<string> Journal = new();
    public Action<Recorder>? OnAwake;
    public Action<Recorder>? OnUpdate;
    public Action<Recorder>? OnDisabled;

    /// <summary>Whether its updates are paused.</summary>
    public bool Paused
    {
        get => UpdatePaused;
        set => UpdatePaused = value;
    }

    public void Sleep(double until) => SleepUntil(until);

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDisable() { Note("OnDisable"); OnDisabled?.Invoke(this); }
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected override void OnApplicationQuit() => Note("Quit");
}

internal static class Fixture
{
    /// <summary>A headless host with one empty scene loaded at index 0, built by <paramref name="build"/>.</summary>
    public static HeadlessHost Host(Action<Scene>? build = null, int seed = 1)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = seed });
        host.Engine.Scenes.Register(0, "Test", s => build?.Invoke(s));
        host.Engine.Scenes.LoadScene(0);
        return host;
    }

    /// <summary>Adds a recorder with its fields set before it wakes, as a scene or template build does.</summary>
    public static Recorder Add(GameObject obj, string label, List<string> journal)
    {
        Recorder? r = null;
        obj.Engine.Build(() =>
        {
            r = obj.AddComponent<Recorder>();
            r.Label = label;
            r.Journal = journal;
        });
        return r!;
    }
}
