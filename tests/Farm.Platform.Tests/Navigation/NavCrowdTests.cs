/*
 * Checks how many agents plan, push and settle together in one world. Each test builds an
 * AgentWorld, adds agents, gives them destinations and runs frames, then looks at positions,
 * velocities and path state. Serpentine and Yard supply obstacles and Line a starting block, while
 * Replay and Crowded build whole scenarios that are run twice and compared. Those comparisons are
 * exact, so they depend on the simulation giving identical results for the same seed and the same
 * order of calls.
 */
namespace Farm.Platform.Tests.Navigation;

public class NavCrowdTests
{
    // Three walls to weave through, so every search costs a few hundred cells.
    private static void Serpentine(Scene s)
    {
        // The outer walls cover z 0 to 14 and the middle one z 6 to 20, so the gaps lie at
        // opposite ends and a path must swing from side to side.
        AgentWorld.Box(s, 5f, 7f, 1f, 14f);
        AgentWorld.Box(s, 10f, 13f, 1f, 14f);
        AgentWorld.Box(s, 15f, 7f, 1f, 14f);
    }

    /// <summary>
    /// Fills rows of four, 0.8 apart, with 0.9 between rows. The integer division picks the row:
    /// agent 5 stands at x = 0.8 + 0.8 = 1.6, z = 1 + 0.9 = 1.9.
    /// </summary>
    private static NavMeshAgent[] Line(AgentWorld world, int count)
    {
        var agents = new NavMeshAgent[count];
        for (var i = 0; i < count; i++)
            agents[i] = world.Agent(0.8f + i % 4 * 0.8f, 1f + i / 4 * 0.9f);
        return agents;
    }

    // A yard with a few sheds between the agents and their goals.
    private static void Yard(Scene s)
    {
        AgentWorld.Box(s, 8f, 6f, 3f, 3f);
        AgentWorld.Box(s, 13f, 12f, 4f, 2f);
        AgentWorld.Box(s, 6f, 14f, 2f, 5f);
        AgentWorld.Box(s, 16f, 5f, 2f, 6f);
    }

    [Fact]
    public void Twenty_agents_planning_in_one_frame_are_served_in_turn_over_a_few_frames()
    {
        var world = AgentWorld.Build(Yard);
        var agents = Line(world, 20);
        var starts = new Vector3[agents.Length];
        for (var i = 0; i < agents.Length; i++)
        {
            starts[i] = agents[i].Transform.Position;
            Assert.True(agents[i].SetDestination(new Vector3(18.5f, 0f, 10f + i * 0.4f)));
        }

        // Holds the frame in which each agent's path arrived; 0 means not yet, which is why frames
        // count from 1.
        var servedIn = new int[agents.Length];
        for (var frame = 1; frame <= 10 && servedIn.Contains(0); frame++)
        {
            world.Host.RunFrame();
            // The loop ends once everyone is served, so each frame checked here still has a search
            // to work on, and the work must stay within the budget.
            Assert.InRange(world.Nav.CurrentQueue!.LastWorkDone, 1, world.Nav.NodeBudgetPerFrame);
            for (var i = 0; i < agents.Length; i++)
            {
                if (agents[i].PathPending)
                {
                    // Neighbours that set off may jostle it, but it does not walk.
                    Assert.True(AgentWorld.Flat(starts[i], agents[i].Transform.Position) < 0.3f);
                    Assert.Equal(Vector3.Zero, agents[i].Velocity);
                    Assert.Equal(float.PositiveInfinity, agents[i].RemainingDistance);
                }
                else if (servedIn[i] == 0)
                {
                    servedIn[i] = frame;
                }
            }
        }

        Assert.DoesNotContain(0, servedIn);
        var perFrame = world.Nav.MaxPathsPerFrame;
        // The lower bound is the agent count divided by the paths allowed per frame, rounded up.
        // With a limit of 8, for instance, it would be (20 + 7) / 8 = 3 frames. The upper bound of
        // 5 keeps the wait short.
        Assert.InRange(servedIn.Max(), (agents.Length + perFrame - 1) / perFrame, 5);
        // Requests are served in the order they were made. Equal frames are fine, since one frame
        // may serve several.
        for (var i = 1; i < agents.Length; i++)
            Assert.True(servedIn[i - 1] <= servedIn[i], $"agent {i} was served before agent {i - 1}");
        Assert.All(agents, a => Assert.True(a.HasPath && a.PathStatus == NavPathStatus.Complete));
    }

    [Fact]
    public void Two_agents_sent_to_the_same_point_end_side_by_side_at_rest()
    {
        var world = AgentWorld.Build();
        var left = world.Agent(4f, 10f);
        var right = world.Agent(16f, 10.2f);
        var goal = new Vector3(10f, 0f, 10f);
        left.SetDestination(goal);
        right.SetDestination(goal);

        world.Host.RunSeconds(8f);

        var gap = AgentWorld.Flat(left.Transform.Position, right.Transform.Position);
        // Both cannot stand on the one goal, so they should end touching: their centres a sum of
        // radii apart, give or take a little overlap or gap.
        Assert.InRange(gap, left.Radius + right.Radius - 0.05f, left.Radius + right.Radius + 0.15f);
        Assert.Equal(Vector3.Zero, left.Velocity);
        Assert.Equal(Vector3.Zero, right.Velocity);
        Assert.True(AgentWorld.Flat(left.Transform.Position, goal) < 1f);
        Assert.True(AgentWorld.Flat(right.Transform.Position, goal) < 1f);

        // Settled, they stay settled.
        var a = left.Transform.Position;
        var b = right.Transform.Position;
        world.Host.RunSeconds(1f);
        // Exact equality, so even a slow drift from leftover pushing would fail.
        Assert.Equal(a, left.Transform.Position);
        Assert.Equal(b, right.Transform.Position);
    }

    [Fact]
    public void Followers_settle_around_the_first_arrival_and_one_takes_the_spot_when_it_leaves()
    {
        var world = AgentWorld.Build();
        var goal = new Vector3(10f, 0f, 10f);
        var agents = new NavMeshAgent[4];
        for (var i = 0; i < agents.Length; i++)
        {
            // They queue 0.7 apart in a line towards the goal, at z = 3, 2.3, 1.6 and 0.9, so
            // agent 0 is the nearest and arrives first.
            agents[i] = world.Agent(10f, 3f - i * 0.7f);
            agents[i].SetDestination(goal);
        }

        world.Host.RunSeconds(10f);
        // The followers must give up walking although the goal itself is taken; only agent 0 has
        // to count as arrived.
        Assert.All(agents, a => Assert.Equal(Vector3.Zero, a.Velocity));
        Assert.True(AgentWorld.Arrived(agents[0]));
        for (var i = 0; i < agents.Length; i++)
        {
            for (var j = i + 1; j < agents.Length; j++)
                Assert.True(AgentWorld.Flat(agents[i].Transform.Position, agents[j].Transform.Position) > 0.5f);
        }

        // Only agent 0 gets a new destination. A follower must move up by itself, still bound for
        // its old goal.
        agents[0].SetDestination(new Vector3(18f, 0f, 18f));
        world.Host.RunSeconds(8f);
        Assert.True(AgentWorld.Arrived(agents[0]));
        Assert.Contains(agents, a => a != agents[0] && AgentWorld.Arrived(a) && AgentWorld.Flat(a.Transform.Position, goal) < a.Radius);
        Assert.All(agents, a => Assert.Equal(Vector3.Zero, a.Velocity));
    }

    [Fact]
    public void A_walker_gets_past_someone_standing_on_its_line()
    {
        var world = AgentWorld.Build();
        // The bystander has no destination and stands exactly on the straight line from (3, 10) to
        // (17, 10).
        var bystander = world.Agent(10f, 10f);
        var walker = world.Agent(3f, 10f);
        var goal = new Vector3(17f, 0f, 10f);
        walker.SetDestination(goal);

        Assert.True(world.RunUntilArrived(walker, 15f));
        Assert.True(AgentWorld.Flat(walker.Transform.Position, goal) < 1e-3f);
        // The walker may nudge it, but must not shove it along.
        Assert.True(AgentWorld.Flat(bystander.Transform.Position, new Vector3(10f, 0f, 10f)) < 0.3f);
    }

    [Fact]
    public void Two_walkers_meeting_head_on_pass_each_other()
    {
        // Both walk on the same z, so neither starts with an offset that would decide which side
        // to pass on.
        var world = AgentWorld.Build();
        var east = world.Agent(3f, 10f);
        var west = world.Agent(17f, 10f);
        east.SetDestination(new Vector3(17f, 0f, 10f));
        west.SetDestination(new Vector3(3f, 0f, 10f));

        Assert.True(world.Host.RunUntil(() => AgentWorld.Arrived(east) && AgentWorld.Arrived(west), 15f));
        Assert.True(east.Transform.Position.X > 16.9f);
        Assert.True(west.Transform.Position.X < 3.1f);
    }

    [Fact]
    public void Two_crowds_meeting_head_on_in_a_narrow_street_all_get_through()
    {
        // A street a little over two agents wide, fed by a side lane: walkers come down the lane bound alternately for
        // either end, so they turn into each other's way, and those bound for one end hold back behind each other.
        var world = AgentWorld.Build(s =>
        {
            // The boxes leave a street from z = 8 to 10.2, 2.2 wide, and a lane from x = 11 to
            // 12.6 that opens into it from above. Walkers appear at z = 17, beyond the lane's far
            // end.
            AgentWorld.Box(s, 10f, 6f, 20f, 4f);
            AgentWorld.Box(s, 5.5f, 13.1f, 11f, 5.8f);
            AgentWorld.Box(s, 16.3f, 13.1f, 7.4f, 5.8f);
        });
        var agents = new List<(NavMeshAgent Agent, float GoalX)>();
        var frames = 0;
        // The predicate serves as a hook for adding walkers while the world runs. It returns false
        // throughout, so the run lasts the full 12 seconds.
        world.Host.RunUntil(() =>
        {
            // Every half second one comes down the side lane, bound alternately for either end of the street.
            if (frames++ % 20 == 0 && agents.Count < 40)
            {
                var goal = agents.Count % 2 == 0 ? 0.5f : 19.5f;
                var agent = world.Agent(11.8f, 17f);
                agent.SetDestination(new Vector3(goal, 0f, 9.1f));
                agents.Add((agent, goal));
            }

            return false;
        }, 12f);

        // Those bound for one end share a single goal point and cannot all reach it, so being
        // within 3 along x is enough: below 3.5 at one end, above 16.5 at the other. The message
        // is built after the run and so lists final positions.
        Assert.True(world.Host.RunUntil(() => agents.All(a => MathF.Abs(a.Agent.Transform.Position.X - a.GoalX) < 3f), 90f),
            "stuck in the street: " + string.Join(", ", agents.Where(a => MathF.Abs(a.Agent.Transform.Position.X - a.GoalX) >= 3f)
                .Select(a => $"({a.Agent.Transform.Position.X:F1}, {a.Agent.Transform.Position.Z:F1}) for x {a.GoalX}")));
    }

    [Fact]
    public void A_pushed_agent_never_ends_inside_an_obstacle()
    {
        BoxCollider wall = null!;
        // The wall's near face is at z = 10.5, half a unit behind the shared goal, so agents
        // crowding in from z = 8 press the front ones towards it.
        var world = AgentWorld.Build(s => wall = AgentWorld.Box(s, 10f, 11f, 8f, 1f));
        var grid = world.Nav.Grid!;
        var agents = new NavMeshAgent[6];
        for (var i = 0; i < agents.Length; i++)
        {
            agents[i] = world.Agent(7f + i, 8f);
            agents[i].SetDestination(new Vector3(10f, 0f, 10f));
        }

        for (var frame = 0; frame < 600; frame++)
        {
            world.Host.RunFrame();
            // Checked after every frame, because an agent pushed into the wall and back out again
            // would not show at the end.
            foreach (var a in agents)
                Assert.True(grid.IsWalkable(a.Transform.Position), $"{a.Transform.Position} in frame {frame}");
        }
    }

    /// <summary>
    /// Goals come from the engine's own random source, so the seed settles both the destinations
    /// and the walk. The result holds 4 rounds of 12 positions, in agent order.
    /// </summary>
    private static Vector3[] Replay(int seed)
    {
        var world = AgentWorld.Build(Serpentine, seed);
        var agents = Line(world, 12);
        var random = world.Engine.Random;
        var positions = new List<Vector3>();
        for (var round = 0; round < 4; round++)
        {
            foreach (var a in agents)
                a.SetDestination(new Vector3(random.Range(1f, 19f), 0f, random.Range(1f, 19f)));
            world.Host.RunSeconds(3f);
            foreach (var a in agents)
                positions.Add(a.Transform.Position);
        }

        return positions.ToArray();
    }

    [Fact]
    public void The_same_seed_replays_the_same_walk()
    {
        var first = Replay(7);

        Assert.Equal(first, Replay(7));
        // A different seed must give a different walk; otherwise the equality above could hold
        // merely because the seed had no effect.
        Assert.NotEqual(first, Replay(8));
    }

    public enum Crowd
    {
        // Walkers of two streams pressing past each other in a narrow street.
        Street,

        // Sixteen agents dropped on one spot: the first pushes are the largest there are.
        PileUp,
    }

    /// <summary>
    /// Builds the same crowd for either way of finding pairs. Worlds, agents and destinations are
    /// created in the same order and with the same default seed, so allPairs is the only difference
    /// between two calls.
    /// </summary>
    private static (AgentWorld World, List<NavMeshAgent> Agents) Crowded(Crowd crowd, bool allPairs)
    {
        var world = AgentWorld.Build(s =>
        {
            if (crowd != Crowd.Street)
                return;
            AgentWorld.Box(s, 10f, 6f, 20f, 4f);
            AgentWorld.Box(s, 10f, 13.1f, 20f, 5.8f);
        });
        // Set before any agent exists, so no step with agents runs in the other mode.
        world.Nav.CrowdAllPairs = allPairs;
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 16; i++)
        {
            // In the street, even agents start in the west and odd ones in the east, over three
            // rows at z = 8.7, 9.1 and 9.5: agent 2 starts at x = 1.6 and agent 1 at 18.7. The
            // pile-up puts all sixteen within 0.15 by 0.02, slightly apart so that no two share a
            // position.
            var agent = crowd == Crowd.Street
                ? world.Agent(i % 2 == 0 ? 1f + i * 0.3f : 19f - i * 0.3f, 9.1f + (i % 3 - 1) * 0.4f)
                : world.Agent(10f + i * 0.01f, 10f + i % 3 * 0.01f);
            agent.SetDestination(crowd == Crowd.Street ? new Vector3(i % 2 == 0 ? 19.5f : 0.5f, 0f, 9.1f) : new Vector3(12f, 0f, 10f));
            agents.Add(agent);
        }

        return (world, agents);
    }

    [Theory]
    [InlineData(Crowd.Street)]
    [InlineData(Crowd.PileUp)]
    public void Pushing_only_the_pairs_near_enough_to_touch_moves_everyone_as_pushing_every_pair_does(Crowd crowd)
    {
        var (near, nearAgents) = Crowded(crowd, allPairs: false);
        var (all, allAgents) = Crowded(crowd, allPairs: true);
        // The two worlds advance in lockstep and are compared after each frame without tolerance,
        // so a failure names the first frame in which they part.
        for (var frame = 0; frame < 900; frame++)
        {
            near.Host.RunFrame();
            all.Host.RunFrame();
            for (var i = 0; i < nearAgents.Count; i++)
            {
                Assert.True(nearAgents[i].Transform.Position == allAgents[i].Transform.Position,
                    $"agent {i} in frame {frame}: {nearAgents[i].Transform.Position} against {allAgents[i].Transform.Position}");
                Assert.Equal(allAgents[i].RemainingDistance, nearAgents[i].RemainingDistance);
            }
        }

        // The pile-up pushes too far for the pairs found at the start of a step, and takes every pair instead.
        if (crowd == Crowd.PileUp)
            Assert.InRange(near.Nav.CrowdFallbacks, 1, 100);
        else
            Assert.Equal(0, near.Nav.CrowdFallbacks);
    }
}
