/*
 * Checks that path queries, the path queue and whole frames of walking agents stop allocating once
 * their buffers have grown. Each test runs its work first to warm it up, then runs the same work
 * again and compares the thread's allocated bytes before and after. The counter covers the current
 * thread only, so work done on another thread would go unnoticed.
 */
namespace Farm.Platform.Tests.Navigation;

public class NavAllocationTests
{
    private static NavGrid Farm()
    {
        var grid = NavFixture.With(NavFixture.Pen);
        Footprint.Box(4f, 12f, 0.5f, 6f, 0.3f).AddTo(grid);
        Footprint.Circle(16f, 5f, 1.5f).AddTo(grid);
        return grid;
    }

    [Fact]
    public void Warm_queries_allocate_nothing()
    {
        var grid = Farm();
        var corners = new List<Vector3>();
        var start = new Vector3(1f, 0f, 1f);
        void Queries()
        {
            // The cases take different routes through the search: an open goal, a goal sealed
            // inside the pen, and a start and goal that both lie inside obstacles. NearestPoint
            // starts from the centre of the circle.
            grid.FindPath(start, new Vector3(18f, 0f, 18f), corners);
            grid.FindPath(start, NavFixture.InsidePen, corners);
            grid.FindPath(new Vector3(10f, 0f, 12.2f), new Vector3(4f, 0f, 12f), corners);
            grid.NearestPoint(new Vector3(16f, 0f, 5f), 5f, out _);
            grid.Raycast(start, new Vector3(19f, 0f, 12f), out _);
        }

        Queries();
        Assert.Equal(0, LeastAllocated(Queries));
    }

    [Fact]
    public void A_warm_queue_allocates_nothing_for_a_round_of_twenty_agents()
    {
        var queue = new NavPathQueue(Farm(), nodeBudget: 400);
        var tickets = new NavPathTicket[20];
        var corners = new List<Vector3>();
        void Round()
        {
            for (var i = 0; i < tickets.Length; i++)
                tickets[i] = queue.Request(new Vector3(1f + i * 0.3f, 0f, 1f), new Vector3(18f, 0f, 18f - i * 0.2f));
            // One request is withdrawn before any processing, so cancelling is measured too. Its
            // ticket is still offered to TryTake below, and the result is ignored.
            queue.Cancel(tickets[7]);
            while (queue.PendingCount > 0)
                queue.Process();
            for (var i = 0; i < tickets.Length; i++)
                queue.TryTake(tickets[i], corners, out bool _);
        }

        Round();
        Assert.Equal(0, LeastAllocated(Round));
    }

    [Fact]
    public void Frames_with_twenty_walking_and_replanning_agents_allocate_nothing_once_warm()
    {
        var world = AgentWorld.Build(s =>
        {
            AgentWorld.Box(s, 10f, 10f, 1f, 12f);
            AgentWorld.Box(s, 15f, 4f, 3f, 3f);
        });
        var agents = new NavMeshAgent[20];
        for (var i = 0; i < agents.Length; i++)
            agents[i] = world.Agent(1f + i % 5 * 0.8f, 4f + i / 5 * 0.9f);
        var east = true;
        // The goal side flips on each call, so the agents have to plan a new path every round
        // instead of standing at their goal.
        void Round()
        {
            for (var i = 0; i < agents.Length; i++)
                agents[i].SetDestination(new Vector3(east ? 18f : 2f, 0f, 4f + i * 0.6f));
            east = !east;
            world.Host.RunSeconds(2f);
        }

        for (var i = 0; i < 3; i++)
            Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++)
            Round();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty measurement: agents standing still would allocate nothing as
        // well.
        Assert.Contains(agents, a => a.Velocity != Vector3.Zero);
    }

    // The runtime itself now and then allocates on the test's thread while it re-compiles a hot method under load;
    // code that allocates does so on every call, so the least of a few calls is the code's own figure.
    private static long LeastAllocated(Action work)
    {
        long least = long.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
