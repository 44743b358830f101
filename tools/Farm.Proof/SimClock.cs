using System.Globalization;

namespace Farm.Proof;

/// <summary>
/// Simulated wall time for one proof run, shared by every launch in it: it moves only when frames run, so the
/// quit time written in a record and the service waits (advert loading, review requests) replay exactly.
/// </summary>
public sealed class SimClock
{
    private readonly object _gate = new();
    private readonly List<(double Due, long Order, TaskCompletionSource Done)> _waits = new();
    private long _order;

    public SimClock(DateTime? start = null)
    {
        Now = start ?? new DateTime(2025, 6, 1, 9, 0, 0);
        Local = new LocalClock(() => Now, CultureInfo.GetCultureInfo("en-US"));
    }

    public DateTime Now { get; private set; }

    /// <summary>Seconds simulated so far.</summary>
    public double Seconds { get; private set; }

    /// <summary>The engine's view of this clock (US English date text, so records read the same on any machine).</summary>
    public LocalClock Local { get; }

    /// <summary>A service wait that ends once <paramref name="delay"/> of simulated time has passed.</summary>
    public Task Delay(TimeSpan delay)
    {
        lock (_gate)
        {
            var done = new TaskCompletionSource();
            _waits.Add((Seconds + Math.Max(0.0, delay.TotalSeconds), _order++, done));
            return done.Task;
        }
    }

    /// <summary>Moves the time on and ends the waits that are due, earliest first, on this thread.</summary>
    public void Advance(double seconds)
    {
        Seconds += seconds;
        Now = Now.AddSeconds(seconds);
        while (true)
        {
            TaskCompletionSource? next = null;
            lock (_gate)
            {
                int best = -1;
                for (int i = 0; i < _waits.Count; i++)
                {
                    var w = _waits[i];
                    if (w.Due > Seconds) continue;
                    if (best < 0 || w.Due < _waits[best].Due || (w.Due == _waits[best].Due && w.Order < _waits[best].Order)) best = i;
                }

                if (best >= 0)
                {
                    next = _waits[best].Done;
                    _waits.RemoveAt(best);
                }
            }

            if (next == null) return;
            next.TrySetResult();
        }
    }

    /// <summary>Ends every wait (a run is over); their results land in engines nobody runs any more.</summary>
    public void ReleaseAll()
    {
        List<TaskCompletionSource> all;
        lock (_gate)
        {
            all = _waits.ConvertAll(w => w.Done);
            _waits.Clear();
        }

        foreach (var done in all) done.TrySetResult();
    }
}
