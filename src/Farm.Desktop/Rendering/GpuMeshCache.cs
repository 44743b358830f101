/*
 * Gives each engine mesh a static Raylib copy, stored by mesh id: a repeated id returns the stored
 * copy, so later changes to that mesh's geometry are not picked up. Uploading and unloading both
 * call GL, so the window's context must exist from the first lookup until disposal.
 */
using Raylib_cs;
using EngineMesh = Farm.Platform.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Farm.Desktop.Rendering;

/// <summary>Uploads each engine mesh once, on first draw, and keeps it for the life of the window.</summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly Dictionary<int, GpuMesh> _meshes = new();

    public int Count => _meshes.Count;

    public GpuMesh Get(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh.Id, out var gpu)) return gpu;
        gpu = Upload(mesh.Geometry);
        _meshes.Add(mesh.Id, gpu);
        return gpu;
    }

    private static GpuMesh Upload(MeshGeometry g)
    {
        var m = new GpuMesh { VertexCount = g.VertexCount, TriangleCount = g.TriangleCount };
        // Raylib frees these with its own allocator when the mesh is unloaded.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(g.VertexCount * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(g.VertexCount * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(g.VertexCount * 2 * sizeof(float)));
        // Indices are 16-bit, so a mesh can address at most 65,536 vertices.
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(g.Indices.Length * sizeof(ushort)));
        for (int i = 0; i < g.VertexCount; i++)
        {
            var p = g.Positions[i];
            var n = g.Normals[i];
            var t = g.Uvs[i];
            // Packed with no gaps: vertex 2 fills floats 6 to 8 here and 4 to 5 of the texture
            // coordinates.
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = n.X;
            m.Normals[i * 3 + 1] = n.Y;
            m.Normals[i * 3 + 2] = n.Z;
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[i * 2 + 1] = t.Y;
        }

        for (int i = 0; i < g.Indices.Length; i++) m.Indices[i] = g.Indices[i];
        // Passed by ref because the upload writes the GL buffer ids into the struct; false asks
        // for static buffers.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        // Frees the GL buffers and the arrays allocated in Upload, so copies handed out earlier
        // must no longer be drawn.
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
        _meshes.Clear();
    }
}
