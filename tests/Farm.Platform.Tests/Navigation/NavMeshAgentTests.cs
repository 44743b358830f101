/*
 * Runs NavMeshAgent in a headless engine and checks how it plans, walks, turns and stops. A test
 * builds an AgentWorld, sets a destination and advances the host frame by frame. SetDestination
 * only queues a request; the navigation system serves it during later frames within a node budget,
 * so path results can be read only after frames have run. Several tests rely on the agent
 * remembering its destination while it is stopped, switched off or without a walkable area.
 */
namespace Farm.Platform.Tests.Navigation;

public class NavMeshAgentTests
{
    private static readonly Vector3 West = new(4f, 0f, 10f);
    private static readonly Vector3 East = new(16f, 0f, 10f);

    /// <summary>A wall across the straight line from <see cref="West"/> to <see cref="East"/>.</summary>
    private static AgentWorld WithWall(out BoxCollider wall)
    {
        // The collider is created inside the scene callback, which has to run before Build returns
        // for the null-forgiving assignment below to hold. AgentWorld.Box takes full sizes, not
        // half extents, so this wall spans x = 9.5 to 10.5 and z = 4 to 16.
        BoxCollider? made = null;
        var world = AgentWorld.Build(s => made = AgentWorld.Box(s, 10f, 10f, 1f, 12f));
        wall = made!;
        return world;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void An_agent_walks_around_a_wall_and_stops_within_its_stopping_distance(float stopping)
    {
        var world = WithWall(out var wall);
        var agent = world.Agent(West.X, West.Z, stopping);
        Assert.True(agent.SetDestination(East));

        var closest = float.MaxValue;
        var walked = 0f;
        var last = agent.Transform.Position;
        // The condition also takes the measurements, so clearance and distance are sampled during
        // the whole walk and not just at its end.
        var arrived = world.Host.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            closest = MathF.Min(closest, AgentWorld.Flat(p, wall.ClosestPoint(p)));
            walked += AgentWorld.Flat(p, last);
            last = p;
            return AgentWorld.Arrived(agent);
        }, 20f);

        Assert.True(arrived);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // The agent may end up to 5 cm inside its stopping distance but only 1 mm short of it.
        // With a stopping distance of 0 the lower limit is negative and has no effect.
        Assert.InRange(AgentWorld.Flat(agent.Transform.Position, East), stopping - 0.05f, stopping + 1e-3f);
        Assert.True(closest >= NavGrid.DefaultAgentRadius - 0.01f, $"came within {closest} of the wall");
        // Straight through would be 12 at most. Even the tightest way round the wall's end is
        // about 17.3, or 15.3 after stopping 2 short, so a limit of 14 separates the two.
        Assert.True(walked > AgentWorld.Flat(West, East) + 2f, $"walked only {walked}, so it went through");

        // Standing there, it stays put and keeps reading arrived.
        world.Host.RunSeconds(1f);
        Assert.True(AgentWorld.Arrived(agent));
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Before_the_first_path_arrives_the_remaining_distance_is_unknown_not_zero()
    {
        var world = WithWall(out _);
        var agent = world.Agent(West.X, West.Z, stoppingDistance: 1f);
        // An agent that was never given a destination reads 0, in contrast to the infinity
        // expected while its first path is pending.
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.False(agent.PathPending);

        // A budget this small spreads the search over many frames.
        world.Nav.NodeBudgetPerFrame = 5;
        agent.SetDestination(East);
        var start = agent.Transform.Position;
        var pendingFrames = 0;
        // The cap ends the loop if the request is never served; HasPath then fails below.
        while (agent.PathPending && pendingFrames < 500)
        {
            // A 0 here would pass for arrival in any check that compares the remaining distance
            // with the stopping distance of 1.
            Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
            Assert.False(AgentWorld.Arrived(agent));
            Assert.Equal(Vector3.Zero, agent.Velocity);
            Assert.Equal(start, agent.Transform.Position);
            world.Host.RunFrame();
            pendingFrames++;
        }

        // Guards the test itself: if the search finished at once, the loop above would have
        // checked next to nothing.
        Assert.True(pendingFrames > 3, $"served after {pendingFrames} frames");
        Assert.True(agent.HasPath);
        Assert.True(agent.RemainingDistance > AgentWorld.Flat(West, East));
    }

    [Fact]
    public void While_a_new_path_is_pending_the_agent_keeps_walking_its_old_one()
    {
        var world = WithWall(out _);
        var agent = world.Agent(West.X, West.Z);
        agent.SetDestination(East);
        world.Host.RunSeconds(1f);
        var remaining = agent.RemainingDistance;
        // Lowered only after the first path is being walked, so that the second request is still
        // pending after the next frame.
        world.Nav.NodeBudgetPerFrame = 1;

        agent.SetDestination(new Vector3(16f, 0f, 2f));
        Assert.True(agent.PathPending);
        // Still measured along the old path, which stays in use until the new one is ready.
        Assert.Equal(remaining, agent.RemainingDistance);
        var before = agent.Transform.Position;
        world.Host.RunFrame();

        Assert.True(agent.PathPending);
        Assert.NotEqual(before, agent.Transform.Position);
        Assert.True(agent.RemainingDistance < remaining);
        Assert.False(AgentWorld.Arrived(agent));
    }

    /// <summary>
    /// A shift of 0.05 is small enough to keep the current path and 0.2 is not, so the tolerance
    /// lies between them.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.2f, true)]
    public void Setting_nearly_the_same_destination_again_keeps_the_path(float shift, bool replans)
    {
        var world = AgentWorld.Build();
        var agent = world.Agent(2f, 2f);
        agent.SetDestination(new Vector3(12f, 0f, 12f));
        world.Host.RunFrames(3);
        Assert.False(agent.PathPending);

        // Assigning the property requests a path just as SetDestination does.
        agent.Destination = new Vector3(12f + shift, 0f, 12f);

        Assert.Equal(replans, agent.PathPending);
        Assert.Equal(replans ? 1 : 0, world.Nav.PendingPaths);
        // The new value is stored even when the path is kept, so Destination reads back exactly
        // what was set.
        Assert.Equal(new Vector3(12f + shift, 0f, 12f), agent.Destination);
    }

    /// <summary>
    /// Disabling the component and deactivating its object must have the same effect.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_agent_switched_off_mid_walk_stands_still_and_walks_on_when_switched_back(bool deactivateObject)
    {
        var world = AgentWorld.Build();
        var agent = world.Agent(2f, 10f);
        var goal = new Vector3(18f, 0f, 10f);
        agent.SetDestination(goal);
        world.Host.RunSeconds(1f);
        Assert.NotEqual(Vector3.Zero, agent.Velocity);

        if (deactivateObject)
            agent.GameObject.SetActive(false);
        else
            agent.Enabled = false;
        // Taken after the switch-off with no frame in between, so any later drift shows up.
        var where = agent.Transform.Position;
        world.Host.RunSeconds(1f);

        Assert.Equal(where, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.False(AgentWorld.Arrived(agent));
        // Refused while switched off, and reported through the return value.
        Assert.False(agent.SetDestination(goal));

        if (deactivateObject)
            agent.GameObject.SetActive(true);
        else
            agent.Enabled = true;
        // The path was dropped, and no destination is set after switching back on, so the agent
        // has to plan anew to the goal it remembers.
        Assert.True(world.RunUntilArrived(agent));
        Assert.True(AgentWorld.Flat(agent.Transform.Position, goal) < 1e-3f);
    }

    [Fact]
    public void A_stopped_agent_stands_at_once_and_walks_on_when_resumed()
    {
        var world = AgentWorld.Build();
        var agent = world.Agent(2f, 10f);
        agent.SetDestination(new Vector3(18f, 0f, 10f));
        world.Host.RunSeconds(1f);

        agent.Stop();
        // Checked before any frame runs: Stop clears the velocity itself and does not brake over
        // time. Unlike switching off, it keeps the path.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var where = agent.Transform.Position;
        world.Host.RunSeconds(0.5f);
        Assert.Equal(where, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);

        agent.Resume();
        world.Host.RunFrame();
        // One frame after resuming, the speed can be at most one frame's worth of acceleration.
        // The agent starts again from rest and does not regain its earlier speed.
        Assert.InRange(agent.Velocity.Length(), 1e-4f, agent.Acceleration * world.Host.FrameTime + 1e-4f);
        Assert.True(world.RunUntilArrived(agent));
    }

    [Fact]
    public void Speed_and_acceleration_shape_the_walk()
    {
        var world = AgentWorld.Build();
        var agent = world.Agent(1f, 10f);
        // At 4 per second squared, top speed 2 is reached after 0.5 s and 0.5 units, so a walk of
        // 18 leaves ample room to hold it.
        agent.Speed = 2f;
        agent.Acceleration = 4f;
        agent.SetDestination(new Vector3(19f, 0f, 10f));

        var fastest = 0f;
        var previous = 0f;
        var dt = world.Host.FrameTime;
        world.Host.RunUntil(() =>
        {
            var speed = agent.Velocity.Length();
            fastest = MathF.Max(fastest, speed);
            // Limits speeding up only; when the agent slows down the difference is negative and
            // passes.
            Assert.True(speed - previous <= agent.Acceleration * dt + 1e-3f, $"sped up from {previous} to {speed} in one frame");
            previous = speed;
            return AgentWorld.Arrived(agent);
        }, 20f);

        Assert.InRange(fastest, 1.99f, 2.0001f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void The_body_turns_towards_its_motion_at_the_angular_speed()
    {
        var world = AgentWorld.Build();
        var agent = world.Agent(2f, 10f);
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(18f, 0f, 10f));
        var start = agent.Transform.Rotation;

        world.Host.RunFrames(2);
        var turned = Rotations.Angle(start, agent.Transform.Rotation);
        // Two frames at 90 degrees per second bound the turn from above; the lower limit shows
        // that turning has begun.
        Assert.InRange(turned, 0.1f, 2 * 90f * world.Host.FrameTime + 0.01f);

        world.Host.RunSeconds(1.5f);
        // A dot product above 0.999 means facing within about 2.6 degrees of +X. The 1.5 s before
        // it allow 135 degrees of turning.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    // Long straight legs repeat the same step and the same turn frame after frame; each new leg must still bring the
    // body round to its own heading, and keep it there.
    [Fact]
    public void On_each_leg_of_a_walk_the_body_comes_round_to_face_that_way()
    {
        var world = AgentWorld.Build();
        var agent = world.Agent(2f, 2f);
        // At 180 degrees per second the 1.5 s on each leg allow 270 degrees, more than the
        // sharpest turn here, the 135 degrees into the last leg.
        agent.AngularSpeed = 180f;
        (Vector3 To, Vector3 Heading)[] legs =
        [
            (new Vector3(18f, 0f, 2f), Vector3.UnitX),
            (new Vector3(18f, 0f, 18f), Vector3.UnitZ),
            (new Vector3(2f, 0f, 18f), -Vector3.UnitX),
            (new Vector3(10f, 0f, 10f), Vector3.Normalize(new Vector3(1f, 0f, -1f))),
        ];

        foreach (var (to, heading) in legs)
        {
            agent.SetDestination(to);
            world.Host.RunSeconds(1.5f);
            // The heading has to be checked under way, so the leg must not be over yet.
            Assert.False(AgentWorld.Arrived(agent));
            Assert.True(Vector3.Dot(agent.Transform.Forward, heading) > 0.999f, $"facing {agent.Transform.Forward} on the way to {to}");
            // The next heading is only right if its leg starts where this one ends.
            Assert.True(world.RunUntilArrived(agent));
        }
    }

    [Fact]
    public void The_agent_keeps_the_height_of_its_transform()
    {
        var world = AgentWorld.Build();
        var agent = world.Agent(2f, 10f);
        // Raised after the agent was created. Neither the ground at Y = 0 nor the destination's
        // height of 3 may change it, so the comparison is exact.
        agent.Transform.Position = new Vector3(2f, 0.75f, 10f);
        agent.SetDestination(new Vector3(8f, 3f, 12f));

        Assert.True(world.RunUntilArrived(agent));
        Assert.Equal(0.75f, agent.Transform.Position.Y);
        Assert.Equal(0f, agent.Velocity.Y);
    }

    [Fact]
    public void A_goal_cut_off_from_the_agent_is_walked_to_as_near_as_it_gets()
    {
        var world = AgentWorld.Build(s =>
        {
            // A closed pen from 7 to 13 each way.
            AgentWorld.Box(s, 10f, 13f, 6.5f, 0.5f);
            AgentWorld.Box(s, 10f, 7f, 6.5f, 0.5f);
            AgentWorld.Box(s, 7f, 10f, 0.5f, 6.5f);
            AgentWorld.Box(s, 13f, 10f, 0.5f, 6.5f);
        });
        var agent = world.Agent(2f, 10f);
        agent.SetDestination(new Vector3(10f, 0f, 10f));

        Assert.True(world.RunUntilArrived(agent));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // West of the pen, short of its wall (6.75 to 7.25) and the clearance kept from it.
        Assert.InRange(agent.Transform.Position.X, 5.5f, 6.45f);
    }

    [Fact]
    public void Reset_path_forgets_the_destination()
    {
        var world = AgentWorld.Build();
        var agent = world.Agent(2f, 10f);
        agent.SetDestination(new Vector3(18f, 0f, 10f));
        world.Host.RunSeconds(0.5f);

        agent.ResetPath();
        var where = agent.Transform.Position;
        world.Host.RunSeconds(0.5f);

        Assert.False(agent.HasPath);
        Assert.False(agent.PathPending);
        // Back to the reading of an agent that was never sent anywhere, not the infinity of one
        // waiting for a path.
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(where, agent.Transform.Position);
        // Without a destination, the property returns the agent's own position.
        Assert.Equal(where, agent.Destination);
    }

    [Theory]
    [InlineData(5f, 5f, true, 5f)]
    [InlineData(12.1f, 5f, true, 12.5f)]
    [InlineData(10f, 15f, false, 10f)]
    public void Warp_moves_the_agent_at_once_and_plans_anew_from_there(float x, float z, bool onArea, float expectedX)
    {
        // A block from x = 8 to 12: (12.1, 5) is just inside its east side, (10, 15) deep inside it.
        var world = AgentWorld.Build(s => AgentWorld.Box(s, 10f, 10f, 4f, 20f));
        var agent = world.Agent(2f, 2f);
        agent.SetDestination(new Vector3(2f, 0f, 18f));
        // Lets the agent start on its first path, so that the warp interrupts a plan already made.
        world.Host.RunFrame();

        // A point just inside the block is moved to the nearest walkable ground, here about x =
        // 12.5. At (10, 15) walkable ground is more than 2 away, so the call returns false yet
        // still puts the agent exactly there.
        Assert.Equal(onArea, agent.Warp(new Vector3(x, 0f, z)));

        Assert.Equal(expectedX, agent.Transform.Position.X, 1);
        Assert.Equal(z, agent.Transform.Position.Z, 1);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // The destination survives the warp and only the path is requested again. The plan
        // succeeds even from inside the block, since FindPath moves a blocked start out first.
        Assert.True(agent.PathPending);
        world.Host.RunFrame();
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void Time_stopped_stops_every_agent_where_it_is()
    {
        var world = AgentWorld.Build();
        var agent = world.Agent(2f, 10f);
        agent.SetDestination(new Vector3(18f, 0f, 10f));
        world.Host.RunSeconds(0.5f);

        // Frames keep running at time scale 0, so standing still must come from scaled time and
        // not from a host that has stopped. The path is kept, and the walk goes on once the scale
        // is back at 1.
        world.Engine.Time.TimeScale = 0f;
        var where = agent.Transform.Position;
        world.Host.RunSeconds(0.5f);

        Assert.Equal(where, agent.Transform.Position);
        world.Engine.Time.TimeScale = 1f;
        Assert.True(world.RunUntilArrived(agent));
    }

    [Fact]
    public void A_destination_is_refused_without_a_walkable_area_and_planned_once_there_is_one()
    {
        var host = new HeadlessHost();
        // A bare scene without AgentWorld, so no walkable area exists when the destination is set.
        host.Engine.Scenes.Register(0, "Bare", s => s.CreateObject("agent").AddComponent<NavMeshAgent>());
        host.Engine.Scenes.LoadScene(0);
        host.RunFrame();
        var agent = host.Engine.FindObjectOfType<NavMeshAgent>()!;

        Assert.False(agent.SetDestination(new Vector3(5f, 0f, 5f)));
        Assert.False(agent.PathPending);
        // The refused destination is still outstanding, so the distance is unknown and the agent
        // cannot read as arrived.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        host.RunFrames(2);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);

        // Setting the area is enough: the agent plans to the destination refused earlier, with no
        // second SetDestination. A return value of false therefore means not planned yet, not
        // forgotten.
        NavigationSystem.Of(host.Engine).SetArea(-10f, -10f, 10f, 10f);
        Assert.True(host.RunUntil(() => AgentWorld.Arrived(agent) && agent.HasPath, 10f));
        Assert.True(AgentWorld.Flat(agent.Transform.Position, new Vector3(5f, 0f, 5f)) < 1e-3f);
    }
}
