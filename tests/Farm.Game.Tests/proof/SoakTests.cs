using Farm.Proof;

namespace Farm.Game.Tests;

public sealed class SoakTests
{
    [Fact]
    public void Ten_minutes_of_play_leave_about_as_many_live_objects_as_two()
    {
        using var dir = new TempFolder();

        // Frames of 1/30 s: half the frames of the tool's soak for the same ten minutes.
        var report = Soak.Run(seed: 1, minutes: 10, dir.Path, frameTime: 1f / 30f);

        Assert.Empty(report.Problems);
        var two = report.Samples.Single(s => s.Minute == 2);
        var ten = report.Samples.Single(s => s.Minute == 10);
        Assert.Equal(AppScenes.Game, two.Scene);
        Assert.Equal(AppScenes.Game, ten.Scene);
        int band = Math.Max(15, two.Objects / 20);
        Assert.True(Math.Abs(ten.Objects - two.Objects) <= band, $"{two.Objects} live objects after minute 2, {ten.Objects} after minute 10 (band {band})");
    }
}
