using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using GpuMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Farm.Desktop.Rendering;

/// <summary>
/// Dynamic GPU buffers that the frame's parts are written into already placed in the world and coloured per vertex, so a
/// whole group of them is one draw. A software rasteriser pays a fixed price for every draw and for every instance of an
/// instanced draw, far more than for the few dozen vertices of a part. A buffer holds at most 65,536 vertices (raylib
/// indexes with 16 bits); a group past that goes on in the next buffer.
/// <para>
/// The parts are placed on a thread of their own while this one sends what is ready: the driver works through each draw's
/// vertices on the sending thread, as long again as placing them. A group is handed over in pieces of a few thousand
/// vertices, drawn in the order placed, so the picture is the same as one draw per group.
/// </para>
/// </summary>
internal sealed unsafe class MergedParts : IDisposable
{
    private const int MaxVertices = ushort.MaxValue + 1;

    // A piece this full is handed over to be drawn while the rest of its group is placed. The frame's first pieces are
    // smaller, so drawing starts soon; pieces of a large group stay small enough that this thread seldom waits for one
    // while the next is filled, at the price of a few more draws.
    private const int PieceVertices = 4096;
    private const int FirstPieceVertices = 1024;

    // Triangles sent between flushes: enough that a flush's own price stays small beside them.
    private const int FlushEvery = 3000;

    // Where raylib's meshes keep each buffer.
    private const int PositionBuffer = 0;
    private const int NormalBuffer = 2;
    private const int ColourBuffer = 3;
    private const int IndexBuffer = 6;

    /// <summary>One part to merge: its mesh, where the world places it and its RGBA colour.</summary>
    public struct Part
    {
        public MeshGeometry Geometry;
        public Matrix4x4 World;
        public uint Colour;
    }

    private struct Group
    {
        public Part[] Parts;
        public long[] Order;
        public int Count;
        public CpuLight? Light;
    }

    /// <summary>Vertices placed for one draw, in memory of the placing thread's own until drawn.</summary>
    private struct Piece
    {
        public Vector3* Positions;
        public Vector3* Normals;
        public uint* Colours;
        public ushort* Indices;
        public int VertexRoom;
        public int IndexRoom;
        public int Vertices;
        public int IndexCount;
        public int Group;
    }

    // Both threads: the placing thread fills a piece, then publishes it; this one draws it and never writes it.
    private Piece[] _pieces = new Piece[16];
    private int _published;
    private Group[] _groups = new Group[16];
    private int _groupCount;
    private Exception? _failure;
    private bool _placing;

    // Main thread only.
    private readonly List<GpuMesh> _buffers = new();
    private int _unflushed;

    // Placing thread only, between the start of the frame's placing and its end.
    private int _piece;
    private int[] _slots = new int[256];
    private Vector3[] _placed = new Vector3[256];
    private Vector2[] _window = new Vector2[256];
    private int[] _outside = new int[256];

    // A vertex's slot before it is written: not yet met, or met and projected for the pixel test.
    private const int Unseen = -1;
    private const int Projected = -2;
    private CpuLight? _light;

    private readonly SemaphoreSlim _start = new(0);
    private readonly SemaphoreSlim _ready = new(0);
    private Thread? _thread;
    private volatile bool _quit;
    private bool _perspective;
    private Matrix4x4 _viewProjection;
    private Vector2 _halfScreen;
    private Vector3 _eye;
    private Vector3 _towardsEye;

    /// <summary>Draws issued since <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn since <see cref="BeginFrame"/>.</summary>
    public int Triangles { get; private set; }

    /// <summary>Starts a frame seen through <paramref name="camera"/>, whose back faces are dropped.</summary>
    public void BeginFrame(in FrameView camera)
    {
        _perspective = camera.IsPerspective;
        _viewProjection = camera.ViewProjection;
        _halfScreen = camera.Screen * 0.5f;
        _eye = camera.Eye;
        _towardsEye = -camera.Forward;
        _groupCount = 0;
        DrawCalls = 0;
        Triangles = 0;
    }

    /// <summary>
    /// Queues a group: the first <paramref name="count"/> of <paramref name="order"/> name its parts (the low 32 bits are
    /// indices into <paramref name="parts"/>), drawn in that order. With <paramref name="light"/>, each vertex carries its
    /// colour times that light in the normal's place, and no colour. The arrays must stay as they are until <see cref="Draw"/>.
    /// </summary>
    public void AddGroup(Part[] parts, long[] order, int count, CpuLight? light)
    {
        if (_groupCount == _groups.Length) Array.Resize(ref _groups, _groupCount * 2);
        _groups[_groupCount++] = new Group { Parts = parts, Order = order, Count = count, Light = light };
    }

    /// <summary>
    /// Places and draws the queued groups in order, each with the material <paramref name="materialOf"/> gives for its
    /// place in the queue, asked for just before its first draw. Then flushes.
    /// </summary>
    public void Draw(Func<int, RlMaterial> materialOf)
    {
        if (_groupCount == 0) return;
        if (_thread == null)
        {
            _thread = new Thread(PlaceLoop) { IsBackground = true, Name = "Merged parts" };
            _thread.Start();
        }

        _published = 0;
        _failure = null;
        _placing = true;
        _start.Release();
        int drawn = 0, waits = 0, group = -1;
        var material = default(RlMaterial);
        try
        {
            while (true)
            {
                // One release per piece, then one when the placing is done.
                _ready.Wait();
                waits++;
                if (drawn == Volatile.Read(ref _published)) break;
                // A copy: the placing thread may be moving the pieces to a larger array, the published ones unchanged.
                var piece = Volatile.Read(ref _pieces)[drawn];
                if (piece.Group != group)
                {
                    group = piece.Group;
                    material = materialOf(group);
                }

                Send(drawn, in piece, material, _groups[group].Light == null);
                drawn++;
            }
        }
        catch
        {
            // Let the placing thread finish, and take its every release, before the queue it reads is touched again.
            while (true)
            {
                bool placing = Volatile.Read(ref _placing);
                if (!placing && waits == Volatile.Read(ref _published) + 1) break;
                _ready.Wait();
                waits++;
            }

            throw;
        }

        if (_failure != null) throw new InvalidOperationException("Placing the merged parts failed.", _failure);
        if (_unflushed > 0)
        {
            GlFlush.Now();
            _unflushed = 0;
        }
    }

    private void Send(int index, in Piece piece, RlMaterial material, bool coloured)
    {
        while (_buffers.Count <= index) _buffers.Add(Create(4096, 4096 * 3));
        var mesh = _buffers[index];
        if (mesh.VertexCount < piece.Vertices || mesh.TriangleCount * 3 < piece.IndexCount)
        {
            Raylib.UnloadMesh(mesh);
            mesh = Create(Math.Max(piece.Vertices, mesh.VertexCount * 2), Math.Max(piece.IndexCount, mesh.TriangleCount * 6));
            _buffers[index] = mesh;
        }

        Raylib.UpdateMeshBuffer(mesh, PositionBuffer, piece.Positions, piece.Vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, NormalBuffer, piece.Normals, piece.Vertices * 3 * sizeof(float), 0);
        if (coloured) Raylib.UpdateMeshBuffer(mesh, ColourBuffer, piece.Colours, piece.Vertices * 4, 0);
        Raylib.UpdateMeshBuffer(mesh, IndexBuffer, piece.Indices, piece.IndexCount * sizeof(ushort), 0);
        // Only the part written this frame is drawn.
        mesh.VertexCount = piece.Vertices;
        mesh.TriangleCount = piece.IndexCount / 3;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        DrawCalls++;
        Triangles += mesh.TriangleCount;
        _unflushed += mesh.TriangleCount;
        if (_unflushed >= FlushEvery)
        {
            GlFlush.Now();
            _unflushed = 0;
        }
    }

    private void PlaceLoop()
    {
        while (true)
        {
            _start.Wait();
            if (_quit) return;
            try
            {
                _piece = 0;
                for (int g = 0; g < _groupCount; g++)
                {
                    ref var group = ref _groups[g];
                    _light = group.Light;
                    Begin(g);
                    for (int k = 0; k < group.Count; k++)
                    {
                        ref var p = ref group.Parts[(int)(uint)group.Order[k]];
                        Add(p.Geometry, p.World, p.Colour);
                    }

                    Publish();
                }
            }
            catch (Exception e)
            {
                _failure = e;
            }

            Volatile.Write(ref _placing, false);
            _ready.Release();
        }
    }

    private void Begin(int group)
    {
        if (_piece == _pieces.Length)
        {
            var more = _pieces;
            Array.Resize(ref more, _piece * 2);
            Volatile.Write(ref _pieces, more);
        }

        ref var piece = ref _pieces[_piece];
        piece.Vertices = 0;
        piece.IndexCount = 0;
        piece.Group = group;
    }

    /// <summary>Hands the current piece over to be drawn, if it holds anything, and starts the next for the same group.</summary>
    private void Publish()
    {
        ref var piece = ref _pieces[_piece];
        if (piece.IndexCount == 0)
        {
            // Vertices of a flattened part whose triangles all face away.
            piece.Vertices = 0;
            return;
        }

        int group = piece.Group;
        _piece++;
        Volatile.Write(ref _published, _piece);
        _ready.Release();
        Begin(group);
    }

    /// <summary>
    /// Appends the triangles of <paramref name="g"/> that face the camera and light a pixel, placed by <paramref name="world"/>, every vertex
    /// coloured <paramref name="colour"/> (RGBA bytes).
    /// </summary>
    // Compiled optimised at once: the renderer's hot loops would otherwise run unoptimised code for their first seconds.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Add(MeshGeometry g, in Matrix4x4 world, uint colour)
    {
        int vertexCount = g.VertexCount, indexCount = g.Indices.Length;
        if (vertexCount == 0 || indexCount == 0) return;
        if (_pieces[_piece].Vertices + vertexCount > Math.Min(PieceVertices, FirstPieceVertices << Math.Min(_piece, 8))) Publish();
        ref var piece = ref Room(ref _pieces[_piece], vertexCount, indexCount);
        if (_slots.Length < vertexCount) _slots = new int[Math.Max(vertexCount, _slots.Length * 2)];
        var slots = _slots.AsSpan(0, vertexCount);
        int at = piece.Vertices;
        var positions = piece.Positions + at;
        var turned = piece.Normals + at;
        var colours = piece.Colours + at;
        var indices = piece.Indices + piece.IndexCount;
        int used = 0, kept = 0;
        bool lit = _light.HasValue;
        var light = _light.GetValueOrDefault();
        fixed (Vector3* p = g.Positions)
        fixed (Vector3* n = g.Normals)
        fixed (ushort* source = g.Indices)
        {
            // Triangles facing away are left out here, and so are the vertices only they use, rather than shaded and
            // set up by the rasteriser's single vertex thread only to be culled there.
            if (Matrix4x4.Invert(world, out var inverse))
            {
                // Normals turn by the inverse transpose, which keeps them square to surfaces under uneven scale.
                var normals = Matrix4x4.Transpose(inverse);
                // Which way a triangle faces survives an affine map up to the map's handedness, so the test runs on the
                // mesh's own vertices against the eye brought into the mesh's space.
                var eye = _perspective ? Vector3.Transform(_eye, inverse) : Vector3.TransformNormal(_towardsEye, inverse);
                if (Handedness(world) < 0f) eye = _perspective ? eye : -eye;
                bool flip = _perspective && Handedness(world) < 0f;
                slots.Fill(Unseen);
                if (_placed.Length < vertexCount)
                {
                    _placed = new Vector3[Math.Max(vertexCount, _placed.Length * 2)];
                    _window = new Vector2[_placed.Length];
                    _outside = new int[_placed.Length];
                }

                var placed = _placed.AsSpan(0, vertexCount);
                var window = _window.AsSpan(0, vertexCount);
                var outside = _outside.AsSpan(0, vertexCount);
                var baseColour = CpuLight.Base(colour);
                for (int i = 0; i < indexCount; i += 3)
                {
                    int i0 = source[i], i1 = source[i + 1], i2 = source[i + 2];
                    var a = p[i0];
                    float facing = Vector3.Dot(Vector3.Cross(p[i1] - a, p[i2] - a), _perspective ? eye - a : eye);
                    if ((flip ? -facing : facing) <= 0f) continue;
                    if (slots[i0] == Unseen) Project(p[i0], world, ref slots[i0], out placed[i0], out window[i0], out outside[i0]);
                    if (slots[i1] == Unseen) Project(p[i1], world, ref slots[i1], out placed[i1], out window[i1], out outside[i1]);
                    if (slots[i2] == Unseen) Project(p[i2], world, ref slots[i2], out placed[i2], out window[i2], out outside[i2]);
                    if (PixelCover.LightsNone(outside[i0], outside[i1], outside[i2], window[i0], window[i1], window[i2])) continue;
                    for (int c = 0; c < 3; c++)
                    {
                        int v = c == 0 ? i0 : c == 1 ? i1 : i2;
                        int slot = slots[v];
                        if (slot < 0)
                        {
                            slot = slots[v] = used++;
                            positions[slot] = placed[v];
                            var normal = Vector3.TransformNormal(n[v], normals);
                            if (lit) turned[slot] = light.Tint(normal, baseColour);
                            else
                            {
                                turned[slot] = normal;
                                colours[slot] = colour;
                            }
                        }

                        indices[kept++] = (ushort)(at + slot);
                    }
                }
            }
            else
            {
                // Squashed flat (a plane scaled to nothing across): the cofactors still turn normals the right way.
                var normals = Cofactors(world);
                for (int v = 0; v < vertexCount; v++)
                {
                    positions[v] = Vector3.Transform(p[v], world);
                    var normal = Vector3.TransformNormal(n[v], normals);
                    if (lit) turned[v] = light.Tint(normal, colour);
                    else
                    {
                        turned[v] = normal;
                        colours[v] = colour;
                    }
                }

                used = vertexCount;
                for (int i = 0; i < indexCount; i += 3)
                {
                    int i0 = source[i], i1 = source[i + 1], i2 = source[i + 2];
                    var a = positions[i0];
                    var facing = Vector3.Cross(positions[i1] - a, positions[i2] - a);
                    if (Vector3.Dot(facing, _perspective ? _eye - a : _towardsEye) <= 0f) continue;
                    indices[kept++] = (ushort)(at + i0);
                    indices[kept++] = (ushort)(at + i1);
                    indices[kept++] = (ushort)(at + i2);
                }
            }
        }

        piece.Vertices += used;
        piece.IndexCount += kept;
    }

    /// <summary>Places a mesh vertex in the world and finds where it shows (see <see cref="PixelCover.Locate"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Project(Vector3 local, in Matrix4x4 world, ref int slot, out Vector3 placed, out Vector2 window, out int outside)
    {
        placed = Vector3.Transform(local, world);
        outside = PixelCover.Locate(Vector4.Transform(placed, _viewProjection), _halfScreen, out window);
        slot = Projected;
    }

    private static float Handedness(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    /// <summary>The cofactor matrix of the linear part, which is the inverse transpose times the determinant.</summary>
    private static Matrix4x4 Cofactors(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var cx = Vector3.Cross(y, z);
        var cy = Vector3.Cross(z, x);
        var cz = Vector3.Cross(x, y);
        return new Matrix4x4(cx.X, cx.Y, cx.Z, 0f, cy.X, cy.Y, cy.Z, 0f, cz.X, cz.Y, cz.Z, 0f, 0f, 0f, 0f, 1f);
    }

    /// <summary><paramref name="piece"/>, grown to take <paramref name="vertices"/> and <paramref name="indices"/> more, what it holds kept.</summary>
    private static ref Piece Room(ref Piece piece, int vertices, int indices)
    {
        int needVertices = piece.Vertices + vertices, needIndices = piece.IndexCount + indices;
        if (needVertices > piece.VertexRoom)
        {
            int room = Math.Max(needVertices, Math.Max(piece.VertexRoom * 2, PieceVertices));
            piece.Positions = (Vector3*)NativeMemory.Realloc(piece.Positions, (nuint)(room * sizeof(Vector3)));
            piece.Normals = (Vector3*)NativeMemory.Realloc(piece.Normals, (nuint)(room * sizeof(Vector3)));
            piece.Colours = (uint*)NativeMemory.Realloc(piece.Colours, (nuint)(room * sizeof(uint)));
            piece.VertexRoom = room;
        }

        if (needIndices > piece.IndexRoom)
        {
            int room = Math.Max(needIndices, Math.Max(piece.IndexRoom * 2, PieceVertices * 3));
            piece.Indices = (ushort*)NativeMemory.Realloc(piece.Indices, (nuint)(room * sizeof(ushort)));
            piece.IndexRoom = room;
        }

        return ref piece;
    }

    private static GpuMesh Create(int vertices, int indices)
    {
        vertices = Math.Min(MaxVertices, vertices);
        indices = (indices + 2) / 3 * 3;
        // Raylib frees these with its own allocator when the mesh is unloaded.
        var m = new GpuMesh { VertexCount = vertices, TriangleCount = indices / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices * sizeof(ushort)));
        Raylib.UploadMesh(ref m, true);
        if (m.VboId[PositionBuffer] == 0 || m.VboId[NormalBuffer] == 0 || m.VboId[ColourBuffer] == 0 || m.VboId[IndexBuffer] == 0)
            throw new InvalidOperationException("Raylib's mesh buffers are not where this renderer expects them.");
        return m;
    }

    public void Dispose()
    {
        if (_thread != null)
        {
            _quit = true;
            _start.Release();
            _thread.Join();
            _thread = null;
        }

        foreach (var m in _buffers) Raylib.UnloadMesh(m);
        _buffers.Clear();
        for (int i = 0; i < _pieces.Length; i++)
        {
            ref var piece = ref _pieces[i];
            NativeMemory.Free(piece.Positions);
            NativeMemory.Free(piece.Normals);
            NativeMemory.Free(piece.Colours);
            NativeMemory.Free(piece.Indices);
            piece = default;
        }

        _start.Dispose();
        _ready.Dispose();
    }
}

/// <summary>
/// Whether a triangle lights any pixel, from where its corners show: a triangle whose corners all lie beyond one side of
/// the view, or so small that no pixel centre lies within its bounds, lights none, and the rasteriser would set it up and
/// bin it for nothing.
/// </summary>
internal static class PixelCover
{
    // Which sides of the view a corner lies beyond (one bit each), and whether it lies behind the eye.
    public const int BeyondSides = 15;
    public const int BehindEye = 16;

    // Slack on a triangle's bounds, in pixels, for the driver working the same corners out in another order.
    private const float Slack = 1f / 32f;

    /// <summary>
    /// The sides of the view the clip-space point <paramref name="clip"/> lies beyond, and where it shows in a window of
    /// twice <paramref name="halfScreen"/> (origin bottom left, as the rasteriser counts); behind the eye it shows nowhere.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Locate(Vector4 clip, Vector2 halfScreen, out Vector2 window)
    {
        var c = clip;
        int outside = (c.X < -c.W ? 1 : 0) | (c.X > c.W ? 2 : 0) | (c.Y < -c.W ? 4 : 0) | (c.Y > c.W ? 8 : 0);
        if (c.W > 0f)
        {
            float r = 1f / c.W;
            window = new Vector2((c.X * r + 1f) * halfScreen.X, (c.Y * r + 1f) * halfScreen.Y);
            return outside;
        }

        // The clipper's to cut.
        window = default;
        return outside | BehindEye;
    }

    /// <summary>Whether the triangle with corners located (see <see cref="Locate"/>) as given lights no pixel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool LightsNone(int outsideA, int outsideB, int outsideC, Vector2 a, Vector2 b, Vector2 c)
    {
        if ((outsideA & outsideB & outsideC & BeyondSides) != 0) return true;
        if (((outsideA | outsideB | outsideC) & BehindEye) != 0) return false;
        var low = Vector2.Min(a, Vector2.Min(b, c)) - new Vector2(Slack + 0.5f);
        var high = Vector2.Max(a, Vector2.Max(b, c)) + new Vector2(Slack - 0.5f);
        // No pixel centre (k + 0.5) between the bounds, across or down.
        return MathF.Ceiling(low.X) > MathF.Floor(high.X) || MathF.Ceiling(low.Y) > MathF.Floor(high.Y);
    }
}

/// <summary>
/// The lit shaders' per-vertex light, worked out on the CPU for plain merged parts: the same sum as the shaders' light()
/// (ambient, diffuse from the sun, a little bounce from below), or full brightness for unlit ones.
/// </summary>
internal readonly struct CpuLight(Vector3 direction, Vector3 color, Vector3 ambient, bool unlit)
{
    /// <summary>The colour channels of <paramref name="colour"/> (RGBA bytes) in 0 … 1.</summary>
    public static Vector3 Base(uint colour) => new Vector3(colour & 0xFF, (colour >> 8) & 0xFF, (colour >> 16) & 0xFF) / 255f;

    /// <summary>The colour (RGBA bytes) of a vertex with <paramref name="normal"/> under this light, in 0 … 1 per channel before the light.</summary>
    public Vector3 Tint(Vector3 normal, uint colour) => Tint(normal, Base(colour));

    /// <summary>The colour of a vertex with <paramref name="normal"/> and <paramref name="baseColour"/> (see <see cref="Base"/>) under this light.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 Tint(Vector3 normal, Vector3 baseColour)
    {
        if (unlit) return baseColour;
        var n = Vector3.Normalize(normal);
        float diffuse = MathF.Max(Vector3.Dot(n, -direction), 0f);
        float bounce = MathF.Max(-n.Y, 0f) * 0.15f;
        return baseColour * (ambient + color * diffuse + new Vector3(bounce));
    }
}
