using System.Runtime.InteropServices;

namespace Farm.Platform;

/// <summary>
/// The physics of one engine: its colliders, the trigger reports and the queries (<see cref="Raycast"/>,
/// <see cref="OverlapSphere"/>, <see cref="ClosestPoint"/>). <see cref="Of"/> adds it to an engine on first use;
/// colliders join it when they wake. The ground is the plane y = 0.
/// <para>Every fixed 1/50-s step, after the behaviours' <c>FixedUpdate</c>:</para>
/// <list type="number">
/// <item>Colliders that moved, changed, were enabled, disabled, deactivated or destroyed are brought up to date in the
/// broad phase, a uniform grid on the ground plane.</item>
/// <item>Every collider of a moving body (see <see cref="IMovingBody"/>) looks at the colliders near it. Two colliders
/// pair when at least one is a trigger, they belong to different bodies and their volumes overlap. Two static
/// colliders never pair, so overlapping zones do not report each other.</item>
/// <item><c>OnTriggerExit</c> for every pair that overlapped at the last step and no longer does, among them pairs
/// whose collider has since been disabled, deactivated or destroyed;</item>
/// <item>then <c>OnTriggerEnter</c> for every new pair;</item>
/// <item>then <c>OnTriggerStay</c> for every pair that overlapped at the last step too (a pair hears enter, not stay,
/// in the step it enters).</item>
/// </list>
/// Within each group the pairs go in order of their colliders' creation Ids. A pair is told first to the behaviours on
/// the object of its older collider (with the newer collider as argument), then to those on the other object.
/// <para>Only live behaviours that have started hear reports, and a collider pairs only once it has started (at the
/// first frame after it was created), so reports never come before <c>Start</c>. When a body's object is deactivated
/// or destroyed inside a volume, the volume's side hears <c>OnTriggerExit</c> at the next step and the body's side
/// hears nothing, its behaviours being disabled. When only a collider is disabled, the live behaviours of both
/// objects hear the exit. A pair whose collider stops being live during the step's own reports hears no more enter or
/// stay in that step; if it had entered, its exit comes at the next step.</para>
/// Character controllers move when their <see cref="CharacterController.Move"/> is called, never in the step.
/// A steady step allocates nothing.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>Height of the ground plane that character controllers stand on.</summary>
    public const float GroundY = 0f;

    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _movers = new();
    private readonly ColliderBuffer _nearby = new();
    private readonly List<ContactPair> _exits = new();
    private readonly List<int> _enters = new();
    private readonly List<int> _stays = new();
    private readonly List<Collider> _changed = new();
    private readonly List<Collider> _bodied = new();
    private readonly BroadGrid _grid;
    // The pairs overlapping now, in order, kept across steps: a step looks again only at the pairs of colliders that
    // changed since (moved, resized, came, went, started, started or stopped moving).
    private List<ContactPair> _pairs = new();
    // Every pair of colliders that could overlap, in order, each with whether it does: the pairs whose enlarged boxes
    // met in the search's own grid. A collider moving inside its enlarged box keeps its candidates, which are only
    // tested again; it searches the grid again once it leaves the box or changes in any other way.
    private readonly BroadGrid _fatGrid;
    private List<Candidate> _candidates = new();
    private List<Candidate> _spareCandidates = new();
    private readonly List<Candidate> _fresh = new();
    private readonly List<Collider> _requery = new();
    private readonly HashSet<(long, long)> _survivors = new();
    private bool _candidatesStale = true;
    private ColliderShape[] _denseShape = new ColliderShape[64];
    private byte[] _denseFlags = new byte[64];
    private readonly Stack<int> _denseFree = new();
    private readonly List<int> _denseGone = new();
    private int _denseUsed;
    private const byte DenseDirty = 1;
    private const byte DenseRequery = 2;

    /// <summary>How far a body's enlarged box reaches beyond its volume, in world units.</summary>
    internal const float Margin = 0.5f;

    private readonly List<Collider> _dirty = new();
    private readonly List<Collider> _unstarted = new();
    private bool _searchAll = true;
    private List<ContactPair> _previous = new();
    private List<ContactPair> _current = new();
    private int _moverCount = -1;
    // Bumped whenever the pairs are listed anew; the last step's reports held exactly the pairs of this version.
    private int _pairsVersion;
    private int _reportedVersion = -1;
    private int _moverEpoch;
    private int _syncedEpoch = -1;
    private int _syncedMarkers = -1;
    private int _syncedFrame = -1;
    private bool _structureChanged = true;

    /// <param name="cellSize">Side of a broad-phase cell, in world units; about the size of a typical zone.</param>
    public PhysicsWorld(float cellSize = 4f)
    {
        _grid = new BroadGrid(cellSize);
        _fatGrid = new BroadGrid(cellSize, fat: true);
    }

    /// <summary>The world of <paramref name="engine"/>, added to it on first use.</summary>
    public static PhysicsWorld Of(Engine engine) =>
        engine.GetSystem<PhysicsWorld>() ?? engine.AddSystem(new PhysicsWorld());

    /// <summary>Side of a broad-phase cell, in world units.</summary>
    public float CellSize => _grid.CellSize;

    /// <summary>Colliders that have woken and are not destroyed (enabled or not).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs that overlapped at the last step.</summary>
    public int ContactCount => _previous.Count;

    internal void Register(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        c.Dense = TakeDense();
        _colliders.Add(c);
        c.Transform.Watch(c);
        ColliderChanged(c);
        _structureChanged = true;
    }

    internal void Unregister(Collider c)
    {
        _grid.Remove(c);
        _fatGrid.Remove(c);
        if (c.Dense >= 0)
        {
            // Its candidates go at the next search, which frees the index only after them.
            _denseFlags[c.Dense] = DenseRequery;
            _denseGone.Add(c.Dense);
            c.Dense = -1;
        }

        _colliders.Remove(c);
        c.Transform.Unwatch(c);
        if (c.InBodied)
        {
            c.InBodied = false;
            _bodied.Remove(c);
        }

        _structureChanged = true;
    }

    /// <summary>Colliders changed since the navigation last looked, in the order they changed; it clears the list.</summary>
    internal readonly List<Collider> NavChanged = new();

    /// <summary>Set once a navigation reads <see cref="NavChanged"/>; until then nothing is kept for it.</summary>
    internal bool NavListening;

    internal void ColliderChanged(Collider c)
    {
        if (!c.PhysicsQueued)
        {
            c.PhysicsQueued = true;
            _changed.Add(c);
        }

        if (NavListening && !c.NavQueued && c.NavQuietChain != c.Placement.ChainVersion)
        {
            c.NavQueued = true;
            NavChanged.Add(c);
        }
    }

    internal void StructureChanged() => _structureChanged = true;

    /// <summary>Set by tests to search every pair at every step, as a reference for the kept pairs.</summary>
    internal bool SearchEveryStep;

    protected internal override void FixedStep()
    {
        Sync();
        if (_searchAll || SearchEveryStep) SearchAll();
        else SearchChanged();
        if (_reportedVersion == _pairsVersion)
        {
            // The same pairs as reported at the last step, none dropped: every one stays.
            _exits.Clear();
            _enters.Clear();
            _stays.Clear();
            for (int i = 0; i < _previous.Count; i++) _stays.Add(i);
            Report(_previous);
            return;
        }

        var current = _current;
        current.Clear();
        current.AddRange(_pairs);
        Diff(_previous, current);
        bool dropped = Report(current);
        _reportedVersion = dropped ? -1 : _pairsVersion;
        _current = _previous;
        _previous = current;
    }

    /// <summary>
    /// Brings every collider's volume, body and grid cells up to date and marks the moving ones. Only colliders that
    /// changed since (moved, resized, enabled, disabled, destroyed, got another parent) are looked at, unless the
    /// moving-body markers changed (added, destroyed, enabled, disabled): then every collider of a body is, and if
    /// their count changed, which can give any collider another body, every collider.
    /// </summary>
    internal void Sync()
    {
        _syncedFrame = Engine.Time.FrameCount;
        _structureChanged = false;
        bool markers = _syncedMarkers != Engine.BodyMarkerVersion;
        _syncedMarkers = Engine.BodyMarkerVersion;
        if (markers) RefreshMoverEpoch();
        for (int i = 0; i < _changed.Count; i++)
        {
            var c = _changed[i];
            c.PhysicsQueued = false;
            MarkPairsDirty(c);
            if (c.IsDestroyed) continue;
            _ = c.Placement.LocalToWorld;
            SyncOne(c);
        }

        if (_syncedEpoch != _moverEpoch)
        {
            _syncedEpoch = _moverEpoch;
            for (int i = 0; i < _colliders.Count; i++) SyncOne(_colliders[i]);
        }

        // A body's markers can be enabled, disabled or destroyed without its colliders changing; while none is, only
        // the bodies of colliders that changed can have.
        bool leaving = false;
        if (!markers)
        {
            for (int i = 0; i < _changed.Count; i++)
            {
                var c = _changed[i];
                if (c.InBodied && !UpdateBodied(c)) leaving = true;
            }
        }

        _changed.Clear();
        if (!markers && !leaving) return;
        int kept = 0;
        for (int i = 0; i < _bodied.Count; i++)
        {
            var c = _bodied[i];
            if (markers ? UpdateBodied(c) : c.InBodied) _bodied[kept++] = c;
        }

        _bodied.RemoveRange(kept, _bodied.Count - kept);
    }

    // False when the collider no longer belongs to a body, and leaves the list of bodied ones.
    private bool UpdateBodied(Collider c)
    {
        if (c.InWorld) ResolveBody(c);
        if (!c.InWorld || c.BodyObject == null)
        {
            c.InBodied = false;
            c.MovingNow = false;
            MarkPairsDirty(c);
            return false;
        }

        c.MovingNow = IsMoving(c);
        if (c.MovingNow != c.PairMoving || c.BodyObject != c.PairBody) MarkPairsDirty(c);
        return true;
    }

    private void SyncOne(Collider c)
    {
        if (!c.InWorld)
        {
            _grid.Remove(c);
            c.MovingNow = false;
            return;
        }

        ResolveBody(c);
        ref readonly var shape = ref c.Shape;
        if (!c.InGrid || c.GridRevision != c.ShapeRevision)
        {
            _grid.Place(c, shape.Bounds);
            c.GridRevision = c.ShapeRevision;
        }

        if (c.BodyObject == null)
        {
            c.MovingNow = false;
        }
        else if (!c.InBodied)
        {
            c.InBodied = true;
            _bodied.Add(c);
        }
    }

    /// <summary>
    /// A full sync costs a look at every collider, too much for every controller's move: moves sync once per frame
    /// and after colliders are enabled or disabled. Volumes are always read fresh; only a body moved by code since
    /// may be listed in its old cells until the next sync.
    /// </summary>
    internal void SyncForMove()
    {
        if (_structureChanged || _syncedFrame != Engine.Time.FrameCount) Sync();
    }

    /// <summary>Lists a controller in its new cells right after its move.</summary>
    internal void Moved(Collider c)
    {
        _grid.Place(c, c.Shape.Bounds);
        c.GridRevision = c.ShapeRevision;
    }

    internal void ResolveBodyIfStale(Collider c)
    {
        if (c.IsDestroyed) return;
        RefreshMoverEpoch();
        ResolveBody(c);
    }

    // Markers can be added or removed anywhere without the collider's transform changing; their count tells.
    private void RefreshMoverEpoch()
    {
        int count = Engine.Index.OfType(typeof(IMovingBody))?.Count ?? 0;
        if (count == _moverCount) return;
        _moverCount = count;
        _moverEpoch++;
    }

    private void ResolveBody(Collider c)
    {
        int version = c.Placement.ChainVersion;
        if (c.BodyVersion == version && c.BodyEpoch == _moverEpoch && (c.BodyMarker == null || !c.BodyMarker.IsDestroyed)) return;
        c.BodyVersion = version;
        c.BodyEpoch = _moverEpoch;
        c.BodyObject = null;
        c.BodyMarker = null;
        c.BodyMarkers = 0;
        for (var t = c.Placement; t != null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (!comps[i].MarksBody || comps[i].IsDestroyed) continue;
                c.BodyMarker ??= comps[i];
                c.BodyMarkers++;
            }

            if (c.BodyMarkers > 0)
            {
                c.BodyObject = t.GameObject;
                return;
            }
        }
    }

    private static bool IsMoving(Collider c)
    {
        var body = c.BodyObject;
        if (body == null) return false;
        if (c.BodyMarkers == 1) return MarkerLive(c.BodyMarker!);
        var comps = body.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i].MarksBody && MarkerLive(comps[i])) return true;
        }

        return false;
    }

    private static bool MarkerLive(Component m) => !m.IsDestroyed && (m is not Behaviour b || b.IsActiveAndEnabled);

    private static bool Reporting(Collider c) => c.InWorld && c.Started;

    private void MarkPairsDirty(Collider c)
    {
        if (c.PairDirty) return;
        c.PairDirty = true;
        _dirty.Add(c);
    }

    // The first step, and the reference of the tests.
    private void SearchAll()
    {
        _searchAll = false;
        for (int i = 0; i < _dirty.Count; i++) _dirty[i].PairDirty = false;
        _dirty.Clear();
        _candidatesStale = true;
        _candidates.Clear();
        ReleaseGone();
        _pairs.Clear();
        _pairsVersion++;
        _movers.Clear();
        for (int i = 0; i < _bodied.Count; i++)
        {
            if (_bodied[i].MovingNow) _movers.Add(_bodied[i]);
        }

        for (int m = 0; m < _movers.Count; m++) FindPairs(_movers[m], _pairs);
        _movers.Clear();
        _pairs.Sort();
        for (int i = 0; i < _unstarted.Count; i++) _unstarted[i].InUnstarted = false;
        _unstarted.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.PairMoving = c.MovingNow;
            c.PairBody = c.BodyObject;
            if (!c.Started)
            {
                c.InUnstarted = true;
                _unstarted.Add(c);
            }
        }
    }

    // A pair's overlap depends on its two colliders alone, so the pairs of two unchanged ones stand.
    private void SearchChanged()
    {
        // A collider starting changes nothing else about it.
        int kept = 0;
        for (int i = 0; i < _unstarted.Count; i++)
        {
            var c = _unstarted[i];
            if (c.Started || c.IsDestroyed)
            {
                c.InUnstarted = false;
                MarkPairsDirty(c);
                continue;
            }

            _unstarted[kept++] = c;
        }

        _unstarted.RemoveRange(kept, _unstarted.Count - kept);
        bool all = _candidatesStale;
        if (all)
        {
            _candidatesStale = false;
            _candidates.Clear();
            for (int i = 0; i < _colliders.Count; i++) MarkPairsDirty(_colliders[i]);
        }

        if (_dirty.Count == 0 && _denseGone.Count == 0) return;

        // The changed colliders' volumes go to the flat arrays; those that left their enlarged box or changed in
        // another way are listed anew in the search's grid, all before any looks there.
        var flags = _denseFlags;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            int d = c.Dense;
            bool again = all || MustSearchAgain(c);
            if (d >= 0)
            {
                // A body set where it already stood changes no test.
                bool moved = false;
                if (c.InGrid)
                {
                    ref var last = ref _denseShape[d];
                    ref readonly var now = ref c.SyncedShape;
                    if (!Bits.Same(last, now))
                    {
                        last = now;
                        moved = true;
                    }
                }

                flags[d] = (byte)((again ? DenseRequery : 0) | (moved ? DenseDirty : 0));
            }

            if (!again) continue;
            c.Requery = true;
            _requery.Add(c);
            if (c.IsDestroyed || !c.InGrid)
            {
                _fatGrid.Remove(c);
                continue;
            }

            var bounds = c.SyncedShape.Bounds;
            c.FatBox = c.BodyObject != null ? bounds.Expanded(Margin) : bounds;
            c.CandMoving = c.MovingNow;
            c.CandTrigger = c.IsTrigger;
            c.CandStarted = c.Started;
            c.CandBody = c.BodyObject;
            _fatGrid.Place(c, c.FatBox);
        }

        // Candidates of colliders searched again stay only while the search would find them again, and are noted so
        // that it adds only the others; the candidates of colliders that moved are tested again.
        var candidates = _candidates;
        _survivors.Clear();
        var shapes = _denseShape;
        var span = CollectionsMarshal.AsSpan(candidates);
        bool changed = all;
        int w = 0;
        for (int i = 0; i < span.Length; i++)
        {
            ref var p = ref span[i];
            int f = flags[p.DenseA] | flags[p.DenseB];
            if ((f & DenseRequery) != 0)
            {
                if (!StillCandidates(p.Pair.A, p.Pair.B))
                {
                    changed |= p.Overlapping;
                    continue;
                }

                _survivors.Add(Key(p.Pair.A.Id, p.Pair.B.Id));
            }

            if (f != 0)
            {
                bool now = Test(shapes, p);
                changed |= now != p.Overlapping;
                p.Overlapping = now;
            }

            if (w != i) span[w] = p;
            w++;
        }

        if (w < span.Length) candidates.RemoveRange(w, span.Length - w);
        _fresh.Clear();
        for (int i = 0; i < _requery.Count; i++) FindCandidates(_requery[i], _fresh);
        for (int i = 0; i < _requery.Count; i++) _requery[i].Requery = false;
        _requery.Clear();
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.PairDirty = false;
            c.PairMoving = c.MovingNow;
            c.PairBody = c.BodyObject;
            if (c.Dense >= 0) flags[c.Dense] = 0;
            if (!c.Started && !c.InUnstarted && !c.IsDestroyed)
            {
                c.InUnstarted = true;
                _unstarted.Add(c);
            }
        }

        _dirty.Clear();
        ReleaseGone();
        if (_fresh.Count > 0)
        {
            for (int i = 0; i < _fresh.Count; i++) changed |= _fresh[i].Overlapping;
            if (_fresh.Count > 1) _fresh.Sort();
            var merged = _spareCandidates;
            merged.Clear();
            int a = 0;
            int b = 0;
            while (a < candidates.Count || b < _fresh.Count)
            {
                if (b >= _fresh.Count || (a < candidates.Count && candidates[a].CompareTo(_fresh[b]) < 0)) merged.Add(candidates[a++]);
                else merged.Add(_fresh[b++]);
            }

            // Emptied, so that lists kept for the world's life hold no colliders of a scene long gone.
            candidates.Clear();
            _fresh.Clear();
            _spareCandidates = candidates;
            _candidates = merged;
            candidates = merged;
        }

        if (!changed) return;
        var pairs = _pairs;
        _pairsVersion++;
        pairs.Clear();
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].Overlapping) pairs.Add(candidates[i].Pair);
        }
    }

    // What the search in the grid asks of a candidate pair.
    private static bool StillCandidates(Collider a, Collider b) =>
        a.FatEntry.In && b.FatEntry.In && a.Started && b.Started && Pairable(a, b) && a.FatBox.Intersects(b.FatBox);

    private static (long, long) Key(long older, long newer) => (older, newer);

    // Whether a changed collider's candidates may no longer be all it could pair with.
    private static bool MustSearchAgain(Collider c) =>
        c.IsDestroyed || !c.InGrid || !c.Started || !c.FatEntry.In || !c.CandStarted || c.CandMoving != c.MovingNow ||
        c.CandTrigger != c.IsTrigger || c.CandBody != c.BodyObject || !Inside(c.SyncedShape.Bounds, c.FatBox);

    private static bool Inside(in Aabb box, in Aabb outer) =>
        box.Min.X >= outer.Min.X && box.Min.Y >= outer.Min.Y && box.Min.Z >= outer.Min.Z &&
        box.Max.X <= outer.Max.X && box.Max.Y <= outer.Max.Y && box.Max.Z <= outer.Max.Z;

    // What the search would find of a candidate: both have started, are in the grid and can pair, or it would be gone.
    private static bool Test(ColliderShape[] shapes, in Candidate p)
    {
        ref readonly var a = ref shapes[p.DenseA];
        ref readonly var b = ref shapes[p.DenseB];
        return a.Bounds.Intersects(b.Bounds) && (p.FromA ? ShapeMath.Overlap(a, b) : ShapeMath.Overlap(b, a));
    }

    /// <summary>
    /// The candidates of a collider searched again: the colliders it can pair with whose enlarged boxes meet its own.
    /// Of two searched again, the older one's search finds their pair.
    /// </summary>
    private void FindCandidates(Collider c, List<Candidate> into)
    {
        if (!c.Started || !c.FatEntry.In) return;
        _nearby.Clear();
        _fatGrid.Query(c.FatBox, _nearby, c, overlapping: true);
        for (int i = 0; i < _nearby.Count; i++)
        {
            var o = _nearby[i];
            if (o.Requery && o.Id < c.Id) continue;
            if (!o.Started || !Pairable(c, o)) continue;
            bool older = c.Id < o.Id;
            var first = older ? c : o;
            var second = older ? o : c;
            if (_survivors.Count > 0 && _survivors.Contains(Key(first.Id, second.Id))) continue;
            var p = new Candidate
            {
                Pair = new ContactPair(first, second),
                DenseA = first.Dense,
                DenseB = second.Dense,
                FromA = first.MovingNow,
            };
            p.Overlapping = Test(_denseShape, p);
            into.Add(p);
        }

        _nearby.Clear();
    }

    // Both started and near each other: whether they can pair at all.
    private static bool Pairable(Collider c, Collider o) =>
        (c.MovingNow || o.MovingNow) && (c.IsTrigger || o.IsTrigger) && o.GameObject != c.GameObject &&
        (c.BodyObject == null || o.BodyObject != c.BodyObject);

    private int TakeDense()
    {
        if (_denseFree.TryPop(out int d)) return d;
        if (_denseUsed == _denseShape.Length)
        {
            Array.Resize(ref _denseShape, _denseUsed * 2);
            Array.Resize(ref _denseFlags, _denseUsed * 2);
        }

        return _denseUsed++;
    }

    private void ReleaseGone()
    {
        for (int i = 0; i < _denseGone.Count; i++)
        {
            _denseFlags[_denseGone[i]] = 0;
            _denseShape[_denseGone[i]] = default;
            _denseFree.Push(_denseGone[i]);
        }

        _denseGone.Clear();
    }

    private void FindPairs(Collider c, List<ContactPair> into)
    {
        if (!c.Started) return;
        // The step runs right after a sync, so the volumes in the grid are fresh.
        ref readonly var a = ref c.SyncedShape;
        var box = a.Bounds;
        _nearby.Clear();
        // Only candidates whose boxes meet this one's: the grid has them as the sync placed them.
        _grid.Query(box, _nearby, c, overlapping: true);
        for (int i = 0; i < _nearby.Count; i++)
        {
            var o = _nearby[i];
            // Both moving: the older one's search finds the pair.
            if (o.MovingNow && o.Id < c.Id) continue;
            if (!o.Started || !Pairable(c, o)) continue;
            ref readonly var b = ref o.SyncedShape;
            if (!box.Intersects(b.Bounds) || !ShapeMath.Overlap(a, b)) continue;
            into.Add(c.Id < o.Id ? new ContactPair(c, o) : new ContactPair(o, c));
        }
    }

    // Both lists are sorted, so one merge walk sorts every pair into left, new or still inside.
    private void Diff(List<ContactPair> previous, List<ContactPair> current)
    {
        _exits.Clear();
        _enters.Clear();
        _stays.Clear();
        int i = 0;
        int j = 0;
        while (i < previous.Count || j < current.Count)
        {
            int cmp = i >= previous.Count ? 1 : j >= current.Count ? -1 : previous[i].CompareTo(current[j]);
            if (cmp < 0) _exits.Add(previous[i++]);
            else if (cmp > 0) _enters.Add(j++);
            else
            {
                _stays.Add(j);
                i++;
                j++;
            }
        }
    }

    // True when pairs that could not enter were dropped from the list.
    private bool Report(List<ContactPair> current)
    {
        for (int i = 0; i < _exits.Count; i++)
        {
            var p = _exits[i];
            Tell(p.A, p.B, Kind.Exit);
            Tell(p.B, p.A, Kind.Exit);
        }

        bool dropped = false;
        for (int i = 0; i < _enters.Count; i++)
        {
            int at = _enters[i];
            var p = current[at];
            if (!Reporting(p.A) || !Reporting(p.B))
            {
                // Never entered, so it must not leave either.
                p.Dropped = true;
                current[at] = p;
                dropped = true;
                continue;
            }

            Tell(p.A, p.B, Kind.Enter);
            Tell(p.B, p.A, Kind.Enter);
        }

        for (int i = 0; i < _stays.Count; i++)
        {
            var p = current[_stays[i]];
            if (!Reporting(p.A) || !Reporting(p.B)) continue;
            Tell(p.A, p.B, Kind.Stay);
            Tell(p.B, p.A, Kind.Stay);
        }

        if (!dropped) return false;
        int w = 0;
        for (int r = 0; r < current.Count; r++)
        {
            if (!current[r].Dropped) current[w++] = current[r];
        }

        current.RemoveRange(w, current.Count - w);
        return true;
    }

    private void Tell(Collider self, Collider other, Kind kind)
    {
        for (var b = self.GameObject.FirstTriggerListener; b != null; b = b.NextTriggerListener)
        {
            if (!b.IsActiveAndEnabled || !b.Started) continue;
            try
            {
                if (kind == Kind.Enter) b.CallOnTriggerEnter(other);
                else if (kind == Kind.Stay) b.CallOnTriggerStay(other);
                else b.CallOnTriggerExit(other);
            }
            catch (Exception e)
            {
                Engine.Lifecycle.Report(e, b, kind == Kind.Enter ? "OnTriggerEnter" : kind == Kind.Stay ? "OnTriggerStay" : "OnTriggerExit");
            }
        }
    }

    private enum Kind
    {
        Enter,
        Stay,
        Exit,
    }
}
