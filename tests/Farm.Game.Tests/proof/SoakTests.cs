using Farm.Proof;

namespace Farm.Game.Tests;

public sealed class SoakTests
{
    [Fact]
    public void A_finished_colony_played_by_the_bot_keeps_its_live_objects_and_heap_in_a_band()
    {
        using var dir = new TempFolder();

        // A colony with its whole order bought is as big as it gets, so what grows after the warm-up is kept by
        // mistake, not content the game opened. Frames of 1/30 s halve the frames of the tool's soak.
        var report = Soak.Run(seed: 1, minutes: 6, dir.Path, frameTime: 1f / 30f, finished: true);

        Assert.Empty(report.Problems);
        var settled = report.Samples.Where(s => s.Minute >= 2).ToList();
        Assert.All(settled, s => Assert.Equal(AppScenes.Game, s.Scene));
        Assert.True(report.Samples[^1].Bursts > 0, "no burst of random input broke into the bot's play");
        int low = settled.Min(s => s.Objects), high = settled.Max(s => s.Objects);
        int band = Math.Max(15, low / 20);
        Assert.True(high - low <= band, $"live objects from minute 2 on between {low} and {high} (band {band})");
        long heapLow = settled.Min(s => s.HeapBytes), heapHigh = settled.Max(s => s.HeapBytes);
        Assert.True(heapHigh - heapLow <= Math.Max(2L << 20, heapLow / 10), $"managed heap from minute 2 on between {heapLow} and {heapHigh} bytes");
    }
}
