namespace Farm.Desktop.Rendering;

/// <summary>
/// This frame's view and projection (System.Numerics row-vector convention) and what follows from them:
/// the eye, the world directions that show as screen right and up (for billboards), world-to-screen projection, and whether the view
/// mirrors the picture (the engine's "+X is right when looking along +Z" convention does), which flips culling.
/// </summary>
internal struct FrameView
{
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Matrix4x4 ViewProjection;
    public Vector3 Eye;
    public Vector3 Right;
    public Vector3 Up;
    public Vector3 Forward;
    public Vector2 Screen;
    public bool Mirrored;
    public ViewFrustum Frustum;

    // The frustum's planes, normalised, for telling parts wholly inside from those that cross its sides.
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>Pixels per world unit at unit distance (perspective) or at any distance (orthographic).</summary>
    public float Focal;
    public bool IsPerspective;

    public static FrameView From(Matrix4x4 view, Matrix4x4 projection, Vector2 screen)
    {
        var v = new FrameView { View = view, Projection = projection, ViewProjection = view * projection, Screen = screen };
        Matrix4x4.Invert(view, out var inv);
        v.Eye = inv.Translation;
        v.Right = Vector3.Normalize(new Vector3(inv.M11, inv.M12, inv.M13));
        v.Up = Vector3.Normalize(new Vector3(inv.M21, inv.M22, inv.M23));
        v.Forward = -Vector3.Normalize(new Vector3(inv.M31, inv.M32, inv.M33));
        float det3 = view.M11 * (view.M22 * view.M33 - view.M23 * view.M32)
            - view.M12 * (view.M21 * view.M33 - view.M23 * view.M31)
            + view.M13 * (view.M21 * view.M32 - view.M22 * view.M31);
        v.Mirrored = det3 < 0f;
        v.Frustum = ViewFrustum.From(v.ViewProjection);
        var m = v.ViewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        v._left = Plane(w + x);
        v._right = Plane(w - x);
        v._bottom = Plane(w + y);
        v._top = Plane(w - y);
        v._near = Plane(w + z);
        v._far = Plane(w - z);
        v.Focal = MathF.Abs(projection.M22) * screen.Y * 0.5f;
        v.IsPerspective = projection.M34 != 0f;
        return v;
    }

    /// <summary>The fixed portrait camera used until a scene has a camera: high behind the origin, looking forward and down.</summary>
    public static FrameView Fallback(Vector2 screen)
    {
        var eye = new Vector3(0f, 17f, -12.5f);
        var target = new Vector3(0f, 0f, 4f);
        var view = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        return From(view, Perspective(45f, screen.X / MathF.Max(1f, screen.Y), 0.3f, 300f), screen);
    }

    /// <summary>An OpenGL-style perspective (depth −1 … 1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    private static Vector4 Plane(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 1e-12f ? p / l : p;
    }

    /// <summary>Whether the sphere lies wholly inside the view, touching none of its sides.</summary>
    public readonly bool Encloses(Vector3 centre, float radius)
    {
        var c = new Vector4(centre, 1f);
        return Vector4.Dot(_left, c) > radius && Vector4.Dot(_right, c) > radius && Vector4.Dot(_bottom, c) > radius
            && Vector4.Dot(_top, c) > radius && Vector4.Dot(_near, c) > radius && Vector4.Dot(_far, c) > radius;
    }

    /// <summary>On-screen size, in pixels, of one world unit at <paramref name="point"/>.</summary>
    public readonly float PixelsPerUnit(Vector3 point)
    {
        if (!IsPerspective) return Focal;
        float depth = Vector3.Dot(point - Eye, Forward);
        return Focal / MathF.Max(depth, 1e-3f);
    }

    /// <summary>Screen pixel position of a world point (top-left origin) and its distance along the view; false behind the camera.</summary>
    public readonly bool WorldToScreen(Vector3 world, out Vector2 screen, out float depth)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        depth = clip.W;
        if (clip.W <= 1e-4f)
        {
            screen = default;
            return false;
        }

        float x = clip.X / clip.W, y = clip.Y / clip.W;
        screen = new Vector2((x * 0.5f + 0.5f) * Screen.X, (0.5f - y * 0.5f) * Screen.Y);
        return true;
    }
}
