/*
 * Keeps lines in a circular array: Add writes at _next, overwriting the oldest line once full, and
 * Snapshot works back from _next by _count.
 */
namespace Farm.Platform;

/// <summary>The last N lines, oldest first. Locked, so a call from a stray thread cannot tear it.</summary>
internal sealed class LineRing
{
    private readonly object _gate = new();
    private readonly string[] _lines;
    private int _next;
    private int _count;

    public LineRing(int capacity)
    {
        // At least one slot, so Add has somewhere to write when capacity is zero or negative.
        _lines = new string[Math.Max(1, capacity)];
    }

    public int Capacity => _lines.Length;

    public void Add(string line)
    {
        lock (_gate)
        {
            _lines[_next] = line;
            _next = _next + 1 == _lines.Length ? 0 : _next + 1;
            if (_count < _lines.Length)
                _count++;
        }
    }

    public string[] Snapshot()
    {
        lock (_gate)
        {
            var copy = new string[_count];
            // With 5 full slots and _next at 2 this gives -3, which wraps to slot 2, the oldest
            // line.
            var start = _next - _count;
            if (start < 0)
                start += _lines.Length;
            for (var i = 0; i < _count; i++)
                copy[i] = _lines[(start + i) % _lines.Length];
            return copy;
        }
    }

    public bool Any(string text)
    {
        lock (_gate)
        {
            // Filled slots are 0 to _count - 1, wrapped or not; age doesn't matter here.
            for (var i = 0; i < _count; i++)
            {
                if (_lines[i].Contains(text, StringComparison.Ordinal))
                    return true;
            }

            return false;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            // Releases the old strings for collection.
            Array.Clear(_lines);
            _next = 0;
            _count = 0;
        }
    }
}
