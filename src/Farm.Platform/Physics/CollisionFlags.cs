namespace Farm.Platform;

/// <summary>Where a <see cref="CharacterController.Move"/> touched something.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,

    /// <summary>A solid body pushed the controller sideways.</summary>
    Sides = 1,

    /// <summary>The controller's head hit the underside of a solid body.</summary>
    Above = 2,

    /// <summary>The controller stands on the ground plane or on a solid body.</summary>
    Below = 4,
}
