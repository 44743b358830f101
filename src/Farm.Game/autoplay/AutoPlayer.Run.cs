/*
 * Carries one task from choice to end, a frame at a time. Step drops a task that is finished or no
 * longer valid, asks Best for another when there is none or a walk is due for a second look, and
 * hands over to Execute. Execute walks to the task's zone or stands in it, and Track then abandons
 * the task if neither its metric nor its distance has improved in time. Walk plans the path and
 * turns the heading into a joystick drag on _stick. Times are game seconds, and Begin must reset
 * the progress fields for each new task.
 */
namespace Farm;

public sealed partial class AutoPlayer
{
    private enum Phase
    {
        Walking,
        Standing,
    }

    private const float CornerReach = 0.35f;
    private const float SwitchFactor = 1.5f;

    private readonly BotPathfinder _paths = new();
    private readonly List<Vector3> _corners = new();
    private readonly List<Aabb> _avoid = new();
    /// <summary>
    /// Keyed by kind and target, so giving up one shelf leaves the others open. The value is the
    /// game time at which the ban ends.
    /// </summary>
    private readonly Dictionary<(BotTaskKind, Component?), float> _cooldowns = new();
    private BotTask? _task;
    private Phase _phase;
    private float _progressAt;
    private float _lastMetric;
    private float _bestDistance;
    private float _standingSince;
    private float _nextReplan;
    private bool _bounce;

    // A ride in which the bot got nowhere (the truck wedged) keeps it off the truck for a while, so it does not
    // board again at once and spend every ride wedged in the same place.
    private const float TruckShyTime = 600f;
    private float _truckShyUntil = float.NegativeInfinity;

    private int _cornerIndex;
    private Vector3 _pathGoal;
    private float _pathAt;
    private bool _needPath = true;
    private Vector3 _lastPos;
    private float _movedAt;
    private float _sidestepUntil;
    private int _sidesteps;
    private Vector3 _sidestep;

    private void Step(GameManager gm, PlayerControl body)
    {
        float now = Time.Time;
        // Ending comes before planning so a successor can start in the same frame. Valid runs
        // first because Done reads the target; a target that has vanished also counts as done.
        if (_task != null && (!Valid(_task) || Done(gm, body, _task, now))) End(done: true);

        // Only a walk is reconsidered; once standing, a task runs until it is done or given up.
        if (_task == null || (_phase == Phase.Walking && now >= _nextReplan))
        {
            _nextReplan = now + replanEvery;
            var best = Best(gm, body, now);
            if (_task == null || Better(best)) Begin(best, body, now);
        }

        if (_task == null)
        {
            _stick.Release();
            return;
        }

        Execute(gm, body, now);
    }

    // Only a clearly better task takes over a walk, so the bot does not dither between two close ones.
    private bool Better(BotTask? best)
    {
        if (best == null || best.Same(_task)) return false;
        // The current task no longer being offered means it cannot be done any more.
        if (_currentScore < 0f) return true;
        // A current score of 10 is replaced only by one above 15.5; the added 0.5 keeps tiny
        // scores from swapping over trifles.
        return best.Score > _currentScore * SwitchFactor + 0.5f;
    }

    private void Begin(BotTask? task, PlayerControl body, float now)
    {
        if (task == null) return;
        // A copy is needed because the next planning pass overwrites the object Best returned.
        _task = new BotTask().CopyFrom(task);
        TasksStarted++;
        _phase = Phase.Walking;
        _progressAt = now;
        // NaN makes Track accept the first metric as a change, whatever its value.
        _lastMetric = float.NaN;
        _bestDistance = float.MaxValue;
        _bounce = false;
        _needPath = true;
        _lastPos = body.Transform.Position;
        _movedAt = now;
        _sidesteps = 0;
    }

    private void End(bool done)
    {
        if (done) TasksDone++;
        _task = null;
        _corners.Clear();
        _stick.Release();
    }

    private void Abandon(float now)
    {
        var task = _task!;
        TasksAbandoned++;
        AbandonedBy[(int)task.Kind]++;
        LastAbandoned = task.ToString();
        // Must be set before End clears _task, or the next plan could pick the same task straight
        // away.
        _cooldowns[(task.Kind, task.Target)] = now + abandonCooldown;
        Log.Debug("AutoPlayer: gave up " + LastAbandoned);
        Abandoned?.Invoke(task);
        End(done: false);
    }

    private bool Cooling(BotTaskKind kind, Component? target, float now) =>
        _cooldowns.TryGetValue((kind, target), out float until) && now < until;

    private static bool Valid(BotTask task)
    {
        // Idling has neither target nor zone to check.
        if (task.Kind == BotTaskKind.Idle) return true;
        return task.Target.Alive() && task.Target!.GameObject.ActiveInHierarchy && task.Zone.Alive() && task.Zone!.IsActiveAndEnabled;
    }

    private void Execute(GameManager gm, PlayerControl body, float now)
    {
        var task = _task!;
        var pos = body.Transform.Position;
        var goal = Goal(task, pos);
        // Without a zone the goal is the body's own position, so idling counts as inside at once.
        bool inside = task.Zone == null ? Flat(goal - pos).Length() < CornerReach : Inside(task.Zone.Bounds, pos, inset: true);

        if (_bounce)
        {
            // A refused delivery is only tried again on entering: step out of the shelf's zone and back in.
            if (!Inside(task.Zone!.Bounds, pos, inset: false)) _bounce = false;
            else
            {
                // The phase stays Standing while stepping out, so distance gained does not count
                // as progress and a body that cannot leave is still given up.
                Walk(body, Exit(task.Zone.Bounds, pos), now);
                Track(gm, body, task, pos, goal, now);
                return;
            }
        }

        if (!inside)
        {
            _phase = Phase.Walking;
            Walk(body, goal, now);
        }
        else
        {
            // Set only on entering, so the waits in Done and the one below measure one unbroken
            // stay.
            if (_phase != Phase.Standing) _standingSince = now;
            _phase = Phase.Standing;
            _stick.Release();
            // Goods still held after 1.2 s with no transfer running mean the shelf did not take
            // them.
            if (task.Kind == BotTaskKind.Deliver && now - _standingSince > 1.2f && body.cart is { taking: false } cart && cart.Holds(task.Product))
            {
                _bounce = true;
            }
        }

        Track(gm, body, task, pos, goal, now);
    }

    private void Track(GameManager gm, PlayerControl body, BotTask task, Vector3 pos, Vector3 goal, float now)
    {
        float metric = Metric(gm, body, task, now);
        if (float.IsNaN(_lastMetric) || MathF.Abs(metric - _lastMetric) > 1e-4f)
        {
            _lastMetric = metric;
            _progressAt = now;
        }

        float distance = Flat(goal - pos).Length();
        // Only a gain of more than 0.25 on the closest approach so far counts, so pacing back and
        // forth does not postpone giving up.
        if (_phase == Phase.Walking && distance < _bestDistance - 0.25f)
        {
            _bestDistance = distance;
            _progressAt = now;
        }

        if (now - _progressAt > task.StuckAfter)
        {
            if (body.car) _truckShyUntil = now + TruckShyTime;
            Abandon(now);
        }
    }

    private void Walk(PlayerControl body, Vector3 goal, float now)
    {
        var pos = body.Transform.Position;
        var grid = Engine.GetSystem<NavigationSystem>()?.Grid;
        // Plans again when forced, when no path is left, when the goal has moved more than 0.5, or
        // when the path is over 4 s old.
        if (_needPath || _corners.Count == 0 || Flat(goal - _pathGoal).LengthSquared() > 0.25f || now - _pathAt > 4f)
        {
            Avoid(_task);
            _paths.Plan(grid, pos, goal, _avoid, _corners, Clearance(body, grid));
            // Corner 0 is passed over. With fewer than two corners the index lies past the end and
            // the heading falls back to the goal.
            _cornerIndex = 1;
            _pathGoal = goal;
            _pathAt = now;
            _needPath = false;
        }

        while (_cornerIndex < _corners.Count - 1 && Flat(_corners[_cornerIndex] - pos).Length() < CornerReach) _cornerIndex++;
        var dir = Flat((_cornerIndex < _corners.Count ? _corners[_cornerIndex] : goal) - pos);
        if (dir.LengthSquared() < 1e-6f) dir = Flat(goal - pos);

        // Bumping into something the grid does not know: a short step to the side, then a new plan.
        if (now < _sidestepUntil) dir = _sidestep;
        else if (now - _movedAt > 0.75f)
        {
            // Less than 0.2 covered since the last sample, at least 0.75 s ago, counts as blocked.
            if (Flat(pos - _lastPos).Length() < 0.2f)
            {
                var side = Vector3.Normalize(dir.LengthSquared() > 1e-6f ? dir : Vector3.UnitX);
                // At right angles to the heading, switching sides each time: heading +Z gives -X
                // first, then +X.
                _sidestep = (_sidesteps++ % 2 == 0 ? 1f : -1f) * new Vector3(-side.Z, 0f, side.X);
                _sidestepUntil = now + 0.4f;
                _needPath = true;
                dir = _sidestep;
            }

            _lastPos = pos;
            _movedAt = now;
        }

        if (dir.LengthSquared() < 1e-8f)
        {
            _stick.Release();
            return;
        }

        float yaw = body._mainCam != null ? body._mainCam.EulerAngles.Y : 0f;
        // Turning the world heading back by the camera's yaw puts it in the camera's axes, whose X
        // and Z become the stick's two axes.
        var local = Vector3.Transform(Vector3.Normalize(dir), Quaternion.Inverse(Rotations.FromEuler(0f, yaw, 0f)));
        var hv = new Vector2(local.X, local.Z);
        if (hv.LengthSquared() < 1e-8f) return;
        hv = Vector2.Normalize(hv);
        _stick.Steer(Engine, body._joystick!, hv.X, hv.Y);
    }

    // Cells beyond the grid's agent radius the body needs on each side: none on foot, a couple in the truck.
    private static int Clearance(PlayerControl body, NavGrid? grid)
    {
        if (grid == null || body._characterController is not { } controller) return 0;
        float extra = controller.Radius - grid.AgentRadius;
        // A radius of 1.2 against the grid's 0.4 with cells of 0.5 gives 0.8 / 0.5, rounded up to
        // 2 cells; an excess of up to half a cell is ignored.
        return extra <= grid.CellSize * 0.5f ? 0 : (int)MathF.Ceiling(extra / grid.CellSize);
    }

    /// <summary>
    /// Refilled by both Survey and Avoid, so indexes into it do not outlast either call.
    /// </summary>
    private readonly List<Stack> _piles = new();

    // Walking over a pile takes from it, so the walk keeps clear of every pile but the one it goes to.
    private void Avoid(BotTask? task)
    {
        _avoid.Clear();
        _piles.Clear();
        Engine.FindObjectsOfType(_piles);
        for (int i = 0; i < _piles.Count; i++)
        {
            if (task != null && task.Target == _piles[i]) continue;
            if (Zone(_piles[i].GameObject) is { } zone) _avoid.Add(zone.Bounds.Expanded(0.45f));
        }
    }

    private Vector3 Goal(BotTask task, Vector3 pos)
    {
        if (task.Zone == null) return Flat(pos);
        var center = Flat(task.Zone.Bounds.Center);
        var grid = Engine.GetSystem<NavigationSystem>()?.Grid;
        // A zone's centre may lie on blocked ground; then the nearest walkable point within the
        // zone's longer side is used, or the centre if none is found.
        if (grid != null && !grid.IsWalkable(center))
        {
            var size = task.Zone.Bounds.Size;
            if (grid.NearestPoint(center, MathF.Max(size.X, size.Z), out var hit)) return hit;
        }

        return center;
    }

    private static Vector3 Exit(Aabb b, Vector3 pos)
    {
        var c = Flat(b.Center);
        var away = Flat(pos - c);
        if (away.LengthSquared() < 1e-4f) away = Vector3.UnitZ;
        away = Vector3.Normalize(away);
        // The longer side is more than half the diagonal, so the point lies outside from any
        // direction: a 4 by 2 zone gives 4, with its corners about 2.24 away.
        float reach = MathF.Max(b.Size.X, b.Size.Z);
        return c + away * reach;
    }

    private static bool Inside(Aabb b, Vector3 p, bool inset)
    {
        // Inset asks for a stand clear of the edge: 0.5 in a zone 2 wide, 0.3 in one 1 wide, so a
        // narrow zone keeps at least 40 % of its width. Height is ignored.
        float mx = inset ? MathF.Min(0.5f, b.Size.X * 0.3f) : 0f;
        float mz = inset ? MathF.Min(0.5f, b.Size.Z * 0.3f) : 0f;
        return p.X >= b.Min.X + mx && p.X <= b.Max.X - mx && p.Z >= b.Min.Z + mz && p.Z <= b.Max.Z - mz;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The enabled trigger volume on <paramref name="obj"/>, or null.</summary>
    internal static Collider? Zone(GameObject obj)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider { IsTrigger: true, Enabled: true } c) return c;
        }

        return null;
    }
}
