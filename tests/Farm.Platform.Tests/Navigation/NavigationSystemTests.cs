/*
 * Checks how colliders in a scene become blocked ground in the walkable grid, how the grid keeps
 * up as they change, and how agents and position sampling use it. Scenes are set up in a builder
 * callback, through AgentWorld or a headless host, and the grid is then read at chosen points.
 * Changes made during play are followed by one or more frames before the grid is read again,
 * because the system picks them up as frames run. The obstacle count is compared as well, to catch
 * obstacles left behind or counted twice.
 */
namespace Farm.Platform.Tests.Navigation;

public class NavigationSystemTests
{
    /// <summary>
    /// The ground point under the bodies that Place creates, and so the point where blocking is
    /// tested.
    /// </summary>
    private static readonly Vector3 Spot = new(10f, 0f, 10f);

    public enum Body
    {
        SolidBox,
        SolidSphere,
        UprightCapsule,
        LyingCapsule,
        Trigger,
        LowKerb,
        Overhead,
        CharacterController,
        OnAgent,
        OnMovingBodyParent,
        CarveNoOnSolid,
        CarveYesOnTrigger,
    }

    /// <summary>
    /// The flag tells whether the body should block; the test expects exactly one obstacle when it
    /// is true and none when it is false.
    /// </summary>
    public static TheoryData<Body, bool> Bodies => new()
    {
        { Body.SolidBox, true },
        { Body.SolidSphere, true },
        { Body.UprightCapsule, true },
        { Body.LyingCapsule, true },
        { Body.Trigger, false },
        { Body.LowKerb, false },
        { Body.Overhead, false },
        { Body.CharacterController, false },
        { Body.OnAgent, false },
        { Body.OnMovingBodyParent, false },
        { Body.CarveNoOnSolid, false },
        { Body.CarveYesOnTrigger, true },
    };

    /// <summary>
    /// Puts one object over the spot, raised by 1, and gives it the components of the case. Cases
    /// that depend on height or pose overwrite the position first.
    /// </summary>
    private static void Place(Scene s, Body body)
    {
        var obj = s.CreateObject(body.ToString());
        obj.Transform.Position = Spot + new Vector3(0f, 1f, 0f);
        switch (body)
        {
            case Body.SolidBox:
                obj.AddComponent<BoxCollider>();
                break;
            case Body.SolidSphere:
                obj.AddComponent<SphereCollider>();
                break;
            case Body.UprightCapsule:
                obj.AddComponent<CapsuleCollider>();
                break;
            case Body.LyingCapsule:
                obj.Transform.Position = Spot + new Vector3(0f, 0.5f, 0f);
                // A quarter turn about Z lays the capsule's upright axis along X, so its height of
                // 4 reaches from x = 8 to x = 12.
                obj.Transform.Rotation = Rotations.FromEuler(0f, 0f, 90f);
                obj.AddComponent<CapsuleCollider>().Height = 4f;
                break;
            case Body.Trigger:
                obj.AddComponent<BoxCollider>().IsTrigger = true;
                break;
            case Body.LowKerb:
                obj.Transform.Position = Spot + new Vector3(0f, 0.05f, 0f);
                // With its centre at 0.05 and a height of 0.1, the kerb fills y = 0 to 0.1, low
                // enough to be ignored.
                obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.1f, 1f);
                break;
            case Body.Overhead:
                // Hung with its centre at 3, the box is solid but high enough for an agent to pass
                // under.
                obj.Transform.Position = Spot + new Vector3(0f, 3f, 0f);
                obj.AddComponent<BoxCollider>();
                break;
            case Body.CharacterController:
                obj.Transform.Position = Spot;
                obj.AddComponent<CharacterController>();
                break;
            case Body.OnAgent:
                // The collider shares its object with an agent, which must not cut away the ground
                // it stands on.
                obj.AddComponent<NavMeshAgent>();
                obj.AddComponent<CapsuleCollider>();
                break;
            case Body.OnMovingBodyParent:
                obj.AddComponent<MovingBody>();
                // The collider sits on a child while the moving body is on the parent, so the
                // marker has to be looked for up the hierarchy.
                s.CreateObject("part", obj.Transform).AddComponent<BoxCollider>();
                break;
            case Body.CarveNoOnSolid:
                // The marker set to false overrules a collider that would otherwise block.
                obj.AddComponent<NavCarve>().Carve = false;
                obj.AddComponent<BoxCollider>();
                break;
            case Body.CarveYesOnTrigger:
                // Carve is left at its default here, and that is enough to make even a trigger
                // block.
                obj.AddComponent<NavCarve>();
                obj.AddComponent<BoxCollider>().IsTrigger = true;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Only_solid_static_colliders_in_the_agents_height_cut_the_walkable_area(Body body, bool blocks)
    {
        var world = AgentWorld.Build(s => Place(s, body));

        Assert.Equal(!blocks, world.Nav.Grid!.IsWalkable(Spot));
        // The count shows that an ignored collider is not registered as an obstacle at all, beyond
        // leaving the spot walkable.
        Assert.Equal(blocks ? 1 : 0, world.Nav.ObstacleCount);
    }

    [Fact]
    public void A_lying_capsule_blocks_along_its_length_and_not_beside_it()
    {
        var world = AgentWorld.Build(s => Place(s, Body.LyingCapsule));
        var grid = world.Nav.Grid!;

        // Turned about Z, its 4 m length runs along X.
        Assert.False(grid.IsWalkable(Spot + new Vector3(1.5f, 0f, 0f)));
        // Both probes lie 1.5 from the centre, so the direction alone decides the result.
        Assert.True(grid.IsWalkable(Spot + new Vector3(0f, 0f, 1.5f)));
    }

    [Fact]
    public void A_turned_box_blocks_its_turned_footprint()
    {
        var world = AgentWorld.Build(s =>
        {
            // The box is 8 long in X and 1 deep in Z until the quarter turn swaps them. It then
            // covers z = 6 to 14, which blocks (10, 13) and frees (13, 10), a point its unturned
            // shape would have covered.
            var box = AgentWorld.Box(s, 10f, 10f, 8f, 1f);
            box.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f);
        });
        var grid = world.Nav.Grid!;

        Assert.False(grid.IsWalkable(new Vector3(10f, 0f, 13f)));
        Assert.True(grid.IsWalkable(new Vector3(13f, 0f, 10f)));
    }

    /// <summary>
    /// Changes one property at a time on the same box and runs frames after it, so each check
    /// depends on the state the step before left behind.
    /// </summary>
    [Fact]
    public void Obstacles_follow_their_colliders_during_play()
    {
        BoxCollider box = null!;
        var world = AgentWorld.Build(s => box = AgentWorld.Box(s, 5f, 5f, 2f, 2f));
        var grid = world.Nav.Grid!;
        var first = new Vector3(5f, 0f, 5f);
        var second = new Vector3(15f, 0f, 5f);
        Assert.False(grid.IsWalkable(first));

        box.Transform.Position = new Vector3(15f, 1f, 5f);
        world.Host.RunFrame();
        Assert.True(grid.IsWalkable(first));
        Assert.False(grid.IsWalkable(second));

        // The box now reaches from z = 2 to z = 8, so the probe at z = 7.5 is inside it; at the
        // old depth of 2 it ended at z = 6.
        box.Size = new Vector3(2f, 2f, 6f);
        world.Host.RunFrame();
        Assert.False(grid.IsWalkable(second + new Vector3(0f, 0f, 2.5f)));

        box.Enabled = false;
        world.Host.RunFrame();
        Assert.True(grid.IsWalkable(second));

        // The collider is switched back on and made a trigger before the same frame, so being a
        // trigger is the one thing keeping the ground open.
        box.Enabled = true;
        box.IsTrigger = true;
        world.Host.RunFrame();
        Assert.True(grid.IsWalkable(second));

        box.IsTrigger = false;
        world.Host.RunFrame();
        Assert.False(grid.IsWalkable(second));

        // Switches off the whole object, while the collider's own Enabled stays true.
        box.GameObject.SetActive(false);
        world.Host.RunFrame();
        Assert.True(grid.IsWalkable(second));

        box.GameObject.SetActive(true);
        world.Host.RunFrame();
        Assert.False(grid.IsWalkable(second));

        world.Engine.Destroy(box.GameObject);
        // Two frames are allowed for the destroyed object to go, and then its obstacle must be
        // gone from both the grid and the count.
        world.Host.RunFrames(2);
        Assert.True(grid.IsWalkable(second));
        Assert.Equal(0, world.Nav.ObstacleCount);
    }

    [Fact]
    public void Moving_a_parent_moves_the_obstacles_of_its_children()
    {
        GameObject shed = null!;
        var world = AgentWorld.Build(s =>
        {
            shed = s.CreateObject("shed");
            var wall = s.CreateObject("wall", shed.Transform);
            wall.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        });

        // Moves the parent alone; the wall's local position never changes, so the move has to
        // reach the grid through the hierarchy.
        shed.Transform.Position = new Vector3(14f, 0f, 14f);
        world.Host.RunFrame();

        // The probe lies inside the wall's old footprint, which spanned -1 to 1 around the origin.
        Assert.True(world.Nav.Grid!.IsWalkable(Vector3.Zero + new Vector3(0.5f, 0f, 0.5f)));
        Assert.False(world.Nav.Grid!.IsWalkable(new Vector3(14f, 0f, 14f)));
    }

    public enum AncestorMove
    {
        TopTwice,
        TopTwiceAfterReadingTheMiddle,
        TopTwiceWhileTheWallIsOff,
        TopTwiceWhileTheWallsObjectIsOff,
        MiddleThenTop,
        WallMovedUnderAnotherParent,
    }

    // The navigation looks only at colliders whose transforms told of a change; a change above a transform that is
    // still dirty does not come down to it, so each of these ends with the wall at (15, 15) and nothing at (5, 5).
    [Theory]
    [InlineData(AncestorMove.TopTwice)]
    [InlineData(AncestorMove.TopTwiceAfterReadingTheMiddle)]
    [InlineData(AncestorMove.TopTwiceWhileTheWallIsOff)]
    [InlineData(AncestorMove.TopTwiceWhileTheWallsObjectIsOff)]
    [InlineData(AncestorMove.MiddleThenTop)]
    [InlineData(AncestorMove.WallMovedUnderAnotherParent)]
    public void A_wall_deep_in_a_tree_follows_every_change_above_it(AncestorMove how)
    {
        GameObject top = null!;
        GameObject middle = null!;
        GameObject other = null!;
        BoxCollider wall = null!;
        var world = AgentWorld.Build(s =>
        {
            top = s.CreateObject("top");
            middle = s.CreateObject("middle", top.Transform);
            var obj = s.CreateObject("wall", middle.Transform);
            obj.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            wall = obj.AddComponent<BoxCollider>();
            wall.Size = new Vector3(2f, 2f, 2f);
            other = s.CreateObject("other");
            other.Transform.Position = new Vector3(15f, 0f, 15f);
            // Placing the top last puts the wall at (5, 5), since the middle stays at its parent's
            // origin.
            top.Transform.Position = new Vector3(5f, 0f, 5f);
        });
        var grid = world.Nav.Grid!;
        Assert.False(grid.IsWalkable(new Vector3(5f, 0f, 5f)));
        var end = new Vector3(15f, 0f, 15f);

        switch (how)
        {
            case AncestorMove.TopTwice:
                // No frame runs between the two moves, so the second arrives while the tree is
                // still dirty from the first, and the last position is the one that must count.
                top.Transform.Position = new Vector3(10f, 0f, 3f);
                top.Transform.Position = end;
                break;
            case AncestorMove.TopTwiceAfterReadingTheMiddle:
                top.Transform.Position = new Vector3(10f, 0f, 3f);
                // The value is thrown away; the read is there to bring the middle's transform up
                // to date while the wall beneath it may still be dirty, which leaves the levels of
                // the tree in different states before the next move.
                _ = middle.Transform.Position;
                world.Host.RunFrame();
                _ = middle.Transform.Position;
                top.Transform.Position = new Vector3(3f, 0f, 10f);
                top.Transform.Position = end;
                break;
            case AncestorMove.TopTwiceWhileTheWallIsOff:
            case AncestorMove.TopTwiceWhileTheWallsObjectIsOff:
                top.Transform.Position = new Vector3(10f, 0f, 3f);
                // The two cases share their steps and differ in what is switched off, the collider
                // or its whole object.
                if (how == AncestorMove.TopTwiceWhileTheWallIsOff) wall.Enabled = false;
                else wall.GameObject.SetActive(false);
                world.Host.RunFrames(3);
                top.Transform.Position = new Vector3(3f, 0f, 10f);
                world.Host.RunFrame();
                top.Transform.Position = new Vector3(10f, 0f, 10f);
                top.Transform.Position = end;
                world.Host.RunFrame();
                // While switched off, the wall must not block even where it would now stand.
                Assert.True(grid.IsWalkable(end));
                // Both switches are turned on whichever case runs; the one that was never off is
                // unaffected.
                wall.Enabled = true;
                wall.GameObject.SetActive(true);
                break;
            case AncestorMove.MiddleThenTop:
                // This takes the wall to (5, 5) + (5, 5) = (10, 10), and after a frame the top's
                // move to (10, 10) brings it to (15, 15).
                middle.Transform.LocalPosition = new Vector3(5f, 0f, 5f);
                world.Host.RunFrame();
                top.Transform.Position = new Vector3(10f, 0f, 10f);
                break;
            case AncestorMove.WallMovedUnderAnotherParent:
                // Keeping the local position makes the wall jump to its new parent at (15, 15);
                // keeping the world position would leave it at (5, 5).
                wall.Transform.SetParent(other.Transform, worldPositionStays: false);
                break;
        }

        world.Host.RunFrame();
        Assert.True(grid.IsWalkable(new Vector3(5f, 0f, 5f)));
        Assert.False(grid.IsWalkable(end));
        // A count of 1 shows that the obstacle was moved and not added a second time.
        Assert.Equal(1, world.Nav.ObstacleCount);
    }

    // A collider's body is looked up its chain again only when a parent changes somewhere above it, so these move
    // the collider's parent, not the collider, between a moving body and a static object.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_whose_parent_joins_or_leaves_a_moving_body_stops_or_starts_blocking(bool joins)
    {
        GameObject cart = null!;
        GameObject shed = null!;
        GameObject crate = null!;
        var world = AgentWorld.Build(s =>
        {
            cart = s.CreateObject("cart");
            cart.AddComponent<MovingBody>();
            shed = s.CreateObject("shed");
            // The crate starts on the opposite side: under the shed when it is to join the cart,
            // under the cart when it is to leave.
            crate = s.CreateObject("crate", joins ? shed.Transform : cart.Transform);
            var box = s.CreateObject("box", crate.Transform);
            box.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            box.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
            // Cart and shed share one place, so changing the crate's parent leaves the box where
            // it is, and any difference in blocking comes from its ancestry alone.
            cart.Transform.Position = shed.Transform.Position = Spot;
        });
        var grid = world.Nav.Grid!;
        // When joining, the box starts out static and blocks; when leaving, it starts on the
        // moving body and does not. After the change of parent the expectation is reversed.
        Assert.Equal(joins, !grid.IsWalkable(Spot));

        crate.Transform.SetParent(joins ? cart.Transform : shed.Transform);
        world.Host.RunFrames(2);
        Assert.Equal(joins, grid.IsWalkable(Spot));

        // Nudging the cart tests that the new state lasts: a box that joined rides along without
        // blocking, and one that left stays with the shed and still blocks.
        cart.Transform.Position = Spot + new Vector3(0.5f, 0f, 0f);
        world.Host.RunFrames(2);
        Assert.Equal(joins, grid.IsWalkable(Spot));
    }

    public enum Unmarking
    {
        MovedThenBodyGone,
        BodyGoneWhileTheBoxIsOff,
        BodyGoneWhileTheObjectIsOff,
        CarveGoneAfterAMove,
    }

    // The moves of a collider that cannot block are not looked at; once what kept it from blocking is gone it
    // blocks where it stands, even when that went while it was off.
    [Theory]
    [InlineData(Unmarking.MovedThenBodyGone)]
    [InlineData(Unmarking.BodyGoneWhileTheBoxIsOff)]
    [InlineData(Unmarking.BodyGoneWhileTheObjectIsOff)]
    [InlineData(Unmarking.CarveGoneAfterAMove)]
    public void A_box_that_stops_being_a_moving_body_or_carved_out_blocks_where_it_stands(Unmarking how)
    {
        GameObject cart = null!;
        BoxCollider box = null!;
        // Held as a plain component so that one Destroy call below serves both the moving body and
        // the carve marker.
        Component marker = null!;
        var world = AgentWorld.Build(s =>
        {
            cart = s.CreateObject("cart");
            cart.Transform.Position = new Vector3(5f, 1f, 5f);
            marker = how == Unmarking.CarveGoneAfterAMove ? cart.AddComponent<NavCarve>() : cart.AddComponent<MovingBody>();
            if (marker is NavCarve carve) carve.Carve = false;
            box = cart.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 2f, 2f);
        });
        var grid = world.Nav.Grid!;
        Assert.True(grid.IsWalkable(new Vector3(5f, 0f, 5f)));

        // The box moves while its marker still keeps it from blocking, so its new place has to be
        // found out later, once the marker has gone.
        cart.Transform.Position = Spot + new Vector3(0f, 1f, 0f);
        world.Host.RunFrames(2);
        Assert.True(grid.IsWalkable(Spot));
        switch (how)
        {
            // In two cases the box or its object is switched off before the marker is destroyed,
            // so the marker goes while the box is out of play. The other two destroy it with
            // everything switched on.
            case Unmarking.BodyGoneWhileTheBoxIsOff:
                box.Enabled = false;
                break;
            case Unmarking.BodyGoneWhileTheObjectIsOff:
                cart.SetActive(false);
                break;
        }

        world.Host.RunFrames(2);
        world.Engine.Destroy(marker);
        world.Host.RunFrames(2);
        // Both switches are set in all four cases, and where nothing was off this changes nothing.
        box.Enabled = true;
        cart.SetActive(true);
        world.Host.RunFrames(2);

        // The box must block at the place it was moved to, and not at (5, 5), where it stood when
        // the scene was built.
        Assert.False(grid.IsWalkable(Spot));
        Assert.True(grid.IsWalkable(new Vector3(5f, 0f, 5f)));
    }

    [Fact]
    public void A_wall_revealed_in_front_of_a_walking_agent_is_walked_around()
    {
        BoxCollider wall = null!;
        var world = AgentWorld.Build(s =>
        {
            // The wall spans z = 4 to 16 at x = 10, right across the straight line from (3, 10) to
            // (17, 10). Hidden at first, it leaves that line open when the agent sets off.
            wall = AgentWorld.Box(s, 10f, 10f, 1f, 12f);
            wall.GameObject.SetActive(false);
        });
        var agent = world.Agent(3f, 10f);
        var goal = new Vector3(17f, 0f, 10f);
        agent.SetDestination(goal);
        world.Host.RunSeconds(0.5f);
        // Guards the setup: the agent must still be short of the wall when the wall appears, or
        // nothing would need to be walked around.
        Assert.True(agent.Transform.Position.X < 8f);

        // Unlocking something shows it during play.
        wall.GameObject.SetActive(true);
        // Starts at the largest value so that the first sample replaces it. The condition given to
        // RunUntil then records the smallest gap as the agent walks, besides telling whether it
        // has arrived.
        var closest = float.MaxValue;
        var arrived = world.Host.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            closest = MathF.Min(closest, AgentWorld.Flat(p, wall.ClosestPoint(p)));
            return AgentWorld.Arrived(agent);
        }, 20f);

        Assert.True(arrived);
        Assert.True(closest > 0.25f, $"came within {closest} of the wall");
        Assert.True(AgentWorld.Flat(agent.Transform.Position, goal) < 1e-3f);
    }

    /// <summary>
    /// The columns are the point asked about, the reach, whether a point is found, and the point
    /// expected. On a miss the point asked about is expected back. The block's clearance is 0.5, so
    /// its near side at x = 8 sends the point 8.6 to 7.5, a distance of 1.1 and within the reach of
    /// 2.
    /// </summary>
    public static TheoryData<Vector3, float, bool, Vector3> Samples => new()
    {
        // Open ground comes back as itself, on the ground.
        { new Vector3(3f, 1.5f, 4f), 0.1f, true, new Vector3(3f, 0f, 4f) },
        // Inside the block from 8 to 12: out through the nearest side, past the clearance.
        { new Vector3(8.6f, 0f, 10f), 2f, true, new Vector3(7.5f, 0f, 10f) },
        { new Vector3(11.8f, 0f, 10f), 2f, true, new Vector3(12.5f, 0f, 10f) },
        // Deep inside it, nothing walkable within reach.
        { new Vector3(10f, 0f, 10f), 1f, false, new Vector3(10f, 0f, 10f) },
        // Off the area: onto its edge.
        { new Vector3(-3f, 0f, 10f), 5f, true, new Vector3(0f, 0f, 10f) },
        { new Vector3(-3f, 0f, 10f), 2f, false, new Vector3(-3f, 0f, 10f) },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sample_position_finds_the_nearest_walkable_point_within_reach(Vector3 at, float reach, bool found, Vector3 expected)
    {
        var world = AgentWorld.Build(s => AgentWorld.Box(s, 10f, 10f, 4f, 4f));

        Assert.Equal(found, world.Nav.SamplePosition(at, reach, out var hit));

        // X and Z are compared to two decimals, and the height is left out of the comparison.
        Assert.Equal(expected.X, hit.X, 2);
        Assert.Equal(expected.Z, hit.Z, 2);
        if (found)
            Assert.True(world.Nav.Grid!.IsWalkable(hit));
    }

    [Fact]
    public void Each_scene_gets_its_own_walkable_area_and_obstacles()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, "Walled", s =>
        {
            // This scene sets its area directly, the next one takes it from a surface component,
            // and the third has neither.
            NavigationSystem.Of(s.Engine).SetArea(0f, 0f, 20f, 20f);
            AgentWorld.Box(s, 10f, 10f, 2f, 2f);
        });
        host.Engine.Scenes.Register(1, "Surface", s =>
        {
            var ground = s.CreateObject("ground");
            ground.Transform.Position = new Vector3(50f, 0f, 50f);
            ground.AddComponent<NavSurface>().Size = new Vector2(10f, 10f);
        });
        host.Engine.Scenes.Register(2, "Bare", _ => { });
        var nav = NavigationSystem.Of(host.Engine);

        host.Engine.Scenes.LoadScene(0);
        host.RunFrame();
        // The box covers 9 to 11 on both axes, so a reach of 0.5 from its centre finds no way out.
        Assert.False(nav.SamplePosition(new Vector3(10f, 0f, 10f), 0.5f, out _));
        Assert.Equal(1, nav.ObstacleCount);

        host.Engine.Scenes.LoadScene(1);
        host.RunFrame();
        Assert.Equal(0, nav.ObstacleCount);
        // The surface is centred on 50 and is 10 wide, so the grid begins at 50 - 5 = 45.
        Assert.Equal(45f, nav.Grid!.MinX);
        Assert.True(nav.SamplePosition(new Vector3(50f, 0f, 50f), 0.1f, out _));
        // This point belonged to the first scene's area; in the new one the nearest ground is far
        // beyond a reach of 5.
        Assert.False(nav.SamplePosition(new Vector3(10f, 0f, 10f), 5f, out _));

        host.Engine.Scenes.LoadScene(2);
        host.RunFrame();
        // Without an area there is no grid, and sampling has to report a miss even with a reach of
        // 100.
        Assert.Null(nav.Grid);
        Assert.False(nav.SamplePosition(new Vector3(50f, 0f, 50f), 100f, out _));

        host.Engine.Scenes.LoadScene(0);
        host.RunFrame();
        // Loading the first scene again gives one obstacle and not two, so nothing piles up from
        // the earlier visit.
        Assert.Equal(1, nav.ObstacleCount);
    }

    [Fact]
    public void A_scene_built_from_a_behaviour_sends_its_agents_on_the_first_frames()
    {
        var host = new HeadlessHost();
        NavMeshAgent agent = null!;
        host.Engine.Scenes.Register(0, "Town", s =>
        {
            NavigationSystem.Of(s.Engine).SetArea(0f, 0f, 20f, 20f);
            AgentWorld.Box(s, 10f, 10f, 1f, 12f);
            agent = AgentWorld.Agent(s, 4f, 10f);
            // The goal is assigned after the component is added, which works because Start reads
            // it later, once the scene is being run.
            agent.GameObject.AddComponent<GoOnStart>().Goal = new Vector3(16f, 0f, 10f);
        });
        host.Engine.Scenes.LoadScene(0);

        host.RunFrame();
        // A single frame has to be enough for Start to run, the request to be made and the path to
        // be delivered.
        Assert.True(agent.HasPath);
        Assert.True(host.RunUntil(() => AgentWorld.Arrived(agent), 20f));
    }

    private sealed class GoOnStart : Behaviour
    {
        public Vector3 Goal;

        /// <summary>
        /// Needs an agent on the same object, which the scene builder provides by adding this
        /// component to the agent's own object.
        /// </summary>
        protected override void Start() => GetComponent<NavMeshAgent>()!.SetDestination(Goal);
    }
}
