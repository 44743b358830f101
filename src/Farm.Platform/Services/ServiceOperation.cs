namespace Farm.Platform;

/// <summary>
/// A request to a service that finishes later, on the main thread between frames; a timed sequence waits for it
/// with <c>Wait.Until(() => op.IsDone)</c>. It finishes once, with or without an error.
/// </summary>
public class ServiceOperation
{
    public bool IsDone { get; private set; }

    /// <summary>Why it failed; null when it succeeded or is still running.</summary>
    public string? Error { get; private set; }

    internal void Finish(string? error)
    {
        if (IsDone) return;
        Error = error;
        IsDone = true;
    }
}

/// <summary>A <see cref="ServiceOperation"/> that yields a <see cref="Result"/> when it succeeds.</summary>
public sealed class ServiceOperation<T> : ServiceOperation where T : class
{
    public T? Result { get; private set; }

    internal void Finish(T? result, string? error)
    {
        if (IsDone) return;
        Result = error == null ? result : null;
        Finish(error);
    }
}
