using System.Numerics;

namespace Farm.Platform;

/// <summary>A box, <see cref="Size"/> wide in the object's local axes, centred on <see cref="Center"/>; it turns and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Full size of the box along the object's local axes, before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    private protected override ColliderShape BuildShape() =>
        ColliderShape.Box(Placement.TransformPoint(_center), Placement.Rotation, _size * 0.5f * AbsScale);
}
