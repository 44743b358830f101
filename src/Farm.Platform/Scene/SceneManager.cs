namespace Farm.Platform;

/// <summary>
/// Scenes by build index. A scene is a builder registered under its index; loading one destroys the objects
/// of the active scene (objects moved to the persistent scene survive) and builds the new one, holding back
/// wake-up calls until the whole scene exists.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _builds = new();
    private int _pendingIndex = -1;
    private SceneLoadOperation? _pendingOp;
    private SceneLoadOperation? _backgroundOp;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene(engine, "DontDestroyOnLoad", -1);
        Active = new Scene(engine, "Empty", -1);
    }

    /// <summary>The scene new objects go to.</summary>
    public Scene Active { get; private set; }

    /// <summary>Holds objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    public int Count => _builds.Count;

    public void Register(int buildIndex, string name, Action<Scene> build) => _builds[buildIndex] = (name, build);

    public bool IsRegistered(int buildIndex) => _builds.ContainsKey(buildIndex);

    /// <summary>
    /// Loads a scene: at once when called outside a frame, otherwise at the end of the current frame.
    /// An unknown index is logged and ignored.
    /// </summary>
    public void LoadScene(int buildIndex)
    {
        if (!_builds.ContainsKey(buildIndex))
        {
            _engine.Log.Error($"No scene with build index {buildIndex}.");
            return;
        }

        if (_engine.InFrame)
        {
            _pendingIndex = buildIndex;
            _pendingOp = null;
            return;
        }

        Load(buildIndex);
    }

    /// <summary>Loads a scene in the background: it replaces the active scene at the end of the next frame.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex, _engine.Time.FrameCount);
        if (!_builds.ContainsKey(buildIndex))
        {
            _engine.Log.Error($"No scene with build index {buildIndex}.");
            op.Complete();
            return op;
        }

        _backgroundOp = op;
        return op;
    }

    internal void ApplyPendingLoad()
    {
        if (_backgroundOp != null && _engine.Time.FrameCount > _backgroundOp.RequestedFrame && _pendingIndex < 0)
        {
            var op = _backgroundOp;
            _backgroundOp = null;
            op.Progress = 0.9f;
            Load(op.BuildIndex);
            op.Complete();
            return;
        }

        if (_pendingIndex < 0) return;
        int index = _pendingIndex;
        _pendingIndex = -1;
        _backgroundOp = null;
        Load(index);
        _pendingOp?.Complete();
        _pendingOp = null;
    }

    private void Load(int buildIndex)
    {
        var (name, build) = _builds[buildIndex];
        var old = Active;
        var roots = old.Roots.ToArray();
        foreach (var root in roots) _engine.Lifecycle.DestroyNow(root);
        old.Roots.Clear();
        old.IsLoaded = false;
        _engine.SystemsSceneUnloaded(old);

        var scene = new Scene(_engine, name, buildIndex);
        Active = scene;
        _engine.Log.Debug($"Scene {buildIndex} '{name}' loading");
        _engine.Build(() => build(scene));
        SceneLoaded?.Invoke(scene);
    }
}

/// <summary>A background scene load that a loading bar can watch.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, int requestedFrame)
    {
        BuildIndex = buildIndex;
        RequestedFrame = requestedFrame;
    }

    public int BuildIndex { get; }

    internal int RequestedFrame { get; }

    /// <summary>0 … 1.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
