using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Farm;

/// <summary>
/// Plans the bot's walks on the walkable grid: an A* search over the grid's cells (eight neighbours, no cutting of
/// blocked corners) in which cells inside zones to keep clear of (piles the bot does not mean to take from) cost
/// many times more, then the cell path pulled tight into a few corners along clear lines. A body wider than the grid's
/// agents (the truck) plans with a clearance: cells with a blocked cell that near cost as much as zones to keep clear
/// of, so it keeps to ways it fits through and can still back out of a nook. Without a grid the walk is one straight
/// line. A plan made before from the same start cell to the same goal cell, round the same piles, with the same
/// clearance on the same grid, is taken from memory. The arrays are kept between plans, so a plan allocates nothing
/// once they have grown.
/// </summary>
internal sealed class BotPathfinder
{
    private const float AvoidCost = 12f;
    private const float Sqrt2 = 1.41421356f;

    private NavGrid? _grid;
    // What the search keeps per cell, side by side: a cell's eight neighbours are read at each expansion.
    private Node[] _nodes = Array.Empty<Node>();
    private int[] _avoid = Array.Empty<int>();
    private bool[] _tight = Array.Empty<bool>();
    // The steps out of each cell to an open neighbour, one bit each in the order the search takes them.
    private byte[] _ways = Array.Empty<byte>();
    // Cells no pulled line may cross whatever the plan: blocked, or with a blocked cell beside them.
    private bool[] _scrapes = Array.Empty<bool>();
    private int _openVersion = -1;
    private int _tightVersion = -1;
    private int _tightClearance = -1;
    private int _clearance;
    private int _stamp;
    private readonly List<int> _cells = new();
    private readonly List<int> _turns = new();
    // A binary heap in a plain array: the search pushes and pops thousands of entries per plan.
    private Entry[] _heap = new Entry[256];
    private int _heapCount;

    // The key's bits: keys are never negative, and the bits of such floats order as the floats do.
    private struct Entry
    {
        public uint F;
        public int Cell;
    }

    private struct Node
    {
        public float G;
        public int From;
        public int Mark;
    }

    /// <summary>Cells expanded by the last search (for tuning).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Writes the corners from <paramref name="start"/> to <paramref name="goal"/> into <paramref name="corners"/>,
    /// start first. Returns false when the goal cannot be reached; the corners then lead as near to it as the grid allows.
    /// <paramref name="clearance"/> is how many cells beyond the grid's own agent radius the body needs on every side.
    /// </summary>
    public bool Plan(NavGrid? grid, Vector3 start, Vector3 goal, IReadOnlyList<Aabb> avoid, List<Vector3> corners, int clearance = 0)
    {
        corners.Clear();
        start.Y = 0f;
        goal.Y = 0f;
        if (grid == null)
        {
            corners.Add(start);
            corners.Add(goal);
            return true;
        }

        Prepare(grid);
        // Marks are twice the stamp and one more: they must not run past the largest int.
        if (_stamp >= int.MaxValue / 2 - 1)
        {
            Array.Clear(_nodes);
            Array.Clear(_avoid);
            _stamp = 0;
        }

        _stamp++;
        MarkAvoid(grid, avoid);
        MarkTight(grid, clearance);
        MarkOpen(grid);

        if (!grid.IsWalkable(start) && grid.NearestPoint(start, 4f, out var s)) start = s;
        bool goalWalkable = grid.IsWalkable(goal);
        var target = goal;
        if (!goalWalkable && grid.NearestPoint(goal, 6f, out var t)) target = t;
        if (!grid.TryGetCell(start, out int sx, out int sz) || !grid.TryGetCell(target, out int gx, out int gz))
        {
            corners.Add(start);
            corners.Add(goal);
            return false;
        }

        int startCell = sz * grid.CellsX + sx;
        int goalCell = gz * grid.CellsX + gx;
        if (!Recall(grid, startCell, goalCell, clearance, avoid, out int reached))
        {
            reached = Search(grid, startCell, goalCell, gx, gz);
            Pull(grid, startCell, reached);
            Remember(grid, startCell, goalCell, clearance, avoid, reached);
        }

        corners.Add(start);
        for (int i = 0; i < _turns.Count; i++)
        {
            corners.Add(i == _turns.Count - 1 && reached == goalCell ? target : Center(grid, _turns[i]));
        }

        if (corners.Count == 1) corners.Add(reached == goalCell ? target : start);
        return reached == goalCell;
    }

    // The cell path from the start to the reached cell, pulled tight: the cells at its corners, start left out, into _turns.
    private void Pull(NavGrid grid, int startCell, int reached)
    {
        _cells.Clear();
        for (int c = reached; c >= 0; c = _nodes[c].From)
        {
            _cells.Add(c);
            if (c == startCell) break;
        }

        _cells.Reverse();
        _turns.Clear();
        int at = 0;
        while (at < _cells.Count - 1)
        {
            int next = at + 1;
            for (int j = _cells.Count - 1; j > at + 1; j--)
            {
                if (!Clear(grid, Center(grid, _cells[at]), Center(grid, _cells[j]))) continue;
                next = j;
                break;
            }

            at = next;
            _turns.Add(_cells[at]);
        }
    }

    // The bot walks the same few ways again and again (between the same zones, round the same piles), and a plan
    // depends only on its start and goal cells, the piles kept clear of, the clearance and the grid: one planned
    // before with all of these the same is taken from memory. Memory is dropped when the grid changes or fills up.
    private const int MaxRemembered = 64;
    // Sized for a full memory of long walks round a few sets of piles, so remembering does not grow them in play.
    private readonly List<Remembered> _remembered = new(MaxRemembered);
    private readonly List<int> _rememberedTurns = new(MaxRemembered * 32);
    private readonly List<Aabb> _rememberedAvoid = new(MaxRemembered * 16);
    private int _rememberedVersion = -1;

    private readonly record struct Remembered(int StartCell, int GoalCell, int Clearance, int AvoidAt, int AvoidCount, int TurnsAt, int TurnsCount, int Reached, int Expanded);

    private bool Recall(NavGrid grid, int startCell, int goalCell, int clearance, IReadOnlyList<Aabb> avoid, out int reached)
    {
        reached = -1;
        if (_rememberedVersion != grid.Version)
        {
            _remembered.Clear();
            _rememberedTurns.Clear();
            _rememberedAvoid.Clear();
            _rememberedVersion = grid.Version;
            return false;
        }

        for (int i = 0; i < _remembered.Count; i++)
        {
            var r = _remembered[i];
            if (r.StartCell != startCell || r.GoalCell != goalCell || r.Clearance != clearance || !SameAvoid(r.AvoidAt, r.AvoidCount, avoid)) continue;
            _turns.Clear();
            for (int k = 0; k < r.TurnsCount; k++) _turns.Add(_rememberedTurns[r.TurnsAt + k]);
            reached = r.Reached;
            LastExpanded = r.Expanded;
            return true;
        }

        return false;
    }

    private void Remember(NavGrid grid, int startCell, int goalCell, int clearance, IReadOnlyList<Aabb> avoid, int reached)
    {
        if (_rememberedVersion != grid.Version || _remembered.Count == MaxRemembered)
        {
            _remembered.Clear();
            _rememberedTurns.Clear();
            _rememberedAvoid.Clear();
            _rememberedVersion = grid.Version;
        }

        // Plans of one task share their piles: the boxes are kept once for all of them.
        int avoidAt = -1;
        for (int i = _remembered.Count - 1; i >= 0 && avoidAt < 0; i--)
        {
            if (SameAvoid(_remembered[i].AvoidAt, _remembered[i].AvoidCount, avoid)) avoidAt = _remembered[i].AvoidAt;
        }

        if (avoidAt < 0)
        {
            avoidAt = _rememberedAvoid.Count;
            for (int i = 0; i < avoid.Count; i++) _rememberedAvoid.Add(avoid[i]);
        }

        _remembered.Add(new Remembered(startCell, goalCell, clearance, avoidAt, avoid.Count, _rememberedTurns.Count, _turns.Count, reached, LastExpanded));
        _rememberedTurns.AddRange(_turns);
    }

    private bool SameAvoid(int at, int count, IReadOnlyList<Aabb> avoid)
    {
        if (count != avoid.Count) return false;
        for (int i = 0; i < count; i++)
        {
            if (!_rememberedAvoid[at + i].Equals(avoid[i])) return false;
        }

        return true;
    }

    private void Prepare(NavGrid grid)
    {
        int n = grid.CellsX * grid.CellsZ;
        if (_grid == grid && _nodes.Length == n) return;
        _grid = grid;
        _nodes = new Node[n];
        _avoid = new int[n];
        _tight = new bool[n];
        _ways = new byte[n];
        _scrapes = new bool[n];
        _openVersion = -1;
        _tightVersion = -1;
        _rememberedVersion = -1;
        _stamp = 0;
    }

    /// <summary>Cells with a blocked cell (or the grid's edge) within <paramref name="clearance"/> cells; redone only when the grid or the clearance changes.</summary>
    private void MarkTight(NavGrid grid, int clearance)
    {
        _clearance = clearance;
        if (clearance <= 0 || (_tightVersion == grid.Version && _tightClearance == clearance)) return;
        _tightVersion = grid.Version;
        _tightClearance = clearance;
        int w = grid.CellsX, h = grid.CellsZ;
        for (int z = 0; z < h; z++)
        {
            for (int x = 0; x < w; x++)
            {
                bool tight = false;
                for (int dz = -clearance; dz <= clearance && !tight; dz++)
                {
                    for (int dx = -clearance; dx <= clearance; dx++)
                    {
                        if (grid.IsCellWalkable(x + dx, z + dz)) continue;
                        tight = true;
                        break;
                    }
                }

                _tight[z * w + x] = tight;
            }
        }
    }

    private bool Tight(int cell) => _clearance > 0 && _tight[cell];

    /// <summary>The steps between the grid's walkable cells, for the search; redone only when the grid changes.</summary>
    private void MarkOpen(NavGrid grid)
    {
        if (_openVersion == grid.Version) return;
        _openVersion = grid.Version;
        int w = grid.CellsX, h = grid.CellsZ;
        for (int z = 0; z < h; z++)
        {
            for (int x = 0; x < w; x++)
            {
                int ways = 0, bit = 1;
                for (int dz = -1; dz <= 1; dz++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if (dx == 0 && dz == 0) continue;
                        // No cutting of blocked corners: a diagonal step needs both cells beside it open.
                        bool open = grid.IsCellWalkable(x + dx, z + dz) && (dx == 0 || dz == 0 || (grid.IsCellWalkable(x + dx, z) && grid.IsCellWalkable(x, z + dz)));
                        if (open) ways |= bit;
                        bit <<= 1;
                    }
                }

                _ways[z * w + x] = (byte)ways;
                _scrapes[z * w + x] = !grid.IsCellWalkable(x, z) || !Open(grid, x + 1, z) || !Open(grid, x - 1, z) || !Open(grid, x, z + 1) || !Open(grid, x, z - 1);
            }
        }
    }

    private void MarkAvoid(NavGrid grid, IReadOnlyList<Aabb> avoid)
    {
        for (int i = 0; i < avoid.Count; i++)
        {
            var box = avoid[i];
            if (!grid.TryGetCell(Clamp(grid, box.Min), out int x0, out int z0) || !grid.TryGetCell(Clamp(grid, box.Max), out int x1, out int z1)) continue;
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++) _avoid[z * grid.CellsX + x] = _stamp;
            }
        }
    }

    private static Vector3 Clamp(NavGrid grid, Vector3 p)
    {
        float e = grid.CellSize * 0.01f;
        return new Vector3(Math.Clamp(p.X, grid.MinX + e, grid.MaxX - e), 0f, Math.Clamp(p.Z, grid.MinZ + e, grid.MaxZ - e));
    }

    // Returns the goal cell when reached, else the explored cell nearest to it. The steps out of a cell are read from
    // one byte, set bit by set bit in the order of the table below, and its neighbours' costs and marks from one array:
    // a plan expands thousands of cells. A cell's mark says seen (twice the stamp) or closed (one more).
    private int Search(NavGrid grid, int startCell, int goalCell, int gx, int gz)
    {
        int w = grid.CellsX;
        ref var nodes = ref MemoryMarshal.GetArrayDataReference(_nodes);
        ref byte ways = ref MemoryMarshal.GetArrayDataReference(_ways);
        ref int avoid = ref MemoryMarshal.GetArrayDataReference(_avoid);
        ref bool tight = ref MemoryMarshal.GetArrayDataReference(_tight);
        ref sbyte stepX = ref MemoryMarshal.GetReference(StepX);
        ref sbyte stepZ = ref MemoryMarshal.GetReference(StepZ);
        if (_offsetsFor != w)
        {
            for (int k = 0; k < 8; k++) _offsets[k] = StepZ[k] * w + StepX[k];
            _offsetsFor = w;
        }

        ref int offset = ref MemoryMarshal.GetArrayDataReference(_offsets);
        // A cell's row by a multiply instead of a division, exact for any cell and width that fit an int; a grid one
        // cell wide (whose factor would be 2^64) has a row per cell.
        ulong rowOf = w > 1 ? ulong.MaxValue / (ulong)w + 1 : 0;
        bool clearance = _clearance > 0;
        int stamp = _stamp;
        int seen = 2 * stamp, closed = seen + 1;
        _heapCount = 0;
        ref var start = ref Unsafe.Add(ref nodes, startCell);
        start.G = 0f;
        start.From = -1;
        start.Mark = seen;
        Push(Heuristic(startCell % w, startCell / w, gx, gz), startCell);
        int best = startCell;
        float bestH = float.MaxValue;
        int expanded = 0;
        while (_heapCount > 0)
        {
            int cell = Pop();
            ref var at = ref Unsafe.Add(ref nodes, cell);
            if (at.Mark == closed) continue;
            at.Mark = closed;
            expanded++;
            if (cell == goalCell)
            {
                LastExpanded = expanded;
                return cell;
            }

            int cz = w > 1 ? (int)Math.BigMul(rowOf, (ulong)cell, out _) : cell, cx = cell - cz * w;
            float hCell = Heuristic(cx, cz, gx, gz);
            if (hCell < bestH)
            {
                bestH = hCell;
                best = cell;
            }

            float gCell = at.G;
            uint open = Unsafe.Add(ref ways, cell);
            while (open != 0)
            {
                int k = BitOperations.TrailingZeroCount(open);
                open &= open - 1;
                int next = cell + Unsafe.Add(ref offset, k);
                ref var node = ref Unsafe.Add(ref nodes, next);
                if (node.Mark == closed) continue;
                float step = ((Diagonals >> k) & 1) != 0 ? Sqrt2 : 1f;
                if (Unsafe.Add(ref avoid, next) == stamp || (clearance && Unsafe.Add(ref tight, next))) step *= AvoidCost;
                float cost = gCell + step;
                if (node.Mark == seen && cost >= node.G) continue;
                node.Mark = seen;
                node.G = cost;
                node.From = cell;
                Push(cost + Heuristic(cx + Unsafe.Add(ref stepX, k), cz + Unsafe.Add(ref stepZ, k), gx, gz), next);
            }
        }

        LastExpanded = expanded;
        return best;
    }

    // How far apart in the arrays a cell and each of its neighbours lie, for a grid _offsetsFor cells wide.
    private readonly int[] _offsets = new int[8];
    private int _offsetsFor = -1;

    // The steps of the table below that go corner to corner.
    private const int Diagonals = 0b1010_0101;

    // The neighbours in the order the search takes them (and the bits of a cell's ways): row by row from the south-west.
    private static ReadOnlySpan<sbyte> StepX => [-1, 0, 1, -1, 1, -1, 0, 1];
    private static ReadOnlySpan<sbyte> StepZ => [-1, -1, -1, 0, 0, 1, 1, 1];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz);
    }

    // A line is clear when every cell it crosses is walkable and none is one to keep clear of; a wide body's line
    // keeps out of tight cells too, unless it starts in one (backing out of a nook). The agent's width: the cells beside
    // the line must be open too, or the body scrapes a corner. Samples come closer than a cell, so most fall in the cell
    // the one before looked at, which says the same again.
    private bool Clear(NavGrid grid, Vector3 a, Vector3 b)
    {
        float length = Vector3.Distance(a, b);
        int samples = Math.Max(1, (int)MathF.Ceiling(length / (grid.CellSize * 0.35f)));
        bool fromTight = grid.TryGetCell(a, out int ax, out int az) && Tight(az * grid.CellsX + ax);
        bool keepOut = _clearance > 0 && !fromTight;
        int w = grid.CellsX;
        int last = -1;
        for (int i = 0; i <= samples; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)samples);
            if (!grid.TryGetCell(p, out int x, out int z)) return false;
            int cell = z * w + x;
            if (cell == last) continue;
            last = cell;
            if (_scrapes[cell] || _avoid[cell] == _stamp || (keepOut && _tight[cell])) return false;
        }

        return true;
    }

    private static bool Open(NavGrid grid, int x, int z) => x < 0 || z < 0 || x >= grid.CellsX || z >= grid.CellsZ || grid.IsCellWalkable(x, z);

    private static Vector3 Center(NavGrid grid, int cell) => grid.CellCenter(cell % grid.CellsX, cell / grid.CellsX);

    // Sifts move a hole rather than swap pairs; the moves, and so the order entries come out in, are the same.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Push(float f, int cell)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        var heap = _heap;
        uint bits = BitConverter.SingleToUInt32Bits(f);
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (heap[parent].F <= bits) break;
            heap[i] = heap[parent];
            i = parent;
        }

        heap[i] = new Entry { F = bits, Cell = cell };
    }

    // The hole left at the top sinks along the smaller children all the way down, the smaller one chosen without a
    // branch, and the last entry then climbs back from there past every entry not smaller than it. On that path keys
    // only grow, so it comes to rest where sifting it down from the top would have stopped (above the first child not
    // smaller than it): the same heap, with one test a level instead of two and no early exit to guess. The slot given
    // up at the end holds a key no entry reaches, so a last child without a right sibling needs no test.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Pop()
    {
        ref var heap = ref MemoryMarshal.GetArrayDataReference(_heap);
        int top = heap.Cell;
        int count = --_heapCount;
        var moving = Unsafe.Add(ref heap, count);
        Unsafe.Add(ref heap, count).F = uint.MaxValue;
        uint fm = moving.F;
        int i = 0;
        int l = 1;
        while (l < count)
        {
            int m = l + (Unsafe.Add(ref heap, l + 1).F < Unsafe.Add(ref heap, l).F ? 1 : 0);
            Unsafe.Add(ref heap, i) = Unsafe.Add(ref heap, m);
            i = m;
            l = 2 * i + 1;
        }

        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            ref var above = ref Unsafe.Add(ref heap, parent);
            if (above.F < fm) break;
            Unsafe.Add(ref heap, i) = above;
            i = parent;
        }

        Unsafe.Add(ref heap, i) = moving;
        return top;
    }
}
