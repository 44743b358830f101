namespace Farm;

/// <summary>Removes its object <see cref="time"/> seconds of game time after its first frame.</summary>
public sealed class SelfDestroy : Behaviour
{
    /// <summary>Lifetime of the object, in seconds.</summary>
    public float time;

    protected override void Start() => Destroy(GameObject, time);
}
