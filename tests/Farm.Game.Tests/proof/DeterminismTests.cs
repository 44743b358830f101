/*
 * Checks that a seed and its input fix the whole course of a game, and that a save record survives
 * a restore. Determinism does the playing and comparing; the tests choose seed, length and player
 * and judge its report.
 */
using Farm.Proof;

namespace Farm.Game.Tests;

public sealed class DeterminismTests
{
    [Theory]
    [InlineData(1, 45.0, false)]
    [InlineData(7, 75.0, false)]
    [InlineData(2, 60.0, true)]
    public void The_same_seed_and_input_reach_the_same_state(int seed, double seconds, bool autoplay)
    {
        var report = Determinism.TwoRuns(seed, seconds, autoplay);

        Assert.True(report.Same, $"diverged at {report.DivergedAt} s: {report.FirstDifference} (after the first run: {report.Summary})");
        // Two runs in which the player never left the origin would agree as well, so the summary
        // must show it elsewhere.
        Assert.DoesNotContain("player at (0.00, 0.00)", report.Summary);
    }

    [Theory]
    [InlineData(1, 45.0, false, 5)]
    [InlineData(6, 60.0, false, 1)]
    [InlineData(4, 90.0, true, 1)]
    public void A_record_restored_and_saved_again_holds_the_same_values(int seed, double seconds, bool autoplay, int framesBeforeSave)
    {
        // One frame: the save comes before the objects the restore shows have started.
        var problems = Determinism.SaveRestoreSave(seed, seconds, out var first, out var second, autoplay, framesBeforeSave);

        Assert.True(problems.Count == 0, string.Join("; ", problems) + $"\nsaved:    {first}\nrestored: {second}");
    }
}
