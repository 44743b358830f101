namespace Farm.Platform.Tests.Navigation;

/// <summary>
/// A headless engine with one scene: a walkable square from (0, 0) to (Size, Size), built by the caller's
/// builder, then loaded. Colliders are real physics colliders; agents are real agents.
/// </summary>
public sealed class AgentWorld
{
    public const float Size = 20f;

    private AgentWorld(HeadlessHost host)
    {
        Host = host;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public NavigationSystem Nav => NavigationSystem.Of(Engine);

    public Scene Scene => Engine.Scenes.Active;

    public static AgentWorld Build(Action<Scene>? build = null, int seed = 1)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = seed });
        host.Engine.Scenes.Register(0, "Agents", scene =>
        {
            NavigationSystem.Of(scene.Engine).SetArea(0f, 0f, Size, Size);
            build?.Invoke(scene);
        });
        host.Engine.Scenes.LoadScene(0);
        host.RunFrame();
        return new AgentWorld(host);
    }

    /// <summary>A solid box standing on the ground, <paramref name="sizeX"/> by <paramref name="sizeZ"/> wide.</summary>
    public static BoxCollider Box(Scene scene, float x, float z, float sizeX, float sizeZ, float height = 2f, float bottom = 0f)
    {
        var obj = scene.CreateObject("box");
        obj.Transform.Position = new Vector3(x, bottom + height * 0.5f, z);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(sizeX, height, sizeZ);
        return box;
    }

    public static NavMeshAgent Agent(Scene scene, float x, float z, float stoppingDistance = 0f, string name = "agent")
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = new Vector3(x, 0f, z);
        var agent = obj.AddComponent<NavMeshAgent>();
        agent.StoppingDistance = stoppingDistance;
        return agent;
    }

    public NavMeshAgent Agent(float x, float z, float stoppingDistance = 0f) => Agent(Scene, x, z, stoppingDistance);

    /// <summary>What the game checks to know an agent has arrived.</summary>
    public static bool Arrived(NavMeshAgent agent) =>
        !agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance;

    public bool RunUntilArrived(NavMeshAgent agent, float maxSeconds = 20f) =>
        Host.RunUntil(() => Arrived(agent) && agent.HasPath, maxSeconds);

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
