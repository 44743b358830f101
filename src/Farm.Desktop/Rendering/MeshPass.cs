using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMaterial = Farm.Platform.Material;
using EngineMesh = Farm.Platform.Mesh;

namespace Farm.Desktop.Rendering;

/// <summary>
/// Draws the frame's mesh renderers: opaque ones grouped by mesh and material (a group of two or more is one
/// instanced draw), groups of small parts before those of large ones, then blob shadows, then transparent ones back
/// to front without writing depth.
/// </summary>
internal sealed unsafe class MeshPass
{
    private const int RlCullFaceFront = 0;
    private const int RlCullFaceBack = 1;

    private readonly GpuMeshCache _meshes;
    private readonly LitPipeline _pipeline;
    private readonly List<MeshRenderer> _renderers = new(1024);
    private readonly Dictionary<(int MeshId, EngineMaterial Material), Batch> _batches = new();
    // Most renderers keep one material object: finding its batch by reference skips hashing and comparing the record.
    private readonly Dictionary<(int MeshId, EngineMaterial Material), Batch> _byReference = new(SameObjects.Instance);
    private readonly List<Batch> _activeBatches = new();
    private readonly List<(float Depth, MeshRenderer Renderer, EngineMesh Mesh, bool Smooth)> _transparent = new();
    private readonly LevelOfDetail _lod = new();
    private Matrix4x4[] _shadows = new Matrix4x4[64];
    private int _shadowCount;

    public MeshPass(GpuMeshCache meshes, LitPipeline pipeline)
    {
        _meshes = meshes;
        _pipeline = pipeline;
    }

    /// <summary>Draw calls issued in the last frame (for the benchmark).</summary>
    public int DrawCalls { get; private set; }

    public int Drawn { get; private set; }

    /// <summary>Triangles sent in the last frame's opaque batches.</summary>
    public int Triangles { get; private set; }

    /// <summary>Renderers skipped in the last frame for lying outside the view.</summary>
    public int Culled { get; private set; }

    public float ShadowDarkness { get; set; } = 0.42f;

    /// <summary>How far blob shadows are pulled towards the camera.</summary>
    public float ShadowLift { get; set; } = 0.3f;

    /// <summary>Height of the ground the blob shadows lie on.</summary>
    public float GroundY { get; set; }

    private sealed class Batch
    {
        public EngineMesh Mesh = null!;
        public EngineMaterial Material = null!;

        /// <summary>Lit per pixel (the same for every frame, since it follows from the mesh drawn).</summary>
        public bool Smooth;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;

        /// <summary>Bounding radius of the group's largest part this frame, and the group's place in first-seen order.</summary>
        public float Reach;
        public int Order;
    }

    // Large parts (the ground, paths, floors) last: the depth test then skips their pixels under everything standing on
    // them, which a software rasteriser would otherwise shade and cover again.
    private static readonly Comparison<Batch> SmallFirst = static (a, b) => a.Reach != b.Reach ? a.Reach.CompareTo(b.Reach) : a.Order.CompareTo(b.Order);

    public void Draw(Engine engine, in FrameView camera)
    {
        DrawCalls = 0;
        Triangles = 0;
        Drawn = 0;
        Culled = 0;
        _renderers.Clear();
        engine.FindObjectsOfType(_renderers);
        // Materials made afresh every frame (animated colours) would otherwise pile up batches forever.
        if (_batches.Count > 2048 || _byReference.Count > 4096)
        {
            _batches.Clear();
            _byReference.Clear();
        }
        for (int i = 0; i < _activeBatches.Count; i++) _activeBatches[i].Count = 0;
        _activeBatches.Clear();
        _transparent.Clear();
        _shadowCount = 0;

        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.Visible) continue;
            var world = r.Transform.LocalToWorld;
            if (r.CastShadow) AddShadow(r, world, camera);
            if (!InView(r.Mesh, world, camera.Frustum, out var centre, out var axes, out float reach))
            {
                Culled++;
                continue;
            }

            var mesh = _lod.Pick(r.Mesh, axes * camera.PixelsPerUnit(centre), out bool smooth);
            if (r.Material.IsTransparent)
            {
                _transparent.Add((Vector3.DistanceSquared(world.Translation, camera.Eye), r, mesh, smooth));
                continue;
            }

            var key = (mesh.Id, r.Material);
            if (!_byReference.TryGetValue(key, out var batch))
            {
                if (!_batches.TryGetValue(key, out batch))
                {
                    batch = new Batch { Mesh = mesh, Material = r.Material, Smooth = smooth };
                    _batches.Add(key, batch);
                }

                _byReference.Add(key, batch);
            }

            if (batch.Count == 0)
            {
                batch.Reach = 0f;
                batch.Order = _activeBatches.Count;
                _activeBatches.Add(batch);
            }

            batch.Reach = MathF.Max(batch.Reach, reach);
            if (batch.Count == batch.Transforms.Length) Array.Resize(ref batch.Transforms, batch.Count * 2);
            // Raylib multiplies column vectors; System.Numerics matrices are laid out for row vectors.
            batch.Transforms[batch.Count++] = Matrix4x4.Transpose(world);
        }

        _activeBatches.Sort(SmallFirst);
        Rlgl.SetCullFace(camera.Mirrored ? RlCullFaceFront : RlCullFaceBack);
        for (int i = 0; i < _activeBatches.Count; i++)
        {
            var b = _activeBatches[i];
            var mesh = _meshes.Get(b.Mesh);
            if (b.Count == 1)
            {
                Raylib.DrawMesh(mesh, _pipeline.For(b.Material, instanced: false, b.Smooth), b.Transforms[0]);
            }
            else
            {
                fixed (Matrix4x4* t = b.Transforms) Raylib.DrawMeshInstanced(mesh, _pipeline.For(b.Material, instanced: true, b.Smooth), t, b.Count);
            }

            DrawCalls++;
            Drawn += b.Count;
            Triangles += b.Count * b.Mesh.Geometry.TriangleCount;
        }

        DrawShadows();
        DrawTransparent();
        Rlgl.SetCullFace(RlCullFaceBack);
    }

    private sealed class SameObjects : IEqualityComparer<(int MeshId, EngineMaterial Material)>
    {
        public static readonly SameObjects Instance = new();

        public bool Equals((int MeshId, EngineMaterial Material) a, (int MeshId, EngineMaterial Material) b) =>
            a.MeshId == b.MeshId && ReferenceEquals(a.Material, b.Material);

        public int GetHashCode((int MeshId, EngineMaterial Material) k) => HashCode.Combine(k.MeshId, RuntimeHelpers.GetHashCode(k.Material));
    }

    /// <summary>
    /// Whether the mesh's bounding sphere, placed by <paramref name="world"/>, reaches into the view; also its centre,
    /// the lengths of the world's axes (a unit primitive's size in the world along each) and the sphere's radius.
    /// </summary>
    private static bool InView(EngineMesh mesh, in Matrix4x4 world, in ViewFrustum frustum, out Vector3 centre, out Vector3 axes, out float radius)
    {
        var g = mesh.Geometry;
        centre = Vector3.Transform((g.BoundsMin + g.BoundsMax) * 0.5f, world);
        axes = new Vector3(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length(),
            new Vector3(world.M31, world.M32, world.M33).Length());
        radius = (g.BoundsMax - g.BoundsMin).Length() * 0.5f * MathF.Max(axes.X, MathF.Max(axes.Y, axes.Z));
        return frustum.Intersects(centre, radius);
    }

    private void AddShadow(MeshRenderer r, in Matrix4x4 world, in FrameView camera)
    {
        var scale = r.Transform.LossyScale;
        var g = r.Mesh.Geometry;
        float bottom = world.Translation.Y + g.BoundsMin.Y * MathF.Abs(scale.Y);
        float height = MathF.Max(0f, bottom - GroundY);
        float fade = Math.Clamp(1f - height / 4f, 0.15f, 1f);
        float diameter = MathF.Max(MathF.Abs(scale.X) * (g.BoundsMax.X - g.BoundsMin.X), MathF.Abs(scale.Z) * (g.BoundsMax.Z - g.BoundsMin.Z));
        diameter *= r.ShadowSize * (0.8f + 0.2f * fade);
        // Lifted towards the camera so it stays visible on low steps (paths, soil beds) without a depth bias.
        var at = new Vector3(world.Translation.X, GroundY + 0.02f, world.Translation.Z) - camera.Forward * ShadowLift;
        if (!camera.Frustum.Intersects(at, diameter * 0.5f)) return;
        if (_shadowCount == _shadows.Length) Array.Resize(ref _shadows, _shadowCount * 2);
        var m = Matrix4x4.CreateScale(diameter, fade, diameter);
        m.Translation = at;
        _shadows[_shadowCount++] = Matrix4x4.Transpose(m);
    }

    private void DrawShadows()
    {
        if (_shadowCount == 0) return;
        Rlgl.DisableDepthMask();
        fixed (Matrix4x4* t = _shadows) Raylib.DrawMeshInstanced(_meshes.Get(EngineMesh.Plane), _pipeline.Shadow(ShadowDarkness), t, _shadowCount);
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        CollectionsMarshal.AsSpan(_transparent).Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++)
        {
            var (_, r, mesh, smooth) = _transparent[i];
            Raylib.DrawMesh(_meshes.Get(mesh), _pipeline.For(r.Material, instanced: false, smooth), Matrix4x4.Transpose(r.Transform.LocalToWorld));
            DrawCalls++;
            Drawn++;
        }

        Rlgl.EnableDepthMask();
    }
}
