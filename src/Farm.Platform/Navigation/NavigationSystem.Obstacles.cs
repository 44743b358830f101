using System.Numerics;

namespace Farm.Platform;

public sealed partial class NavigationSystem
{
    private Tracked[] _tracked = new Tracked[32];
    private int _trackedCount;
    private long _lastSeenCollider;
    private int _sweptFrame = -1;
    private int _sweptColliders = -1;
    private int _markerCount = -1;
    private int _carveCount = -1;
    private int _bodyEpoch;
    private int _sweptEpoch = -1;
    private bool _sweepAll = true;
    private PhysicsWorld? _world;
    private readonly List<int> _changedSlots = new();
    private float _stepHeight = DefaultStepHeight;
    private float _obstacleHeight = DefaultObstacleHeight;

    /// <summary>Lowest top (above the ground, y = 0) a collider needs to block agents; lower ones are walked over.</summary>
    public float StepHeight
    {
        get => _stepHeight;
        set
        {
            _stepHeight = value;
            _bodyEpoch++;
        }
    }

    /// <summary>Bottom above which a collider passes over the agents' heads and does not block them.</summary>
    public float ObstacleHeight
    {
        get => _obstacleHeight;
        set
        {
            _obstacleHeight = value;
            _bodyEpoch++;
        }
    }

    /// <summary>Colliders currently cut out of the walkable area.</summary>
    public int ObstacleCount => _grid?.ObstacleCount ?? 0;

    private void SweepIfDue()
    {
        var colliders = Engine.Index.OfType(typeof(Collider))?.Count ?? 0;
        if (_sweptFrame != Engine.Time.FrameCount || _sweptColliders != colliders)
            Sweep();
    }

    /// <summary>
    /// Takes in new colliders, then brings each one's obstacle in line with its collider. Only the colliders the
    /// physics saw change since are looked at, unless colliders came or went, the markers changed or the grid is new.
    /// </summary>
    private void Sweep()
    {
        var colliders = Engine.Index.OfType(typeof(Collider));
        _sweptFrame = Engine.Time.FrameCount;
        var count = colliders?.Count ?? 0;
        var all = _sweepAll || count != _sweptColliders;
        _sweptColliders = count;
        _sweepAll = false;
        if (colliders != null && Discover(colliders))
            all = true;

        // Markers can come and go anywhere above a collider; their counts tell when to look again.
        var markers = Engine.Index.OfType(typeof(IMovingBody))?.Count ?? 0;
        var carves = Engine.Index.OfType(typeof(NavCarve))?.Count ?? 0;
        if (markers != _markerCount || carves != _carveCount)
        {
            _markerCount = markers;
            _carveCount = carves;
            _bodyEpoch++;
        }

        if (_sweptEpoch != _bodyEpoch)
        {
            _sweptEpoch = _bodyEpoch;
            all = true;
        }

        if (_world == null)
        {
            _world = Engine.GetSystem<PhysicsWorld>();
            if (_world == null)
                return;
            _world.NavListening = true;
            all = true;
        }

        if (all)
            SweepAll();
        else
            SweepChanged();
    }

    private void SweepAll()
    {
        TakeChanged();
        _changedSlots.Clear();
        var kept = 0;
        for (var i = 0; i < _trackedCount; i++)
        {
            ref var t = ref _tracked[i];
            if (t.Collider.IsDestroyed)
            {
                Unstamp(ref t);
                t.Collider.NavSlot = -1;
                continue;
            }

            Follow(ref t);
            if (kept != i)
                _tracked[kept] = t;
            t.Collider.NavSlot = kept;
            kept++;
        }

        for (var i = kept; i < _trackedCount; i++)
            _tracked[i] = default;
        _trackedCount = kept;
    }

    // The changed ones go in creation order, as in a sweep over all of them, so the grid hears the same calls.
    private void SweepChanged()
    {
        TakeChanged();
        if (_changedSlots.Count == 0)
            return;
        _changedSlots.Sort();
        for (var i = 0; i < _changedSlots.Count; i++)
        {
            ref var t = ref _tracked[_changedSlots[i]];
            // A destroyed one leaves the index at once, so the next sweep looks at all and drops it.
            if (t.Collider.IsDestroyed)
                Unstamp(ref t);
            else
                Follow(ref t);
        }

        _changedSlots.Clear();
    }

    /// <summary>Empties the physics' list of changed colliders into the slots of the tracked ones.</summary>
    private void TakeChanged()
    {
        var changed = _world!.NavChanged;
        for (var i = 0; i < changed.Count; i++)
        {
            var c = changed[i];
            c.NavQueued = false;
            // A transform tells of a change once until it is refreshed.
            _ = c.Transform.LocalToWorld;
            var slot = c.NavSlot;
            if ((uint)slot < (uint)_trackedCount && _tracked[slot].Collider == c)
                _changedSlots.Add(slot);
        }

        changed.Clear();
    }

    // The index keeps colliders in creation order, so the ones not seen yet are at its end.
    private bool Discover(List<Component> colliders)
    {
        var first = colliders.Count;
        while (first > 0 && colliders[first - 1].Id > _lastSeenCollider)
            first--;

        for (var i = first; i < colliders.Count; i++)
        {
            if (_trackedCount == _tracked.Length)
                Array.Resize(ref _tracked, _tracked.Length * 2);
            var c = (Collider)colliders[i];
            c.NavSlot = _trackedCount;
            _tracked[_trackedCount++] = new Tracked { Collider = c, BodyEpoch = -1, Revision = -1 };
        }

        if (colliders.Count > 0)
            _lastSeenCollider = Math.Max(_lastSeenCollider, colliders[^1].Id);
        return first < colliders.Count;
    }

    private void Follow(ref Tracked t)
    {
        var c = t.Collider;
        var blocks = false;
        if (c.IsActiveAndEnabled)
        {
            // Bodies and carves are looked up the chain, so only a new parent somewhere above calls for another look.
            var version = c.Transform.ChainVersion;
            if (t.BodyEpoch != _bodyEpoch || t.BodyVersion != version)
            {
                t.BodyEpoch = _bodyEpoch;
                t.BodyVersion = version;
                t.Moving = c.AttachedBody != null;
                var carve = c.GetComponentInParent<NavCarve>();
                t.Carve = carve == null ? (sbyte)-1 : carve.Carve ? (sbyte)1 : (sbyte)0;
            }

            // One that never blocks, whatever its place or flags, need not be told of until its chain changes.
            c.NavQuietChain = t.Carve == 0 || (t.Carve == -1 && t.Moving) ? version : -1;

            if (t.Carve == 1 || (t.Carve == -1 && !c.IsTrigger && !t.Moving))
            {
                ref readonly var shape = ref c.Shape;
                if (c.ShapeRevision != t.Revision)
                {
                    t.Revision = c.ShapeRevision;
                    t.Current = Outline.Of(in shape);
                }

                blocks = t.Carve == 1 ||
                         (t.Current.Top > PhysicsWorld.GroundY + _stepHeight && t.Current.Bottom < PhysicsWorld.GroundY + _obstacleHeight);
            }
        }
        else
        {
            // Its body is not looked at while it is off, so it must be heard of again when it comes back on.
            c.NavQuietChain = -1;
        }

        var grid = _grid;
        if (grid == null)
            return;

        if (!blocks)
        {
            Unstamp(ref t);
            return;
        }

        if (!t.Handle.IsValid)
        {
            Stamp(grid, ref t);
            return;
        }

        if (t.Current.SamePlace(t.Stamped))
            return;

        if (t.Current.SameShape(t.Stamped))
        {
            grid.MoveObstacle(t.Handle, new Vector3(t.Current.X, 0f, t.Current.Z), t.Current.Yaw);
            t.Stamped = t.Current;
            return;
        }

        Unstamp(ref t);
        Stamp(grid, ref t);
    }

    private static void Stamp(NavGrid grid, ref Tracked t)
    {
        var o = t.Current;
        var center = new Vector3(o.X, 0f, o.Z);
        t.Handle = o.Circle ? grid.AddCircle(center, o.HalfX) : grid.AddBox(center, new Vector3(o.HalfX, 0f, o.HalfZ), o.Yaw);
        t.Stamped = o;
    }

    private void Unstamp(ref Tracked t)
    {
        if (!t.Handle.IsValid)
            return;
        _grid?.RemoveObstacle(t.Handle);
        t.Handle = default;
    }

    private void ForgetStamps()
    {
        _sweepAll = true;
        for (var i = 0; i < _trackedCount; i++)
            _tracked[i].Handle = default;
    }

    private struct Tracked
    {
        public Collider Collider;
        public NavObstacle Handle;
        public int Revision;
        public int BodyEpoch;
        public int BodyVersion;
        public bool Moving;
        public sbyte Carve;
        public Outline Current;
        public Outline Stamped;
    }

    /// <summary>A collider's footprint as the grid takes it: a circle, or a box turned about +Y.</summary>
    private struct Outline
    {
        public bool Circle;
        public float X;
        public float Z;
        public float HalfX;
        public float HalfZ;
        public float Yaw;
        public float Bottom;
        public float Top;

        public static Outline Of(in ColliderShape shape)
        {
            var f = Footprint.Of(in shape);
            var o = new Outline { Bottom = f.Bottom, Top = f.Top };
            if (!f.Round)
            {
                o.X = f.Center.X;
                o.Z = f.Center.Y;
                o.HalfX = f.HalfU;
                o.HalfZ = f.HalfV;
                o.Yaw = MathF.Atan2(-f.U.Y, f.U.X);
                return o;
            }

            var mid = (f.A + f.B) * 0.5f;
            var along = f.B - f.A;
            var length = along.Length();
            o.X = mid.X;
            o.Z = mid.Y;
            if (length < 1e-3f)
            {
                o.Circle = true;
                o.HalfX = o.HalfZ = f.Radius;
                return o;
            }

            // A capsule lying down: the box around its rounded ends.
            o.HalfX = length * 0.5f + f.Radius;
            o.HalfZ = f.Radius;
            o.Yaw = MathF.Atan2(-along.Y, along.X);
            return o;
        }

        public readonly bool SameShape(in Outline other) =>
            Circle == other.Circle && HalfX == other.HalfX && HalfZ == other.HalfZ;

        public readonly bool SamePlace(in Outline other) =>
            SameShape(other) && X == other.X && Z == other.Z && (Circle || Yaw == other.Yaw);
    }
}
