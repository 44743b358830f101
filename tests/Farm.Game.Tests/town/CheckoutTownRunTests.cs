/*
 * Runs the whole town scene for ten minutes without a player's input and checks that customers are
 * served, the cash pile grows, no errors are logged and the number of live objects levels off. The
 * test samples the customers several times a second, sorts those going home by the picture over
 * their head, and counts all objects at the end of each minute. The engine is kept in _host so
 * that Dispose can unload the town.
 */
using Farm.Tests.Logistics;
using Xunit.Abstractions;

namespace Farm.Game.Tests;

/// <summary>The town test colony left to itself: customers come, buy, pay and leave while the workers keep it stocked.</summary>
public sealed class CheckoutTownRunTests : IDisposable
{
    private const int EmptyScene = 9;
    private readonly ITestOutputHelper _output;
    private HeadlessHost? _host;

    public CheckoutTownRunTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (_host == null) return;
        // Loading the empty scene clears the town away while the log is still open; the log is
        // closed after that.
        _host.Engine.Scenes.LoadScene(EmptyScene);
        _host.Engine.Log.Dispose();
    }

    [Fact]
    public void Ten_minutes_of_the_town_serve_customers_and_fill_the_cash_pile_with_a_steady_number_of_objects()
    {
        LogisticsWorld.ResetSingletons();
        // A fixed seed gives the run the same random sequence each time.
        _host = new HeadlessHost(new EngineOptions { Seed = 20240305 });
        var engine = _host.Engine;
        engine.Log.ErrorOut = TextWriter.Null;
        engine.Scenes.Register(2, "Town", TownTestScene.Build);
        engine.Scenes.Register(EmptyScene, "Empty", _ => { });
        engine.Scenes.LoadScene(2);
        _host.RunFrame();

        var pile = engine.Find("Checkout cash")!.GetComponent<MoneyPiile>()!;
        var served = new HashSet<AIController>();
        var gaveUp = new HashSet<AIController>();
        var seen = new HashSet<AIController>();
        var objects = new List<int>();
        var found = new List<AIController>();
        float highest = 0f;
        var smile = TownTestScene.Wishes[TownTestScene.SmileWishEntry];
        var sad = TownTestScene.Wishes[TownTestScene.SadWishEntry];
        for (int minute = 0; minute < 10; minute++)
        {
            for (int frame = 0; frame < 60 * 60; frame++)
            {
                _host.RunFrame();
                // Looks at every tenth frame only, since searching for all customers is costly;
                // the sets keep a customer seen repeatedly from counting twice.
                if (frame % 10 != 0) continue;
                found.Clear();
                engine.FindObjectsOfType(found);
                foreach (var c in found)
                {
                    if (!c.customer) continue;
                    seen.Add(c);
                    if (!c.goHome) continue;
                    // Going home does not tell whether a customer paid, so the picture decides
                    // between served and gave up.
                    if (c.customerWishPop!.Sprite == smile) served.Add(c);
                    else if (c.customerWishPop.Sprite == sad) gaveUp.Add(c);
                }

                highest = MathF.Max(highest, pile.currentQuantity);
            }

            objects.Add(Census.Count(engine, _ => true));
        }

        _output.WriteLine($"customers {seen.Count}, served {served.Count}, gave up {gaveUp.Count}, on the cash pile {pile.currentQuantity}");
        _output.WriteLine("live objects at the end of each minute: " + string.Join(", ", objects));
        _output.WriteLine($"shelves: {string.Join(", ", engine.FindObjectsOfType<Shelf>().ConvertAll(s => s.Name + " " + s.currentQuantity))}");
        _output.WriteLine($"piles: {string.Join(", ", engine.FindObjectsOfType<Stack>().ConvertAll(s => s.Name + " " + s.currentQuantity))}");

        Assert.Empty(engine.Log.ErrorLines);
        Assert.True(served.Count >= 100, $"{served.Count} customers served");
        // Nobody collects here, so the final amount must also be the highest one seen.
        Assert.Equal(highest, pile.currentQuantity);
        Assert.True(pile.currentQuantity >= 500f, $"{pile.currentQuantity} on the cash pile");
        // The highest count of minutes three to five is the baseline, as the town is still filling
        // before that. Later minutes may exceed it by a fifth: with 500 objects early on, 600 pass
        // and 601 fail.
        int early = Math.Max(objects[2], Math.Max(objects[3], objects[4]));
        for (int m = 5; m < objects.Count; m++) Assert.True(objects[m] <= early * 1.2f, $"minute {m + 1}: {objects[m]} objects, {early} before");
    }
}
