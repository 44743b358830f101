using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMaterial = Farm.Platform.Material;
using EngineMesh = Farm.Platform.Mesh;

namespace Farm.Desktop.Rendering;

/// <summary>
/// Draws the frame's mesh renderers: opaque ones merged into one draw per shader, pattern and lighting (their vertices
/// placed in the world and coloured on the CPU), small parts before large ones, then blob shadows, then transparent
/// ones back to front without writing depth.
/// </summary>
internal sealed unsafe class MeshPass : IDisposable
{
    private const int RlCullFaceFront = 0;
    private const int RlCullFaceBack = 1;

    private readonly GpuMeshCache _meshes;
    private readonly LitPipeline _pipeline;
    private readonly MergedParts _merged = new();
    private readonly List<MeshRenderer> _renderers = new(1024);
    private readonly Dictionary<GroupKey, Group> _groups = new();
    // Most renderers keep one material object: finding its group by reference skips hashing and comparing the record.
    private readonly Dictionary<(EngineMaterial Material, int Kind), Group> _byReference = new(SameObjects.Instance);
    private readonly List<Group> _activeGroups = new();
    private readonly List<(float Depth, MeshRenderer Renderer, EngineMesh Mesh, bool Smooth)> _transparent = new();
    private readonly LevelOfDetail _lod = new();
    private Matrix4x4[] _shadows = new Matrix4x4[64];
    private int _shadowCount;

    private readonly Func<int, Raylib_cs.Material> _materialOf;

    public MeshPass(GpuMeshCache meshes, LitPipeline pipeline)
    {
        _meshes = meshes;
        _pipeline = pipeline;
        _materialOf = i => _pipeline.For(_activeGroups[i].Material, merged: true, _activeGroups[i].Smooth);
    }

    /// <summary>Draw calls issued in the last frame (for the benchmark).</summary>
    public int DrawCalls { get; private set; }

    public int Drawn { get; private set; }

    /// <summary>Triangles sent in the last frame's opaque draws.</summary>
    public int Triangles { get; private set; }

    /// <summary>Renderers skipped in the last frame for lying outside the view.</summary>
    public int Culled { get; private set; }

    public float ShadowDarkness { get; set; } = 0.42f;

    /// <summary>How far blob shadows are pulled towards the camera.</summary>
    public float ShadowLift { get; set; } = 0.3f;

    /// <summary>Height of the ground the blob shadows lie on.</summary>
    public float GroundY { get; set; }

    /// <summary>
    /// What opaque parts drawn together share: the shader (and, in <see cref="Kind"/>'s bit 4, whether they cross the
    /// view's sides), whether lit, and the pattern; their colours differ.
    /// </summary>
    private readonly record struct GroupKey(int Kind, bool Unlit, SurfacePattern Pattern, Farm.Platform.Color PatternColor, float PatternScale)
    {
        public static GroupKey Of(EngineMaterial m, int kind) => (kind & 3) == 0
            ? new GroupKey(kind, m.Unlit, SurfacePattern.None, default, 0f)
            : new GroupKey(kind, m.Unlit, m.Pattern, m.PatternColor, m.PatternScale);
    }

    private sealed class Group
    {
        /// <summary>The first material met with the group's key: it sets the shader's pattern and lighting.</summary>
        public EngineMaterial Material = null!;
        public bool Smooth;
        public MergedParts.Part[] Parts = new MergedParts.Part[16];

        /// <summary>Per part, its bounding radius's bits above its place in the group: sorting these orders the parts small first, then as met.</summary>
        public long[] SortKeys = new long[16];
        public int Count;

        /// <summary>Bounding radius of the group's largest part this frame.</summary>
        public float Reach;
        public int Order;
    }

    // Large parts (the ground, paths, floors) last: the depth test then skips their pixels under everything standing on
    // them, which a software rasteriser would otherwise shade and cover again.
    private static readonly Comparison<Group> SmallGroupsFirst = static (a, b) => a.Reach != b.Reach ? a.Reach.CompareTo(b.Reach) : a.Order.CompareTo(b.Order);

    public void Draw(Engine engine, in FrameView camera)
    {
        DrawCalls = 0;
        Triangles = 0;
        Drawn = 0;
        Culled = 0;
        _renderers.Clear();
        engine.FindObjectsOfType(_renderers);
        // Materials made afresh every frame (animated colours) would otherwise pile up entries forever.
        if (_byReference.Count > 4096) _byReference.Clear();
        for (int i = 0; i < _activeGroups.Count; i++) _activeGroups[i].Count = 0;
        _activeGroups.Clear();
        _transparent.Clear();
        _shadowCount = 0;

        if (_seen.Length < _renderers.Count) Array.Resize(ref _seen, Math.Max(_renderers.Count, _seen.Length * 2));
        // Let go of renderers no longer in the scene.
        if (_renderers.Count < _seenCount) Array.Clear(_seen, _renderers.Count, _seenCount - _renderers.Count);
        _seenCount = _renderers.Count;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.Visible) continue;
            ref var seen = ref Placed(ref _seen[i], r);
            ref readonly var world = ref seen.World;
            if (r.CastShadow) AddShadow(ref seen, camera);
            var centre = seen.Centre;
            float reach = seen.Reach;
            if (!camera.Frustum.Intersects(centre, reach))
            {
                Culled++;
                continue;
            }

            var mesh = _lod.Pick(seen.Mesh, seen.Axes * camera.PixelsPerUnit(centre), out bool smooth);
            var material = r.Material;
            if (material.IsTransparent)
            {
                _transparent.Add((Vector3.DistanceSquared(world.Translation, camera.Eye), r, mesh, smooth));
                continue;
            }

            // Parts that cross the view's sides go in draws of their own: the rasteriser clips whole runs of vertices
            // together, and parts wholly inside then take its fast path.
            int kind = LitPipeline.KindOf(material, smooth) | (camera.Encloses(centre, reach) ? 0 : 4);
            var group = seen.Group;
            if (!ReferenceEquals(material, seen.Material) || kind != seen.Kind || group == null)
            {
                if (!_byReference.TryGetValue((material, kind), out group))
                {
                    var key = GroupKey.Of(material, kind);
                    if (!_groups.TryGetValue(key, out group))
                    {
                        group = new Group { Material = material, Smooth = smooth };
                        _groups.Add(key, group);
                    }

                    _byReference.Add((material, kind), group);
                }

                var (cr, cg, cb, ca) = material.BaseColor.ToBytes();
                seen.Material = material;
                seen.Kind = kind;
                seen.Group = group;
                seen.Colour = cr | (uint)cg << 8 | (uint)cb << 16 | (uint)ca << 24;
            }

            if (group.Count == 0)
            {
                group.Reach = 0f;
                group.Order = _activeGroups.Count;
                _activeGroups.Add(group);
            }

            group.Reach = MathF.Max(group.Reach, reach);
            if (group.Count == group.Parts.Length)
            {
                Array.Resize(ref group.Parts, group.Count * 2);
                Array.Resize(ref group.SortKeys, group.Count * 2);
            }

            // A radius is never negative, so its bits sort as the number does.
            group.SortKeys[group.Count] = (long)BitConverter.SingleToInt32Bits(reach) << 32 | (uint)group.Count;
            group.Parts[group.Count++] = new MergedParts.Part { Geometry = mesh.Geometry, World = world, Colour = seen.Colour };
        }

        _activeGroups.Sort(SmallGroupsFirst);
        Rlgl.SetCullFace(camera.Mirrored ? RlCullFaceFront : RlCullFaceBack);
        _merged.BeginFrame(camera);
        var (direction, color, ambient) = _pipeline.Light;
        for (int i = 0; i < _activeGroups.Count; i++)
        {
            var g = _activeGroups[i];
            g.SortKeys.AsSpan(0, g.Count).Sort();
            _merged.AddGroup(g.Parts, g.SortKeys, g.Count,
                LitPipeline.KindOf(g.Material, g.Smooth) == 0 ? new CpuLight(direction, color, ambient, g.Material.Unlit) : null);
            Drawn += g.Count;
        }

        // Opaque parts cover what is behind them: blending them would only read back every pixel to keep none of it.
        Rlgl.DisableColorBlend();
        _merged.Draw(_materialOf);
        Rlgl.EnableColorBlend();
        DrawCalls += _merged.DrawCalls;
        Triangles += _merged.Triangles;
        DrawShadows();
        DrawTransparent();
        Rlgl.SetCullFace(RlCullFaceBack);
    }

    private sealed class SameObjects : IEqualityComparer<(EngineMaterial Material, int Kind)>
    {
        public static readonly SameObjects Instance = new();

        public bool Equals((EngineMaterial Material, int Kind) a, (EngineMaterial Material, int Kind) b) =>
            a.Kind == b.Kind && ReferenceEquals(a.Material, b.Material);

        public int GetHashCode((EngineMaterial Material, int Kind) k) => HashCode.Combine(k.Kind, RuntimeHelpers.GetHashCode(k.Material));
    }

    /// <summary>
    /// What a renderer's place in the world gives, kept from frame to frame in the renderer's place in the list: most of
    /// the scene stands still, and its transforms and bounds need not be read again until they change. Also the group its
    /// material went to and the material's colour in bytes.
    /// </summary>
    private struct Seen
    {
        public MeshRenderer? Renderer;
        public int Version;
        public EngineMesh Mesh;
        public Matrix4x4 World;

        /// <summary>The bounding sphere's centre and radius in the world.</summary>
        public Vector3 Centre;
        public float Reach;

        /// <summary>The lengths of the world's axes: a unit primitive's size in the world along each.</summary>
        public Vector3 Axes;

        /// <summary>Where the blob shadow lies before its lift towards the camera, its diameter and darkness.</summary>
        public Vector3 ShadowAt;
        public float ShadowDiameter;
        public float ShadowFade;
        public float ShadowSize;
        public float ShadowGround;

        public EngineMaterial? Material;
        public int Kind;
        public Group? Group;
        public uint Colour;
    }

    private Seen[] _seen = new Seen[1024];
    private int _seenCount;

    /// <summary><paramref name="seen"/>, brought up to date with <paramref name="r"/>'s transform and mesh.</summary>
    private static ref Seen Placed(ref Seen seen, MeshRenderer r)
    {
        var t = r.Transform;
        if (ReferenceEquals(seen.Renderer, r) && seen.Version == t.Version && ReferenceEquals(seen.Mesh, r.Mesh)) return ref seen;
        if (!ReferenceEquals(seen.Renderer, r)) seen = default;
        seen.Renderer = r;
        seen.Mesh = r.Mesh;
        seen.World = t.LocalToWorld;
        seen.Version = t.Version;
        seen.ShadowDiameter = -1f;
        var g = seen.Mesh.Geometry;
        ref readonly var world = ref seen.World;
        seen.Centre = Vector3.Transform((g.BoundsMin + g.BoundsMax) * 0.5f, world);
        var axes = new Vector3(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length(),
            new Vector3(world.M31, world.M32, world.M33).Length());
        seen.Axes = axes;
        seen.Reach = (g.BoundsMax - g.BoundsMin).Length() * 0.5f * MathF.Max(axes.X, MathF.Max(axes.Y, axes.Z));
        return ref seen;
    }

    private void AddShadow(ref Seen seen, in FrameView camera)
    {
        var r = seen.Renderer!;
        if (seen.ShadowDiameter < 0f || seen.ShadowSize != r.ShadowSize || seen.ShadowGround != GroundY)
        {
            ref readonly var world = ref seen.World;
            var scale = r.Transform.LossyScale;
            var g = seen.Mesh.Geometry;
            float bottom = world.Translation.Y + g.BoundsMin.Y * MathF.Abs(scale.Y);
            float height = MathF.Max(0f, bottom - GroundY);
            float fade = Math.Clamp(1f - height / 4f, 0.15f, 1f);
            float diameter = MathF.Max(MathF.Abs(scale.X) * (g.BoundsMax.X - g.BoundsMin.X), MathF.Abs(scale.Z) * (g.BoundsMax.Z - g.BoundsMin.Z));
            diameter *= r.ShadowSize * (0.8f + 0.2f * fade);
            seen.ShadowAt = new Vector3(world.Translation.X, GroundY + 0.02f, world.Translation.Z);
            seen.ShadowDiameter = diameter;
            seen.ShadowFade = fade;
            seen.ShadowSize = r.ShadowSize;
            seen.ShadowGround = GroundY;
        }

        // Lifted towards the camera so it stays visible on low steps (paths, soil beds) without a depth bias.
        var at = seen.ShadowAt - camera.Forward * ShadowLift;
        float d = seen.ShadowDiameter;
        if (!camera.Frustum.Intersects(at, d * 0.5f)) return;
        if (_shadowCount == _shadows.Length) Array.Resize(ref _shadows, _shadowCount * 2);
        var m = Matrix4x4.CreateScale(d, seen.ShadowFade, d);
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
            Raylib.DrawMesh(_meshes.Get(mesh), _pipeline.For(r.Material, merged: false, smooth), Matrix4x4.Transpose(r.Transform.LocalToWorld));
            DrawCalls++;
            Drawn++;
        }

        Rlgl.EnableDepthMask();
    }

    public void Dispose() => _merged.Dispose();
}
