namespace Farm.Platform;

/// <summary>
/// Draws a <see cref="Mesh"/> with a <see cref="Material"/> at its object's transform while the object is active
/// and <see cref="Visible"/> is set. Renderers with the same mesh and an equal material are drawn in one batch.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh = Mesh.Box;

    // Materials never change once made, so every renderer starts with the same plain one instead of a copy each.
    private static readonly Material Plain = new();

    public Material Material = Plain;

    /// <summary>Cleared to hide the mesh without deactivating its object (and its behaviours).</summary>
    public bool Visible = true;

    /// <summary>Puts a soft round shadow on the ground under the object.</summary>
    public bool CastShadow;

    /// <summary>Diameter of the blob shadow as a share of the object's larger horizontal scale.</summary>
    public float ShadowSize = 1.2f;

    /// <summary>Shorthand for the base colour of the material.</summary>
    public Color Color
    {
        get => Material.BaseColor;
        set
        {
            if (Material.BaseColor != value) Material = Material with { BaseColor = value };
        }
    }
}
