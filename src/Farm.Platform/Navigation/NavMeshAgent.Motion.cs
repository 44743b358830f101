using System.Numerics;

namespace Farm.Platform;

public sealed partial class NavMeshAgent
{
    // Closer than this to the stopping point counts as there, so braking never creeps.
    private const float ArriveEpsilon = 1e-4f;

    // Walking this long at under a quarter of the intended pace means something is in the way.
    private const float StuckSeconds = 0.5f;

    // Walking this long without coming JamProgress nearer means the crowd has locked up (two streams head on in a
    // narrow street, say): the agent then walks through the others for PassSeconds, so no jam lasts.
    private const float JamSeconds = 4f;
    private const float JamProgress = 0.5f;
    private const float PassSeconds = 2f;

    private readonly List<Vector3> _corners = new(8);
    private float[] _suffix = new float[8];
    private NavigationSystem? _system;
    private NavPathTicket _ticket;
    private Vector3 _ticketFor;
    private Vector3 _destination;
    private Vector3 _plannedFor;
    private bool _hasDestination;
    private bool _planned;
    private bool _replan;
    private bool _wantsRequest;
    private NavPathStatus _status = NavPathStatus.Invalid;
    private int _next;
    private float _currentSpeed;
    private Vector3 _velocity;
    private float _remaining;
    private bool _isStopped;
    private Rest _resting;
    private float _stuckTime;
    private float _before;
    private float _intended;
    private bool _pushed;
    private bool _held;
    private bool _waitForPath;
    private float _jamBest = float.PositiveInfinity;
    private float _jamTime;
    private float _passTime;
    private Vector3 _jamFor;

    private enum Rest
    {
        None,

        /// <summary>Reached the stopping point of its path.</summary>
        Arrived,

        /// <summary>Held back near its goal by agents that stand there.</summary>
        Settled,
    }

    internal bool IsWalking => _corners.Count > 0 && _resting == Rest.None && !_isStopped && !_waitForPath;

    internal Vector2 FlatPosition
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Z);
        }
    }

    internal Vector2 Heading
    {
        get
        {
            var v = new Vector2(_velocity.X, _velocity.Z);
            var length = v.Length();
            return length > 1e-6f ? v / length : Vector2.Zero;
        }
    }

    /// <summary>Asks the queue for a path to the planned destination, or updates the request already waiting.</summary>
    private bool RequestPath()
    {
        var system = _system ??= NavigationSystem.Of(Engine);

        // May rebuild the grid, which makes every agent forget its ticket.
        var queue = system.QueueForRequest();
        if (queue == null)
        {
            _planned = false;
            _wantsRequest = true;
            system.WantRequests();
            if (!HasPath)
                _remaining = float.PositiveInfinity;
            return false;
        }

        _wantsRequest = false;
        _planned = true;
        var start = Transform.Position;
        if (_ticket.IsValid)
        {
            if (queue.Retarget(_ticket, start, _plannedFor))
            {
                _ticketFor = _plannedFor;
                return true;
            }

            // Already being searched: let it finish and ask again, rather than lose the place in line.
            if (queue.IsPending(_ticket))
            {
                _replan = true;
                return true;
            }

            queue.Cancel(_ticket);
        }

        _ticket = queue.Request(start, _plannedFor);
        _ticketFor = _plannedFor;
        _replan = false;
        if (!HasPath)
            _remaining = float.PositiveInfinity;
        return true;
    }

    private void CancelTicket()
    {
        if (_ticket.IsValid)
            _system?.CurrentQueue?.Cancel(_ticket);
        _ticket = default;
        _replan = false;
    }

    private void Halt()
    {
        _velocity = Vector3.Zero;
        _currentSpeed = 0f;
        _stuckTime = 0f;
    }

    /// <summary>The grid was rebuilt or dropped: tickets and corners belong to the old one.</summary>
    internal void ForgetPath()
    {
        _ticket = default;
        _replan = false;
        _waitForPath = false;
        _corners.Clear();
        _status = NavPathStatus.Invalid;
        _planned = false;
        Halt();
        _resting = Rest.None;
        _wantsRequest = _hasDestination;
        _remaining = _hasDestination ? float.PositiveInfinity : 0f;
    }

    internal void RequestIfWanted()
    {
        if (_wantsRequest && _hasDestination && IsActiveAndEnabled)
            RequestPath();
    }

    /// <summary>After obstacles changed: plans again when the rest of the route is no longer clear.</summary>
    internal void CheckRoute(NavGrid grid)
    {
        if (!_hasDestination || _ticket.IsValid)
            return;

        var n = _corners.Count;
        if (n == 0 || _status == NavPathStatus.Partial)
        {
            // No way before, or only part of one: the change may have opened one.
            if (_planned)
                RequestPath();
            return;
        }

        if (_resting == Rest.Arrived)
            return;

        var from = _next < n ? _next : n - 1;
        if (!grid.IsClear(Transform.Position, _corners[from]))
        {
            Detour();
            return;
        }

        for (var k = from; k < n - 1; k++)
        {
            if (!grid.IsClear(_corners[k], _corners[k + 1]))
            {
                RequestPath();
                return;
            }
        }
    }

    internal void TakePath(NavPathQueue queue, NavGrid grid)
    {
        if (!_ticket.IsValid || queue.IsPending(_ticket))
            return;

        var taken = queue.TryTake(_ticket, _corners, out NavPathStatus status);
        _ticket = default;
        if (!taken)
            _corners.Clear();
        Apply(taken ? status : NavPathStatus.Invalid, grid);
        if (_replan || FlatDistanceSquared(_plannedFor, _ticketFor) >= RepathDistance * RepathDistance)
        {
            _replan = false;
            RequestPath();
        }
    }

    private void Apply(NavPathStatus status, NavGrid grid)
    {
        _status = status;
        _resting = Rest.None;
        _waitForPath = false;
        _stuckTime = 0f;
        var n = _corners.Count;
        if (n == 0)
        {
            Halt();
            _remaining = float.PositiveInfinity;
            return;
        }

        if (_suffix.Length < n)
            _suffix = new float[Math.Max(n, _suffix.Length * 2)];
        _suffix[n - 1] = 0f;
        for (var i = n - 2; i >= 0; i--)
            _suffix[i] = _suffix[i + 1] + FlatDistance(_corners[i], _corners[i + 1]);

        // The agent may have walked on since it asked; it heads for the start first unless the second corner is in sight.
        var position = Transform.Position;
        _next = n >= 2 && grid.IsClear(position, _corners[1]) ? 1 : 0;
        _remaining = Measure(position);
    }

    /// <summary>Walks along the corners for one frame.</summary>
    internal void Step(float dt)
    {
        _intended = 0f;
        _pushed = false;
        if (_corners.Count == 0 || _isStopped || _resting != Rest.None || _waitForPath)
        {
            Halt();
            return;
        }

        var position = Transform.Position;
        var remaining = Measure(position);
        _before = remaining;
        var toStop = remaining - _stoppingDistance;
        if (toStop <= ArriveEpsilon)
        {
            Arrive(remaining);
            return;
        }

        var top = _speed;
        if (AutoBraking && _acceleration > 0f)
            top = MathF.Min(top, MathF.Sqrt(2f * _acceleration * toStop));
        _currentSpeed = _acceleration > 0f ? MathF.Min(_currentSpeed + _acceleration * dt, top) : top;
        if (!(_currentSpeed > 0f))
        {
            Halt();
            return;
        }

        var step = _currentSpeed * dt;
        var arriving = step >= toStop - ArriveEpsilon;
        if (arriving)
            step = toStop;
        _intended = step;

        var start = new Vector2(position.X, position.Z);
        var p = start;
        var n = _corners.Count;
        while (step > 0f && _next < n)
        {
            var corner = _corners[_next];
            var d = new Vector2(corner.X, corner.Z) - p;
            var length = d.Length();
            if (length <= step)
            {
                p = new Vector2(corner.X, corner.Z);
                step -= length;
                _next++;
            }
            else
            {
                p += d * (step / length);
                step = 0f;
            }
        }

        var moved = p - start;
        var placed = new Vector3(p.X, position.Y, p.Y);
        // The turn starts from the rotation read before the move: read after it, it would compose the world matrix
        // anew only for the turn to mark it stale again.
        var turning = UpdateRotation && _angularSpeed > 0f && moved.LengthSquared() > 1e-12f;
        var rotation = turning ? Transform.Rotation : default;
        Transform.Position = placed;
        _velocity = new Vector3(moved.X / dt, 0f, moved.Y / dt);
        if (turning)
            Turn(rotation, moved, dt);
        if (arriving || _next >= n)
            Arrive(Measure(placed));
    }

    // The last turn's inputs and results. Walking straight on, an agent often moves by the very same step as the
    // frame before, and once it has come round to face its way the turn repeats to the bit; both rotations depend on
    // nothing else, so they are taken from here rather than worked out again.
    private bool _hasTurned;
    private Vector2 _facedAlong;
    private Quaternion _facing;
    private Quaternion _turnedFrom;
    private Quaternion _turnedFacing;
    private float _turnedBy;
    private Quaternion _turnedTo;

    private void Turn(Quaternion from, Vector2 direction, float dt)
    {
        if (!_hasTurned || !Bits.Same(direction, _facedAlong))
        {
            _facing = Rotations.LookRotation(new Vector3(direction.X, 0f, direction.Y));
            _facedAlong = direction;
        }

        var by = _angularSpeed * dt;
        if (!_hasTurned || !Bits.Same(from, _turnedFrom) || !Bits.Same(_facing, _turnedFacing) ||
            !Bits.Same(by, _turnedBy))
        {
            _turnedTo = Rotations.RotateTowards(from, _facing, by);
            _turnedFrom = from;
            _turnedFacing = _facing;
            _turnedBy = by;
        }

        _hasTurned = true;
        Transform.Rotation = _turnedTo;
    }

    /// <summary>The way ahead is blocked right now: stand until the new path comes.</summary>
    private void Detour()
    {
        _waitForPath = true;
        Halt();
        RequestPath();
    }

    private void Arrive(float remaining)
    {
        _resting = Rest.Arrived;
        Halt();
        _remaining = MathF.Min(remaining, _stoppingDistance);
    }

    private void Wake()
    {
        _resting = Rest.None;
        _stuckTime = 0f;
        if (_next >= _corners.Count)
            _next = _corners.Count - 1;
    }

    internal void BeginCrowd() => _held = false;

    /// <summary>
    /// Notes a neighbour close enough to touch. It holds this agent back when it stands between the agent and
    /// its goal and either came for the same spot (a queue behind the first arrival, or a rival walking to it)
    /// or stands at rest with the goal close by; a stranger standing elsewhere is walked around instead.
    /// </summary>
    internal void Meet(NavMeshAgent other, Vector2 mine, Vector2 theirs)
    {
        if (!_hasDestination)
            return;

        var goal = new Vector2(_plannedFor.X, _plannedFor.Z);
        var own = Vector2.DistanceSquared(mine, goal);
        var their = Vector2.DistanceSquared(theirs, goal);
        if (their > own || (their == own && other.Id > Id))
            return;

        var reach = _radius + other._radius;
        var sameGoal = other._hasDestination && FlatDistanceSquared(other._plannedFor, _plannedFor) <= 4f * reach * reach;
        if (sameGoal || (!other.IsWalking && _remaining <= _stoppingDistance + 2f * reach))
            _held = true;
    }

    /// <summary>Moves the agent where the crowd pushed it, but never from walkable ground into an obstacle.</summary>
    internal void PushTo(NavGrid grid, Vector2 from, Vector2 to)
    {
        var target = new Vector3(to.X, 0f, to.Y);
        var origin = new Vector3(from.X, 0f, from.Y);
        if (!grid.IsWalkable(target) && grid.IsWalkable(origin))
        {
            grid.Raycast(origin, target, out target);

            // A push that ends on the line of a blocked cell is not taken at all.
            if (!grid.IsWalkable(target))
                target = origin;
        }

        var y = Transform.Position.Y;
        Transform.Position = new Vector3(target.X, y, target.Z);
        _pushed = true;
    }

    /// <summary>After the crowd has pushed: measure, keep the route in sight, notice being stuck.</summary>
    internal void AfterCrowd(NavGrid grid, float dt)
    {
        if (_passTime > 0f)
            _passTime -= dt;
        var n = _corners.Count;
        if (n == 0)
            return;

        var position = Transform.Position;
        if (_resting == Rest.Arrived)
        {
            // Shoved well off the spot: walk back to it.
            if (_pushed && Measure(position) > _stoppingDistance + _radius)
                Wake();
            return;
        }

        if (_resting == Rest.Settled)
        {
            if (!_held)
                Wake();
            return;
        }

        if (_pushed && _next < n && !grid.IsClear(position, _corners[_next]))
        {
            if (_next > 0 && grid.IsClear(position, _corners[_next - 1]))
                _next--;
            else
                Detour();
        }

        _remaining = Measure(position);
        WatchJam(dt);
        if (_isStopped || !(_intended > 0f))
            return;

        _stuckTime = _before - _remaining < _intended * 0.25f ? _stuckTime + dt : 0f;
        if (_stuckTime < StuckSeconds)
            return;

        _stuckTime = 0f;
        if (_held)
        {
            // Others stand where it wants to be: stop beside them instead of shoving forever.
            _resting = Rest.Settled;
            Halt();
        }
        else
        {
            RequestPath();
        }
    }

    /// <summary>Walking through the others for a moment, after being locked in a crowd.</summary>
    internal bool Passing => _passTime > 0f;

    private void WatchJam(float dt)
    {
        if (_isStopped || _waitForPath || !(_intended > 0f) || _plannedFor != _jamFor || _remaining < _jamBest - JamProgress)
        {
            _jamFor = _plannedFor;
            _jamBest = _remaining;
            _jamTime = 0f;
            return;
        }

        _jamTime += dt;
        if (_jamTime < JamSeconds)
            return;
        _jamTime = 0f;
        _jamBest = _remaining;
        _passTime = PassSeconds;
    }

    private float Measure(Vector3 position)
    {
        var n = _corners.Count;
        if (n == 0)
            return float.PositiveInfinity;
        if (_next >= n)
            return FlatDistance(position, _corners[n - 1]);
        return FlatDistance(position, _corners[_next]) + _suffix[_next];
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt(FlatDistanceSquared(a, b));
}
