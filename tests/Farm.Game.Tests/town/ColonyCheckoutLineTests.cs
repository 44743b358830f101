using Farm.Game.Tests.Scenes;

namespace Farm.Game.Tests;

/// <summary>The colony's two checkouts at work with everything open: customers queue along both lanes and are served.</summary>
public sealed class ColonyCheckoutLineTests
{
    [Fact]
    public void With_both_counters_open_customers_queue_in_order_at_each_and_both_serve()
    {
        Farm.Tests.Logistics.LogisticsWorld.ResetSingletons();
        using var stage = new ColonyStage(dev: true, bot: true, frameTime: 1f / 10f);
        stage.Teleport(ColonyLayout.UnlockAllSpot);
        stage.Run(3f);
        var counters = stage.Engine.FindObjectsOfType<Cashier>();
        Assert.Equal(2, counters.Count);

        var queued = new HashSet<AIController>();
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
                    }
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
        Assert.True(longest >= 3, $"the longest line held {longest}");
        Assert.All(counters, c => Assert.True(served[c] >= 5, $"{c.Name} served {served[c]}"));
        Assert.Empty(stage.Exceptions);
    }
}
