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
    private Countdown? _countdown;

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

    // One countdown object serves every rent; a second one is made only if a run is asked for while one goes.
    private IEnumerator<Wait> BackToPool(bool firstFrame)
    {
        var run = _countdown is { Running: false } ? _countdown : _countdown = new Countdown(this);
        run.Begin(firstFrame);
        return run;
    }

    // As an iterator: an optional wait for the next frame, the lifetime, then back to the pool.
    private sealed class Countdown : IEnumerator<Wait>
    {
        private readonly SelfDestroy _owner;
        private int _step;

        public Countdown(SelfDestroy owner) => _owner = owner;

        public bool Running { get; private set; }

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public void Begin(bool firstFrame)
        {
            Running = true;
            _step = firstFrame ? 0 : 1;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    Current = Wait.NextFrame;
                    return true;
                case 1:
                    _step = 2;
                    Current = Wait.Seconds(_owner.time);
                    return true;
                case 2:
                    _step = 3;
                    ItemPool.Release(_owner.GameObject);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => _step = 0;

        // The runner disposes of every sequence it ends, finished or stopped.
        public void Dispose()
        {
            _step = 3;
            Running = false;
        }
    }
}
