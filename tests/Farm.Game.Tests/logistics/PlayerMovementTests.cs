/*
 * Checks the player's walking speed, facing, sleep marker and work at a slot. The tests push the
 * stick or run idle time and then read the controller's velocity, the transform or the markers.
 */
namespace Farm.Tests.Logistics;

public sealed class PlayerMovementTests
{
    [Theory]
    [InlineData(6f, 30f, 12f)]
    [InlineData(8f, 30f, 12f)]
    [InlineData(5f, 0f, 5f)]
    public void Walking_speed_is_speed_times_the_boost_at_most_twelve(float speed, float boostTime, float expected)
    {
        PlayerControl? player = null;
        var w = new LogisticsWorld(b => player = b.Player(Vector3.Zero, speed: speed));
        // 30 s of boost outlasts the half second of walking. The boost takes 6 to the limit of 12,
        // and 8 would pass it, so that row shows the cap.
        w.Game.speedBoostTime = boostTime;
        w.Stick.Push(new Vector2(0f, 1f));
        w.Run(0.5f);

        var v = player!._characterController!.Velocity;
        Assert.Equal(expected, new Vector2(v.X, v.Z).Length(), 3);
        Assert.Equal(boostTime > 0f, player.Speedy!.ActiveSelf);
    }

    [Fact]
    public void A_barely_deflected_stick_walks_at_full_speed_the_way_it_points()
    {
        PlayerControl? player = null;
        var w = new LogisticsWorld(b => player = b.Player(Vector3.Zero, speed: 6f));
        w.Stick.Push(new Vector2(0.1f, 0f));
        w.Run(1f);

        var p = player!.Transform.Position;
        // Full speed covers 6 units in 1 s, and the range allows a few frames for starting up. A
        // speed scaled by the 0.1 deflection would reach only 0.6.
        Assert.InRange(p.X, 5.7f, 6.01f);
        Assert.Equal(0f, p.Z, 3);
        Assert.Equal(90f, player.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void The_sleep_marker_shows_after_fifteen_idle_seconds_and_any_input_hides_it()
    {
        PlayerControl? player = null;
        var w = new LogisticsWorld(b => player = b.Player(Vector3.Zero));
        w.Run(14.8f);
        Assert.False(player!.ZZZ!.ActiveSelf);
        w.Run(0.3f);
        Assert.True(player.ZZZ.ActiveSelf);

        w.Walk(new Vector2(1f, 0f), 0.1f);
        Assert.False(player.ZZZ.ActiveSelf);
        // 14.5 s is short of fifteen again, so the marker stays hidden only if the walk restarted
        // the idle time.
        w.Run(14.5f);
        Assert.False(player.ZZZ.ActiveSelf);
    }

    [Fact]
    public void Working_a_slot_keeps_the_player_awake()
    {
        PlayerControl? player = null;
        FarmSlot? field = null;
        var w = new LogisticsWorld(b =>
        {
            player = b.Player(new Vector3(0f, 0f, -4f));
            var corn = LogisticsWorld.NewGoods(1);
            field = b.Slot(Vector3.Zero, corn, b.Pile(new Vector3(6f, 0f, 0f), corn, 0));
            // Planting must outlast the 20 s run, so that the player is still at work when the
            // idle limit of fifteen seconds has passed.
            field.plantTime = 100f;
        });
        w.WalkTo(player!, Vector3.Zero);
        w.Run(20f);

        Assert.Same(player!.GameObject, field!.workingFarmer);
        Assert.False(player.ZZZ!.ActiveSelf);
        Assert.True(player.tool!.ActiveSelf);
    }
}
