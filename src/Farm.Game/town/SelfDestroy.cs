namespace Farm;

/// <summary>
/// Removes its object <see cref="time"/> seconds of game time after its first frame. A copy handed out by the
/// <see cref="ItemPool"/> goes back to the pool instead, and counts its time again from the first frame of each rent.
/// </summary>
public sealed class SelfDestroy : Behaviour
{
    /// <summary>Lifetime of the object, in seconds.</summary>
    public float time;

    private bool _started;

    protected override void Start()
    {
        _started = true;
        if (GetComponent<PooledItem>() != null) StartSequence(BackToPool(firstFrame: false));
        else Destroy(GameObject, time);
    }

    // A rented spare was started before: its first frame is the next one, where a new copy would start.
    protected override void OnEnable()
    {
        if (_started && GetComponent<PooledItem>() != null) StartSequence(BackToPool(firstFrame: true));
    }

    private IEnumerator<Wait> BackToPool(bool firstFrame)
    {
        if (firstFrame) yield return Wait.NextFrame;
        yield return Wait.Seconds(time);
        ItemPool.Release(GameObject);
    }
}
