using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// Path requests for one <see cref="NavGrid"/>, served first come first served within a budget per
/// <see cref="Process"/> call, so that many agents planning in the same frame spread their searches over
/// the next few frames instead of stalling one. A long search is carried over to the next call where it
/// stopped. A request hands back a <see cref="NavPathTicket"/> that its owner polls with
/// <see cref="IsPending"/> and redeems with <see cref="TryTake(NavPathTicket, List{Vector3}, out bool)"/>.
/// Once the slots and result lists have grown to the busiest moment, requesting, processing and taking
/// allocate nothing.
/// </summary>
public sealed class NavPathQueue
{
    /// <summary>Cells expanded per <see cref="Process"/> call when none is given.</summary>
    public const int DefaultNodeBudget = 2048;

    /// <summary>Paths finished per <see cref="Process"/> call when none is given.</summary>
    public const int DefaultMaxPathsPerProcess = 8;

    private readonly NavGrid _grid;
    private readonly NavPathSearch _search;
    private readonly Stack<int> _freeSlots = new();
    private Slot[] _slots = new Slot[8];
    private List<Vector3>[] _results = new List<Vector3>[8];
    private int _slotsUsed;
    private NavPathTicket[] _line = new NavPathTicket[16];
    private int _lineHead;
    private int _lineCount;
    private int _nodeBudget;
    private int _maxPathsPerProcess;

    /// <summary>Creates an empty queue serving paths on <paramref name="grid"/>.</summary>
    public NavPathQueue(NavGrid grid, int nodeBudget = DefaultNodeBudget, int maxPathsPerProcess = DefaultMaxPathsPerProcess)
    {
        ArgumentNullException.ThrowIfNull(grid);
        _grid = grid;
        _search = new NavPathSearch(grid);
        NodeBudget = nodeBudget;
        MaxPathsPerProcess = maxPathsPerProcess;
    }

    private enum SlotState
    {
        Free,
        Queued,
        Searching,
        Ready,
    }

    /// <summary>The grid the paths are found on.</summary>
    public NavGrid Grid => _grid;

    /// <summary>
    /// Work allowed per <see cref="Process"/> call: one unit per expanded cell, plus one for each request
    /// started. At least 1.
    /// </summary>
    public int NodeBudget
    {
        get => _nodeBudget;
        set => _nodeBudget = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The budget must be at least 1.");
    }

    /// <summary>Most paths finished by one <see cref="Process"/> call. At least 1.</summary>
    public int MaxPathsPerProcess
    {
        get => _maxPathsPerProcess;
        set => _maxPathsPerProcess = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one path per call.");
    }

    /// <summary>Requests waiting or being searched.</summary>
    public int PendingCount { get; private set; }

    /// <summary>Budget units the last <see cref="Process"/> call used; never more than <see cref="NodeBudget"/>.</summary>
    public int LastWorkDone { get; private set; }

    /// <summary>
    /// Asks for a path from <paramref name="start"/> to <paramref name="destination"/>, found as
    /// <see cref="NavGrid.FindPath"/> finds it. The request waits behind all earlier ones.
    /// </summary>
    public NavPathTicket Request(Vector3 start, Vector3 destination)
    {
        int id;
        if (_freeSlots.Count > 0)
        {
            id = _freeSlots.Pop();
        }
        else
        {
            if (_slotsUsed == _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
                Array.Resize(ref _results, _results.Length * 2);
            }

            id = _slotsUsed++;
            _slots[id].Generation = 1;
            _results[id] = new List<Vector3>(16);
        }

        ref var slot = ref _slots[id];
        slot.State = SlotState.Queued;
        slot.Start = start;
        slot.Destination = destination;
        slot.Restarted = false;
        var ticket = new NavPathTicket(id, slot.Generation);
        Enqueue(ticket);
        PendingCount++;
        return ticket;
    }

    /// <summary>True while the request is waiting or being searched.</summary>
    public bool IsPending(NavPathTicket ticket) =>
        Owns(ticket) && _slots[ticket.Id].State is SlotState.Queued or SlotState.Searching;

    /// <summary>
    /// Takes the finished path of a request, copying its corners into <paramref name="corners"/> (cleared
    /// first), and retires the ticket.
    /// </summary>
    /// <returns>False, leaving the list alone, while the request is pending or when the ticket is spent.</returns>
    public bool TryTake(NavPathTicket ticket, List<Vector3> corners, out bool partial)
    {
        var taken = TryTake(ticket, corners, out NavPathStatus status);
        partial = status == NavPathStatus.Partial;
        return taken;
    }

    /// <summary>
    /// Takes the finished path of a request with its full status; see
    /// <see cref="TryTake(NavPathTicket, List{Vector3}, out bool)"/>.
    /// </summary>
    public bool TryTake(NavPathTicket ticket, List<Vector3> corners, out NavPathStatus status)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (!Owns(ticket) || _slots[ticket.Id].State != SlotState.Ready)
        {
            status = NavPathStatus.Invalid;
            return false;
        }

        status = _slots[ticket.Id].Status;
        var result = _results[ticket.Id];
        corners.Clear();
        for (var i = 0; i < result.Count; i++)
            corners.Add(result[i]);
        Release(ticket.Id);
        return true;
    }

    /// <summary>
    /// Changes the ends of a request that is still waiting in line, keeping its place, so that an owner whose
    /// goal keeps moving is not sent to the back of the line each time.
    /// </summary>
    /// <returns>False, changing nothing, once the search has begun or when the ticket is spent.</returns>
    public bool Retarget(NavPathTicket ticket, Vector3 start, Vector3 destination)
    {
        if (!Owns(ticket) || _slots[ticket.Id].State != SlotState.Queued)
            return false;

        ref var slot = ref _slots[ticket.Id];
        slot.Start = start;
        slot.Destination = destination;
        return true;
    }

    /// <summary>
    /// Withdraws a request, pending or finished but not yet taken; its path will never be handed out.
    /// </summary>
    /// <returns>False when the ticket is already spent.</returns>
    public bool Cancel(NavPathTicket ticket)
    {
        if (!Owns(ticket))
            return false;

        ref var slot = ref _slots[ticket.Id];
        if (slot.State == SlotState.Searching)
            _search.Abort();
        if (slot.State is SlotState.Queued or SlotState.Searching)
            PendingCount--;
        Release(ticket.Id);
        return true;
    }

    /// <summary>
    /// Serves waiting requests in the order they were made, until <see cref="NodeBudget"/> is used up or
    /// <see cref="MaxPathsPerProcess"/> paths are done. A search cut short goes on in the next call; if the
    /// grid's obstacles change before it ends, it starts over once, and after that carries on over the
    /// changed grid rather than starving.
    /// </summary>
    public void Process()
    {
        var budget = NodeBudget;
        var finished = 0;
        while (_lineCount > 0 && budget > 0 && finished < MaxPathsPerProcess)
        {
            var ticket = _line[_lineHead];
            if (!IsPending(ticket))
            {
                Dequeue();
                continue;
            }

            ref var slot = ref _slots[ticket.Id];
            var done = false;
            if (slot.State == SlotState.Queued)
            {
                slot.State = SlotState.Searching;
                budget--;
                done = _search.Begin(slot.Start, slot.Destination);
            }
            else if (_search.Version != _grid.Version && !slot.Restarted)
            {
                slot.Restarted = true;
                budget--;
                done = _search.Begin(slot.Start, slot.Destination);
            }

            if (!done && !_search.Step(ref budget))
                break;

            slot.Status = _search.Finish(_results[ticket.Id]);
            slot.State = SlotState.Ready;
            PendingCount--;
            Dequeue();
            finished++;
        }

        LastWorkDone = NodeBudget - budget;
    }

    private bool Owns(NavPathTicket ticket) =>
        ticket.IsValid && (uint)ticket.Id < (uint)_slotsUsed &&
        _slots[ticket.Id].Generation == ticket.Generation && _slots[ticket.Id].State != SlotState.Free;

    private void Release(int id)
    {
        ref var slot = ref _slots[id];
        slot.State = SlotState.Free;
        slot.Generation++;
        if (slot.Generation == 0)
            slot.Generation = 1;
        _results[id].Clear();
        _freeSlots.Push(id);
    }

    private void Enqueue(NavPathTicket ticket)
    {
        if (_lineCount == _line.Length)
        {
            var grown = new NavPathTicket[_line.Length * 2];
            for (var i = 0; i < _lineCount; i++)
                grown[i] = _line[(_lineHead + i) % _line.Length];
            _line = grown;
            _lineHead = 0;
        }

        _line[(_lineHead + _lineCount) % _line.Length] = ticket;
        _lineCount++;
    }

    private void Dequeue()
    {
        _lineHead = (_lineHead + 1) % _line.Length;
        _lineCount--;
    }

    private struct Slot
    {
        public int Generation;
        public SlotState State;
        public Vector3 Start;
        public Vector3 Destination;
        public NavPathStatus Status;
        public bool Restarted;
    }
}
