/*
 * Checks the full-detail meshes that PrimitiveGeometry.Build makes, and the Mesh handles over
 * them. The theories take shapes from one shared table or from inline rows, build each with no
 * segment count, and test winding, normals, texture coordinates and bounds. The facts cover a
 * ring's hole, the reuse of Mesh objects and the index checks in the MeshGeometry constructor.
 */
namespace Farm.Platform.Tests.Rendering;

public class PrimitiveGeometryTests
{
    /// <summary>
    /// Each row pairs a shape with the parameter passed to Build. The torus comes twice so that
    /// both a low and a high parameter are tested.
    /// </summary>
    public static TheoryData<PrimitiveShape, float> Shapes => new()
    {
        { PrimitiveShape.Box, 0f },
        { PrimitiveShape.Sphere, 0f },
        { PrimitiveShape.Cylinder, 0f },
        { PrimitiveShape.Cone, 0f },
        { PrimitiveShape.Capsule, 0f },
        { PrimitiveShape.Plane, 0f },
        { PrimitiveShape.Quad, 0f },
        { PrimitiveShape.Torus, 0.25f },
        { PrimitiveShape.Torus, 0.8f },
        { PrimitiveShape.Ring, 0.7f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_wind_counter_clockwise_towards_their_normals_so_culling_keeps_the_outside(PrimitiveShape shape, float parameter)
    {
        var g = PrimitiveGeometry.Build(shape, parameter);
        int checkedTriangles = 0;
        for (int t = 0; t < g.Indices.Length; t += 3)
        {
            int a = g.Indices[t], b = g.Indices[t + 1], c = g.Indices[t + 2];
            // The cross product points to the side from which a, b, c run counter-clockwise:
            // (0,0,0), (1,0,0), (0,1,0) gives (0,0,1).
            var face = Vector3.Cross(g.Positions[b] - g.Positions[a], g.Positions[c] - g.Positions[a]);
            if (face.Length() < 1e-6f) continue; // poles and apexes
            // The sum stands in for the average normal; only the sign of the dot product matters,
            // so it needs no scaling.
            var smooth = g.Normals[a] + g.Normals[b] + g.Normals[c];
            Assert.True(Vector3.Dot(face, smooth) > 0f, $"{shape} triangle {t / 3} faces inward");
            checkedTriangles++;
        }

        // Without this, a mesh whose triangles were all skipped as degenerate would pass. Two is
        // what a flat rectangle needs.
        Assert.True(checkedTriangles >= 2);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Normals_are_unit_length_and_texture_coordinates_stay_in_the_unit_square(PrimitiveShape shape, float parameter)
    {
        var g = PrimitiveGeometry.Build(shape, parameter);
        Assert.All(g.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(g.Uvs, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f));
    }

    [Theory]
    [InlineData(PrimitiveShape.Box, 0f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Sphere, 0f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cylinder, 0f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cone, 0f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Capsule, 0f, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveShape.Plane, 0f, 0.5f, 0f, 0.5f)]
    [InlineData(PrimitiveShape.Quad, 0f, 0.5f, 0.5f, 0f)]
    [InlineData(PrimitiveShape.Torus, 0.4f, 0.5f, 0.2f, 0.5f)]
    [InlineData(PrimitiveShape.Ring, 0.5f, 0.5f, 0f, 0.5f)]
    public void Shapes_are_centred_and_one_unit_across(PrimitiveShape shape, float parameter, float hx, float hy, float hz)
    {
        var g = PrimitiveGeometry.Build(shape, parameter);
        // One half-size is compared with both corners, so a shape of the right size but off centre
        // fails. A torus of 0.4 must span -0.2 to 0.2 in Y.
        var half = new Vector3(hx, hy, hz);
        Assert.True(Vector3.Distance(half, g.BoundsMax) < 1e-3f, $"max {g.BoundsMax}");
        Assert.True(Vector3.Distance(-half, g.BoundsMin) < 1e-3f, $"min {g.BoundsMin}");
    }

    [Fact]
    public void A_ring_leaves_its_hole_open()
    {
        var g = PrimitiveGeometry.Build(PrimitiveShape.Ring, 0.6f);
        // The outer radius is 0.5, so a parameter of 0.6 puts the inner edge at 0.3.
        Assert.All(g.Positions, p => Assert.True(new Vector2(p.X, p.Z).Length() >= 0.3f - 1e-4f));
    }

    [Fact]
    public void Primitives_are_shared_so_equal_shapes_reuse_one_gpu_mesh()
    {
        Assert.Same(Mesh.Box, Mesh.Primitive(PrimitiveShape.Box));
        // Parameters only 0.0001 apart must share one mesh, so lookup cannot rest on exact float
        // equality.
        Assert.Same(Mesh.Torus(0.25f), Mesh.Torus(0.2501f));
        Assert.NotSame(Mesh.Ring(0.5f), Mesh.Ring(0.7f));
        Assert.NotEqual(Mesh.Ring(0.5f).Id, Mesh.Ring(0.7f).Id);
        Assert.Equal(0.5f, Mesh.Ring(0.5f).Parameter);
    }

    [Fact]
    public void Geometry_with_an_index_past_its_vertices_is_refused()
    {
        var p = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var n = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        var uv = new Vector2[3];
        // Three vertices allow indices 0 to 2, so 3 is refused; the next case fails because two
        // indices make no whole triangle.
        Assert.Throws<ArgumentException>(() => new MeshGeometry(p, n, uv, new ushort[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new MeshGeometry(p, n, uv, new ushort[] { 0, 1 }));
        Assert.Equal(1, new MeshGeometry(p, n, uv, new ushort[] { 0, 1, 2 }).TriangleCount);
    }
}
