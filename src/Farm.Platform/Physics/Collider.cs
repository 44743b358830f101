namespace Farm.Platform;

/// <summary>Base of every collider: a trigger volume or a solid body.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports bodies inside it and blocks nothing.</summary>
    public bool IsTrigger;
}
