/*
 * Checks the physics world's answers to rays, overlap spheres and closest points against distances
 * worked out by hand, and that the world does not keep a replaced scene alive. Range builds the
 * colliders shared by the ray test and the overlap-sphere test, so moving one there changes the
 * expected numbers of both; the other tests build their own scenes. A query can run straight on a
 * built host, while the pairing test has to let time run, because pairs are reported by steps.
 */
namespace Farm.Platform.Tests;

public class PhysicsQueryTests
{
    /// <summary>
    /// Along X lie the gate at 2.5 to 3.5, the crate at 4.5 to 5.5 and the ball at 7 to 9; the post
    /// stands at Z 4. The switched-off box at X -3 is there to be passed over. Creation order
    /// matters: the overlap test expects the gate before the crate.
    /// </summary>
    private static HeadlessHost Range()
    {
        return Fixture.Host(s =>
        {
            Bodies.Zone(s, "gate", new Vector3(3f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
            Bodies.Solid(s, "crate", new Vector3(5f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
            var ball = s.CreateObject("ball");
            ball.Transform.Position = new Vector3(8f, 0.5f, 0f);
            ball.AddComponent<SphereCollider>().Radius = 1f;
            var post = s.CreateObject("post");
            post.Transform.Position = new Vector3(0f, 0f, 4f);
            post.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
            Bodies.Solid(s, "off", new Vector3(-3f, 0.5f, 0f), new Vector3(1f, 1f, 1f)).Enabled = false;
        });
    }

    /// <summary>
    /// Each row gives origin, direction, reach and whether triggers count, then the expected name,
    /// distance and normal. The crate's near face is at 5 - 0.5 = 4.5, so a reach of 4 misses it.
    /// The fourth ray starts inside the crate, which is not reported, and meets the ball at 8 - 1 =
    /// 7: a distance of 2 even though its direction has length 2, because distances are in world
    /// units, not multiples of the direction.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, bool, string?, float, Vector3> Rays => new()
    {
        { new(0f, 0.5f, 0f), Vector3.UnitX, 100f, false, "crate", 4.5f, -Vector3.UnitX },
        { new(0f, 0.5f, 0f), Vector3.UnitX, 100f, true, "gate", 2.5f, -Vector3.UnitX },
        { new(0f, 0.5f, 0f), Vector3.UnitX, 4f, false, null, 0f, default },
        { new(5f, 0.5f, 0f), Vector3.UnitX * 2f, 100f, false, "ball", 2f, -Vector3.UnitX },
        { new(0f, 1f, 0f), Vector3.UnitZ, 100f, false, "post", 3.5f, -Vector3.UnitZ },
        { new(0f, 5f, 4f), -Vector3.UnitY, 100f, false, "post", 3f, Vector3.UnitY },
        { new(0f, 0.5f, 0f), -Vector3.UnitX, 100f, false, null, 0f, default },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_reports_the_nearest_live_collider_it_hits(Vector3 origin, Vector3 direction, float maxDistance, bool includeTriggers, string? expected, float distance, Vector3 normal)
    {
        var world = PhysicsWorld.Of(Range().Engine);

        bool hit = world.Raycast(origin, direction, maxDistance, out var info, includeTriggers);

        Assert.Equal(expected != null, hit);
        if (!hit) return;
        Assert.Equal(expected, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 4);
        Assert.True(Vector3.Distance(normal, info.Normal) < 1e-4f);
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * distance, info.Point) < 1e-4f);
    }

    [Theory]
    [InlineData(3f, 0.1f, false, new string[0])]
    [InlineData(3f, 0.1f, true, new[] { "gate" })]
    [InlineData(4f, 1.2f, true, new[] { "gate", "crate" })]
    [InlineData(-3f, 1f, true, new string[0])]
    public void An_overlap_sphere_lists_live_colliders_in_creation_order(float x, float radius, bool includeTriggers, string[] expected)
    {
        var world = PhysicsWorld.Of(Range().Engine);
        // The null already in the list shows that results are appended; it is left out of the
        // returned count and skipped in the comparison.
        var results = new List<Collider> { null! };

        int added = world.OverlapSphere(new Vector3(x, 0.5f, 0f), radius, results, includeTriggers);

        Assert.Equal(expected.Length, added);
        Assert.Equal(expected, results.Skip(1).Select(c => c.Name));
    }

    public enum Shape
    {
        TurnedBox,
        LyingCapsule,
        ScaledSphere,
    }

    // Each shape sits at the origin; the probe is a sphere of radius 0.1.
    [Theory]
    [InlineData(Shape.TurnedBox, 0.75f, 0f, 0f, true)]     // corner of a unit box turned 45° reaches 0.707
    [InlineData(Shape.TurnedBox, 0.85f, 0f, 0f, false)]
    [InlineData(Shape.TurnedBox, 0.6f, 0f, 0.6f, false)]   // inside the world box, outside the turned one
    [InlineData(Shape.TurnedBox, 0.35f, 0f, 0.35f, true)]
    [InlineData(Shape.LyingCapsule, 1.2f, 0.55f, 0f, true)]
    [InlineData(Shape.LyingCapsule, 1.9f, 0.55f, 0f, false)] // beyond the rounded end
    [InlineData(Shape.LyingCapsule, 0f, 0f, 0.65f, false)]
    [InlineData(Shape.ScaledSphere, 2.05f, 0f, 0f, true)]  // radius 1, scaled by 2
    [InlineData(Shape.ScaledSphere, 1.5f, 1.5f, 0f, false)]
    public void Overlap_tests_follow_the_turned_and_scaled_volume_not_its_world_box(Shape shape, float x, float y, float z, bool overlaps)
    {
        var host = Fixture.Host(s =>
        {
            var obj = s.CreateObject("shape");
            switch (shape)
            {
                case Shape.TurnedBox:
                    // The turned faces lie 0.5 out along the diagonals. A probe at X and Z 0.6 is
                    // 0.85 out, 0.35 clear of the face, though within the 0.707 reach of the world
                    // box; at 0.35 it is 0.495 out and so inside.
                    obj.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
                    obj.AddComponent<BoxCollider>();
                    break;
                case Shape.LyingCapsule:
                    obj.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
                    var c = obj.AddComponent<CapsuleCollider>();
                    // Lying along X with radius 0.5, the capsule has an inner segment from -1.5 to
                    // 1.5. A probe at (1.9, 0.55) is 0.68 from its end, more than 0.5 + 0.1, so it
                    // misses.
                    c.Height = 4f;
                    break;
                case Shape.ScaledSphere:
                    // The radius becomes 2, so a probe 2.05 out touches, while one at (1.5, 1.5)
                    // is 2.12 out, just beyond 2.1.
                    obj.Transform.LocalScale = new Vector3(2f);
                    obj.AddComponent<SphereCollider>().Radius = 1f;
                    break;
            }
        });
        var results = new List<Collider>();

        PhysicsWorld.Of(host.Engine).OverlapSphere(new Vector3(x, y, z), 0.1f, results);

        Assert.Equal(overlaps, results.Count == 1);
    }

    [Fact]
    public void Two_turned_boxes_whose_world_boxes_overlap_pair_only_when_the_boxes_do()
    {
        TriggerProbe? probe = null;
        GameObject? mover = null;
        var host = Fixture.Host(s =>
        {
            var zone = Bodies.Zone(s, "zone", Vector3.Zero, Vector3.One);
            zone.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
            probe = zone.GetComponent<TriggerProbe>();
            // The centres are 1.41 apart along the diagonal and each box reaches 0.5 that way, so
            // a gap of 0.41 remains. At 0.6 the distance falls to 0.85 and the boxes meet.
            mover = Bodies.Solid(s, "crate", new Vector3(1f, 0f, 1f), Vector3.One, 45f).GameObject;
            // With no moving body on either side no pair would be reported, and the first check
            // would prove nothing.
            mover.AddComponent<MovingBody>();
        });

        host.RunSeconds(0.2f);
        Assert.Equal(0, probe!.Enters);

        mover!.Transform.Position = new Vector3(0.6f, 0f, 0.6f);
        host.RunSeconds(0.1f);
        Assert.Equal(1, probe.Enters);
    }

    [Theory]
    [InlineData(2f, 0f, 0f, 0.5f, 0f, 0f)]
    [InlineData(0.2f, 0.1f, -0.3f, 0.2f, 0.1f, -0.3f)]
    [InlineData(2f, 2f, 0f, 0.5f, 0.5f, 0f)]
    public void The_closest_point_of_a_box_is_on_its_surface_or_the_point_itself_inside(float x, float y, float z, float ex, float ey, float ez)
    {
        BoxCollider? box = null;
        var host = Fixture.Host(s => box = Bodies.Solid(s, "box", Vector3.Zero, Vector3.One));

        var p = PhysicsWorld.Of(host.Engine).ClosestPoint(box!, new Vector3(x, y, z));

        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), p) < 1e-5f, p.ToString());
    }

    [Fact]
    public void Volumes_follow_their_transform_after_it_moves()
    {
        SphereCollider? ball = null;
        var host = Fixture.Host(s => ball = s.CreateObject("ball").AddComponent<SphereCollider>());
        var world = PhysicsWorld.Of(host.Engine);
        var results = new List<Collider>();

        ball!.Transform.Position = new Vector3(10f, 0f, 10f);
        // No step runs after the move, so the query itself must see the new place. Both queries
        // append to one list: a single entry means the first found the ball and the second found
        // nothing at the origin.
        world.OverlapSphere(new Vector3(10f, 0f, 10.4f), 0.2f, results);
        world.OverlapSphere(Vector3.Zero, 0.2f, results);

        Assert.Equal(new Collider[] { ball }, results);
        Assert.Equal(new Vector3(10.5f, 0f, 10f), ball.ClosestPoint(new Vector3(12f, 0f, 10f)));
    }

    [Fact]
    public void Colliders_of_a_scene_that_was_replaced_are_not_kept_by_the_world()
    {
        // The world lives as long as the engine; what it keeps between queries must not hold a dead scene.
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        host.Engine.Scenes.Register(0, "Walls", s =>
        {
            for (int i = 0; i < 40; i++) Bodies.Solid(s, $"wall{i}", new Vector3(i * 0.5f, 0f, 0f), Vector3.One);
        });
        host.Engine.Scenes.Register(1, "Empty", _ => { });
        host.Engine.Scenes.LoadScene(0);
        host.RunFrames(3);
        // Queried before the scene change, so that whatever the world keeps from a search refers
        // to the old walls.
        var old = QueryAndWatch(host);

        host.Engine.Scenes.LoadScene(1);
        host.RunFrames(3);
        // The second collection takes objects that the first only handed to their finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(0, old.Count(r => r.IsAlive));
    }

    // Apart, so no local of the test keeps a wall.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<WeakReference> QueryAndWatch(HeadlessHost host)
    {
        var found = new List<Collider>();
        PhysicsWorld.Of(host.Engine).OverlapSphere(new Vector3(10f, 0f, 0f), 30f, found);
        // An empty list would let the final count of zero pass without proof.
        Assert.Equal(40, found.Count);
        // ToList makes the weak references now; a lazy sequence would hold the found list, and the
        // walls with it.
        return found.Select(c => new WeakReference(c)).ToList();
    }
}
