using System.Diagnostics;

namespace Farm.Bench;

/// <summary>
/// Times the engine's fixed-step systems of order 0 (the physics: pair search, sync, trigger reports) inside a real
/// frame: two systems run just before and just after them at every fixed step.
/// </summary>
public sealed class StepTimer
{
    private double[] _steps = Array.Empty<double>();
    private int _count;
    private long _start;
    private bool _on;

    public StepTimer(Engine engine)
    {
        engine.AddSystem(new Edge(this, before: true));
        engine.AddSystem(new Edge(this, before: false));
    }

    /// <summary>Starts recording up to <paramref name="most"/> steps, forgetting what was recorded before.</summary>
    public void Start(int most)
    {
        // Sized up front, so that recording allocates nothing inside the timed frames.
        if (_steps.Length < most) _steps = new double[most];
        _count = 0;
        _on = true;
    }

    /// <summary>Stops recording; the median, 99th percentile and mean of the steps recorded, in µs.</summary>
    public (double Median, double P99, double Mean, int Steps) Stop()
    {
        _on = false;
        if (_count == 0) return (0, 0, 0, 0);
        var times = _steps.AsSpan(0, _count).ToArray();
        Array.Sort(times);
        return (times[times.Length / 2], times[(int)(times.Length * 0.99)], times.Average(), times.Length);
    }

    private sealed class Edge : EngineSystem
    {
        private readonly StepTimer _timer;
        private readonly bool _before;

        public Edge(StepTimer timer, bool before)
        {
            _timer = timer;
            _before = before;
        }

        public override int Order => _before ? -1 : 1;

        protected override void FixedStep()
        {
            if (!_timer._on) return;
            if (_before) _timer._start = Stopwatch.GetTimestamp();
            else if (_timer._count < _timer._steps.Length) _timer._steps[_timer._count++] = Stopwatch.GetElapsedTime(_timer._start).TotalMicroseconds;
        }
    }
}
