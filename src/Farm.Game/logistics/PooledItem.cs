namespace Farm;

/// <summary>Marks an item <see cref="ItemPool"/> handed out: the template it is a copy of and its local placement as built.</summary>
public sealed class PooledItem : Component
{
    public Template? template;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 scale = Vector3.One;

    /// <summary>True from its release until it is handed out again.</summary>
    public bool spare;
}
