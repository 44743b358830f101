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
    public void With_the_pad_far_off_the_bot_buys_the_cheapest_upgrade_level_on_the_upgrade_screen_and_closes_it()
    {
        var game = new BotGame(ColonyScene.Build, seed: 5);
        var gm = game.Game;
        var ui = UIManager.instance!;
        Assert.True(game.Host.RunUntil(() => gm.currentUnlocked >= 2, 60f), "the first entries are not bought");
        var line = game.Engine.FindObjectsOfType<LevelMangament>().Single(l => l.IsBought);
        Assert.Equal(0, line.level);
        float price = line.prices[0];

        // Far more owed than the bot holds, and enough for the upgrade (once the new pad has taken its price).
        var pad = game.Engine.FindObjectsOfType<Unlock>().Single(p => !p.unlocked);
        Assert.True(game.Host.RunUntil(() => pad.load, 2f));
        pad.remain = price * 10f;
        gm.money = price + 10f;
        Assert.True(game.Host.RunUntil(() => line.level == 1, 20f), "no upgrade bought; doing " + game.Bot.Current);
        Assert.Equal(1, game.Bot.Upgrades);
        Assert.True(gm.money <= 10f + 1e-3f);
        Assert.True(game.Host.RunUntil(() => !ui.tabs.Any(t => t.ActiveInHierarchy), 5f), "the upgrade screen stays open");
        Assert.Empty(game.Engine.Log.ErrorLines);
    }
}
