using System.Diagnostics;
using Farm.Proof;

namespace Farm.Game.Tests;

public sealed class SoakTests
{
    [Fact]
    public void A_finished_colony_played_by_the_bot_keeps_its_live_objects_and_heap_in_a_band()
    {
        using var dir = new TempFolder();
        string csv = Path.Combine(dir.Path, "soak.csv");

        // The soak runs in a process of its own: the managed heap is the process's, and in the test run's process it
        // would also hold whatever the tests before this one left behind. A colony with its whole order bought is as
        // big as it gets, so what grows after the warm-up is kept by mistake, not content the game opened. Frames of
        // 1/30 s halve the frames of the tool's soak.
        var (exit, output) = RunTool("soak", "--hours", "0.1", "--seed", "1", "--finished", "--frame", "0.0333333", "--csv", csv);

        Assert.True(exit == 0, output);
        var report = SoakReport.FromCsv(csv);
        Assert.Equal(6, report.Samples.Count);
        var settled = report.Samples.Where(s => s.Minute >= 2).ToList();
        Assert.All(settled, s => Assert.Equal(AppScenes.Game, s.Scene));
        Assert.True(report.Samples[^1].Bursts > 0, "no burst of random input broke into the bot's play");
        int low = settled.Min(s => s.Objects), high = settled.Max(s => s.Objects);
        int band = Math.Max(15, low / 20);
        Assert.True(high - low <= band, $"live objects from minute 2 on between {low} and {high} (band {band})");
        long heapLow = settled.Min(s => s.HeapBytes), heapHigh = settled.Max(s => s.HeapBytes);
        Assert.True(heapHigh - heapLow <= Math.Max(2L << 20, heapLow / 10), $"managed heap from minute 2 on between {heapLow} and {heapHigh} bytes");
    }

    private static (int Exit, string Output) RunTool(params string[] args)
    {
        var info = new ProcessStartInfo(CrashSave.DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(typeof(Soak).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        var errors = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return (child.ExitCode, output + errors.Result);
    }
}
