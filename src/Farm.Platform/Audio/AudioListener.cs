namespace Farm.Platform;

/// <summary>
/// The ears of the scene: spatial sources are heard from this object's position and turned by its right-hand
/// axis. The main camera carries one; with several enabled, the first one counts.
/// </summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => AudioSystem.Of(Engine).AddListener(this);

    protected override void OnDisable() => AudioSystem.Of(Engine).RemoveListener(this);
}
