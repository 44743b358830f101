using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// A capsule along the object's local up axis, centred on <see cref="Center"/>, <see cref="Height"/> tall from end to end.
/// The radius scales with the larger of the object's X and Z scale, the height with its Y scale; a height below
/// twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Centre of the capsule in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Radius before the object's scale.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    /// <summary>Total height, caps included, before the object's scale.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    private protected override ColliderShape BuildShape()
    {
        var s = AbsScale;
        float r = MathF.Abs(_radius) * MathF.Max(s.X, s.Z);
        float half = MathF.Max(0f, MathF.Abs(_height) * s.Y * 0.5f - r);
        var c = Placement.TransformPoint(_center);
        var up = Placement.Up * half;
        return ColliderShape.Capsule(c - up, c + up, r);
    }
}
