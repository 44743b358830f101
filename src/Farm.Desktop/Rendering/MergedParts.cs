using Raylib_cs;
using GpuMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Farm.Desktop.Rendering;

/// <summary>
/// Dynamic GPU buffers that the frame's parts are written into already placed in the world and coloured per vertex, so a
/// whole group of them is one draw. A software rasteriser pays a fixed price for every draw and for every instance of an
/// instanced draw, far more than for the few dozen vertices of a part. A buffer holds at most 65,536 vertices (raylib
/// indexes with 16 bits); a group past that goes on in the next buffer.
/// </summary>
internal sealed unsafe class MergedParts : IDisposable
{
    private const int MaxVertices = ushort.MaxValue + 1;

    // Triangles sent between flushes: enough that a flush's own price stays small beside them.
    private const int FlushEvery = 3000;

    // Where raylib's meshes keep each buffer.
    private const int PositionBuffer = 0;
    private const int NormalBuffer = 2;
    private const int ColourBuffer = 3;
    private const int IndexBuffer = 6;

    private readonly List<GpuMesh> _chunks = new();
    private int _chunk;
    private int _unflushed;
    private int _vertices;
    private int _indices;
    private RlMaterial _material;
    private bool _open;
    private CpuLight? _light;
    private int[] _slots = new int[256];
    private bool _perspective;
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
        _eye = camera.Eye;
        _towardsEye = -camera.Forward;
        _chunk = 0;
        _unflushed = 0;
        DrawCalls = 0;
        Triangles = 0;
    }

    /// <summary>
    /// Starts a group drawn with <paramref name="material"/>; its parts follow through <see cref="Add"/>. With
    /// <paramref name="light"/>, each vertex carries its colour times that light in the normal's place, and no colour.
    /// </summary>
    public void BeginGroup(RlMaterial material, CpuLight? light = null)
    {
        _material = material;
        _light = light;
        _vertices = 0;
        _indices = 0;
        _open = true;
    }

    /// <summary>
    /// Appends the triangles of <paramref name="g"/> that face the camera, placed by <paramref name="world"/>, every vertex
    /// coloured <paramref name="colour"/> (RGBA bytes).
    /// </summary>
    public void Add(MeshGeometry g, in Matrix4x4 world, uint colour)
    {
        int vertexCount = g.VertexCount, indexCount = g.Indices.Length;
        if (vertexCount == 0 || indexCount == 0) return;
        if (_vertices + vertexCount > MaxVertices) Flush();
        var mesh = Room(_vertices + vertexCount, _indices + indexCount);
        if (_slots.Length < vertexCount) _slots = new int[Math.Max(vertexCount, _slots.Length * 2)];
        var slots = _slots.AsSpan(0, vertexCount);
        var positions = (Vector3*)mesh.Vertices + _vertices;
        var turned = (Vector3*)mesh.Normals + _vertices;
        var colours = (uint*)mesh.Colors + _vertices;
        var indices = mesh.Indices + _indices;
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
                slots.Fill(-1);
                for (int i = 0; i < indexCount; i += 3)
                {
                    int i0 = source[i], i1 = source[i + 1], i2 = source[i + 2];
                    var a = p[i0];
                    float facing = Vector3.Dot(Vector3.Cross(p[i1] - a, p[i2] - a), _perspective ? eye - a : eye);
                    if ((flip ? -facing : facing) <= 0f) continue;
                    for (int c = 0; c < 3; c++)
                    {
                        int v = c == 0 ? i0 : c == 1 ? i1 : i2;
                        int slot = slots[v];
                        if (slot < 0)
                        {
                            slot = slots[v] = used++;
                            positions[slot] = Vector3.Transform(p[v], world);
                            var normal = Vector3.TransformNormal(n[v], normals);
                            if (lit) turned[slot] = light.Tint(normal, colour);
                            else
                            {
                                turned[slot] = normal;
                                colours[slot] = colour;
                            }
                        }

                        indices[kept++] = (ushort)(_vertices + slot);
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
                    indices[kept++] = (ushort)(_vertices + i0);
                    indices[kept++] = (ushort)(_vertices + i1);
                    indices[kept++] = (ushort)(_vertices + i2);
                }
            }
        }

        _vertices += used;
        _indices += kept;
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

    /// <summary>Hands the triangles drawn since the last flush to the rasteriser, so it works on them during the rest of the frame.</summary>
    public void EndFrame()
    {
        if (_unflushed == 0) return;
        GlFlush.Now();
        _unflushed = 0;
    }

    /// <summary>Draws what is left of the group.</summary>
    public void EndGroup()
    {
        Flush();
        _open = false;
    }

    private void Flush()
    {
        if (!_open || _indices == 0) return;
        var mesh = _chunks[_chunk];
        Raylib.UpdateMeshBuffer(mesh, PositionBuffer, mesh.Vertices, _vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, NormalBuffer, mesh.Normals, _vertices * 3 * sizeof(float), 0);
        if (_light == null) Raylib.UpdateMeshBuffer(mesh, ColourBuffer, mesh.Colors, _vertices * 4, 0);
        Raylib.UpdateMeshBuffer(mesh, IndexBuffer, mesh.Indices, _indices * sizeof(ushort), 0);
        // Only the part written this frame is drawn.
        mesh.VertexCount = _vertices;
        mesh.TriangleCount = _indices / 3;
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
        DrawCalls++;
        Triangles += _indices / 3;
        _unflushed += _indices / 3;
        if (_unflushed >= FlushEvery) EndFrame();
        _chunk++;
        _vertices = 0;
        _indices = 0;
    }

    /// <summary>The current buffer, made or grown to hold <paramref name="vertices"/> and <paramref name="indices"/>, what it holds kept.</summary>
    private GpuMesh Room(int vertices, int indices)
    {
        if (_chunk == _chunks.Count) _chunks.Add(Create(4096, 4096 * 3));
        var mesh = _chunks[_chunk];
        if (mesh.VertexCount >= vertices && mesh.TriangleCount * 3 >= indices) return mesh;
        var bigger = Create(Math.Min(MaxVertices, Math.Max(vertices, mesh.VertexCount * 2)), Math.Max(indices, mesh.TriangleCount * 6));
        Buffer.MemoryCopy(mesh.Vertices, bigger.Vertices, (long)bigger.VertexCount * 12, (long)_vertices * 12);
        Buffer.MemoryCopy(mesh.Normals, bigger.Normals, (long)bigger.VertexCount * 12, (long)_vertices * 12);
        Buffer.MemoryCopy(mesh.Colors, bigger.Colors, (long)bigger.VertexCount * 4, (long)_vertices * 4);
        Buffer.MemoryCopy(mesh.Indices, bigger.Indices, (long)bigger.TriangleCount * 6, (long)_indices * 2);
        Raylib.UnloadMesh(mesh);
        _chunks[_chunk] = bigger;
        return bigger;
    }

    private static GpuMesh Create(int vertices, int indices)
    {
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
        foreach (var m in _chunks) Raylib.UnloadMesh(m);
        _chunks.Clear();
    }
}

/// <summary>
/// The lit shaders' per-vertex light, worked out on the CPU for plain merged parts: the same sum as the shaders' light()
/// (ambient, diffuse from the sun, a little bounce from below), or full brightness for unlit ones.
/// </summary>
internal readonly struct CpuLight(Vector3 direction, Vector3 color, Vector3 ambient, bool unlit)
{
    /// <summary>The colour (RGBA bytes) of a vertex with <paramref name="normal"/> under this light, in 0 … 1 per channel before the light.</summary>
    public Vector3 Tint(Vector3 normal, uint colour)
    {
        var baseColour = new Vector3(colour & 0xFF, (colour >> 8) & 0xFF, (colour >> 16) & 0xFF) / 255f;
        if (unlit) return baseColour;
        var n = Vector3.Normalize(normal);
        float diffuse = MathF.Max(Vector3.Dot(n, -direction), 0f);
        float bounce = MathF.Max(-n.Y, 0f) * 0.15f;
        return baseColour * (ambient + color * diffuse + new Vector3(bounce));
    }
}
