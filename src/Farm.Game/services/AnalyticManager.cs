namespace Farm;

/// <summary>
/// Starts analytics before its first frame: checks the service's dependencies in the background; when they are
/// available it takes the default application object and reports uncaught exceptions as fatal, otherwise it logs
/// the status as an error and leaves both alone.
/// </summary>
public sealed class AnalyticManager : Behaviour
{
    /// <summary>The background check and what follows it.</summary>
    internal Task? dependencyCheck;

    protected override void Start()
    {
        var analytics = AppServices.Of(Engine).Analytics;
        var log = Log;
        dependencyCheck = analytics.CheckAndFixDependenciesAsync().ContinueWith(check =>
        {
            var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.Other;
            if (status != DependencyStatus.Available)
            {
                log.Error($"Could not resolve all analytics dependencies: {status}");
                return;
            }

            _ = analytics.DefaultApp;
            analytics.Crashes.ReportUncaughtExceptionsAsFatal = true;
        }, TaskScheduler.Default);
    }
}
