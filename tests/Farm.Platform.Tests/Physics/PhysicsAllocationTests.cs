namespace Farm.Platform.Tests;

public class PhysicsAllocationTests
{
    /// <summary>Walks its controller round a circle, so it keeps entering and leaving the zones on its way.</summary>
    private sealed class Circler : Behaviour
    {
        public CharacterController Body = null!;
        public Vector3 Centre;
        public float Phase;

        protected override void Update()
        {
            Phase += Time.DeltaTime * 0.8f;
            var target = Centre + new Vector3(MathF.Cos(Phase), 0f, MathF.Sin(Phase)) * 4f;
            var here = Body.Transform.Position;
            Body.Move(new Vector3(target.X - here.X, -0.05f, target.Z - here.Z));
        }
    }

    [Fact]
    public void A_steady_step_with_a_hundred_colliders_of_which_ten_move_allocates_nothing()
    {
        var zones = new List<TriggerProbe>();
        var host = Fixture.Host(s =>
        {
            for (int i = 0; i < 60; i++)
            {
                var zone = Bodies.Zone(s, "zone" + i, new Vector3(i % 10 * 3f, 0.5f, i / 10 * 3f), new Vector3(2f, 1f, 2f));
                zones.Add(zone.GetComponent<TriggerProbe>()!);
            }

            // Floating balls above head height and low ledges: solid, near the walkers, never stopping them.
            for (int i = 0; i < 20; i++) s.CreateObject("ball" + i).AddComponent<SphereCollider>().Transform.Position = new Vector3(i * 1.5f, 5f, 7f);
            for (int i = 0; i < 10; i++) Bodies.Solid(s, "ledge" + i, new Vector3(i * 3f + 1.5f, 0.1f, 7.5f), new Vector3(1f, 0.2f, 1f));

            for (int i = 0; i < 10; i++)
            {
                var obj = s.CreateObject("walker" + i);
                var centre = new Vector3(i % 5 * 6f + 2f, 0f, i / 5 * 8f + 4f);
                obj.Transform.Position = centre + new Vector3(4f, 0f, 0f);
                var c = obj.AddComponent<Circler>();
                c.Body = obj.AddComponent<CharacterController>();
                c.Centre = centre;
            }
        });

        // A full lap and more, so every cell the walkers visit exists and every list has grown.
        host.RunSeconds(9f);
        int enters = 0;
        foreach (var z in zones) enters -= z.Enters;

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(180);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        foreach (var z in zones) enters += z.Enters;
        Assert.True(enters > 0);
        Assert.Equal(0, allocated);
    }
}
