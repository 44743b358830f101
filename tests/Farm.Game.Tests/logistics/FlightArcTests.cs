/*
 * Checks the two flights of ParabolicMovement, through the world and across the screen, by running
 * frames and reading the flown object's position. A test builds a LogisticsWorld, starts one
 * flight and compares what it samples with the expected path or the exact end point.
 */
namespace Farm.Tests.Logistics;

public sealed class FlightArcTests
{
    [Fact]
    public void World_arc_rises_twice_the_height_over_the_midpoint_and_lands_on_the_target()
    {
        GameObject? item = null;
        var w = new LogisticsWorld(b => item = b.Scene.CreateObject("Item"));
        int arrivals = 0;
        float top = float.MinValue;
        ParabolicMovement.World(item!, new Vector3(4f, 0f, 0f), 0.5f, 1.5f, () => arrivals++);
        // At 1/60 s a frame the 0.5 s flight takes about 30 frames; the other ten would reveal a
        // second arrival.
        for (int i = 0; i < 40; i++)
        {
            w.Host.RunFrame();
            top = MathF.Max(top, item!.Transform.Position.Y);
        }

        Assert.Equal(1, arrivals);
        Assert.Equal(new Vector3(4f, 0f, 0f), item!.Transform.Position);
        // A height of 1.5 peaks at 3, and the lower limit leaves room for a peak that falls
        // between two frames.
        Assert.InRange(top, 2.9f, 3.01f);
    }

    [Fact]
    public void Screen_arc_dips_to_z_zero_between_two_ends_at_another_z()
    {
        GameObject? icon = null;
        var w = new LogisticsWorld(b => icon = b.Scene.CreateObject("Icon"));
        var start = new Vector3(100f, 100f, 5f);
        var end = new Vector3(400f, 900f, 5f);
        icon!.Transform.Position = start;
        float lowest = float.MaxValue;
        bool done = false;
        ParabolicMovement.Screen(icon, start, end, 1f, 250f, w.Engine.Random, () => done = true);
        while (!done)
        {
            w.Host.RunFrame();
            lowest = MathF.Min(lowest, icon.Transform.Position.Z);
        }

        Assert.InRange(lowest, -0.01f, 0.3f);
        Assert.Equal(end, icon.Transform.Position);
    }

    [Fact]
    public void A_flight_keeps_the_path_it_started_with_when_the_target_moves()
    {
        GameObject? item = null;
        GameObject? target = null;
        var w = new LogisticsWorld(b =>
        {
            item = b.Scene.CreateObject("Item");
            target = b.Scene.CreateObject("Target");
            target.Transform.Position = new Vector3(0f, 0f, 5f);
        });
        ParabolicMovement.World(item!, target!.Transform.Position, 0.3f, 1f, null);
        w.Host.RunFrame();
        target.Transform.Position = new Vector3(9f, 0f, 9f);
        // 0.5 s outlasts the 0.3 s flight, so the item has landed by the time it is compared with
        // the first target.
        w.Run(0.5f);

        Assert.Equal(new Vector3(0f, 0f, 5f), item!.Transform.Position);
    }
}
