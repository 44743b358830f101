using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// One engine instance: time, input, chance, logs, settings, the loaded scenes and the systems.
/// <para>One frame (<see cref="Frame"/>) runs, on one thread, in this order:</para>
/// <list type="number">
/// <item>Time advances (scaled by <see cref="EngineTime.TimeScale"/>, capped by <see cref="EngineTime.MaximumDeltaTime"/>);
/// behaviours added since the last frame join the update lists; delayed destructions that are due are queued.</item>
/// <item>Input edges are computed from what the host wrote; systems' <c>PreUpdate</c> (pointer routing).</item>
/// <item>Zero or more fixed 1/50-s steps: behaviours' <c>FixedUpdate</c>, then systems' <c>FixedStep</c> (trigger reports).</item>
/// <item><c>Start</c> for behaviours not yet started, then every live behaviour's <c>Update</c>.</item>
/// <item>Timed sequences resume.</item>
/// <item>Systems' <c>Update</c>: tweens, then agents and controllers.</item>
/// <item>Behaviours' <c>LateUpdate</c>, then systems' <c>LateUpdate</c> (cameras, UI layout).</item>
/// <item>The host draws (optional callback).</item>
/// <item>End of frame: end-of-frame waits resume, destructions are carried out, systems' <c>EndFrame</c>,
/// then a scene load requested during the frame.</item>
/// </list>
/// </summary>
public sealed class Engine
{
    private readonly List<EngineSystem> _systems = new();

    // Sections iterate this copy, so a system added during a section joins from the next section on.
    private EngineSystem[] _running = Array.Empty<EngineSystem>();
    private long _nextId = 1;
    private double _fixedAccumulator;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Time = new EngineTime();
        Input = new Input();
        Random = new GameRandom(Options.Seed);
        Log = new Log(Options.DataDir) { Verbose = Options.Verbose };
        Settings = Options.DataDir != null ? new SettingsStore(Options.DataDir, Log) : SettingsStore.Memory(Log);
        Clock = Options.Clock ?? new LocalClock();
        Index = new SceneIndex(CollectLive);
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceRunner(this);
        Scenes = new SceneManager(this);
    }

    public EngineOptions Options { get; }

    public EngineTime Time { get; }

    public Input Input { get; }

    public GameRandom Random { get; }

    public Log Log { get; }

    /// <summary>The persistent key-value settings store.</summary>
    public SettingsStore Settings { get; }

    /// <summary>The local wall clock (injectable for tests).</summary>
    public LocalClock Clock { get; }

    public SceneManager Scenes { get; }

    public SequenceRunner Sequences { get; }

    internal SceneIndex Index { get; }

    // Every live object of the loaded scenes, for the index's first look at a key.
    private void CollectLive(List<GameObject> into)
    {
        foreach (var root in Scenes.Active.Roots) CollectLive(root, into);
        foreach (var root in Scenes.Persistent.Roots) CollectLive(root, into);
    }

    private static void CollectLive(GameObject obj, List<GameObject> into)
    {
        if (obj.IsDestroyed) return;
        into.Add(obj);
        var children = obj.Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++) CollectLive(children[i].GameObject, into);
    }

    internal Lifecycle Lifecycle { get; }

    /// <summary>True while a scene or a template copy is being built (wake-up calls are held back until it ends).</summary>
    public bool IsBuilding => Lifecycle.IsBuilding;

    /// <summary>True between the start and the end of <see cref="Frame"/>.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Set by the host when the player asks to leave (quit from the menu); the host closes after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Screen size in pixels, written by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    // ---- systems ----

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Engine = this;
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > system.Order) at--;
        _systems.Insert(at, system);
        _running = _systems.ToArray();
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            if (_systems[i] is T t) return t;
        }

        return null;
    }

    public IReadOnlyList<EngineSystem> Systems => _systems;

    // ---- objects ----

    internal long NextId() => _nextId++;

    /// <summary>
    /// Bumped when a UI object's shape in its tree changes (activated, deactivated, re-parented, destroyed, a component
    /// added or removed): the UI's layout pass skips trees while it stands still.
    /// </summary>
    internal int UiTreeVersion;

    /// <summary>Bumped when a moving-body marker is added, destroyed, enabled or disabled: the physics looks at bodies again only then.</summary>
    internal int BodyMarkerVersion;

    internal GameObject CreateObject(Scene scene, string name, Transform? parent)
    {
        var obj = new GameObject(this, scene, name) { Id = NextId() };
        if (parent != null)
        {
            obj.Scene = parent.GameObject.Scene;
            parent.AddChild(obj.Transform);
            obj.Transform.SetParentRaw(parent);
        }
        else
        {
            scene.Roots.Add(obj);
        }

        Index.AddObject(obj);
        Lifecycle.ObjectCreated(obj);
        obj.RefreshAfterCreate();
        return obj;
    }

    internal void RegisterComponent(Component c)
    {
        c.Id = NextId();
        if (c.MarksBody) BodyMarkerVersion++;
        Index.AddComponent(c);
        Lifecycle.ComponentAdded(c);
    }

    /// <summary>Builds a copy of <paramref name="template"/> at a world position and rotation, optionally under a parent.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        Lifecycle.BeginBuild();
        try
        {
            var root = BuildRoot(template, parent);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            return root;
        }
        finally
        {
            Lifecycle.EndBuild();
        }
    }

    /// <summary>Builds a copy of <paramref name="template"/> keeping the template's own local placement under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        Lifecycle.BeginBuild();
        try
        {
            return BuildRoot(template, parent);
        }
        finally
        {
            Lifecycle.EndBuild();
        }
    }

    private GameObject BuildRoot(Template template, Transform? parent)
    {
        var scene = parent?.GameObject.Scene ?? Scenes.Active;
        var root = template.Build(scene);
        if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
        return root;
    }

    /// <summary>Runs <paramref name="build"/> with wake-up calls held back until it returns, as a scene load does.</summary>
    public void Build(Action build)
    {
        Lifecycle.BeginBuild();
        try { build(); }
        finally { Lifecycle.EndBuild(); }
    }

    /// <summary>Destroys the object and its children at the end of this frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null) return;
        if (!InFrame && delay <= 0f) Lifecycle.DestroyNow(obj);
        else Lifecycle.QueueDestroy(obj, delay);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null) return;
        Lifecycle.QueueDestroy(component);
        if (!InFrame) Lifecycle.FlushDestroys();
    }

    /// <summary>Moves a root object (and its children) to the persistent scene, so that scene loads keep it.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root.Transform.Parent != null) root = root.Transform.Parent.GameObject;
        if (root.Scene == Scenes.Persistent) return;
        root.Scene.Roots.Remove(root);
        Scenes.Persistent.Roots.Add(root);
        root.MoveToScene(Scenes.Persistent);
    }

    // ---- queries ----

    /// <summary>The first active object with this name, in creation order.</summary>
    public GameObject? Find(string name)
    {
        var list = Index.Named(name);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].ActiveInHierarchy) return list[i];
        }

        return null;
    }

    /// <summary>The first active object with this tag, in the tag query's order (creation order).</summary>
    public GameObject? FindWithTag(string tag)
    {
        var list = Index.Tagged(tag);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].ActiveInHierarchy) return list[i];
        }

        return null;
    }

    /// <summary>Appends every active object with this tag to <paramref name="results"/>, in creation order.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        var list = Index.Tagged(tag);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].ActiveInHierarchy) results.Add(list[i]);
        }
    }

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var results = new List<GameObject>();
        FindGameObjectsWithTag(tag, results);
        return results;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on an active object (behaviours: enabled ones) to <paramref name="results"/>.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        var list = Index.OfType(typeof(T));
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (!includeInactive)
            {
                if (!c.GameObject.ActiveInHierarchy) continue;
                if (c is Behaviour b && !b.Enabled) continue;
            }

            results.Add((T)(object)c);
        }
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindObjectsOfType(results, includeInactive);
        return results;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var list = Index.OfType(typeof(T));
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (!includeInactive && (!c.GameObject.ActiveInHierarchy || (c is Behaviour b && !b.Enabled))) continue;
            return (T)(object)c;
        }

        return null;
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> seconds; <paramref name="draw"/> is called after the late section.</summary>
    public void Frame(float realDeltaTime, Action? draw = null)
    {
        InFrame = true;
        try
        {
            Time.BeginFrame(realDeltaTime);
            Lifecycle.Commit();
            Lifecycle.PollDelayed();

            Input.BeginFrame();
            foreach (var sys in _running) sys.PreUpdate();

            _fixedAccumulator += Time.DeltaTime;
            int steps = 0;
            float fixedDt = Time.FixedDeltaTime;
            while (_fixedAccumulator >= fixedDt - 1e-7 && steps < Time.MaxFixedStepsPerFrame)
            {
                _fixedAccumulator -= fixedDt;
                steps++;
                FixedStep();
            }

            if (steps == Time.MaxFixedStepsPerFrame && _fixedAccumulator > fixedDt) _fixedAccumulator = 0;

            Lifecycle.RunStarts();
            Lifecycle.Commit();
            Lifecycle.RunUpdates();
            Sequences.Resume(endOfFrame: false);
            foreach (var sys in _running) sys.Update();
            Lifecycle.RunLateUpdates();
            foreach (var sys in _running) sys.LateUpdate();

            draw?.Invoke();

            Sequences.Resume(endOfFrame: true);
            Lifecycle.FlushDestroys();
            foreach (var sys in _running) sys.EndFrame();
        }
        finally
        {
            InFrame = false;
        }

        Scenes.ApplyPendingLoad();
    }

    private void FixedStep()
    {
        Time.InFixedStep = true;
        Time.FixedTime += Time.FixedDeltaTime;
        try
        {
            Lifecycle.RunFixedUpdates();
            foreach (var sys in _running) sys.FixedStep();
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    /// <summary>Tells every behaviour that the app goes to the background (true) or comes back (false).</summary>
    public void SendPause(bool paused) => Lifecycle.Broadcast(quit: false, paused);

    /// <summary>Tells every behaviour that the app quits.</summary>
    public void SendQuit() => Lifecycle.Broadcast(quit: true, paused: false);

    internal void SystemsSceneUnloaded(Scene scene)
    {
        foreach (var sys in _running) sys.SceneUnloaded(scene);
    }
}

/// <summary>How an engine is set up by its host.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the game's one random source.</summary>
    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>Folder of the settings file and the logs; null keeps settings in memory only (tests).</summary>
    public string? DataDir { get; init; }

    /// <summary>Write the debug log to the console and its file.</summary>
    public bool Verbose { get; init; }

    public LocalClock? Clock { get; init; }

    /// <summary>Free-form switches of the host (such as "dev" or "autoplay") that the game may read.</summary>
    public IReadOnlySet<string> Flags { get; init; } = new HashSet<string>();
}
