using Farm.Game.Tests.Scenes;

namespace Farm.Game.Tests;

/// <summary>The colony's two checkouts at work with everything open: customers queue along both lanes and are served.</summary>
public sealed class ColonyCheckoutLineTests
{
    /// <summary>
    /// True when <paramref name="at"/> is inside queue lane <paramref name="counter"/> behind its first two places,
    /// where only waiting customers belong.
    /// </summary>
    private static bool DownTheLine(int counter, Vector3 at)
    {
        var path = ColonyLayout.LinePaths[counter];
        var dir = Vector2.Normalize(path[^1] - path[0]);
        var p = new Vector2(at.X, at.Z) - path[0];
        float along = Vector2.Dot(p, dir);
        float across = MathF.Abs(p.X * dir.Y - p.Y * dir.X);
        return across < ColonyLayout.LineHalfWidth - 0.2f && along > 2f * ColonyLayout.LineSpacing && along < Vector2.Distance(path[0], path[^1]);
    }

    [Fact]
    public void With_both_counters_open_customers_queue_in_order_at_each_both_serve_and_the_paid_leave_by_the_exit_lane()
    {
        Farm.Tests.Logistics.LogisticsWorld.ResetSingletons();
        using var stage = new ColonyStage(dev: true, bot: true, frameTime: 1f / 10f);
        stage.Teleport(ColonyLayout.UnlockAllSpot);
        stage.Run(3f);
        var counters = stage.Engine.FindObjectsOfType<Cashier>();
        Assert.Equal(2, counters.Count);

        var queued = new HashSet<AIController>();
        var paid = new HashSet<AIController>();
        var outOfLane = new HashSet<AIController>();
        var served = new Dictionary<Cashier, int> { [counters[0]] = 0, [counters[1]] = 0 };
        var slipSince = new Dictionary<Cashier, float> { [counters[0]] = float.NaN, [counters[1]] = float.NaN };
        int longest = 0;
        string? broken = null;
        var customers = new List<AIController>();
        stage.Host.RunUntil(() =>
        {
            customers.Clear();
            stage.Engine.FindObjectsOfType(customers);
            foreach (var counter in counters)
            {
                var places = new List<int>();
                foreach (var c in customers)
                {
                    if (!c.customer || c.cashier != counter) continue;
                    if (c.toCashier && !c.goHome)
                    {
                        places.Add(c.lineNum);
                        queued.Add(c);
                    }
                    else if (c.goHome && queued.Remove(c))
                    {
                        served[counter]++;
                        paid.Add(c);
                    }

                    if (!paid.Contains(c)) continue;
                    var at = c.Transform.Position;
                    // Neither lane is a way out: the served go down the exit lane and out past its end.
                    for (int lane = 0; lane < counters.Count; lane++)
                    {
                        if (DownTheLine(lane, at)) broken ??= $"a customer paid at {counter.Name} walked down line {lane + 1} at {at}";
                    }

                    var end = counter.exitLane!.Transform.Position;
                    if (Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(end.X, end.Z)) < AIController.ExitLaneReach + 0.2f) outOfLane.Add(c);
                }

                places.Sort();
                longest = Math.Max(longest, places.Count);
                // A line runs 0, 1, 2 … with each place held once; a slip is put right within a couple of seconds.
                bool inOrder = true;
                for (int i = 0; i < places.Count; i++) inOrder &= places[i] == i;
                float now = stage.Engine.Time.Time;
                if (inOrder) slipSince[counter] = float.NaN;
                else if (float.IsNaN(slipSince[counter])) slipSince[counter] = now;
                else if (now - slipSince[counter] > 2.5f) broken ??= $"{counter.Name} has its line at {string.Join(",", places)}";
            }

            return false;
        }, 240f);

        Assert.True(broken == null, broken);
        // Everyone served long enough ago has come out at the end of the exit lane.
        Assert.True(outOfLane.Count >= paid.Count - 4, $"{outOfLane.Count} of {paid.Count} served came out by the exit lane");
        Assert.True(longest >= 3, $"the longest line held {longest}");
        Assert.All(counters, c => Assert.True(served[c] >= 5, $"{c.Name} served {served[c]}"));
        Assert.Empty(stage.Exceptions);
    }

    [Fact]
    public void Over_twenty_minutes_of_the_busy_colony_the_leaving_never_pile_up_in_the_street()
    {
        Farm.Tests.Logistics.LogisticsWorld.ResetSingletons();
        using var stage = new ColonyStage(dev: true, bot: true, seed: 1);
        stage.Teleport(ColonyLayout.UnlockAllSpot);
        stage.Run(3f);

        // At most 15 shop at once; those on their way out come on top, and a street locked in a crowd keeps them.
        var customers = new List<AIController>();
        int most = 0;
        float mostAt = 0f;
        for (int step = 0; step < 20 * 12; step++)
        {
            stage.Run(5f);
            customers.Clear();
            stage.Engine.FindObjectsOfType(customers);
            int n = customers.Count(c => c.customer);
            if (n > most) (most, mostAt) = (n, stage.Engine.Time.Time);
        }

        Assert.True(most <= 2 * CustomerSpawner.MostCustomers, $"{most} customers at {mostAt:F0} s");
        Assert.Empty(stage.Exceptions);
    }
}
