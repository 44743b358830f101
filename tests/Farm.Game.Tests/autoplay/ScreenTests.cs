namespace Farm.Tests.Autoplay;

public sealed class ScreenTests
{
    [Fact]
    public void The_bot_turns_the_first_wheel_takes_a_level_reward_and_turns_a_free_wheel_by_tapping_the_buttons()
    {
        var game = new BotGame(CoreTestScene.Build, seed: 4);
        var gm = game.Game;
        var ui = UIManager.instance!;
        var bot = game.Bot;

        // A new game shows the first wheel; it closes itself a few seconds after its turn.
        Assert.True(game.Host.RunUntil(() => ui.FirstSpinWheel!.ActiveInHierarchy, 5f));
        Assert.True(game.Host.RunUntil(() => !ui.FirstSpinWheel!.ActiveInHierarchy, 15f), "the first wheel is still open");
        Assert.Equal(1, bot.FreeTurns);
        Assert.True(gm.freeSpinTimer > 500f);

        gm.currentExp = gm.maxExp;
        Assert.True(game.Host.RunUntil(() => gm.level == 2, 5f), "level reward not taken");
        Assert.Equal(1, bot.LevelRewards);
        Assert.True(game.Host.RunUntil(() => !ui.UILevelUp!.ActiveInHierarchy, 3f));

        // Once the cooldown is over the bot opens the wheel from the HUD, turns it and closes it again.
        gm.freeSpinTimer = 0f;
        Assert.True(game.Host.RunUntil(() => bot.FreeTurns == 2, 5f), "no second free turn");
        var wheel = game.Engine.FindObjectsOfType<FortuneWheelManager>().Single(w => w.spinReward is { first: false });
        Assert.True(game.Host.RunUntil(() => !wheel.GameObject.ActiveInHierarchy, 12f), "the wheel stays open");
        Assert.True(gm.draggable);
        Assert.Empty(game.Engine.Log.ErrorLines);
    }

    [Fact]
    public void Paused_by_a_tap_on_Pause_while_it_works_a_field_the_bot_taps_Resume()
    {
        var game = new BotGame(ColonyScene.Build, seed: 1);
        var engine = game.Engine;
        var bot = game.Bot;
        Assert.True(game.Host.RunUntil(() => bot.Working && bot.Current?.Kind is BotTaskKind.Harvest or BotTaskKind.Plant, 90f),
            "never worked a field; doing " + bot.Current);

        // The bot owns the pointer, so the stray tap on Pause is laid over its input for a frame down and a frame up.
        var pause = engine.Find("PauseButton")!.GetComponent<Button>()!;
        var at = pause.GetComponent<RectTransform>()!.ScreenRect.Center;
        var drive = engine.Input.Driver!;
        bool down = true;
        engine.Input.Driver = input =>
        {
            drive(input);
            input.SetMousePosition(at);
            input.SetMouseButton(0, down);
        };
        game.Host.RunFrame();
        down = false;
        game.Host.RunFrame();
        engine.Input.Driver = drive;
        Assert.Equal(0f, engine.Time.TimeScale);
        Assert.True(bot.Working, "the tap ended the work; doing " + bot.Current);

        Assert.True(game.Host.RunUntil(() => engine.Time.TimeScale == 1f, 3f), "still paused; doing " + bot.Current);
        Assert.Null(engine.Find("Pause"));
        Assert.Empty(engine.Log.ErrorLines);
    }

    [Fact]
    public void A_level_reward_under_the_unlock_offer_is_taken_once_the_offer_is_closed()
    {
        var game = new BotGame(CoreTestScene.Build, seed: 6);
        var gm = game.Game;
        var ui = UIManager.instance!;
        Assert.True(game.Host.RunUntil(() => ui.FirstSpinWheel!.ActiveInHierarchy, 5f));
        Assert.True(game.Host.RunUntil(() => !ui.FirstSpinWheel!.ActiveInHierarchy, 15f));

        // The offer comes up a frame after the level-up panel and, built after it, lies over the panel's buttons.
        gm.currentExp = gm.maxExp;
        Assert.True(game.Host.RunUntil(() => ui.UILevelUp!.ActiveInHierarchy, 2f));
        ui.unlockRewardUI!.SetActive(true);
        Assert.True(game.Host.RunUntil(() => gm.level == 2, 10f), "the reward under the offer was not taken");
        Assert.False(ui.unlockRewardUI.ActiveInHierarchy);
        Assert.True(game.Host.RunUntil(() => gm.draggable, 3f));
    }

    [Fact]
    public void With_the_pad_far_off_the_bot_buys_an_upgrade_level_that_its_sales_pay_back_and_closes_the_screen()
    {
        var game = new BotGame(ColonyScene.Build, seed: 5);
        var gm = game.Game;
        var ui = UIManager.instance!;

        // A few minutes of selling, so the bot knows what each product sells.
        game.Host.RunSeconds(180f);
        var lines = game.Engine.FindObjectsOfType<LevelMangament>().Where(l => l.IsBought).ToList();
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Equal(0, l.level));
        float dearest = lines.Max(l => l.prices[0]);

        // Far more owed than the bot holds, and enough for any first level (once a new pad has taken its price).
        var pad = game.Engine.FindObjectsOfType<Unlock>().Single(p => !p.unlocked);
        Assert.True(game.Host.RunUntil(() => pad.load, 2f));
        pad.remain = dearest * 10f;
        gm.money = dearest + 10f;
        // Any payback time will do here: this is about buying through the screen, not about when.
        game.Bot.upgradePayback = float.MaxValue;
        Assert.True(game.Host.RunUntil(() => lines.Any(l => l.level == 1), 20f), "no upgrade bought; doing " + game.Bot.Current);
        var bought = lines.Single(l => l.level == 1);
        Assert.Equal(1, game.Bot.Upgrades);
        Assert.True(gm.money <= dearest + 10f - bought.prices[0] + 1e-3f);
        Assert.True(game.Host.RunUntil(() => !ui.tabs.Any(t => t.ActiveInHierarchy), 5f), "the upgrade screen stays open");
        Assert.Empty(game.Engine.Log.ErrorLines);
    }
}
