using System.Collections.Concurrent;

namespace Farm.Platform;

/// <summary>
/// A queue of actions that any thread may post and that the engine's main thread runs between frames
/// (<see cref="AppServices"/> drains it at the end of every frame). Services use it so that their results
/// and events reach game code on the main thread, in the order they were posted.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Actions posted and not yet run.</summary>
    public int Pending => _queue.Count;

    /// <summary>The thread that last drained the queue (the engine's frame thread).</summary>
    public int MainThreadId => Volatile.Read(ref _mainThreadId);

    /// <summary>True on the thread that drains the queue.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>True while posted actions are being run.</summary>
    public bool IsDelivering { get; private set; }

    /// <summary>Queues <paramref name="action"/> for the main thread. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>
    /// Runs the actions that were queued when it was called, on the calling thread; actions they post wait for the
    /// next drain, so a chain of posts cannot hold up a frame. A throwing action is logged and the rest still run.
    /// </summary>
    public int Drain(Log? log = null)
    {
        Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);
        int n = _queue.Count;
        int ran = 0;
        IsDelivering = true;
        try
        {
            for (; ran < n && _queue.TryDequeue(out var action); ran++)
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    log?.Exception(e, "main-thread service callback");
                }
            }
        }
        finally
        {
            IsDelivering = false;
        }

        return ran;
    }
}
