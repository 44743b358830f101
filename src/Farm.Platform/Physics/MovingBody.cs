namespace Farm.Platform;

/// <summary>
/// A kinematic body: its object is moved by code or tweens (never by the physics), and its colliders meet trigger volumes.
/// </summary>
public sealed class MovingBody : Component, IMovingBody
{
}
