/*
 * Plays one supply chain in the registered Logistics test scene: harvest wheat, load the cart,
 * feed the bakery, wait for bread and collect cash. It runs its own HeadlessHost instead of a
 * LogisticsWorld, so it clears the managers' static instances itself before the engine exists.
 * Each step needs the result of the one before, and each wait has a time limit.
 */
namespace Farm.Tests.Logistics;

public sealed class LogisticsTestSceneTests
{
    [Fact]
    public void The_test_colony_plays_a_harvest_into_the_bakery_and_collects_its_cash_without_errors()
    {
        LogisticsWorld.ResetSingletons();
        var host = new HeadlessHost(new EngineOptions { Seed = 3 });
        var stick = new Stick();
        host.Script = stick.Apply;
        LogisticsTestScene.Register(host.Engine);
        Assert.True(host.RunUntil(() => host.Engine.Scenes.Active.Name == "Logistics", 5f));
        host.RunFrames(2);
        var engine = host.Engine;
        var player = engine.Find("Player")!.GetComponent<PlayerControl>()!;
        var field = engine.Find("Wheat field")!.GetComponent<FarmSlot>()!;
        var wheat = engine.Find("Wheat pile")!.GetComponent<Stack>()!;
        var bread = engine.Find("Bread pile")!.GetComponent<Stack>()!;
        var gm = GameManager.instance!;
        Assert.Equal(3, gm.level);

        void WalkTo(float x, float z)
        {
            var d = new Vector2(x - player.Transform.Position.X, z - player.Transform.Position.Z);
            // For d = (3, 4) the stick points to (0.6, 0.8) and is held for 5 / speed seconds.
            stick.Push(Vector2.Normalize(d));
            host.RunSeconds(d.Length() / player.speed);
            stick.Release();
            host.RunFrames(2);
        }

        // The wheat opens half grown; standing in the field once it is ready harvests six sheaves.
        Assert.True(host.RunUntil(() => field.farmStatus == 2, 5f));
        WalkTo(-4.5f, 7.5f);
        Assert.True(host.RunUntil(() => wheat.currentQuantity == 14, 4f));

        WalkTo(-4.5f, 3.5f);
        Assert.True(host.RunUntil(() => player.cart!.inCart == 12, 2f));
        WalkTo(4.5f, 7.5f);
        // Four of the twelve carried sheaves go to the bakery, which leaves eight.
        Assert.True(host.RunUntil(() => player.cart!.inCart == 8, 3f));
        WalkTo(4.5f, 11f);
        Assert.True(host.RunUntil(() => bread.currentQuantity == 6, 14f));

        WalkTo(4.5f, -8f);
        Assert.True(host.RunUntil(() => gm.money >= 135f, 3f));
        Assert.Empty(engine.Log.ErrorLines);
    }
}
