namespace Farm.Platform;

/// <summary>
/// A shape a <see cref="MeshRenderer"/> draws: one of the primitives (shared instances, so renderers that show the
/// same shape share one GPU mesh) or custom geometry. Torus and ring take a proportion (tube thickness, inner radius).
/// </summary>
public sealed class Mesh
{
    private static readonly object Gate = new();
    private static readonly Dictionary<(PrimitiveShape, int), Mesh> Shared = new();
    private static int _nextId;
    private MeshGeometry? _geometry;

    private Mesh(string name, PrimitiveShape shape, float parameter, MeshGeometry? geometry)
    {
        Name = name;
        Shape = shape;
        Parameter = parameter;
        _geometry = geometry;
        Id = Interlocked.Increment(ref _nextId);
    }

    public static Mesh Box { get; } = Primitive(PrimitiveShape.Box);
    public static Mesh Sphere { get; } = Primitive(PrimitiveShape.Sphere);
    public static Mesh Cylinder { get; } = Primitive(PrimitiveShape.Cylinder);
    public static Mesh Cone { get; } = Primitive(PrimitiveShape.Cone);
    public static Mesh Capsule { get; } = Primitive(PrimitiveShape.Capsule);
    public static Mesh Plane { get; } = Primitive(PrimitiveShape.Plane);
    public static Mesh Quad { get; } = Primitive(PrimitiveShape.Quad);

    /// <summary>Unique per mesh; renderers key their GPU caches by it.</summary>
    public int Id { get; }

    public string Name { get; }

    public PrimitiveShape Shape { get; }

    /// <summary>Torus: tube thickness; ring: inner radius; both as a share of the outer radius.</summary>
    public float Parameter { get; }

    /// <summary>The shared primitive of <paramref name="shape"/> (with <paramref name="parameter"/> for torus and ring, rounded to 1/100).</summary>
    public static Mesh Primitive(PrimitiveShape shape, float parameter = 0f)
    {
        if (shape == PrimitiveShape.Custom) throw new ArgumentException("Custom meshes are made with FromGeometry.", nameof(shape));
        int key = shape is PrimitiveShape.Torus or PrimitiveShape.Ring ? (int)MathF.Round(parameter * 100f) : 0;
        lock (Gate)
        {
            if (!Shared.TryGetValue((shape, key), out var mesh))
            {
                mesh = new Mesh(key == 0 ? shape.ToString() : $"{shape}{key}", shape, key / 100f, null);
                Shared.Add((shape, key), mesh);
            }

            return mesh;
        }
    }

    /// <summary>A ring-shaped tube (wheels, pad rims); <paramref name="thickness"/> 0.05 … 0.5 of the outer radius.</summary>
    public static Mesh Torus(float thickness = 0.25f) => Primitive(PrimitiveShape.Torus, thickness);

    /// <summary>A flat annulus (progress rings, pad outlines); <paramref name="inner"/> 0.01 … 0.99 of the outer radius.</summary>
    public static Mesh Ring(float inner = 0.7f) => Primitive(PrimitiveShape.Ring, inner);

    /// <summary>A mesh of its own geometry, made once and reused.</summary>
    public static Mesh FromGeometry(string name, MeshGeometry geometry) => new(name, PrimitiveShape.Custom, 0f, geometry);

    /// <summary>The CPU geometry, built on first use.</summary>
    public MeshGeometry Geometry
    {
        get
        {
            if (_geometry != null) return _geometry;
            var built = PrimitiveGeometry.Build(Shape, Parameter);
            Interlocked.CompareExchange(ref _geometry, built, null);
            return _geometry;
        }
    }

    public override string ToString() => Name;
}
