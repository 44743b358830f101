/*
 * Turns one elapsed time into calls on child records and callbacks. The insert methods build the
 * entry list and stretch Duration; after that the inherited Evaluate reaches ApplyAt, which maps
 * loop time to a timeline position and hands it to MoveTo. MoveTo compares that position with the
 * previous one to pick a direction, so the stored position and loop must carry over between
 * updates. Begin resets those fields but leaves the entries, which Clear empties.
 */
using System.Runtime.InteropServices;

namespace Farm.Platform;

/// <summary>
/// A timeline of child tweens and callbacks placed at fixed positions. The sequence drives its children
/// with its own time: moving forward starts, advances and completes them in insertion order and runs the
/// callbacks it passes; moving backward (a yoyo loop, a restart) takes them back towards their start values
/// in reverse order and re-arms the callbacks.
/// </summary>
internal sealed class SequenceRecord : TweenRecord
{
    private struct Entry
    {
        public TweenRecord? Tween;
        public Action? Callback;
        public double At;
        public bool Fired;
    }

    private readonly List<Entry> _entries = new();
    private double _position;
    private long _loop;
    private double _lastTweenAt;

    /// <summary>
    /// Position -1 lies before every timeline position, so the first move counts as forward.
    /// </summary>
    internal void Begin()
    {
        _position = -1;
        _loop = 0;
        _lastTweenAt = 0;
    }

    internal void Insert(double at, TweenRecord child)
    {
        child.Parent = this;
        // An endless child has an infinite FullLength, which would make this Duration infinite
        // too.
        if (child.Loops < 0) child.Loops = 1;
        at = Math.Max(0, at);
        _entries.Add(new Entry { Tween = child, At = at });
        // Join reuses this start. Appending 1 s and 2 s tweens places them at 0 and 1; joining a 4
        // s tween puts it at 1 as well and raises Duration from 3 to 5.
        _lastTweenAt = at;
        Duration = (float)Math.Max(Duration, at + child.FullLength);
    }

    internal void Append(TweenRecord child) => Insert(Duration, child);

    internal void Join(TweenRecord child) => Insert(_lastTweenAt, child);

    internal void InsertCallback(double at, Action callback)
    {
        at = Math.Max(0, at);
        _entries.Add(new Entry { Callback = callback, At = at });
        Duration = (float)Math.Max(Duration, at);
    }

    internal void AppendInterval(float seconds)
    {
        if (seconds > 0f) Duration += seconds;
    }

    internal void PrependInterval(float seconds)
    {
        // The negated test also turns away NaN.
        if (!(seconds > 0f)) return;
        // Entry is a struct, so the span is needed to change it in place; the list's indexer
        // returns a copy.
        var entries = CollectionsMarshal.AsSpan(_entries);
        for (int i = 0; i < entries.Length; i++) entries[i].At += seconds;
        _lastTweenAt += seconds;
        Duration += seconds;
    }

    /// <summary>True when <paramref name="record"/> is this sequence or lies somewhere inside it.</summary>
    internal bool Contains(TweenRecord record)
    {
        if (record == this) return true;
        for (int i = 0; i < _entries.Count; i++)
        {
            // Only nested sequences are searched, so a plain tween child gives false.
            if (_entries[i].Tween is SequenceRecord s && s.Contains(record)) return true;
        }

        return false;
    }

    protected override void CaptureStart()
    {
    }

    protected override void ApplyAt(double local, long loop, bool reversed)
    {
        double p = reversed ? Duration - local : local;
        // An overshooting ease is held inside the timeline: with Duration 4, an eased 1.1 gives 4,
        // not 4.4.
        if (Ease != Ease.Linear && Duration > 0f) p = Math.Clamp(Eases.Evaluate(Ease, (float)(p / Duration)), 0f, 1f) * Duration;
        // The old loop is played out first, so entries between the last update and its end are not
        // skipped.
        if (loop != _loop)
        {
            if (LoopType == LoopType.Restart)
            {
                MoveTo(Duration);
                Rewind();
            }
            else
            {
                // The loop that just ended ran forward when its index was even.
                MoveTo((_loop & 1) == 0 ? Duration : 0);
            }

            _loop = loop;
        }

        MoveTo(p);
    }

    private void MoveTo(double to)
    {
        // A callback may kill the sequence midway, hence this check and those in both loop
        // conditions.
        if (Killed) return;
        bool forward = to >= _position;
        _position = to;
        var entries = CollectionsMarshal.AsSpan(_entries);
        if (forward)
        {
            for (int i = 0; i < entries.Length && !Killed; i++)
            {
                ref var e = ref entries[i];
                if (e.Tween == null)
                {
                    if (e.Fired || e.At > to) continue;
                    e.Fired = true;
                    System.Fire(e.Callback);
                }
                else if (to >= e.At && !e.Tween.Completed && !e.Tween.OwnerGone)
                {
                    e.Tween.Evaluate(to - e.At);
                }
            }

            return;
        }

        // When two children drive the same value, the earlier-inserted one writes last and its
        // start value stands.
        for (int i = entries.Length - 1; i >= 0 && !Killed; i--)
        {
            ref var e = ref entries[i];
            if (e.Tween == null)
            {
                // A callback exactly at the new position stays fired: one at 2 re-arms at 1.9, not
                // at 2.
                if (e.At > to) e.Fired = false;
            }
            else if (e.Tween.Started && to < e.At + e.Tween.FullLength && !e.Tween.OwnerGone)
            {
                e.Tween.Evaluate(Math.Max(0, to - e.At));
            }
        }
    }

    private void Rewind()
    {
        if (_position > 0) MoveTo(0);
        var entries = CollectionsMarshal.AsSpan(_entries);
        // Moving to 0 leaves callbacks placed at 0 fired, so all flags are cleared here.
        for (int i = 0; i < entries.Length; i++) entries[i].Fired = false;
        _position = -1;
    }

    internal void KillChildren()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var child = _entries[i].Tween;
            if (child != null) System.Kill(child);
        }
    }

    internal override void Clear()
    {
        // Children are released before the list is emptied, since the entries are what leads to
        // them.
        for (int i = 0; i < _entries.Count; i++)
        {
            var child = _entries[i].Tween;
            if (child != null) System.Release(child);
        }

        _entries.Clear();
        base.Clear();
    }
}
