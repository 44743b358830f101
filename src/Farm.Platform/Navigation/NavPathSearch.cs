using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Farm.Platform;

/// <summary>
/// One A* search over a <see cref="NavGrid"/> at a time, resumable so that a queue can spread a search over
/// several frames. All scratch arrays are sized to the grid once; per-cell values are trusted only when the
/// cell's stamp matches the current search, so starting a search never clears anything.
/// Call <see cref="Begin"/>, then <see cref="Step"/> until it reports done, then <see cref="Finish"/>.
/// A search that reaches its goal is remembered by its start and goal cells until the obstacles change: the cells
/// it walks depend on nothing else, so the same pair is answered again from memory, charged the same budget.
/// </summary>
internal sealed class NavPathSearch
{
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid _grid;
    // What the search keeps per cell, side by side: an expansion reads it for eight neighbours, and in separate
    // arrays each of them cost a cache line per array on a grid too large for the cache.
    private readonly Node[] _nodes;
    // The open cells with their keys: sifting compares entries side by side instead of looking up two cells each time.
    private readonly HeapEntry[] _heap;
    private readonly int[] _trail;
    private int _heapCount;
    private int _stamp;
    private int _openMark;
    private int _closedMark;

    private Phase _phase;
    private Vector3 _start;
    private Vector3 _goal;
    private Vector3 _destination;
    private int _goalCell;
    private int _goalX;
    private int _goalZ;
    private int _bestCell;
    private float _bestDistance;

    // Remembered cell paths, start first, laid end to end in one buffer; all of them hold for grid version
    // _rememberedVersion only.
    private readonly Dictionary<long, Remembered> _remembered = new(MaxRemembered);
    private readonly int[] _rememberedCells;
    private int _rememberedLength;
    private int _rememberedVersion = -1;
    private long _key;
    private Remembered _hit;

    public NavPathSearch(NavGrid grid)
    {
        _grid = grid;
        var cells = grid.CellCount;
        _nodes = new Node[cells];
        _heap = new HeapEntry[cells];
        _trail = new int[cells];
        // Room for two paths the length of the grid at least: any one path fits, and memory never grows in play.
        _rememberedCells = new int[Math.Max(cells * 2, Math.Min(cells * 8, 1 << 16))];
    }

    private enum Phase
    {
        Idle,
        Searching,
        Invalid,
        Straight,
        Reached,
        Exhausted,
        // The pair is remembered; the search runs only if the budget cannot pay for it in one go.
        Known,
        ReachedKnown,
    }

    /// <summary>Grid version the current search started on.</summary>
    public int Version { get; private set; }

    /// <summary>True while a search has begun and not yet been finished or aborted.</summary>
    public bool IsBusy => _phase != Phase.Idle;

    /// <summary>Cells expanded by the current search so far.</summary>
    public int Expanded { get; private set; }

    /// <summary>Runs a whole search at once.</summary>
    public NavPathStatus Run(Vector3 start, Vector3 destination, List<Vector3> corners)
    {
        if (!Begin(start, destination))
        {
            var budget = int.MaxValue;
            Step(ref budget);
        }

        return Finish(corners);
    }

    /// <summary>Starts a search, dropping any unfinished one. Returns true when it is already done.</summary>
    public bool Begin(Vector3 start, Vector3 destination)
    {
        Version = _grid.Version;
        Expanded = 0;
        _destination = new Vector3(destination.X, 0f, destination.Z);
        if (!_grid.NearestPoint(start, float.PositiveInfinity, out _start) ||
            !_grid.NearestPoint(destination, float.PositiveInfinity, out _goal))
        {
            _phase = Phase.Invalid;
            return true;
        }

        if (_grid.IsClear(_start, _goal))
        {
            _phase = Phase.Straight;
            return true;
        }

        _grid.TryGetCell(_goal, out _goalX, out _goalZ);
        _goalCell = _grid.CellIndex(_goalX, _goalZ);
        _grid.TryGetCell(_start, out var sx, out var sz);
        var startCell = _grid.CellIndex(sx, sz);

        if (_rememberedVersion != Version)
        {
            _remembered.Clear();
            _rememberedLength = 0;
            _rememberedVersion = Version;
        }

        _key = (long)startCell << 32 | (uint)_goalCell;
        if (_remembered.TryGetValue(_key, out _hit))
        {
            _phase = Phase.Known;
            return false;
        }

        Search(startCell);
        return false;
    }

    private void Search(int startCell)
    {
        NextStamp();
        _heapCount = 0;
        _bestCell = startCell;
        _bestDistance = float.PositiveInfinity;
        Open(startCell, 0f, startCell, startCell % _grid.CellsX, startCell / _grid.CellsX);
        _phase = Phase.Searching;
    }

    /// <summary>
    /// Expands cells until the search ends or <paramref name="budget"/> (decremented once per cell) runs out.
    /// Returns true when the search has ended.
    /// </summary>
    public bool Step(ref int budget)
    {
        if (_phase == Phase.Known)
        {
            if (budget >= _hit.Expanded)
            {
                budget -= _hit.Expanded;
                Expanded = _hit.Expanded;
                _phase = Phase.ReachedKnown;
                return true;
            }

            // Cut short by the budget, it has to stop where the real search would have stopped.
            Search(_rememberedCells[_hit.Offset]);
        }

        if (_phase != Phase.Searching)
            return true;

        var width = _grid.CellsX;
        var depth = _grid.CellsZ;
        while (budget > 0)
        {
            if (_heapCount == 0)
            {
                _phase = Phase.Exhausted;
                return true;
            }

            var cell = Pop();
            _nodes[cell].Mark = _closedMark;
            budget--;
            Expanded++;

            // Cell coordinates are passed down rather than divided out again for each neighbour.
            var z = cell / width;
            var x = cell - z * width;
            var distance = DistanceToDestination(x, z);
            if (distance < _bestDistance)
            {
                _bestDistance = distance;
                _bestCell = cell;
            }

            if (cell == _goalCell)
            {
                _phase = Phase.Reached;
                return true;
            }

            var cost = _nodes[cell].Cost;
            var ways = _grid.Ways[cell];
            if ((ways & NavGrid.WayWest) != 0)
                Relax(cell - 1, cost + 1f, cell, x - 1, z);
            if ((ways & NavGrid.WayEast) != 0)
                Relax(cell + 1, cost + 1f, cell, x + 1, z);
            if ((ways & NavGrid.WaySouth) != 0)
                Relax(cell - width, cost + 1f, cell, x, z - 1);
            if ((ways & NavGrid.WayNorth) != 0)
                Relax(cell + width, cost + 1f, cell, x, z + 1);

            // A diagonal step needs both cells beside it open, so no path clips an obstacle's corner.
            if ((ways & NavGrid.WaySouthWest) != 0)
                Relax(cell - width - 1, cost + Diagonal, cell, x - 1, z - 1);
            if ((ways & NavGrid.WaySouthEast) != 0)
                Relax(cell - width + 1, cost + Diagonal, cell, x + 1, z - 1);
            if ((ways & NavGrid.WayNorthWest) != 0)
                Relax(cell + width - 1, cost + Diagonal, cell, x - 1, z + 1);
            if ((ways & NavGrid.WayNorthEast) != 0)
                Relax(cell + width + 1, cost + Diagonal, cell, x + 1, z + 1);
        }

        return false;
    }

    /// <summary>Writes the corners of the ended search into the list and makes the search idle again.</summary>
    public NavPathStatus Finish(List<Vector3> corners)
    {
        corners.Clear();
        var phase = _phase;
        _phase = Phase.Idle;
        switch (phase)
        {
            case Phase.Straight:
                corners.Add(_start);
                corners.Add(_goal);
                return NavPathStatus.Complete;
            case Phase.Reached:
                var count = Trail(_goalCell);
                Remember(count);
                Smooth(_trail.AsSpan(0, count), _goal, corners);
                return NavPathStatus.Complete;
            case Phase.ReachedKnown:
                Smooth(_rememberedCells.AsSpan(_hit.Offset, _hit.Count), _goal, corners);
                return NavPathStatus.Complete;
            case Phase.Exhausted:
                _grid.ClosestPointInCell(_bestCell, _destination, out var end);
                Smooth(_trail.AsSpan(0, Trail(_bestCell)), end, corners);
                return NavPathStatus.Partial;
            default:
                return NavPathStatus.Invalid;
        }
    }

    /// <summary>Drops the current search.</summary>
    public void Abort() => _phase = Phase.Idle;

    // The cells from the start to endCell, start first, into _trail; returns how many.
    private int Trail(int endCell)
    {
        var count = 0;
        for (var cell = endCell; ; cell = _nodes[cell].Parent)
        {
            _trail[count++] = cell;
            if (_nodes[cell].Parent == cell)
                break;
        }

        Array.Reverse(_trail, 0, count);
        return count;
    }

    // Only a search that ran start to end on the grid as it is now can answer for it later.
    private void Remember(int count)
    {
        if (Version != _grid.Version || _rememberedVersion != Version)
            return;

        if (_remembered.Count == MaxRemembered || count > _rememberedCells.Length - _rememberedLength)
        {
            _remembered.Clear();
            _rememberedLength = 0;
        }

        Array.Copy(_trail, 0, _rememberedCells, _rememberedLength, count);
        _remembered[_key] = new Remembered(_rememberedLength, count, Expanded);
        _rememberedLength += count;
    }

    // Greedy string pulling: from each kept corner, skip ahead while the next cell centre is still in
    // straight sight. Each cell on the cell path sees the next one, so the kept corners stay connected.
    private void Smooth(ReadOnlySpan<int> trail, Vector3 end, List<Vector3> corners)
    {
        var count = trail.Length;
        corners.Add(_start);
        var anchor = _start;
        for (var i = 1; i < count - 1; i++)
        {
            var next = i + 1 == count - 1 ? end : CellCenter(trail[i + 1]);
            if (_grid.IsClear(anchor, next))
                continue;

            anchor = CellCenter(trail[i]);
            corners.Add(anchor);
        }

        corners.Add(end);
    }

    private Vector3 CellCenter(int cell) => _grid.CellCenter(cell % _grid.CellsX, cell / _grid.CellsX);

    private float DistanceToDestination(int x, int z)
    {
        var size = _grid.CellSize;
        var minX = _grid.MinX + x * size;
        var minZ = _grid.MinZ + z * size;
        return NavGrid.SquareDistanceToRect(_destination.X, _destination.Z, minX, minZ, minX + size, minZ + size);
    }

    private void Relax(int cell, float cost, int from, int x, int z)
    {
        ref var node = ref _nodes[cell];
        if (node.Mark == _closedMark)
            return;

        if (node.Mark != _openMark)
        {
            Open(cell, cost, from, x, z);
            return;
        }

        if (cost >= node.Cost - 1e-5f)
            return;

        ref var entry = ref _heap[node.HeapSlot];
        entry.Key = Key(EstimateOf(entry.Key) + (cost - node.Cost), cost);
        node.Cost = cost;
        node.Parent = from;
        SiftUp(node.HeapSlot);
    }

    private void Open(int cell, float cost, int from, int x, int z)
    {
        ref var node = ref _nodes[cell];
        node.Mark = _openMark;
        node.Cost = cost;
        node.Parent = from;

        // Octile distance: the exact cost over open ground with straight and diagonal steps.
        var dx = Math.Abs(x - _goalX);
        var dz = Math.Abs(z - _goalZ);
        var estimate = cost + dx + dz + (Diagonal - 2f) * Math.Min(dx, dz);

        _heap[_heapCount] = new HeapEntry { Key = Key(estimate, cost), Cell = cell };
        node.HeapSlot = _heapCount;
        SiftUp(_heapCount++);
    }

    private int Pop()
    {
        var top = _heap[0].Cell;
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _nodes[_heap[0].Cell].HeapSlot = 0;
            // The slot given up holds a key no entry reaches, so the sift needs no test for a missing right child.
            _heap[_heapCount].Key = ulong.MaxValue;
            SiftDown(0);
        }

        return top;
    }

    // Ties on the estimate go to the cell with more cost behind it, the one nearer the goal,
    // which keeps open-ground searches from fanning out. Estimates and costs are never negative, and the bits of such
    // floats order as the floats do: the estimate's bits above the cost's bits turned over give one number to compare.
    private static ulong Key(float estimate, float cost) =>
        (ulong)BitConverter.SingleToUInt32Bits(estimate) << 32 | ~BitConverter.SingleToUInt32Bits(cost);

    private static float EstimateOf(ulong key) => BitConverter.UInt32BitsToSingle((uint)(key >> 32));

    private static bool Before(in HeapEntry x, in HeapEntry y) => x.Key < y.Key;

    private void SiftUp(int slot)
    {
        var heap = _heap;
        var moving = heap[slot];
        while (slot > 0)
        {
            var parentSlot = (slot - 1) >> 1;
            if (!Before(moving, heap[parentSlot]))
                break;

            heap[slot] = heap[parentSlot];
            _nodes[heap[slot].Cell].HeapSlot = slot;
            slot = parentSlot;
        }

        heap[slot] = moving;
        _nodes[moving.Cell].HeapSlot = slot;
    }

    // The smaller child is chosen without a branch (one on it is a coin toss the processor keeps losing); the moves are
    // those of comparing the moving entry with each child in turn, so entries come out in the same order.
    private void SiftDown(int slot)
    {
        ref var heap = ref MemoryMarshal.GetArrayDataReference(_heap);
        ref var nodes = ref MemoryMarshal.GetArrayDataReference(_nodes);
        var count = _heapCount;
        var moving = Unsafe.Add(ref heap, slot);
        var child = 2 * slot + 1;
        while (child < count)
        {
            child += Unsafe.Add(ref heap, child + 1).Key < Unsafe.Add(ref heap, child).Key ? 1 : 0;
            ref var next = ref Unsafe.Add(ref heap, child);
            if (!(next.Key < moving.Key))
                break;

            Unsafe.Add(ref heap, slot) = next;
            Unsafe.Add(ref nodes, next.Cell).HeapSlot = slot;
            slot = child;
            child = 2 * slot + 1;
        }

        Unsafe.Add(ref heap, slot) = moving;
        Unsafe.Add(ref nodes, moving.Cell).HeapSlot = slot;
    }

    // A cell's mark says whether the current search has opened or closed it; older marks mean neither.
    private void NextStamp()
    {
        if (_stamp >= int.MaxValue / 2 - 1)
        {
            Array.Clear(_nodes);
            _stamp = 0;
        }

        _stamp++;
        _openMark = 2 * _stamp;
        _closedMark = 2 * _stamp + 1;
    }

    // When the table or the cells are full, everything is forgotten and memory starts afresh.
    private const int MaxRemembered = 2048;

    private readonly record struct Remembered(int Offset, int Count, int Expanded);

    private struct Node
    {
        public float Cost;
        public int Parent;
        public int Mark;
        public int HeapSlot;
    }

    private struct HeapEntry
    {
        public ulong Key;
        public int Cell;
    }
}
