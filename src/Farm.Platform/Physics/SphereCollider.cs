using System.Numerics;

namespace Farm.Platform;

/// <summary>A sphere centred on <see cref="Center"/>; its radius grows with the object's largest scale factor.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre of the sphere in the object's local space.</summary>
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

    private protected override ColliderShape BuildShape()
    {
        var s = AbsScale;
        var c = Placement.TransformPoint(_center);
        return ColliderShape.Capsule(c, c, _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
