namespace Farm.Platform;

/// <summary>
/// Marks the object of the component as a body that moves: the colliders on it and on its children then meet
/// trigger volumes. Without a moving body on either side, two colliders never report each other.
/// A behaviour counts while it is enabled, a plain component while it exists.
/// <see cref="CharacterController"/> and <see cref="MovingBody"/> implement it; so may a navigation agent.
/// </summary>
public interface IMovingBody
{
}
