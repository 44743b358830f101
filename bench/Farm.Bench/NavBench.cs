namespace Farm.Bench;

/// <summary>
/// Frame cost of navigation: twenty agents planning together, and twenty agents walking; and the cost of one path
/// search across a yard the size of the finished colony's, from a different cell each time.
/// </summary>
public static class NavBench
{
    private const int AgentCount = 20;

    /// <summary>Walks between two ends of the yard, turning back at each arrival.</summary>
    private sealed class Patrol : Behaviour
    {
        public NavMeshAgent Agent = null!;
        public Vector3 A;
        public Vector3 B;
        private bool _toB;

        protected override void Update()
        {
            if (Agent.PathPending || (Agent.HasPath && Agent.RemainingDistance > Agent.StoppingDistance))
                return;
            _toB = !_toB;
            Agent.SetDestination(_toB ? B : A);
        }
    }

    // A 40 by 40 m yard with sheds, fences and a pen, about what a grown colony holds.
    private static void Yard(Scene s)
    {
        NavigationSystem.Of(s.Engine).SetArea(0f, 0f, 40f, 40f);
        Box(s, 10f, 10f, 4f, 4f);
        Box(s, 20f, 8f, 1f, 12f);
        Box(s, 28f, 20f, 6f, 3f);
        Box(s, 12f, 26f, 8f, 1f);
        Box(s, 30f, 32f, 3f, 6f);
        Box(s, 20f, 30f, 1f, 10f);
        Box(s, 6f, 34f, 3f, 3f);
    }

    private static void Box(Scene s, float x, float z, float sizeX, float sizeZ)
    {
        var obj = s.CreateObject("shed");
        obj.Transform.Position = new Vector3(x, 1f, z);
        obj.AddComponent<BoxCollider>().Size = new Vector3(sizeX, 2f, sizeZ);
    }

    private static Vector3 West(int i) => new(2f + i % 4, 0f, 4f + i / 4 * 1.5f);

    private static Vector3 East(int i) => new(36f + i % 2, 0f, 36f - i * 1.2f);

    private static (HeadlessHost Host, NavMeshAgent[] Agents) Build(bool patrol)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var agents = new NavMeshAgent[AgentCount];
        host.Engine.Scenes.Register(0, "Yard", s =>
        {
            Yard(s);
            for (var i = 0; i < AgentCount; i++)
            {
                var obj = s.CreateObject("walker" + i);
                obj.Transform.Position = West(i);
                agents[i] = obj.AddComponent<NavMeshAgent>();
                if (!patrol)
                    continue;
                var p = obj.AddComponent<Patrol>();
                p.Agent = agents[i];
                p.A = West(i);
                p.B = East(i);
            }
        });
        host.Engine.Scenes.LoadScene(0);
        host.RunFrames(5);
        return (host, agents);
    }

    public static void Run()
    {
        var (host, agents) = Build(patrol: false);
        var nav = NavigationSystem.Of(host.Engine);
        var toEast = false;
        void Replan()
        {
            toEast = !toEast;
            for (var i = 0; i < agents.Length; i++)
                agents[i].SetDestination(toEast ? East(i) : West(i));
        }

        // How many frames the queue needs to serve a burst, so that every measured frame below is one of them.
        Replan();
        var burst = 0;
        while (nav.PendingPaths > 0)
        {
            host.RunFrame();
            burst++;
        }

        Harness.Note($"  (a burst of {AgentCount} requests is served over {burst} frames, budget {nav.NodeBudgetPerFrame} cells and {nav.MaxPathsPerFrame} paths per frame)");
        var frame = 0;
        Harness.Measure($"nav: frame while {AgentCount} agents re-plan together", () =>
        {
            if (frame++ % burst == 0)
                Replan();
            host.RunFrame();
        }, samples: burst * 400, warmup: burst * 40);

        Harness.Measure($"nav: {AgentCount} agents re-plan, until every path is served", () =>
        {
            Replan();
            while (nav.PendingPaths > 0)
                host.RunFrame();
        }, samples: 300, warmup: 30);

        var (walkers, _) = Build(patrol: true);
        walkers.RunSeconds(2f);
        Harness.Measure($"nav: steady frame, {AgentCount} agents walking", walkers.RunFrame);

        SearchAcrossTheColony();
    }

    // The colony's walkable rectangle, with rows of sheds and fences between its sides, so that few walks are straight.
    private static NavGrid ColonyYard()
    {
        var grid = new NavGrid(-31.5f, -27.5f, 36.5f, 47f);
        for (var row = 0; row < 4; row++)
        {
            var z = -18f + row * 16f;
            for (var i = 0; i < 6; i++)
                grid.AddBox(new Vector3(-24f + i * 10f + (row % 2) * 5f, 0f, z), new Vector3(3f, 1f, 1.5f));
            grid.AddBox(new Vector3(row % 2 == 0 ? -10f : 20f, 0f, z + 8f), new Vector3(12f, 1f, 0.3f));
        }

        return grid;
    }

    // Customers walk from wherever they stand to a few shared places. Every request of a cycle starts in a cell of its
    // own, and a cycle is more than four times the search's memory, so none is answered from it.
    private static void SearchAcrossTheColony()
    {
        var grid = ColonyYard();
        Vector3[] goals = [new(-28f, 0f, 44f), new(33f, 0f, 44f), new(33f, 0f, -25f), new(-28f, 0f, -25f), new(2f, 0f, 10f)];
        var starts = new List<Vector3>();
        var taken = new HashSet<(int, int)>();
        var random = new Random(7);
        while (starts.Count < 9001)
        {
            var p = new Vector3(random.NextSingle() * 66f - 30.5f, 0f, random.NextSingle() * 72f - 26f);
            if (grid.IsWalkable(p) && grid.TryGetCell(p, out var x, out var z) && taken.Add((x, z)))
                starts.Add(p);
        }

        var corners = new List<Vector3>(64);
        var at = 0;
        Harness.Measure("nav: one path search across the colony's yard, from a new cell each time", () =>
        {
            grid.FindPath(starts[at], goals[at % goals.Length], corners);
            at = (at + 1) % starts.Count;
        }, samples: 4000, warmup: 9001);
    }
}
