namespace Farm.Platform;

/// <summary>
/// Uniform grid on the ground plane: each live collider is listed in the cells its world box covers, so a query
/// looks only at the colliders near it. Colliders covering too many cells (a zone over the whole farm) are kept
/// in one list that every query looks at. Cells are kept once made, so a steady scene allocates nothing.
/// </summary>
internal sealed class BroadGrid
{
    private const int MaxCellsPerCollider = 64;
    private const int MaxCellsPerQuery = 1024;
    private const int CellLimit = 1 << 28;

    // Cells list slots; a slot holds a listed collider's box and query stamp side by side with the others', so a
    // query dedupes and (for the pair search) turns away far boxes without reaching the colliders themselves.
    private readonly Dictionary<long, List<int>> _cells = new();
    private readonly List<int> _oversized = new();
    private readonly Stack<int> _freeSlots = new();
    private Collider?[] _slotCollider = new Collider?[64];
    private Aabb[] _slotBox = new Aabb[64];
    private int[] _slotStamp = new int[64];
    private int _slotsUsed;
    private readonly float _inverseCell;
    private int _stamp;

    public BroadGrid(float cellSize)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        CellSize = cellSize;
        _inverseCell = 1f / cellSize;
    }

    public float CellSize { get; }

    /// <summary>Lists <paramref name="c"/> in the cells under <paramref name="bounds"/>, moving it only when its cells changed.</summary>
    public void Place(Collider c, in Aabb bounds)
    {
        bool over = !Range(bounds, MaxCellsPerCollider, out int x0, out int z0, out int x1, out int z1);
        if (c.InGrid && c.Oversized == over &&
            (over || (x0 == c.CellMinX && z0 == c.CellMinZ && x1 == c.CellMaxX && z1 == c.CellMaxZ)))
        {
            _slotBox[c.GridSlot] = bounds;
            return;
        }

        Remove(c);
        int slot = TakeSlot(c);
        _slotBox[slot] = bounds;
        c.InGrid = true;
        c.Oversized = over;
        if (over)
        {
            _oversized.Add(slot);
            return;
        }

        c.CellMinX = x0;
        c.CellMinZ = z0;
        c.CellMaxX = x1;
        c.CellMaxZ = z1;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var cell)) _cells[key] = cell = new List<int>(4);
                cell.Add(slot);
            }
        }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        int slot = c.GridSlot;
        if (c.Oversized)
        {
            _oversized.Remove(slot);
        }
        else
        {
            for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            {
                for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                {
                    if (_cells.TryGetValue(Key(x, z), out var cell)) cell.Remove(slot);
                }
            }
        }

        _slotCollider[slot] = null;
        _freeSlots.Push(slot);
        c.GridSlot = -1;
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
        if (skip != null && skip.InGrid) _slotStamp[skip.GridSlot] = stamp;
        if (Range(bounds, MaxCellsPerQuery, out int x0, out int z0, out int x1, out int z1))
        {
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    if (_cells.TryGetValue(Key(x, z), out var cell)) Collect(cell, bounds, results, stamp, overlapping);
                }
            }
        }
        else
        {
            // A query this wide is cheaper as a walk over the cells that exist.
            foreach (var cell in _cells.Values) Collect(cell, bounds, results, stamp, overlapping);
        }

        Collect(_oversized, bounds, results, stamp, overlapping);
    }

    private void Collect(List<int> slots, in Aabb bounds, ColliderBuffer results, int stamp, bool overlapping)
    {
        var stamps = _slotStamp;
        for (int i = 0; i < slots.Count; i++)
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
        c.GridSlot = slot;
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
