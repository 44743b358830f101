namespace Farm.Platform;

/// <summary>
/// Implemented by a behaviour that wants the animation events of the <see cref="Animator"/> on its own
/// object: each event the animator passes calls <see cref="OnAnimationEvent"/> with the event's name on every
/// live receiver of that object, in component order.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}
