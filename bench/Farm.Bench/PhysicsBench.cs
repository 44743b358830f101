namespace Farm.Bench;

/// <summary>Cost of a physics step and of controller moves in a farm-sized scene: 400 colliders, 30 of them moving.</summary>
public static class PhysicsBench
{
    private const int Moving = 30;


    /// <summary>A kinematic body going round a circle, moved at each fixed step as a navigation agent would be.</summary>
    private sealed class Rounder : Behaviour
    {
        public Vector3 Centre;
        public float Phase;

        protected override void FixedUpdate()
        {
            Phase += Time.DeltaTime * 0.8f;
            Transform.Position = Centre + new Vector3(MathF.Cos(Phase), 0f, MathF.Sin(Phase)) * 4f;
        }
    }

    /// <summary>A controller walking round a circle, moved in its frame step as the player is.</summary>
    private sealed class Walker : Behaviour
    {
        public CharacterController Body = null!;
        public Vector3 Centre;
        public float Phase;

        protected override void Update()
        {
            Phase += Time.DeltaTime * 0.8f;
            var target = Centre + new Vector3(MathF.Cos(Phase), 0f, MathF.Sin(Phase)) * 4f;
            var here = Transform.Position;
            Body.Move(new Vector3(target.X - here.X, -0.05f, target.Z - here.Z));
        }
    }

    // 250 zones, 60 low ledges and 60 floating balls: 370 static colliders over a 75 x 30 field.
    private static void Field(Scene s)
    {
        for (int i = 0; i < 250; i++)
        {
            var zone = s.CreateObject("zone" + i);
            zone.Transform.Position = new Vector3(i % 25 * 3f, 0.5f, i / 25 * 3f);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 1f, 2f);
            box.IsTrigger = true;
        }

        for (int i = 0; i < 60; i++)
        {
            var ledge = s.CreateObject("ledge" + i);
            ledge.Transform.Position = new Vector3(i % 30 * 2.5f + 1.5f, 0.1f, i / 30 * 15f + 7.5f);
            ledge.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 1f);
            var ball = s.CreateObject("ball" + i);
            ball.Transform.Position = new Vector3(i % 30 * 2.5f, 5f, i / 30 * 15f + 4f);
            ball.AddComponent<SphereCollider>();
        }
    }

    private static Vector3 CentreOf(int i) => new(i % 10 * 7f + 4f, 0f, i / 10 * 9f + 5f);

    private static HeadlessHost Host(Action<Scene> build)
    {
        // One frame of 1/50 s runs exactly one fixed step.
        var host = new HeadlessHost(new EngineOptions { Seed = 1 }, 0.02f);
        host.Engine.Scenes.Register(0, "Bench", build);
        host.Engine.Scenes.LoadScene(0);
        host.RunSeconds(9f);
        // A count of warm-up runs leaves the step in unoptimised code; a second of real time lets it reach the optimised tier.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 1.0) host.RunFrame();
        return host;
    }

    public static void Run()
    {
        var kinematic = Host(s =>
        {
            Field(s);
            for (int i = 0; i < Moving; i++)
            {
                var body = s.CreateObject("body" + i);
                body.AddComponent<MovingBody>();
                body.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
                body.AddComponent<Rounder>().Centre = CentreOf(i);
            }
        });
        var world = PhysicsWorld.Of(kinematic.Engine);
        Harness.Measure("physics: frame with one step, 400 colliders, 30 kinematic bodies moving", kinematic.RunFrame);
        Harness.Note($"  ({world.ColliderCount} colliders, {world.ContactCount} pairs inside a trigger after the last step)");

        var walking = Host(s =>
        {
            Field(s);
            for (int i = 0; i < Moving; i++)
            {
                var body = s.CreateObject("walker" + i);
                body.Transform.Position = CentreOf(i) + new Vector3(4f, 0f, 0f);
                var walker = body.AddComponent<Walker>();
                walker.Body = body.AddComponent<CharacterController>();
                walker.Centre = CentreOf(i);
            }
        });
        Harness.Measure("physics: frame with one step, 400 colliders, 30 controllers walking", walking.RunFrame);
    }
}
