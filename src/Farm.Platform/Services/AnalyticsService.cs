namespace Farm.Platform;

/// <summary>
/// The analytics stand-in of the desktop: a background dependency check, the default application object and crash
/// reporting. Nothing leaves the machine; crash reports go to <see cref="CrashReporter.FileName"/> in the data folder.
/// Safe to use from any thread.
/// </summary>
public sealed class AnalyticsService
{
    private readonly object _gate = new();
    private AnalyticsApp? _app;

    public AnalyticsService(AppServices services)
    {
        Crashes = new CrashReporter(services.Engine.Log, services.Engine.Options.DataDir);
    }

    public DependencyCheck Dependencies { get; } = new();

    /// <summary>Crash reporting; it records once the default application object has been taken.</summary>
    public CrashReporter Crashes { get; }

    /// <summary>True once <see cref="DefaultApp"/> has been taken.</summary>
    public bool HasApp
    {
        get
        {
            lock (_gate) return _app != null;
        }
    }

    /// <summary>The default application object; the first read starts crash reporting.</summary>
    public AnalyticsApp DefaultApp
    {
        get
        {
            lock (_gate)
            {
                if (_app != null) return _app;
                _app = new AnalyticsApp("default");
            }

            Crashes.Install();
            return _app;
        }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Dependencies.CheckAndFixAsync();
}
