using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// Walks its object over the walkable area of the active scene (see <see cref="NavigationSystem"/>) to a
/// destination: it asks for a path, follows its corners on the ground at up to <see cref="Speed"/>, speeding
/// up and braking with <see cref="Acceleration"/>, stops once within <see cref="StoppingDistance"/> of the
/// end and turns its body towards its motion at <see cref="AngularSpeed"/>. It keeps the transform's height.
/// Agents are moved by the navigation system after the behaviours' <c>Update</c>, the timed sequences and the
/// tweens; overlapping agents are pushed apart. The agent marks its object as a moving body, so trigger volumes
/// report it and its own colliders never block other agents.
/// <para><see cref="RemainingDistance"/> is 0 while the agent has no destination; +∞ from the moment a
/// destination is set until its first path is known (also while no path can be found); the distance along
/// the path otherwise. While a new path is pending the agent keeps following, and measuring, its old one.
/// Once arrived (or settled behind others at a crowded goal) the value holds until the agent walks again, so
/// small nudges from neighbours do not undo an arrival. Arrival reads
/// <c>!PathPending &amp;&amp; RemainingDistance &lt;= StoppingDistance</c>.</para>
/// <para>Disabling the agent (or deactivating its object) stops it at once and drops its path; enabled
/// again, it plans anew for the destination it had.</para>
/// </summary>
public sealed partial class NavMeshAgent : Behaviour, IMovingBody
{
    /// <summary>A destination this close to the one already planned for keeps the current path.</summary>
    public const float RepathDistance = 0.1f;

    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 120f;
    private float _stoppingDistance;
    private float _radius = NavGrid.DefaultAgentRadius;
    private float _height = 2f;

    /// <summary>Top walking speed, in metres per second; default 3.5.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = NonNegative(value);
    }

    /// <summary>How fast the agent speeds up and brakes, in m/s²; default 8. Zero starts and stops at once.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = NonNegative(value);
    }

    /// <summary>Fastest turn of the body towards its motion, in degrees per second; default 120. Zero never turns it.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = NonNegative(value);
    }

    /// <summary>How far from the end of its path the agent stops; default 0.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = NonNegative(value);
    }

    /// <summary>Radius of the body that other agents keep out of; default 0.3.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = NonNegative(value);
    }

    /// <summary>Height of the body; default 2.</summary>
    public float Height
    {
        get => _height;
        set => _height = NonNegative(value);
    }

    /// <summary>Brake so as to stop at the end of the path rather than halting at full speed; default true.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Turn the body towards its motion; default true.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>
    /// Where the agent is going: the last destination set, or its own position when it has none. Setting it is
    /// <see cref="SetDestination"/>.
    /// </summary>
    public Vector3 Destination
    {
        get => _hasDestination ? _destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>
    /// Sends the agent to <paramref name="target"/>: a path is requested from the navigation system's queue and
    /// <see cref="PathPending"/> holds until it has been found. A target within <see cref="RepathDistance"/> of
    /// the one already planned for changes nothing, so setting the same destination every frame is cheap.
    /// </summary>
    /// <returns>False when the agent is disabled, the target is not finite, or the scene has no walkable area
    /// (the agent then plans once there is one).</returns>
    public bool SetDestination(Vector3 target)
    {
        if (IsDestroyed || !IsActiveAndEnabled)
            return false;
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
            return false;

        _destination = target;
        if (_hasDestination && _planned && FlatDistanceSquared(target, _plannedFor) < RepathDistance * RepathDistance)
            return true;

        _hasDestination = true;
        _plannedFor = target;
        return RequestPath();
    }

    /// <summary>Distance left along the path; see the class summary for the values without a path.</summary>
    public float RemainingDistance => _remaining;

    /// <summary>True while a path has been requested and not yet found.</summary>
    public bool PathPending => _ticket.IsValid;

    /// <summary>True while the agent holds a path, also after arriving at its end.</summary>
    public bool HasPath => _corners.Count > 0;

    /// <summary>How the held path ends: complete, partial (the goal is cut off) or invalid (no path).</summary>
    public NavPathStatus PathStatus => _status;

    /// <summary>
    /// The agent's walking velocity in world space, metres per second, on the ground plane; exactly zero while it
    /// stands (no path, pending first path, arrived, stopped or disabled). Pushes from other agents do not count.
    /// Setting it changes the speed the agent walks on from.
    /// </summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            var flat = new Vector3(value.X, 0f, value.Z);
            if (!float.IsFinite(flat.X) || !float.IsFinite(flat.Z))
                flat = Vector3.Zero;
            _velocity = flat;
            _currentSpeed = flat.Length();
        }
    }

    /// <summary>
    /// While true the agent stands where it is, with zero velocity, keeping its path and destination;
    /// set false, it walks on from rest.
    /// </summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value)
                Halt();
        }
    }

    /// <summary>The corner the agent is walking towards; its own position without a path.</summary>
    public Vector3 SteeringTarget => _corners.Count == 0 ? Transform.Position : _corners[Math.Min(_next, _corners.Count - 1)];

    /// <summary>Stops the agent at once; see <see cref="IsStopped"/>.</summary>
    public void Stop() => IsStopped = true;

    /// <summary>Lets a stopped agent walk on.</summary>
    public void Resume() => IsStopped = false;

    /// <summary>Forgets the destination and the path; the agent stands, with a remaining distance of 0.</summary>
    public void ResetPath()
    {
        CancelTicket();
        _corners.Clear();
        _hasDestination = false;
        _planned = false;
        _wantsRequest = false;
        _status = NavPathStatus.Invalid;
        _waitForPath = false;
        Halt();
        _resting = Rest.None;
        _remaining = 0f;
    }

    /// <summary>
    /// Moves the agent to <paramref name="position"/> at once (onto the nearest walkable point within two cells or
    /// twice its radius, when it lands off the walkable area), dropping its path; with a destination it plans anew from there.
    /// </summary>
    /// <returns>True when the agent now stands on the walkable area.</returns>
    public bool Warp(Vector3 position)
    {
        if (IsDestroyed || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
            return false;

        var grid = NavigationSystem.Of(Engine).Grid;
        var onArea = false;
        if (grid != null)
        {
            onArea = grid.IsWalkable(position);
            if (!onArea && grid.NearestPoint(position, 2f * MathF.Max(_radius, grid.CellSize), out var hit))
            {
                position = new Vector3(hit.X, position.Y, hit.Z);
                onArea = true;
            }
        }

        Transform.Position = position;
        CancelTicket();
        _corners.Clear();
        _status = NavPathStatus.Invalid;
        _waitForPath = false;
        Halt();
        _resting = Rest.None;
        _planned = false;
        _remaining = _hasDestination ? float.PositiveInfinity : 0f;
        if (_hasDestination && IsActiveAndEnabled)
            RequestPath();
        return onArea;
    }

    /// <summary>Copies the corners of the held path, start first, into <paramref name="corners"/> (cleared first).</summary>
    /// <returns>The number of corners.</returns>
    public int GetCorners(List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        for (var i = 0; i < _corners.Count; i++)
            corners.Add(_corners[i]);
        return corners.Count;
    }

    protected override void OnEnable()
    {
        _system = NavigationSystem.Of(Engine);
        _system.Add(this);
        if (_hasDestination)
        {
            _planned = false;
            _remaining = float.PositiveInfinity;
            RequestPath();
        }
    }

    protected override void OnDisable()
    {
        _system?.Remove(this);
        CancelTicket();
        _corners.Clear();
        _status = NavPathStatus.Invalid;
        _planned = false;
        _wantsRequest = false;
        _waitForPath = false;
        Halt();
        _resting = Rest.None;
        _remaining = _hasDestination ? float.PositiveInfinity : 0f;
    }

    private static float NonNegative(float value) => float.IsFinite(value) && value > 0f ? value : 0f;

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
