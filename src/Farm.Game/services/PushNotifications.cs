namespace Farm;

/// <summary>
/// Starts push messages before its first frame: asks for the notification permission if it is missing, then checks
/// the messaging service's dependencies in the background and, whatever the result, subscribes to new tokens and
/// incoming messages. The token itself never reaches the log.
/// </summary>
public sealed class PushNotifications : Behaviour
{
    /// <summary>The background check and subscription; done once the handlers are registered.</summary>
    internal Task? dependencyCheck;

    protected override void Start()
    {
        var services = AppServices.Of(Engine);
        var permissions = services.Permissions;
        if (!permissions.IsGranted(OsPermissions.PostNotifications)) permissions.Request(OsPermissions.PostNotifications);

        var push = services.Push;
        dependencyCheck = push.CheckAndFixDependenciesAsync().ContinueWith(_ =>
        {
            push.TokenReceived += OnTokenReceived;
            push.MessageReceived += OnMessageReceived;
        }, TaskScheduler.Default);
    }

    private void OnTokenReceived(string token) => Log.Debug("TokenReceived : ");

    private void OnMessageReceived(PushMessage message) => Log.Debug("MessageReceived : " + message);
}
