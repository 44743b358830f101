/*
 * Checks how Interact scales a zone's border while the player enters, stays, leaves or runs out of
 * money. Zone builds the player outside a trigger whose border starts at Interact.Rest; the tests
 * then walk the player, run frames and read the border's scale and imPoor.
 */
namespace Farm.Tests.Logistics;

public sealed class InteractTests
{
    private static (LogisticsWorld World, PlayerControl Player, Interact Zone) Zone(bool noMoney, float money)
    {
        PlayerControl? player = null;
        Interact? zone = null;
        var w = new LogisticsWorld(b =>
        {
            // The trigger reaches from z = -1 to 1, so the player starts outside and has to walk
            // in.
            player = b.Player(new Vector3(0f, 0f, -4f));
            var obj = b.Scene.CreateObject("Zone");
            b.Trigger(obj, new Vector3(2f, 1f, 2f));
            zone = obj.AddComponent<Interact>();
            zone.noMoney = noMoney;
            zone.border = b.Scene.CreateObject("Border", obj.Transform);
            zone.border.Transform.LocalScale = Interact.Rest;
        });
        w.Game.money = money;
        return (w, player!, zone!);
    }

    [Fact]
    public void The_border_pulses_while_the_player_stands_in_a_paid_zone_and_settles_after()
    {
        var (w, player, zone) = Zone(noMoney: false, money: 50f);
        var border = zone.border!.Transform;
        w.WalkTo(player, Vector3.Zero);
        float low = float.MaxValue, high = float.MinValue;
        // Half a second of frames is enough to catch both a high and a low of the pulse.
        for (int i = 0; i < 30; i++)
        {
            w.Host.RunFrame();
            low = MathF.Min(low, border.LocalScale.X);
            high = MathF.Max(high, border.LocalScale.X);
        }

        Assert.True(high > 1.15f && low < 1.05f);
        w.WalkTo(player, new Vector3(0f, 0f, -4f));
        w.Run(0.3f);
        Assert.Equal(Interact.Rest, border.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_money_the_border_grows_once_and_does_not_pulse(bool noMoney)
    {
        var (w, player, zone) = Zone(noMoney, money: 0f);
        w.WalkTo(player, Vector3.Zero);
        w.Run(0.3f);
        for (int i = 0; i < 20; i++)
        {
            w.Host.RunFrame();
            Assert.Equal(1.2f, zone.border!.Transform.LocalScale.X, 3);
        }

        // Money is 0 in both rows, so the zone's noMoney flag alone decides whether imPoor is set.
        Assert.Equal(!noMoney, zone.imPoor);
    }

    [Fact]
    public void Running_out_of_money_in_a_zone_stops_the_pulse_and_settles_the_border_once()
    {
        var (w, player, zone) = Zone(noMoney: false, money: 50f);
        w.WalkTo(player, Vector3.Zero);
        w.Run(0.4f);
        // The player stays inside, so the border settles because of the money and not because of
        // an exit.
        w.Game.money = 0f;
        w.Run(0.2f);
        Assert.Equal(Interact.Rest, zone.border!.Transform.LocalScale);
        Assert.True(zone.imPoor);
    }
}
