/*
 * Lets the bot play the colony scene without a window from a fixed seed, in two phases on the same
 * game: up to the first purchase, then five minutes more. In the second phase the condition handed
 * to RunUntil does the checking, recording rule breaks and quiet spells in captured locals that
 * are asserted afterwards.
 */
namespace Farm.Tests.Autoplay;

public sealed class ColonyPlayTests
{
    [Fact]
    public void On_the_colony_the_bot_pays_the_first_pad_within_ninety_seconds_and_keeps_buying_in_order_without_standing_still()
    {
        var game = new BotGame(ColonyScene.Build, seed: 1);
        var engine = game.Engine;
        var gm = game.Game;
        Assert.Single(engine.FindObjectsOfType<AutoPlayer>());
        float start = engine.Time.Time;
        int first = gm.currentUnlocked;

        Assert.True(game.Host.RunUntil(() => gm.currentUnlocked > first, 90f), "first pad still owes; doing " + game.Bot.Current);
        Assert.True(engine.Time.Time - start <= 90f);

        // Five minutes of play: the order only moves forward, money never goes below zero, and something is earned,
        // gained or bought at least once a minute.
        var last = (gm.money, gm.currentExp, gm.level, gm.currentUnlocked);
        float changedAt = engine.Time.Time, longest = 0f;
        string? broken = null;
        game.Host.RunUntil(() =>
        {
            var now = (gm.money, gm.currentExp, gm.level, gm.currentUnlocked);
            // The ??= keeps the first break found, so the failure message names the cause and not
            // a later consequence.
            if (gm.money < 0f) broken ??= "money " + gm.money;
            if (now.currentUnlocked < last.currentUnlocked) broken ??= $"order went back to {now.currentUnlocked}";
            if (now != last)
            {
                longest = MathF.Max(longest, engine.Time.Time - changedAt);
                changedAt = engine.Time.Time;
                last = now;
            }

            // Never true, so the run lasts the full 300 seconds and RunUntil's result is of no
            // interest.
            return false;
        }, 300f);

        Assert.Null(broken);
        Assert.True(longest < 60f, $"nothing changed for {longest:F0} s");
        Assert.True(gm.currentUnlocked >= 3, "bought only " + gm.currentUnlocked);
        Assert.Empty(engine.Log.ErrorLines);
    }
}
