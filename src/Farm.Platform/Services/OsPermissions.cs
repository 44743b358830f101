namespace Farm.Platform;

/// <summary>
/// Runtime permissions of the operating system. A desktop asks the player nothing: the stand-in answers every
/// request with <see cref="Answer"/> (granted unless a test says otherwise) and logs it.
/// </summary>
public sealed class OsPermissions
{
    /// <summary>The permission to show notifications.</summary>
    public const string PostNotifications = "android.permission.POST_NOTIFICATIONS";

    private readonly Log _log;
    private readonly HashSet<string> _granted = new(StringComparer.Ordinal);
    private readonly List<string> _requests = new();
    private readonly object _gate = new();

    public OsPermissions(Log log) => _log = log;

    /// <summary>The answer the stand-in gives to a request.</summary>
    public Func<string, bool> Answer { get; set; } = static _ => true;

    /// <summary>Requests made so far, in order (a copy).</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (_gate) return _requests.ToArray();
        }
    }

    public bool IsGranted(string permission)
    {
        lock (_gate) return _granted.Contains(permission);
    }

    /// <summary>Asks for <paramref name="permission"/>; the answer is known when this returns.</summary>
    public bool Request(string permission)
    {
        bool granted = Answer(permission);
        lock (_gate)
        {
            _requests.Add(permission);
            if (granted) _granted.Add(permission);
        }

        _log.Debug($"Permission {permission} {(granted ? "granted" : "refused")} by the desktop stand-in.");
        return granted;
    }
}
