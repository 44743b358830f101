using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// Marks the walkable ground of a scene: an axis-aligned rectangle of <see cref="Size"/> (X by Z) centred on
/// <see cref="Center"/> in the object's local space, following the object's position and scale (not its turn).
/// Several surfaces on active objects make one area that covers them all. A call to
/// <see cref="NavigationSystem.SetArea"/> for the scene takes precedence over every surface.
/// </summary>
public sealed class NavSurface : Component
{
    /// <summary>Centre of the rectangle in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>Full width (X) and depth (Z) of the rectangle before the object's scale.</summary>
    public Vector2 Size = new(20f, 20f);

    /// <summary>Edge of one walkable cell; smaller is finer and costs more to search.</summary>
    public float CellSize = NavGrid.DefaultCellSize;

    /// <summary>Clearance that paths keep from every obstacle.</summary>
    public float AgentRadius = NavGrid.DefaultAgentRadius;

    /// <summary>The rectangle on the ground, in world space.</summary>
    public void GetArea(out float minX, out float minZ, out float maxX, out float maxZ)
    {
        var center = Transform.TransformPoint(Center);
        var scale = Vector3.Abs(Transform.LossyScale);
        var halfX = MathF.Abs(Size.X) * 0.5f * scale.X;
        var halfZ = MathF.Abs(Size.Y) * 0.5f * scale.Z;
        minX = center.X - halfX;
        maxX = center.X + halfX;
        minZ = center.Z - halfZ;
        maxZ = center.Z + halfZ;
    }
}
