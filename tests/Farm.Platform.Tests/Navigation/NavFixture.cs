namespace Farm.Platform.Tests.Navigation;

/// <summary>A footprint described independently of the grid, to measure clearance against.</summary>
public readonly record struct Footprint(Vector3 Center, Vector3 HalfExtents, float Yaw, float Radius, bool IsCircle)
{
    public static Footprint Box(float x, float z, float halfX, float halfZ, float yaw = 0f) =>
        new(new Vector3(x, 0f, z), new Vector3(halfX, 0f, halfZ), yaw, 0f, false);

    public static Footprint Circle(float x, float z, float radius) =>
        new(new Vector3(x, 0f, z), Vector3.Zero, 0f, radius, true);

    public NavObstacle AddTo(NavGrid grid) =>
        IsCircle ? grid.AddCircle(Center, Radius) : grid.AddBox(Center, HalfExtents, Yaw);

    /// <summary>Ground distance from a point to the footprint; zero inside.</summary>
    public float DistanceTo(Vector3 point)
    {
        var offset = new Vector3(point.X - Center.X, 0f, point.Z - Center.Z);
        if (IsCircle)
            return MathF.Max(offset.Length() - Radius, 0f);

        // Into the box's own frame through the same rotation a transform would use.
        var local = Vector3.Transform(offset, Quaternion.Inverse(Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw)));
        var qx = MathF.Max(MathF.Abs(local.X) - HalfExtents.X, 0f);
        var qz = MathF.Max(MathF.Abs(local.Z) - HalfExtents.Z, 0f);
        return MathF.Sqrt(qx * qx + qz * qz);
    }
}

public static class NavFixture
{
    public const float Size = 20f;
    public const float Cell = 0.5f;
    public const float Radius = 0.3f;

    /// <summary>A closed pen from 7.5 to 12.5 each way with walls 0.5 thick; its inside is walkable but cut off.</summary>
    public static readonly Footprint[] Pen =
    [
        Footprint.Box(10f, 12.25f, 2.5f, 0.25f),
        Footprint.Box(10f, 7.75f, 2.5f, 0.25f),
        Footprint.Box(7.75f, 10f, 0.25f, 2.5f),
        Footprint.Box(12.25f, 10f, 0.25f, 2.5f),
    ];

    /// <summary>Inside the pen, nearer its north wall than any other.</summary>
    public static readonly Vector3 InsidePen = new(10f, 0f, 11.2f);

    public static NavGrid Open() => new(0f, 0f, Size, Size, Cell, Radius);

    public static NavGrid With(params Footprint[] footprints)
    {
        var grid = Open();
        foreach (var footprint in footprints)
            footprint.AddTo(grid);
        return grid;
    }

    public static float Length(List<Vector3> corners)
    {
        var length = 0f;
        for (var i = 1; i < corners.Count; i++)
            length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }

    /// <summary>
    /// Walks every segment in small steps: each point must be walkable and keep the grid's clearance
    /// from every footprint.
    /// </summary>
    public static void AssertStaysClear(NavGrid grid, List<Vector3> corners, params Footprint[] footprints)
    {
        Assert.True(corners.Count >= 2, "a path has a start and an end");
        for (var i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            Assert.False(grid.Raycast(a, b, out _), $"segment {i} ({a} to {b}) is blocked");
            var steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.05f));
            for (var s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)steps);
                Assert.True(grid.IsWalkable(p), $"{p} on segment {i} is not walkable");
                foreach (var footprint in footprints)
                    Assert.True(footprint.DistanceTo(p) >= grid.AgentRadius - 1e-3f, $"{p} on segment {i} is too close to {footprint}");
            }
        }
    }
}
