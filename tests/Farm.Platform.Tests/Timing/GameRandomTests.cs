/*
 * Checks the random source's range limits, its replay from a seed and the spread of its draws;
 * fixed seeds make each run repeat the same numbers.
 */
namespace Farm.Platform.Tests;

public class GameRandomTests
{
    /// <summary>
    /// The rows span 5, 6 and 1 values; -3 to 3, for instance, yields -3 up to 2.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(-3, 3)]
    [InlineData(3, 4)]
    public void Integer_ranges_include_the_lower_bound_and_exclude_the_upper_one_and_reach_every_value(int min, int max)
    {
        var r = new GameRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void An_empty_range_gives_its_lower_bound()
    {
        var r = new GameRandom(1);
        Assert.Equal(4, r.Range(4, 4));
        // An upper bound below the lower one counts as empty too.
        Assert.Equal(4, r.Range(4, 2));
    }

    [Fact]
    public void The_same_seed_replays_the_same_draws_and_another_seed_does_not()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        var c = new GameRandom(8);
        var da = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToArray();
        var db = Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)).ToArray();
        var dc = Enumerable.Range(0, 50).Select(_ => c.Range(0, 1000)).ToArray();
        Assert.Equal(da, db);
        Assert.NotEqual(da, dc);
    }

    [Fact]
    public void Draws_are_uniform_enough_and_the_circle_point_stays_inside()
    {
        var r = new GameRandom(3);
        var counts = new int[10];
        for (int i = 0; i < 100_000; i++) counts[r.Range(0, 10)]++;
        // Each of the ten values is expected 10,000 times, give or take 5 %.
        Assert.All(counts, n => Assert.InRange(n, 9_500, 10_500));

        double sumX = 0;
        for (int i = 0; i < 10_000; i++)
        {
            var p = r.InsideUnitCircle();
            Assert.True(p.LengthSquared() <= 1f);
            sumX += p.X;
        }

        // Points spread evenly over the circle average out near zero; a lopsided spread would
        // shift the mean.
        Assert.InRange(sumX / 10_000, -0.03, 0.03);
        // `InRange` includes both ends, so exactly 1 would pass.
        for (int i = 0; i < 1000; i++) Assert.InRange(r.Value, 0f, 1f);
    }
}
