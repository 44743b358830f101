using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// An upright capsule moved by code. <see cref="Move"/> slides it along solid colliders instead of passing through
/// them, climbs ledges up to <see cref="StepOffset"/>, stands on solid bodies and never sinks below the ground plane
/// (y = 0). It is a solid body to other controllers and never a trigger. While enabled it marks its object as a
/// moving body, so trigger volumes report it; a disabled controller neither moves nor blocks.
/// The capsule is centred on <see cref="Center"/> in the object's local space and stays vertical whatever the
/// object's rotation. With the defaults, an object at y = 0 stands on the ground.
/// </summary>
public sealed partial class CharacterController : Collider, IMovingBody
{
    /// <summary>Fall acceleration <see cref="SimpleMove"/> applies, in units per second squared.</summary>
    public const float Gravity = 9.81f;

    private Vector3 _center = new(0f, 1f, 0f);
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _fallSpeed;

    /// <summary>Centre of the capsule in the object's local space; default (0, 1, 0).</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Radius before the object's scale; default 0.5.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    /// <summary>Total height, caps included, before the object's scale; default 2.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    /// <summary>Highest ledge, above the feet, that the controller walks onto instead of being stopped by; default 0.3.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>True when the last move ended standing on the ground plane or on a solid body.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Displacement of the last move divided by the frame time it was made in; zero while disabled.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    private protected override bool CanBeTrigger => false;

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units), sliding along solid bodies: the part of the motion into a
    /// body is taken away, the part along it is kept. Does nothing on a disabled controller.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!InWorld || World == null) return CollisionFlags.None;
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) motion = Vector3.Zero;
        var flags = Mover.Run(this, World, motion, out var displacement, out bool grounded);
        if (displacement != Vector3.Zero)
        {
            Transform.Position += displacement;
            World.Moved(this);
        }

        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? displacement / dt : Vector3.Zero;
        IsGrounded = grounded;
        CollisionFlags = flags;
        return flags;
    }

    /// <summary>
    /// Moves at <paramref name="speed"/> (units per second) on the ground plane for this frame's time, falling under
    /// <see cref="Gravity"/> while not grounded; the vertical part of <paramref name="speed"/> is ignored.
    /// Returns whether the controller is grounded afterwards.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.DeltaTime;
        _fallSpeed = IsGrounded ? 0f : _fallSpeed - Gravity * dt;
        Move(new Vector3(speed.X * dt, _fallSpeed * dt, speed.Z * dt));
        return IsGrounded;
    }

    private protected override void OnColliderDisabled()
    {
        Velocity = Vector3.Zero;
        _fallSpeed = 0f;
    }

    private protected override ColliderShape BuildShape()
    {
        var s = AbsScale;
        float r = MathF.Abs(_radius) * MathF.Max(s.X, s.Z);
        float half = MathF.Max(0f, MathF.Abs(_height) * s.Y * 0.5f - r);
        var c = Placement.TransformPoint(_center);
        return ColliderShape.Capsule(c - new Vector3(0f, half, 0f), c + new Vector3(0f, half, 0f), r);
    }
}
