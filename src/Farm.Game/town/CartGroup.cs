namespace Farm;

/// <summary>Every frame the object's local rotation becomes the world rotation of <see cref="partent"/>.</summary>
public sealed class CartGroup : Behaviour
{
    /// <summary>The transform whose world rotation is copied.</summary>
    public Transform? partent;

    protected override void Update()
    {
        if (partent != null && !partent.GameObject.IsDestroyed) Transform.LocalRotation = partent.Rotation;
    }
}
