namespace Farm.Platform;

/// <summary>
/// A list of actions run in the order they were added (a button's click). Listeners added while it runs wait for the
/// next run; listeners removed while it runs are skipped.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action?> _listeners = new();
    private int _running;
    private bool _holes;

    public int ListenerCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _listeners.Count; i++) if (_listeners[i] != null) n++;
            return n;
        }
    }

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i < 0) return;
        if (_running > 0)
        {
            _listeners[i] = null;
            _holes = true;
        }
        else
        {
            _listeners.RemoveAt(i);
        }
    }

    public void RemoveAllListeners()
    {
        if (_running > 0)
        {
            for (int i = 0; i < _listeners.Count; i++) _listeners[i] = null;
            _holes = true;
        }
        else
        {
            _listeners.Clear();
        }
    }

    /// <summary>Runs every listener; an exception stops the run and reaches the caller after the list is tidied.</summary>
    public void Invoke()
    {
        int count = _listeners.Count;
        _running++;
        try
        {
            for (int i = 0; i < count; i++) _listeners[i]?.Invoke();
        }
        finally
        {
            if (--_running == 0 && _holes)
            {
                _listeners.RemoveAll(static l => l == null);
                _holes = false;
            }
        }
    }
}
