/*
 * Holds a triangle mesh whose constructor does all the checking and measures the bounding box
 * once. The arrays are kept by reference, not copied, so changing their contents later skips the
 * checks and leaves the bounds stale.
 */
using System.Numerics;

namespace Farm.Platform;

/// <summary>Triangle lists on the CPU: positions, unit normals, texture coordinates and counter-clockwise-outward indices.</summary>
public sealed class MeshGeometry
{
    public MeshGeometry(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException("Every vertex needs a position, a normal and a texture coordinate.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in triangles.");
        // With 4 positions, index 3 passes and 4 throws; being ushort, indices reach at most
        // 65,536 vertices.
        for (int i = 0; i < indices.Length; i++)
        {
            if (indices[i] >= positions.Length) throw new ArgumentException($"Index {indices[i]} is past the last vertex.");
        }

        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        // Starts inverted so the first vertex replaces both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // Without vertices the inverted corners would remain, so an empty mesh gets a zero-size
        // box at the origin.
        BoundsMin = positions.Length > 0 ? min : Vector3.Zero;
        BoundsMax = positions.Length > 0 ? max : Vector3.Zero;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;

    /// <summary>
    /// Divides exactly, since the constructor rejects lengths not divisible by three.
    /// </summary>
    public int TriangleCount => Indices.Length / 3;

    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }
}
