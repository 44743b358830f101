using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// What the player sees through: the camera's object gives position and rotation (looking along its +Z,
/// +X to the right of the picture, +Y up), the component gives the lens. The <see cref="CameraBrain"/> places
/// the main camera each frame after the late updates.
/// <para>Matrices are System.Numerics row-vector matrices (<c>Vector4.Transform(p, view * projection)</c>).
/// <see cref="ViewMatrix"/> takes world points into a right-handed view space: x along the camera's right,
/// y along its up and −z along its forward, as <c>Matrix4x4.CreateLookAt</c> and
/// <c>CreatePerspectiveFieldOfView</c> expect. Since the scene's transforms put +X to the right of +Z
/// (the way a player reads the joystick), that view matrix mirrors x relative to a plain
/// <c>CreateLookAt</c>; its determinant is −1, so triangles wind the other way on screen. The projection
/// maps depth to 0 … 1. A renderer that loads these two matrices draws exactly what
/// <see cref="WorldToScreenPoint(Vector3)"/> and <see cref="ScreenPointToRay(Vector2)"/> compute.</para>
/// <para>Screen points are in pixels with the origin at the top-left corner and y growing downward.</para>
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag of the object whose camera is <see cref="Main"/>.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>
    /// The engine's main camera: the first camera on an active object tagged <see cref="MainCameraTag"/>,
    /// else the first camera on any active object; null when there is none.
    /// </summary>
    public static Camera? Main(Engine engine)
    {
        var tagged = engine.FindWithTag(MainCameraTag);
        var cam = tagged?.GetComponent<Camera>();
        return cam ?? engine.FindObjectOfType<Camera>();
    }

    /// <summary>Width over height of the engine's screen (1 when the size is unknown).</summary>
    public float Aspect => AspectOf(Engine.ScreenSize);

    /// <summary>World to view space (see the class notes for the handedness).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            return Matrix4x4.CreateLookAt(position, position + forward, up) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        }
    }

    /// <summary>What the camera sees on the engine's screen, from where it stands now.</summary>
    /// <remarks>
    /// Several passes of a frame ask after the camera is placed (animators, plants): the planes are built again only
    /// when the placement or the lens differs from the last build.
    /// </remarks>
    public ViewFrustum Frustum
    {
        get
        {
            var t = Transform;
            var key = new FrustumKey(t.Position, t.Rotation, FieldOfView, NearClip, FarClip, Orthographic ? OrthographicSize : -1f, Aspect);
            if (!_frustumBuilt || !Bits.Same(key, _frustumKey))
            {
                _frustum = ViewFrustum.From(ViewMatrix * ProjectionMatrix(key.Aspect), zeroToOneDepth: true);
                _frustumKey = key;
                _frustumBuilt = true;
            }

            return _frustum;
        }
    }

    private readonly record struct FrustumKey(Vector3 Position, Quaternion Rotation, float Fov, float Near, float Far, float OrthoSize, float Aspect);

    private FrustumKey _frustumKey;
    private ViewFrustum _frustum;
    private bool _frustumBuilt;

    /// <summary>View to clip space for a picture <paramref name="aspect"/> wide per unit of height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect)) aspect = 1f;
        float near = MathF.Max(NearClip, 1e-4f);
        float far = MathF.Max(FarClip, near + 1e-3f);
        if (Orthographic) return Matrix4x4.CreateOrthographic(2f * OrthographicSize * aspect, 2f * OrthographicSize, near, far);
        float fov = Math.Clamp(FieldOfView, 0.01f, 179f) * (MathF.PI / 180f);
        return Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far);
    }

    /// <summary>Screen pixel (x, y) of a world point for the engine's screen size, and in z its distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Engine.ScreenSize);

    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(AspectOf(screenSize)));
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        float w = MathF.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
        float x = (clip.X / w + 1f) * 0.5f * screenSize.X;
        float y = (1f - clip.Y / w) * 0.5f * screenSize.Y;
        return new Vector3(x, y, depth);
    }

    /// <summary>The ray from the camera through a screen pixel, for the engine's screen size; the direction has unit length.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, Engine.ScreenSize);

    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        float aspect = AspectOf(screenSize);
        float nx = screenSize.X > 0f ? 2f * screen.X / screenSize.X - 1f : 0f;
        float ny = screenSize.Y > 0f ? 1f - 2f * screen.Y / screenSize.Y : 0f;
        var t = Transform;
        var rotation = t.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (Orthographic)
        {
            var origin = t.Position + right * (nx * OrthographicSize * aspect) + up * (ny * OrthographicSize);
            return (origin, forward);
        }

        float tanHalf = MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * (MathF.PI / 360f));
        var direction = Vector3.Normalize(forward + right * (nx * tanHalf * aspect) + up * (ny * tanHalf));
        return (t.Position, direction);
    }

    private static float AspectOf(Vector2 size) => size.X > 0f && size.Y > 0f ? size.X / size.Y : 1f;
}
