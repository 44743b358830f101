using EngineMesh = Farm.Platform.Mesh;

namespace Farm.Desktop.Rendering;

/// <summary>
/// Coarser copies of the round primitives for objects that cover few pixels. A software rasteriser spends most of a
/// busy frame on vertices and triangle set-up, one thread only, and a sphere a dozen pixels across looks the same with
/// a third of the triangles. The copy drawn has the fewest segments whose outline strays from the true circle by at
/// most <see cref="Tolerance"/> pixels; the finest copy has as many as the shared mesh, without its zero-area triangles.
/// Whether light is worked out per pixel follows the part's size on screen, not the copy drawn, so a coarser outline
/// never costs a large part its smooth shading.
/// </summary>
internal sealed class LevelOfDetail
{
    private static readonly int[] Steps = { 4, 6, 8, 10, PrimitiveGeometry.Segments };

    // Parts this many pixels in radius or more get light per pixel; below it, Gouraud shading looks the same.
    private const float SmoothRadius = 9.5f;
    private readonly Dictionary<int, EngineMesh[]> _copies = new();
    private readonly float[] _maxRadius = new float[Steps.Length];
    private float _tolerance;

    // A pixel and a half: a sphere twenty pixels across gets six segments instead of eight, one ten across four instead
    // of six. Side by side the pictures look the same, and the busy colony sends a fifth fewer triangles.
    public LevelOfDetail() => Tolerance = 1.5f;

    /// <summary>How far, in pixels, a coarse outline may stray from the round one.</summary>
    public float Tolerance
    {
        get => _tolerance;
        set
        {
            _tolerance = value;
            // The middle of a chord of n segments lies r (1 - cos(pi / n)) inside the circle.
            for (int i = 0; i < Steps.Length - 1; i++) _maxRadius[i] = value / (1f - MathF.Cos(MathF.PI / Steps[i]));
            _maxRadius[^1] = float.PositiveInfinity;
        }
    }

    /// <summary>
    /// The mesh to draw for <paramref name="mesh"/> whose unit axes measure <paramref name="axesPixels"/> on screen;
    /// <paramref name="smooth"/> tells whether it is curved and large enough on screen to want light worked out per pixel.
    /// </summary>
    public EngineMesh Pick(EngineMesh mesh, Vector3 axesPixels, out bool smooth)
    {
        // Flat faces have one normal per face, which light per vertex carries exactly; custom meshes may be curved.
        smooth = mesh.Shape is not (PrimitiveShape.Box or PrimitiveShape.Plane or PrimitiveShape.Quad or PrimitiveShape.Ring);
        if (mesh.Shape == PrimitiveShape.Custom || !PrimitiveGeometry.IsRound(mesh.Shape)) return mesh;
        // Round about Y, but for the sphere: the length along Y (a capsule's, a cylinder's) has no segments to show.
        float across = MathF.Max(axesPixels.X, axesPixels.Z);
        float radiusPixels = 0.5f * (mesh.Shape == PrimitiveShape.Sphere ? MathF.Max(across, axesPixels.Y) : across);
        int level = 0;
        while (radiusPixels > _maxRadius[level]) level++;
        smooth &= radiusPixels >= SmoothRadius;
        if (!_copies.TryGetValue(mesh.Id, out var copies))
        {
            copies = new EngineMesh[Steps.Length];
            _copies.Add(mesh.Id, copies);
        }

        return copies[level] ??= EngineMesh.FromGeometry($"{mesh.Name}/{Steps[level]}", PrimitiveGeometry.Build(mesh.Shape, mesh.Parameter, Steps[level]));
    }
}
