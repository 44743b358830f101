namespace Farm.Platform.Tests.Rendering;

/// <summary>The coarser copies of the round shapes, built with a segment count, as the renderer uses them for far objects.</summary>
public class CoarseGeometryTests
{
    public static TheoryData<PrimitiveShape, float, int> Coarse()
    {
        var data = new TheoryData<PrimitiveShape, float, int>();
        foreach (int s in new[] { 3, 4, 6, 8, 12 })
        {
            data.Add(PrimitiveShape.Sphere, 0f, s);
            data.Add(PrimitiveShape.Cylinder, 0f, s);
            data.Add(PrimitiveShape.Cone, 0f, s);
            data.Add(PrimitiveShape.Capsule, 0f, s);
            data.Add(PrimitiveShape.Torus, 0.3f, s);
            data.Add(PrimitiveShape.Ring, 0.6f, s);
        }

        return data;
    }

    // Triangles a shape of s segments is made of, counted from its surface: caps and poles close with one triangle per
    // segment, every other band with two.
    [Theory]
    [InlineData(PrimitiveShape.Cylinder, 0f, 3, 12)]
    [InlineData(PrimitiveShape.Cylinder, 0f, 8, 32)]
    [InlineData(PrimitiveShape.Cone, 0f, 3, 6)]
    [InlineData(PrimitiveShape.Cone, 0f, 6, 12)]
    [InlineData(PrimitiveShape.Sphere, 0f, 4, 8)]
    [InlineData(PrimitiveShape.Sphere, 0f, 8, 48)]
    [InlineData(PrimitiveShape.Sphere, 0f, 12, 120)]
    [InlineData(PrimitiveShape.Ring, 0.6f, 5, 20)]
    [InlineData(PrimitiveShape.Torus, 0.3f, 8, 128)]
    [InlineData(PrimitiveShape.Box, 0f, 3, 12)]
    public void A_shape_of_n_segments_has_the_triangles_of_its_bands_and_caps(PrimitiveShape shape, float parameter, int segments, int triangles)
    {
        var g = PrimitiveGeometry.Build(shape, parameter, segments);

        Assert.Equal(triangles, g.TriangleCount);
        Assert.All(g.Indices, i => Assert.InRange(i, 0, g.VertexCount - 1));
    }

    [Theory]
    [MemberData(nameof(Coarse))]
    public void Coarse_copies_have_unit_normals_and_no_zero_area_triangles(PrimitiveShape shape, float parameter, int segments)
    {
        var g = PrimitiveGeometry.Build(shape, parameter, segments);

        Assert.All(g.Normals, n => Assert.Equal(1f, n.Length(), 4));
        for (int t = 0; t < g.Indices.Length; t += 3)
        {
            var a = g.Positions[g.Indices[t]];
            var face = Vector3.Cross(g.Positions[g.Indices[t + 1]] - a, g.Positions[g.Indices[t + 2]] - a);
            Assert.True(face.Length() > 1e-6f, $"{shape}/{segments} triangle {t / 3} has no area");
        }
    }

    [Theory]
    [MemberData(nameof(Coarse))]
    public void Coarse_copies_keep_the_size_of_the_full_shape_within_their_segments(PrimitiveShape shape, float parameter, int segments)
    {
        var full = PrimitiveGeometry.Build(shape, parameter);
        var g = PrimitiveGeometry.Build(shape, parameter, segments);

        // Fewer segments cut corners off round outlines, by no more than a chord of one segment cuts off a circle; a
        // sphere, cut round and over, by two (with few rings it may have none on its equator). Heights stay exact.
        float chord = MathF.Cos(MathF.PI / segments);
        if (shape == PrimitiveShape.Sphere) chord *= chord;
        Assert.Equal(full.BoundsMax.Y, g.BoundsMax.Y, 4);
        Assert.Equal(full.BoundsMin.Y, g.BoundsMin.Y, 4);
        Assert.InRange(g.BoundsMax.X, full.BoundsMax.X * chord - 1e-4f, full.BoundsMax.X + 1e-4f);
        Assert.InRange(g.BoundsMax.Z, full.BoundsMax.Z * chord - 1e-4f, full.BoundsMax.Z + 1e-4f);
        Assert.True(g.VertexCount <= full.VertexCount);
    }

    [Theory]
    [InlineData(PrimitiveShape.Box, 0f)]
    [InlineData(PrimitiveShape.Sphere, 0f)]
    [InlineData(PrimitiveShape.Cylinder, 0f)]
    [InlineData(PrimitiveShape.Cone, 0f)]
    [InlineData(PrimitiveShape.Capsule, 0f)]
    [InlineData(PrimitiveShape.Torus, 0.3f)]
    public void Solid_shapes_stay_closed_at_every_segment_count(PrimitiveShape shape, float parameter)
    {
        foreach (int segments in new[] { 3, 4, 5, 7, 12 })
        {
            var g = PrimitiveGeometry.Build(shape, parameter, segments);
            Assert.Empty(OpenEdges(g));
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Ring, 0.6f)]
    [InlineData(PrimitiveShape.Plane, 0f)]
    public void Flat_shapes_are_open_along_their_outline(PrimitiveShape shape, float parameter)
    {
        var g = PrimitiveGeometry.Build(shape, parameter, 6);
        Assert.NotEmpty(OpenEdges(g));
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(-5, 3)]
    [InlineData(40, 12)]
    public void A_segment_count_outside_three_to_twelve_is_brought_inside(int asked, int used)
    {
        var g = PrimitiveGeometry.Build(PrimitiveShape.Cylinder, 0f, asked);
        var expected = PrimitiveGeometry.Build(PrimitiveShape.Cylinder, 0f, used);

        Assert.Equal(expected.VertexCount, g.VertexCount);
        Assert.Equal(expected.Indices, g.Indices);
    }

    /// <summary>
    /// Edges, between vertices welded by position (seams and hard edges repeat a point with another normal or
    /// texture coordinate), not used by exactly two triangles: none for a closed surface.
    /// </summary>
    private static List<(int, int)> OpenEdges(MeshGeometry g)
    {
        var weld = new int[g.VertexCount];
        var points = new List<Vector3>();
        for (int i = 0; i < g.VertexCount; i++)
        {
            int at = points.FindIndex(p => Vector3.DistanceSquared(p, g.Positions[i]) < 1e-10f);
            if (at < 0)
            {
                at = points.Count;
                points.Add(g.Positions[i]);
            }

            weld[i] = at;
        }

        var uses = new Dictionary<(int, int), int>();
        for (int t = 0; t < g.Indices.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = weld[g.Indices[t + k]], b = weld[g.Indices[t + (k + 1) % 3]];
                var edge = a < b ? (a, b) : (b, a);
                uses[edge] = uses.GetValueOrDefault(edge) + 1;
            }
        }

        return uses.Where(kv => kv.Value != 2).Select(kv => kv.Key).ToList();
    }
}
