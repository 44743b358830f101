using System.Runtime.InteropServices;

namespace Farm.Platform;

/// <summary>
/// Uniform grid on the ground plane: each live collider is listed in the cells its world box covers, so a query
/// looks only at the colliders near it. Colliders covering too many cells (a zone over the whole farm) are kept
/// in one list that every query looks at. Cells are kept once made, so a steady scene allocates nothing.
/// Cells are found through a flat table over the rectangle the cells made so far cover (a table read instead of a
/// hash look-up, for the pair search of every moving collider at every step), and through a map beyond it.
/// </summary>
internal sealed class BroadGrid
{
    private const int MaxCellsPerCollider = 64;
    private const int MaxCellsPerQuery = 1024;
    private const int CellLimit = 1 << 28;
    private const int MaxTableCells = 1 << 14;

    // Cells list slots; a slot holds a listed collider's box and query stamp side by side with the others', so a
    // query dedupes and (for the pair search) turns away far boxes without reaching the colliders themselves.
    // Every cell made, in the order made; the table and the map hold their index plus one.
    private Cell[] _cells = new Cell[16];
    private int _cellCount;
    private int[] _table = Array.Empty<int>();
    private int _tableX;
    private int _tableZ;
    private int _tableW;
    private int _tableH;
    private readonly Dictionary<long, int> _far = new();
    private readonly List<int> _oversized = new();
    private readonly Stack<int> _freeSlots = new();
    private Collider?[] _slotCollider = new Collider?[64];
    private Aabb[] _slotBox = new Aabb[64];
    private int[] _slotStamp = new int[64];
    private int _slotsUsed;
    private readonly float _inverseCell;
    private int _stamp;

    private readonly bool _fat;

    /// <param name="cellSize">Side of a cell, in world units.</param>
    /// <param name="fat">Whether the collider's bookkeeping here is its <see cref="Collider.FatEntry"/>, not its <see cref="Collider.GridEntry"/>.</param>
    public BroadGrid(float cellSize, bool fat = false)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        CellSize = cellSize;
        _inverseCell = 1f / cellSize;
        _fat = fat;
    }

    public float CellSize { get; }

    private ref GridEntry Entry(Collider c) => ref _fat ? ref c.FatEntry : ref c.GridEntry;

    /// <summary>Lists <paramref name="c"/> in the cells under <paramref name="bounds"/>, moving it only when its cells changed.</summary>
    public void Place(Collider c, in Aabb bounds)
    {
        bool over = !Range(bounds, MaxCellsPerCollider, out int x0, out int z0, out int x1, out int z1);
        ref var e = ref Entry(c);
        if (e.In && e.Oversized == over &&
            (over || (x0 == e.CellMinX && z0 == e.CellMinZ && x1 == e.CellMaxX && z1 == e.CellMaxZ)))
        {
            _slotBox[e.Slot] = bounds;
            return;
        }

        Remove(c);
        int slot = TakeSlot(c);
        _slotBox[slot] = bounds;
        e.In = true;
        e.Oversized = over;
        if (over)
        {
            _oversized.Add(slot);
            return;
        }

        e.CellMinX = x0;
        e.CellMinZ = z0;
        e.CellMaxX = x1;
        e.CellMaxZ = z1;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                int at = Find(x, z);
                if (at < 0) at = Make(x, z);
                _cells[at].Add(slot);
            }
        }
    }

    public void Remove(Collider c)
    {
        ref var e = ref Entry(c);
        if (!e.In) return;
        e.In = false;
        int slot = e.Slot;
        if (e.Oversized)
        {
            _oversized.Remove(slot);
        }
        else
        {
            for (int x = e.CellMinX; x <= e.CellMaxX; x++)
            {
                for (int z = e.CellMinZ; z <= e.CellMaxZ; z++)
                {
                    int at = Find(x, z);
                    if (at >= 0) _cells[at].Remove(slot);
                }
            }
        }

        _slotCollider[slot] = null;
        _freeSlots.Push(slot);
        e.Slot = -1;
    }

    private readonly ColliderBuffer _copy = new();

    /// <summary>Appends, once each, every listed collider whose cells meet <paramref name="bounds"/> and every oversized one.</summary>
    public void Query(in Aabb bounds, List<Collider> results, Collider? skip)
    {
        _copy.Clear();
        Query(bounds, _copy, skip, overlapping: false);
        for (int i = 0; i < _copy.Count; i++) results.Add(_copy[i]);
        _copy.Clear();
    }

    /// <summary>
    /// As <see cref="Query(in Aabb, List{Collider}, Collider?)"/>; with <paramref name="overlapping"/> only those whose
    /// box as last placed meets <paramref name="bounds"/> (right after a sync, their boxes now), in the same order.
    /// </summary>
    public void Query(in Aabb bounds, ColliderBuffer results, Collider? skip, bool overlapping)
    {
        int stamp = NextStamp();
        if (skip != null && Entry(skip).In) _slotStamp[Entry(skip).Slot] = stamp;
        if (Range(bounds, MaxCellsPerQuery, out int x0, out int z0, out int x1, out int z1))
        {
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    int at = Find(x, z);
                    if (at >= 0) Collect(_cells[at].Slots, _cells[at].Count, bounds, results, stamp, overlapping);
                }
            }
        }
        else
        {
            // A query this wide is cheaper as a walk over the cells that exist.
            for (int i = 0; i < _cellCount; i++) Collect(_cells[i].Slots, _cells[i].Count, bounds, results, stamp, overlapping);
        }

        var over = CollectionsMarshal.AsSpan(_oversized);
        Collect(over, over.Length, bounds, results, stamp, overlapping);
    }

    private void Collect(ReadOnlySpan<int> slots, int count, in Aabb bounds, ColliderBuffer results, int stamp, bool overlapping)
    {
        var stamps = _slotStamp;
        for (int i = 0; i < count; i++)
        {
            int s = slots[i];
            if (stamps[s] == stamp) continue;
            stamps[s] = stamp;
            if (overlapping && !bounds.Intersects(_slotBox[s])) continue;
            results.Add(_slotCollider[s]!);
        }
    }

    private int TakeSlot(Collider c)
    {
        if (!_freeSlots.TryPop(out int slot))
        {
            if (_slotsUsed == _slotCollider.Length)
            {
                Array.Resize(ref _slotCollider, _slotsUsed * 2);
                Array.Resize(ref _slotBox, _slotsUsed * 2);
                Array.Resize(ref _slotStamp, _slotsUsed * 2);
            }

            slot = _slotsUsed++;
        }

        _slotCollider[slot] = c;
        // Stamps start at 1, so a fresh slot matches no query.
        _slotStamp[slot] = 0;
        Entry(c).Slot = slot;
        return slot;
    }

    private int NextStamp()
    {
        _stamp++;
        if (_stamp == 0) _stamp = 1;
        return _stamp;
    }

    // False when the box is not finite or covers more than maxCells cells.
    private bool Range(in Aabb b, int maxCells, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = z0 = x1 = z1 = 0;
        float fx0 = MathF.Floor(b.Min.X * _inverseCell);
        float fz0 = MathF.Floor(b.Min.Z * _inverseCell);
        float fx1 = MathF.Floor(b.Max.X * _inverseCell);
        float fz1 = MathF.Floor(b.Max.Z * _inverseCell);
        if (!(fx0 >= -CellLimit && fx1 <= CellLimit && fz0 >= -CellLimit && fz1 <= CellLimit)) return false;
        if ((fx1 - fx0 + 1f) * (fz1 - fz0 + 1f) > maxCells) return false;
        x0 = (int)fx0;
        z0 = (int)fz0;
        x1 = (int)fx1;
        z1 = (int)fz1;
        return true;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    // Index of the cell at (x, z) in the cells made, or -1.
    private int Find(int x, int z)
    {
        uint tx = (uint)(x - _tableX);
        uint tz = (uint)(z - _tableZ);
        if (tx < (uint)_tableW && tz < (uint)_tableH) return _table[tz * (uint)_tableW + tx] - 1;
        return _far.Count > 0 && _far.TryGetValue(Key(x, z), out int at) ? at - 1 : -1;
    }

    private int Make(int x, int z)
    {
        if (_cellCount == _cells.Length) Array.Resize(ref _cells, _cellCount * 2);
        int at = _cellCount++;
        _cells[at] = new Cell(x, z);
        bool first = _tableW == 0;
        long minX = first ? x : Math.Min(_tableX, x);
        long minZ = first ? z : Math.Min(_tableZ, z);
        long w = (first ? x : Math.Max(_tableX + (long)_tableW - 1, x)) - minX + 1;
        long h = (first ? z : Math.Max(_tableZ + (long)_tableH - 1, z)) - minZ + 1;
        if (w * h <= MaxTableCells)
        {
            // The table grows to the rectangle of all cells made, as long as that stays small.
            if (minX != _tableX || minZ != _tableZ || w != _tableW || h != _tableH) Retable((int)minX, (int)minZ, (int)w, (int)h);
            _table[(z - _tableZ) * _tableW + (x - _tableX)] = at + 1;
        }
        else
        {
            _far[Key(x, z)] = at + 1;
        }

        return at;
    }

    private void Retable(int x0, int z0, int w, int h)
    {
        _tableX = x0;
        _tableZ = z0;
        _tableW = w;
        _tableH = h;
        _table = new int[w * h];
        _far.Clear();
        for (int i = 0; i < _cellCount; i++)
        {
            uint tx = (uint)(_cells[i].X - x0);
            uint tz = (uint)(_cells[i].Z - z0);
            if (tx < (uint)w && tz < (uint)h) _table[tz * (uint)w + tx] = i + 1;
            else _far[Key(_cells[i].X, _cells[i].Z)] = i + 1;
        }
    }

    /// <summary>The slots listed in one cell, in the order they were listed.</summary>
    private struct Cell
    {
        public readonly int X;
        public readonly int Z;
        public int[] Slots;
        public int Count;

        public Cell(int x, int z)
        {
            X = x;
            Z = z;
            Slots = new int[4];
            Count = 0;
        }

        public void Add(int slot)
        {
            if (Count == Slots.Length) Array.Resize(ref Slots, Count * 2);
            Slots[Count++] = slot;
        }

        public void Remove(int slot)
        {
            int i = Array.IndexOf(Slots, slot, 0, Count);
            if (i < 0) return;
            Count--;
            if (i < Count) Array.Copy(Slots, i + 1, Slots, i, Count - i);
        }
    }
}

/// <summary>Where a grid lists one collider.</summary>
internal struct GridEntry
{
    public bool In;
    public bool Oversized;
    public int CellMinX;
    public int CellMinZ;
    public int CellMaxX;
    public int CellMaxZ;
    public int Slot;
}

/// <summary>
/// Colliders found by a grid query. An array of structs, so that filling it skips the type check that every store into
/// a <c>Collider[]</c> pays; it keeps its last contents until overwritten.
/// </summary>
internal sealed class ColliderBuffer
{
    private Slot[] _slots = new Slot[32];

    public int Count { get; private set; }

    public Collider this[int index] => _slots[index].Collider;

    // The slots are emptied too: a buffer kept for the world's life must not hold colliders of a scene long gone.
    public void Clear()
    {
        Array.Clear(_slots, 0, Count);
        Count = 0;
    }

    public void Add(Collider c)
    {
        if (Count == _slots.Length) Array.Resize(ref _slots, Count * 2);
        _slots[Count++].Collider = c;
    }

    private struct Slot
    {
        public Collider Collider;
    }
}
