using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// The six planes of a view-projection matrix (System.Numerics row-vector convention), for skipping what lies outside
/// the picture. Clip depth runs −w … w (OpenGL) or 0 … w (<c>Matrix4x4.CreatePerspectiveFieldOfView</c>).
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    private ViewFrustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        _left = Normalise(left);
        _right = Normalise(right);
        _bottom = Normalise(bottom);
        _top = Normalise(top);
        _near = Normalise(near);
        _far = Normalise(far);
    }

    /// <summary>The frustum of <paramref name="viewProjection"/>; a clip coordinate is the point dotted with a column.</summary>
    public static ViewFrustum From(in Matrix4x4 viewProjection, bool zeroToOneDepth = false)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new ViewFrustum(w + x, w - x, w + y, w - y, zeroToOneDepth ? z : w + z, w - z);
    }

    /// <summary>
    /// Turns a projection with clip depth 0 … w into one with −w … w (z' = 2z − w), keeping the whole depth range
    /// when an OpenGL renderer loads a System.Numerics projection.
    /// </summary>
    public static Matrix4x4 ToMinusOneToOneDepth(in Matrix4x4 projection) => projection * new Matrix4x4(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    private static Vector4 Normalise(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 1e-12f ? p / l : p;
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 centre, float radius)
    {
        var c = new Vector4(centre, 1f);
        return Vector4.Dot(_left, c) >= -radius && Vector4.Dot(_right, c) >= -radius
            && Vector4.Dot(_bottom, c) >= -radius && Vector4.Dot(_top, c) >= -radius
            && Vector4.Dot(_near, c) >= -radius && Vector4.Dot(_far, c) >= -radius;
    }

    public bool Contains(Vector3 point) => Intersects(point, 0f);
}
