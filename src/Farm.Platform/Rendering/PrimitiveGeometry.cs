using System.Numerics;

namespace Farm.Platform;

/// <summary>Builds the geometry of the primitive shapes (see <see cref="PrimitiveShape"/> for their sizes).</summary>
public static class PrimitiveGeometry
{
    /// <summary>Segments around round shapes: smooth normals keep them looking round at phone sizes, and a software rasteriser pays for every vertex.</summary>
    public const int Segments = 12;

    public static MeshGeometry Build(PrimitiveShape shape, float parameter = 0f) => Build(shape, parameter, new Builder(Segments, false));

    /// <summary>
    /// The same shape with <paramref name="segments"/> (3 … <see cref="Segments"/>) around its round parts and without the
    /// zero-area triangles at poles and apexes: coarser copies for objects that cover few pixels.
    /// </summary>
    public static MeshGeometry Build(PrimitiveShape shape, float parameter, int segments) =>
        Build(shape, parameter, new Builder(Math.Clamp(segments, 3, Segments), true));

    /// <summary>Whether <paramref name="shape"/> has round parts, whose segment count a coarser copy can lower.</summary>
    public static bool IsRound(PrimitiveShape shape) =>
        shape is PrimitiveShape.Sphere or PrimitiveShape.Cylinder or PrimitiveShape.Cone or PrimitiveShape.Capsule or PrimitiveShape.Torus or PrimitiveShape.Ring;

    private static MeshGeometry Build(PrimitiveShape shape, float parameter, Builder b) => shape switch
    {
        PrimitiveShape.Box => Box(b),
        PrimitiveShape.Sphere => Sphere(b),
        PrimitiveShape.Cylinder => Cylinder(b),
        PrimitiveShape.Cone => Cone(b),
        PrimitiveShape.Capsule => Capsule(b),
        PrimitiveShape.Plane => Plane(b),
        PrimitiveShape.Quad => Quad(b),
        PrimitiveShape.Torus => Torus(b, parameter),
        PrimitiveShape.Ring => Ring(b, parameter),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "No built-in geometry."),
    };

    private sealed class Builder(int segments, bool skipDegenerate)
    {
        /// <summary>Segments around the round parts.</summary>
        public readonly int S = segments;
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<ushort> I = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            P.Add(p);
            N.Add(Vector3.Normalize(n));
            T.Add(uv);
            return P.Count - 1;
        }

        public void Tri(int a, int b, int c)
        {
            if (skipDegenerate && (Same(P[a], P[b]) || Same(P[b], P[c]) || Same(P[c], P[a]))) return;
            I.Add((ushort)a);
            I.Add((ushort)b);
            I.Add((ushort)c);
        }

        // Pole rings sit a rounding error apart.
        private static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-12f;

        /// <summary>Quad a-b-c-d given counter-clockwise as seen from the front.</summary>
        public void QuadIdx(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        /// <summary>A flat quad centred at <paramref name="c"/>, facing <paramref name="n"/>, spanned by <paramref name="u"/> × <paramref name="v"/> (u × v = n).</summary>
        public void Face(Vector3 c, Vector3 n, Vector3 u, Vector3 v)
        {
            int a = Vertex(c - u - v, n, new Vector2(0, 1));
            int b = Vertex(c + u - v, n, new Vector2(1, 1));
            int d = Vertex(c + u + v, n, new Vector2(1, 0));
            int e = Vertex(c - u + v, n, new Vector2(0, 0));
            QuadIdx(a, b, d, e);
        }

        /// <summary>A grid of rings × (segments + 1) vertices from <paramref name="surface"/>(u, v) → (position, normal), wound outward.</summary>
        public void Grid(int rings, int segments, Func<float, float, (Vector3 P, Vector3 N)> surface)
        {
            int start = P.Count;
            for (int r = 0; r <= rings; r++)
            {
                float v = r / (float)rings;
                for (int s = 0; s <= segments; s++)
                {
                    float u = s / (float)segments;
                    var (p, n) = surface(u, v);
                    Vertex(p, n, new Vector2(u, v));
                }
            }

            int row = segments + 1;
            for (int r = 0; r < rings; r++)
            {
                for (int s = 0; s < segments; s++)
                {
                    int a = start + r * row + s;
                    int b = a + 1;
                    int c = a + row + 1;
                    int d = a + row;
                    QuadIdx(a, d, c, b);
                }
            }
        }

        /// <summary>A flat disc at height <paramref name="y"/> facing up (+Y) or down.</summary>
        public void Disc(float y, float radius, bool up)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            int centre = Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = P.Count;
            for (int s = 0; s <= S; s++)
            {
                float a = s * MathF.Tau / S;
                float x = MathF.Cos(a), z = MathF.Sin(a);
                Vertex(new Vector3(x * radius, y, z * radius), n, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
            }

            for (int s = 0; s < S; s++)
            {
                if (up) Tri(centre, first + s + 1, first + s);
                else Tri(centre, first + s, first + s + 1);
            }
        }

        public MeshGeometry Done() => new(P.ToArray(), N.ToArray(), T.ToArray(), I.ToArray());
    }

    // Angle u (0 … 1) around Y, measured so that increasing u turns from +X towards +Z.
    private static (float X, float Z) Around(float u) => (MathF.Cos(u * MathF.Tau), MathF.Sin(u * MathF.Tau));

    private static MeshGeometry Box(Builder b)
    {
        const float h = 0.5f;
        b.Face(new Vector3(h, 0, 0), Vector3.UnitX, -Vector3.UnitZ * h, Vector3.UnitY * h);
        b.Face(new Vector3(-h, 0, 0), -Vector3.UnitX, Vector3.UnitZ * h, Vector3.UnitY * h);
        b.Face(new Vector3(0, h, 0), Vector3.UnitY, Vector3.UnitX * h, -Vector3.UnitZ * h);
        b.Face(new Vector3(0, -h, 0), -Vector3.UnitY, Vector3.UnitX * h, Vector3.UnitZ * h);
        b.Face(new Vector3(0, 0, h), Vector3.UnitZ, Vector3.UnitX * h, Vector3.UnitY * h);
        b.Face(new Vector3(0, 0, -h), -Vector3.UnitZ, -Vector3.UnitX * h, Vector3.UnitY * h);
        return b.Done();
    }

    private static MeshGeometry Sphere(Builder b)
    {
        b.Grid(Math.Max(2, b.S / 2), b.S, (u, v) =>
        {
            float lat = MathF.PI * (v - 0.5f);
            var (x, z) = Around(u);
            var n = new Vector3(x * MathF.Cos(lat), MathF.Sin(lat), z * MathF.Cos(lat));
            return (n * 0.5f, n);
        });
        return b.Done();
    }

    private static MeshGeometry Cylinder(Builder b)
    {
        b.Grid(1, b.S, (u, v) =>
        {
            var (x, z) = Around(u);
            return (new Vector3(x * 0.5f, v - 0.5f, z * 0.5f), new Vector3(x, 0, z));
        });
        b.Disc(0.5f, 0.5f, up: true);
        b.Disc(-0.5f, 0.5f, up: false);
        return b.Done();
    }

    private static MeshGeometry Cone(Builder b)
    {
        // Slant normals: the side rises 1 over a run of 0.5, so the normal leans up by atan(0.5).
        b.Grid(1, b.S, (u, v) =>
        {
            var (x, z) = Around(u);
            float r = 0.5f * (1f - v);
            return (new Vector3(x * r, v - 0.5f, z * r), new Vector3(x, 0.5f, z));
        });
        b.Disc(-0.5f, 0.5f, up: false);
        return b.Done();
    }

    private static MeshGeometry Capsule(Builder b)
    {
        int half = Math.Max(1, (b.S + 2) / 4);
        // One grid from the bottom pole to the top pole: a lower hemisphere, the straight part, an upper hemisphere.
        int rings = half * 2 + 1;
        b.Grid(rings, b.S, (u, v) =>
        {
            int r = (int)MathF.Round(v * rings);
            var (x, z) = Around(u);
            float lat;
            float yOffset;
            if (r <= half)
            {
                lat = -MathF.PI / 2f + r * (MathF.PI / 2f) / half;
                yOffset = -0.5f;
            }
            else
            {
                lat = (r - half - 1) * (MathF.PI / 2f) / half;
                yOffset = 0.5f;
            }

            var n = new Vector3(x * MathF.Cos(lat), MathF.Sin(lat), z * MathF.Cos(lat));
            return (n * 0.5f + new Vector3(0, yOffset, 0), n);
        });
        return b.Done();
    }

    private static MeshGeometry Plane(Builder b)
    {
        b.Face(Vector3.Zero, Vector3.UnitY, Vector3.UnitX * 0.5f, -Vector3.UnitZ * 0.5f);
        return b.Done();
    }

    private static MeshGeometry Quad(Builder b)
    {
        // Both sides, so a quad shows whichever way the camera looks at it.
        b.Face(Vector3.Zero, -Vector3.UnitZ, -Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f);
        b.Face(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f);
        return b.Done();
    }

    /// <summary>A torus in XZ: outer diameter 1, tube radius <paramref name="thickness"/> × 0.5 (0.05 … 0.5, where the hole closes; default 0.25).</summary>
    private static MeshGeometry Torus(Builder b, float thickness)
    {
        if (thickness <= 0f) thickness = 0.25f;
        thickness = Math.Clamp(thickness, 0.05f, 0.5f);
        float tube = 0.5f * thickness;
        float centre = 0.5f - tube;
        // Steps round the tube in fours put vertices on its top and bottom.
        b.Grid(Math.Max(4, b.S / 4 * 4), b.S, (u, v) =>
        {
            var (x, z) = Around(u);
            float a = v * MathF.Tau;
            // Around the tube from the inside bottom, under, outside, over and back.
            float c = -MathF.Cos(a), s = -MathF.Sin(a);
            var n = new Vector3(x * c, s, z * c);
            var p = new Vector3(x * centre, 0, z * centre) + n * tube;
            return (p, n);
        });
        return b.Done();
    }

    /// <summary>A flat annulus in XZ, outer diameter 1, inner radius <paramref name="inner"/> × 0.5 (default 0.7), visible from both sides.</summary>
    private static MeshGeometry Ring(Builder b, float inner)
    {
        if (inner <= 0f) inner = 0.7f;
        inner = Math.Clamp(inner, 0.01f, 0.99f);
        foreach (bool up in new[] { true, false })
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            int start = b.P.Count;
            for (int s = 0; s <= b.S; s++)
            {
                float u = s / (float)b.S;
                var (x, z) = Around(u);
                b.Vertex(new Vector3(x * 0.5f * inner, 0, z * 0.5f * inner), n, new Vector2(u, 1));
                b.Vertex(new Vector3(x * 0.5f, 0, z * 0.5f), n, new Vector2(u, 0));
            }

            for (int s = 0; s < b.S; s++)
            {
                int i0 = start + s * 2, o0 = i0 + 1, i1 = i0 + 2, o1 = i0 + 3;
                if (up) b.QuadIdx(i0, i1, o1, o0);
                else b.QuadIdx(i0, o0, o1, i1);
            }
        }

        return b.Done();
    }
}
