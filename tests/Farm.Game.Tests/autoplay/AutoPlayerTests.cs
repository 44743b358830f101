/*
 * Runs the autoplay bot in whole headless games and judges it by what happens to the world: money,
 * shelves, piles and truck time. Three of the tests build a BotGame, which resets the singletons,
 * sets the flag, loads the scene and runs one frame before the test body reads anything. The test
 * without the flag makes its own host, because BotGame always passes the flag. Waits go through
 * RunUntil with a predicate and a limit, and some predicates double as probes that sample values
 * while the game runs.
 */
namespace Farm.Tests.Autoplay;

public sealed class AutoPlayerTests
{
    [Fact]
    public void Without_the_flag_no_bot_is_added_and_the_host_keeps_the_input()
    {
        // BotGame does this in its constructor; a test that makes its own host has to do it before
        // the scene is loaded.
        Farm.Tests.Logistics.LogisticsWorld.ResetSingletons();
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        AutoPlayer? bot = null;
        // The builder calls Attach whether or not the flag is set, so the decision to add no bot
        // is left to Attach.
        host.Engine.Scenes.Register(AppScenes.Game, "Game", scene => bot = AutoPlayer.Attach(scene));
        host.Engine.Scenes.LoadScene(AppScenes.Game);
        host.Script = input => input.SetMouseButton(0, true);
        host.RunFrames(2);

        Assert.Null(bot);
        Assert.Null(host.Engine.Input.Driver);
        Assert.True(host.Engine.Input.PointerHeld);
    }

    [Fact]
    public void On_the_test_colony_the_bot_pays_the_pad_then_keeps_every_product_moving_and_the_books_straight()
    {
        var game = new BotGame(LogisticsTestScene.Build, seed: 1);
        var engine = game.Engine;
        var gm = game.Game;
        var pad = engine.FindObjectOfType<Unlock>()!;
        var player = engine.Find("Player")!.GetComponent<PlayerControl>()!;
        var milkShelf = engine.Find("Milk shelf")!.GetComponent<Shelf>()!;
        var breadShelf = engine.Find("Bread shelf")!.GetComponent<Shelf>()!;
        int milk0 = milkShelf.currentQuantity, bread0 = breadShelf.currentQuantity;
        // Starts at the largest float so that the first reading, whatever the pad owes, cannot
        // count as a rise.
        float remain = float.MaxValue;
        // Holds the first broken rule only: ??= keeps later ones from overwriting it, and the test
        // reports it once the run is over.
        string? broken = null;

        // Called from the RunUntil predicate while the pad is being paid and from the frame loop
        // afterwards, so the rules are watched during play and not just at the end.
        void Check()
        {
            if (gm.money < 0f) broken ??= $"money {gm.money}";
            if (!pad.unlocked)
            {
                // The debt may fall or stand still: 60 then 55 passes, 55 then 56 is recorded.
                if (pad.remain > remain) broken ??= $"pad owes more: {remain} -> {pad.remain}";
                remain = pad.remain;
            }

            if (player.cart!.inCart > gm.maxCart) broken ??= $"carrying {player.cart.inCart} of {gm.maxCart}";
        }

        // The colony opens with 135 on the cash pile and a pad of 60: collecting and paying take a few seconds.
        bool paid = game.Host.RunUntil(() =>
        {
            Check();
            return pad.unlocked;
        }, 90f);
        Assert.True(paid, "pad still owes " + pad.remain);
        // The 90 given to RunUntil only ends a stuck run; this tighter bound on engine time is the
        // real demand.
        Assert.True(engine.Time.Time < 30f, "paid only at " + engine.Time.Time);

        // Milk needs wheat fed to the cow, bread needs wheat loaded into the oven: both shelves fill only if the bot works the whole chain.
        for (int i = 0; i < 60 * 120; i++)
        {
            game.Host.RunFrame();
            Check();
        }

        Assert.Null(broken);
        // Growth counts from the stock read after BotGame's first frame: a shelf that began with 4
        // must end with at least 10.
        Assert.True(milkShelf.currentQuantity >= milk0 + 6, $"milk shelf {milk0} -> {milkShelf.currentQuantity}");
        Assert.True(breadShelf.currentQuantity >= bread0 + 6, $"bread shelf {bread0} -> {breadShelf.currentQuantity}");
        Assert.Equal(0, game.Bot.TasksAbandoned);
        Assert.Empty(engine.Log.ErrorLines);
    }

    [Fact]
    public void With_full_piles_the_bot_takes_the_truck_offer_carries_a_truckload_and_walks_again_when_the_time_is_up()
    {
        var game = new BotGame(LogisticsTestScene.Build, seed: 3);
        var engine = game.Engine;
        var gm = game.Game;
        foreach (var pile in engine.FindObjectsOfType<Stack>()) pile.currentQuantity = 18;
        var truck = engine.Find("PlayerWithCar")!.GetComponent<PlayerControl>()!;
        var walker = engine.Find("Player")!;

        Assert.True(game.Host.RunUntil(() => gm.truckTime > 0f, 20f), "never boarded; doing " + game.Bot.Current);
        Assert.Equal(1, game.Bot.TruckOffers);
        int most = 0;
        Assert.True(game.Host.RunUntil(() =>
        {
            // The peak has to be caught during the ride, since the load left when the time runs
            // out says nothing about the largest one.
            most = Math.Max(most, truck.cart!.inCart);
            return gm.truckTime <= 0f;
        }, 185f));
        Assert.True(most > 12, "the truck carried at most " + most);
        // Both conditions matter: a walker that is back but has no task would mean the bot stopped
        // after the ride.
        Assert.True(game.Host.RunUntil(() => walker.ActiveInHierarchy && game.Bot.Current != null, 3f));
        Assert.Empty(engine.Log.ErrorLines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cash_pile_it_cannot_reach_is_given_up_and_the_bot_goes_on_to_the_next(bool grid)
    {
        var game = new BotGame(s => WalledCash(s, grid), seed: 2);
        var gm = game.Game;
        var walled = game.Engine.Find("Walled cash")!.GetComponent<MoneyPiile>()!;
        var open = game.Engine.Find("Open cash")!.GetComponent<MoneyPiile>()!;
        var given = new List<string>();
        game.Bot.Abandoned += task => given.Add(task.ToString());

        // The walled pile holds more, so it is tried first.
        Assert.True(game.Host.RunUntil(() => game.Bot.Current?.Target == walled, 2f));
        Assert.True(game.Host.RunUntil(() => given.Count > 0, 20f), "still trying " + game.Bot.Current);
        Assert.Equal("CollectCash Walled cash", given[0]);
        Assert.True(game.Host.RunUntil(() => open.currentQuantity <= 0f, 20f), "open pile keeps " + open.currentQuantity);
        // An untouched 200 and exactly 50 in hand show that the money came from the open pile
        // alone.
        Assert.Equal(200f, walled.currentQuantity);
        Assert.Equal(50f, gm.money);
    }

    /// <summary>A player, and two cash piles: one boxed in by solid walls, with 200 on it, one in the open with 50.</summary>
    private static void WalledCash(Scene s, bool grid)
    {
        var gm = s.CreateObject("GameManager").AddComponent<GameManager>();
        gm.moneyPerPack = 10;
        if (grid) NavigationSystem.Of(s.Engine).SetArea(-15f, -15f, 15f, 15f);
        var canvas = Ui.Canvas(s, "HUD");
        var stick = Ui.Joystick(canvas.RectTransform, "Joystick");
        var body = s.CreateObject("Player");
        body.Tag = "Player";
        var cart = body.AddComponent<Cart>();
        var pc = body.AddComponent<PlayerControl>();
        pc._characterController = body.AddComponent<CharacterController>();
        pc._joystick = stick;
        pc.speed = 6f;
        pc.cart = cart;

        TownTemplates.CashPile(s, "Walled cash", new Vector3(6f, 0f, 0f), slots: 20).currentQuantity = 200f;
        TownTemplates.CashPile(s, "Open cash", new Vector3(-6f, 0f, 4f), slots: 20).currentQuantity = 50f;
        for (int i = 0; i < 4; i++)
        {
            var wall = s.CreateObject("Wall " + i);
            var across = i < 2;
            // The first two walls run along x at z -2.5 and 2.5, the last two along z at x 3.5 and
            // 8.5, which makes a square round the pile at (6, 0, 0).
            wall.Transform.Position = new Vector3(6f + (across ? 0f : (i == 2 ? -2.5f : 2.5f)), 0f, across ? (i == 0 ? -2.5f : 2.5f) : 0f);
            var box = wall.AddComponent<BoxCollider>();
            // Each wall is 5.5 long, 0.5 more than the 5 between opposite walls, so the ends
            // overlap and close the corners: a wall along x covers 3.25 to 8.75, out to the outer
            // faces of the side walls.
            box.Size = across ? new Vector3(5.5f, 3f, 0.5f) : new Vector3(0.5f, 3f, 5.5f);
            // Raised by half the height of 3, so the box stands on y 0.
            box.Center = new Vector3(0f, 1.5f, 0f);
        }
    }
}
