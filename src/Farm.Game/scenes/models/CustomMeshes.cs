namespace Farm;

/// <summary>
/// The few shapes the primitives lack, built once as flat-shaded geometry inside the unit cube: a triangular prism
/// (gable roofs, wedges; ridge along Z at the top) and a flat arrow pointing along +Z.
/// </summary>
public static class CustomMeshes
{
    private static readonly Lazy<Mesh> PrismMesh = new(() => Mesh.FromGeometry("Prism", BuildPrism()));
    private static readonly Lazy<Mesh> ArrowMesh = new(() => Mesh.FromGeometry("Arrow", BuildArrow()));

    /// <summary>A prism one unit across: a flat bottom at y = −0.5 and a ridge along Z at the top.</summary>
    public static Mesh Prism => PrismMesh.Value;

    /// <summary>A flat arrow on the XZ plane pointing along +Z, 1 long, 0.9 wide at the head, 0.1 thick from y = 0.</summary>
    public static Mesh Arrow => ArrowMesh.Value;

    private static MeshGeometry BuildPrism()
    {
        var b = new FlatBuilder();
        b.Polygon(new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f));
        b.Polygon(new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0f, 0.5f, 0.5f));
        b.Polygon(new(0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, -0.5f), new(0f, 0.5f, -0.5f));
        b.Polygon(new(0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, -0.5f), new(0f, 0.5f, -0.5f), new(0f, 0.5f, 0.5f));
        b.Polygon(new(-0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, 0.5f), new(0f, 0.5f, 0.5f), new(0f, 0.5f, -0.5f));
        return b.Done();
    }

    private static MeshGeometry BuildArrow()
    {
        var b = new FlatBuilder();
        b.Extrude(new Vector2[] { new(-0.17f, -0.5f), new(0.17f, -0.5f), new(0.17f, 0.05f), new(-0.17f, 0.05f) }, 0f, 0.1f);
        b.Extrude(new Vector2[] { new(-0.45f, 0.02f), new(0.45f, 0.02f), new(0f, 0.5f) }, 0f, 0.1f);
        return b.Done();
    }

    /// <summary>Faces with their own vertices, so every face is flat; a face is wound counter-clockwise about its outward normal.</summary>
    private sealed class FlatBuilder
    {
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<ushort> _i = new();

        public void Polygon(params Vector3[] v)
        {
            var normal = Vector3.Normalize(Vector3.Cross(v[1] - v[0], v[2] - v[0]));
            int start = _p.Count;
            for (int k = 0; k < v.Length; k++)
            {
                _p.Add(v[k]);
                _n.Add(normal);
                _uv.Add(new Vector2(v[k].X + 0.5f, v[k].Z + 0.5f));
            }

            for (int k = 1; k + 1 < v.Length; k++)
            {
                _i.Add((ushort)start);
                _i.Add((ushort)(start + k));
                _i.Add((ushort)(start + k + 1));
            }
        }

        /// <summary>A convex outline on XZ (counter-clockwise seen from below) raised from <paramref name="y0"/> to <paramref name="y1"/>.</summary>
        public void Extrude(Vector2[] outline, float y0, float y1)
        {
            int n = outline.Length;
            var bottom = new Vector3[n];
            var top = new Vector3[n];
            for (int k = 0; k < n; k++)
            {
                bottom[k] = new Vector3(outline[k].X, y0, outline[k].Y);
                top[n - 1 - k] = new Vector3(outline[k].X, y1, outline[k].Y);
            }

            Polygon(bottom);
            Polygon(top);
            for (int k = 0; k < n; k++)
            {
                var a = outline[k];
                var c = outline[(k + 1) % n];
                Polygon(new Vector3(c.X, y0, c.Y), new Vector3(a.X, y0, a.Y), new Vector3(a.X, y1, a.Y), new Vector3(c.X, y1, c.Y));
            }
        }

        public MeshGeometry Done() => new(_p.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray());
    }
}
