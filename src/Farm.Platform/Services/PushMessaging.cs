using System.Security.Cryptography;

namespace Farm.Platform;

/// <summary>
/// The push-messaging stand-in of the desktop. It has no server: a subscriber to <see cref="TokenReceived"/> is
/// handed this run's registration token, and <see cref="Deliver"/> plays an incoming message. Both events are raised
/// on the main thread between frames; subscribing is safe from any thread.
/// </summary>
public sealed class PushMessaging
{
    private readonly AppServices _services;
    private readonly object _gate = new();
    private readonly List<Action<string>> _tokenHandlers = new();
    private readonly List<Action<PushMessage>> _messageHandlers = new();
    private string? _token;

    public PushMessaging(AppServices services) => _services = services;

    public DependencyCheck Dependencies { get; } = new();

    /// <summary>Raised with the registration token; a new subscriber gets the current token.</summary>
    public event Action<string> TokenReceived
    {
        add
        {
            lock (_gate) _tokenHandlers.Add(value);
            var token = Token;
            _services.Dispatcher.Post(() => value(token));
        }
        remove
        {
            lock (_gate) _tokenHandlers.Remove(value);
        }
    }

    /// <summary>Raised for each incoming message.</summary>
    public event Action<PushMessage> MessageReceived
    {
        add
        {
            lock (_gate) _messageHandlers.Add(value);
        }
        remove
        {
            lock (_gate) _messageHandlers.Remove(value);
        }
    }

    /// <summary>This run's registration token (secret to the device; never logged).</summary>
    public string Token
    {
        get
        {
            lock (_gate) return _token ??= Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        }
    }

    public int TokenSubscribers
    {
        get
        {
            lock (_gate) return _tokenHandlers.Count;
        }
    }

    public int MessageSubscribers
    {
        get
        {
            lock (_gate) return _messageHandlers.Count;
        }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Dependencies.CheckAndFixAsync();

    /// <summary>Plays an incoming message: the subscribers hear it on the main thread.</summary>
    public void Deliver(PushMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        _services.Dispatcher.Post(() =>
        {
            Action<PushMessage>[] handlers;
            lock (_gate) handlers = _messageHandlers.ToArray();
            foreach (var h in handlers) h(message);
        });
    }
}
