using System.Collections;

namespace Farm;

/// <summary>
/// A timed sequence that waits for the end of the frame and then makes one call: the same object runs again for
/// every frame that needs it, where an iterator method would build a new iterator each time. A run asked for while
/// the last one still goes (from inside its own call, say) gets an iterator of its own, so runs never share state.
/// </summary>
internal sealed class EndOfFrameCall : IEnumerator<Wait>
{
    private readonly Action _call;
    private bool _running;
    private bool _waited;

    public EndOfFrameCall(Action call) => _call = call;

    public Wait Current => Wait.EndOfFrame;

    object IEnumerator.Current => Current;

    /// <summary>Starts a run owned by <paramref name="owner"/>, as <c>StartSequence</c> would.</summary>
    public SequenceHandle Start(Behaviour owner)
    {
        if (_running) return owner.StartSequence(Once(_call));
        _running = true;
        _waited = false;
        var handle = owner.StartSequence(this);
        // Refused (the owner is inactive): the runner never took it, so it is free again.
        if (handle.IsNone) _running = false;
        return handle;
    }

    public bool MoveNext()
    {
        if (!_waited)
        {
            _waited = true;
            return true;
        }

        _call();
        return false;
    }

    public void Reset() => _waited = false;

    // The runner disposes of every sequence it ends: finished, stopped or failed.
    public void Dispose() => _running = false;

    private static IEnumerator<Wait> Once(Action call)
    {
        yield return Wait.EndOfFrame;
        call();
    }
}
