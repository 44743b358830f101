using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// Navigation of one engine: the walkable grid of the active scene, the queue its paths are found in, and the
/// <see cref="NavMeshAgent"/>s that walk it. <see cref="Of"/> adds it to an engine on first use.
/// <para>The walkable area is the rectangle given by <see cref="SetArea"/> for the active scene or, without
/// one, the rectangle covering the scene's active <see cref="NavSurface"/>s. Obstacles are the footprints of
/// solid colliders on static objects that reach into the agents' height (above <see cref="StepHeight"/>,
/// below <see cref="ObstacleHeight"/>); triggers, colliders of moving bodies (character controllers, agents,
/// <see cref="MovingBody"/>) and colliders under a <see cref="NavCarve"/> that says no do not block, and a
/// <see cref="NavCarve"/> that says yes makes any collider block. The grid is rebuilt when the active scene
/// or its area changes; obstacles follow their colliders (enabled, disabled, moved, resized, destroyed)
/// incrementally.</para>
/// <para>Every frame, in the systems' update section (after the behaviours' <c>Update</c>, the timed
/// sequences and the tweens):</para>
/// <list type="number">
/// <item>The area and the obstacles are brought up to date.</item>
/// <item>Agents whose route crosses a cell that has just been blocked, and agents waiting for a grid, ask
/// for a path.</item>
/// <item>The path queue is served within <see cref="NodeBudgetPerFrame"/> and <see cref="MaxPathsPerFrame"/>;
/// agents whose request was served take their path. The others stay pending for a later frame.</item>
/// <item>Agents move, in creation order.</item>
/// <item>Overlapping agents are pushed apart, pair by pair in creation order, by a bounded amount.</item>
/// <item>Agents that make no headway re-plan, or settle when the crowd at their goal holds them back.</item>
/// </list>
/// Obstacles are also brought up to date by the first query of a frame (<see cref="SamplePosition"/>, a
/// destination), so a collider revealed during the frame counts for later frames at the latest.
/// A steady frame allocates nothing.
/// </summary>
public sealed partial class NavigationSystem : EngineSystem
{
    /// <summary>Lowest top a collider needs to block agents; anything lower is ground they walk over.</summary>
    public const float DefaultStepHeight = 0.2f;

    /// <summary>Bottom above which a collider passes over the agents' heads.</summary>
    public const float DefaultObstacleHeight = 2f;

    private readonly List<NavMeshAgent> _agents = new();
    private Scene? _scene;
    private Scene? _explicitScene;
    private Area _explicitArea;
    private Area _builtArea;
    private NavGrid? _grid;
    private NavPathQueue? _queue;
    private int _nodeBudget = NavPathQueue.DefaultNodeBudget;
    private int _maxPaths = NavPathQueue.DefaultMaxPathsPerProcess;
    private int _checkedVersion;
    private bool _requestsWanted;

    /// <summary>The navigation of <paramref name="engine"/>, added to it on first use.</summary>
    public static NavigationSystem Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSystem<NavigationSystem>() ?? engine.AddSystem(new NavigationSystem());
    }

    /// <summary>After tweens (which may move targets), before the late section.</summary>
    public override int Order => 100;

    /// <summary>The walkable grid of the active scene, or null when the scene has no walkable area.</summary>
    public NavGrid? Grid
    {
        get
        {
            EnsureCurrent();
            return _grid;
        }
    }

    /// <summary>Search work allowed per frame: one unit per expanded cell and per started request. At least 1.</summary>
    public int NodeBudgetPerFrame
    {
        get => _nodeBudget;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The budget must be at least 1.");
            _nodeBudget = value;
            if (_queue != null)
                _queue.NodeBudget = value;
        }
    }

    /// <summary>Most paths finished per frame. At least 1.</summary>
    public int MaxPathsPerFrame
    {
        get => _maxPaths;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value), value, "At least one path per frame.");
            _maxPaths = value;
            if (_queue != null)
                _queue.MaxPathsPerProcess = value;
        }
    }

    /// <summary>Fastest that two overlapping agents are pushed apart, in metres per second.</summary>
    public float MaxPushSpeed { get; set; } = 4f;

    /// <summary>Path requests waiting or being searched.</summary>
    public int PendingPaths => _queue?.PendingCount ?? 0;

    /// <summary>Enabled agents on active objects, in creation order.</summary>
    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>
    /// Makes the rectangle [minX, maxX] × [minZ, maxZ] the walkable ground of the active scene, in place of its
    /// surfaces; a scene builder calls it while it builds. Loading another scene forgets it.
    /// </summary>
    public void SetArea(float minX, float minZ, float maxX, float maxZ,
        float cellSize = NavGrid.DefaultCellSize, float agentRadius = NavGrid.DefaultAgentRadius)
    {
        var area = new Area(minX, minZ, maxX, maxZ, cellSize, agentRadius);
        area.Validate();
        EnsureScene();
        _explicitScene = _scene;
        _explicitArea = area;
        EnsureCurrent();
    }

    /// <summary>Drops the area given by <see cref="SetArea"/>; the scene's surfaces, if any, take over.</summary>
    public void ClearArea()
    {
        _explicitScene = null;
        EnsureCurrent();
    }

    /// <summary>
    /// The nearest point of the walkable area within <paramref name="maxDistance"/> (measured on the ground)
    /// of <paramref name="position"/>; a walkable position comes back as itself. Points lie on the ground (Y = 0).
    /// </summary>
    /// <returns>False when nothing walkable is that close, or the scene has no walkable area; <paramref name="hit"/> is then the position itself.</returns>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 hit)
    {
        EnsureCurrent();
        if (_grid == null)
        {
            hit = position;
            return false;
        }

        if (_grid.NearestPoint(position, maxDistance, out hit))
            return true;

        hit = position;
        return false;
    }

    /// <summary>
    /// Follows the straight line between two points over the walkable area; see <see cref="NavGrid.Raycast"/>.
    /// Without a walkable area every line is blocked at its start.
    /// </summary>
    /// <returns>True when the line is blocked before its end.</returns>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hit)
    {
        EnsureCurrent();
        if (_grid == null)
        {
            hit = new Vector3(from.X, 0f, from.Z);
            return true;
        }

        return _grid.Raycast(from, to, out hit);
    }

    /// <summary>Brings the area and every obstacle up to date now, rather than at the next frame.</summary>
    public void Refresh()
    {
        EnsureArea();
        Sweep();
    }

    protected internal override void Update()
    {
        EnsureArea();
        Sweep();
        if (_grid == null || _queue == null)
            return;

        var grid = _grid;
        if (grid.Version != _checkedVersion)
        {
            _checkedVersion = grid.Version;
            for (var i = 0; i < _agents.Count; i++)
                _agents[i].CheckRoute(grid);
        }

        if (_requestsWanted)
        {
            _requestsWanted = false;
            for (var i = 0; i < _agents.Count; i++)
                _agents[i].RequestIfWanted();
        }

        _queue.Process();
        for (var i = 0; i < _agents.Count; i++)
            _agents[i].TakePath(_queue, grid);

        var dt = Engine.Time.DeltaTime;
        if (!(dt > 0f))
            return;

        for (var i = 0; i < _agents.Count; i++)
            _agents[i].Step(dt);
        Separate(grid, dt);
        for (var i = 0; i < _agents.Count; i++)
            _agents[i].AfterCrowd(grid, dt);
    }

    protected internal override void SceneUnloaded(Scene scene)
    {
        if (scene == _explicitScene)
            _explicitScene = null;
    }

    internal NavPathQueue? CurrentQueue => _queue;

    /// <summary>The queue of the active scene's grid for a new request; null when there is no grid.</summary>
    internal NavPathQueue? QueueForRequest()
    {
        EnsureCurrent();
        return _queue;
    }

    /// <summary>An agent could not be served for lack of a grid; it asks again once there is one.</summary>
    internal void WantRequests() => _requestsWanted = true;

    internal void Add(NavMeshAgent agent)
    {
        var at = _agents.Count;
        while (at > 0 && _agents[at - 1].Id > agent.Id)
            at--;
        if (at > 0 && _agents[at - 1] == agent)
            return;
        _agents.Insert(at, agent);
    }

    internal void Remove(NavMeshAgent agent) => _agents.Remove(agent);

    private void EnsureCurrent()
    {
        EnsureArea();
        SweepIfDue();
    }

    private void EnsureScene()
    {
        var active = Engine.Scenes.Active;
        if (active == _scene)
            return;
        _scene = active;
        if (_explicitScene != active)
            _explicitScene = null;
    }

    private void EnsureArea()
    {
        EnsureScene();
        if (!WantedArea(out var area))
        {
            if (_grid != null)
                DropGrid();
            return;
        }

        if (_grid == null || !area.Equals(_builtArea))
            Build(area);
    }

    private bool WantedArea(out Area area)
    {
        if (_explicitScene != null)
        {
            area = _explicitArea;
            return true;
        }

        area = default;
        var surfaces = Engine.Index.OfType(typeof(NavSurface));
        if (surfaces == null)
            return false;

        var found = false;
        for (var i = 0; i < surfaces.Count; i++)
        {
            var s = (NavSurface)surfaces[i];
            if (s.IsDestroyed || !s.GameObject.ActiveInHierarchy)
                continue;
            s.GetArea(out var minX, out var minZ, out var maxX, out var maxZ);
            if (!(maxX > minX && maxZ > minZ && s.CellSize > 0f && s.AgentRadius >= 0f))
                continue;
            if (!found)
            {
                area = new Area(minX, minZ, maxX, maxZ, s.CellSize, s.AgentRadius);
                found = true;
            }
            else
            {
                area = new Area(MathF.Min(area.MinX, minX), MathF.Min(area.MinZ, minZ),
                    MathF.Max(area.MaxX, maxX), MathF.Max(area.MaxZ, maxZ), area.CellSize, area.AgentRadius);
            }
        }

        return found;
    }

    private void Build(Area area)
    {
        _grid = new NavGrid(area.MinX, area.MinZ, area.MaxX, area.MaxZ, area.CellSize, area.AgentRadius);
        _queue = new NavPathQueue(_grid, _nodeBudget, _maxPaths);
        _builtArea = area;
        ForgetStamps();
        Sweep();
        _checkedVersion = _grid.Version;
        for (var i = 0; i < _agents.Count; i++)
            _agents[i].ForgetPath();
        _requestsWanted = true;
    }

    private void DropGrid()
    {
        _grid = null;
        _queue = null;
        ForgetStamps();
        for (var i = 0; i < _agents.Count; i++)
            _agents[i].ForgetPath();
        _requestsWanted = true;
    }

    private readonly record struct Area(float MinX, float MinZ, float MaxX, float MaxZ, float CellSize, float AgentRadius)
    {
        public void Validate()
        {
            if (!(CellSize > 0f))
                throw new ArgumentOutOfRangeException(nameof(CellSize), CellSize, "Cell size must be positive.");
            if (!(AgentRadius >= 0f))
                throw new ArgumentOutOfRangeException(nameof(AgentRadius), AgentRadius, "Agent radius must not be negative.");
            if (!(MaxX > MinX) || !(MaxZ > MinZ))
                throw new ArgumentOutOfRangeException(nameof(MaxX), "The area must have a positive width and depth.");
        }
    }
}
