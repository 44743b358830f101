using System.Diagnostics;

namespace Farm.Bench;

/// <summary>
/// A small median-of-runs harness: warms up, then times many samples of an operation and reports the median,
/// the 99th percentile and the bytes the operation allocated on this thread.
/// </summary>
public static class Harness
{
    private static readonly List<string> Rows = new();

    /// <summary>Filter from the command line: only benchmarks whose name contains it run.</summary>
    public static string Filter { get; set; } = "";

    /// <summary>Times <paramref name="op"/> <paramref name="samples"/> times after <paramref name="warmup"/> untimed runs.</summary>
    public static void Measure(string name, Action op, int samples = 2000, int warmup = 300, int opsPerSample = 1)
    {
        if (!Wanted(name)) return;

        // Warm up for a count and at least half a second, so tiered compilation has finished with the code.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < warmup || warm.ElapsedMilliseconds < 500; i++) op();

        var times = new double[samples];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int k = 0; k < opsPerSample; k++) op();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / opsPerSample;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        double median = times[samples / 2];
        double p99 = times[Math.Min(samples - 1, (int)(samples * 0.99))];
        double bytesPerOp = allocated / (double)(samples * (long)opsPerSample);
        string row = $"{name,-58} median {median,10:F2} µs   p99 {p99,10:F2} µs   {bytesPerOp,10:F1} B/op";
        Rows.Add(row);
        Console.WriteLine(row);
    }

    /// <summary>Game minutes for the long runs, from the command line (default: each bench's own).</summary>
    public static int? Minutes { get; set; }

    /// <summary>True when the filter lets <paramref name="name"/> run.</summary>
    public static bool Wanted(string name) => Filter.Length == 0 || name.Contains(Filter, StringComparison.OrdinalIgnoreCase);

    /// <summary>True when some benchmark of the group whose names start with <paramref name="prefix"/> may pass the filter.</summary>
    public static bool Group(string prefix) =>
        Filter.Length == 0 || prefix.Contains(Filter, StringComparison.OrdinalIgnoreCase) || Filter.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);

    public static void Note(string line)
    {
        Rows.Add(line);
        Console.WriteLine(line);
    }

    public static IReadOnlyList<string> Results => Rows;
}
