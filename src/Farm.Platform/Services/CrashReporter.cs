using System.Globalization;

namespace Farm.Platform;

/// <summary>
/// Writes uncaught exceptions to <see cref="FileName"/> in the data folder: those that reach the process
/// (<see cref="AppDomain.UnhandledException"/>), faulted tasks nobody observed
/// (<see cref="TaskScheduler.UnobservedTaskException"/>) and the exceptions the engine caught in callbacks and logged.
/// Each report is marked fatal when <see cref="ReportUncaughtExceptionsAsFatal"/> is set, else non-fatal. Safe from
/// any thread; <see cref="Dispose"/> stops listening.
/// </summary>
public sealed class CrashReporter : IDisposable
{
    public const string FileName = "crash.log";

    private const int Kept = 100;
    private readonly Log _log;
    private readonly object _gate = new();
    private readonly LineRing _reports = new(Kept);
    private readonly RotatingLogFile? _file;
    private volatile bool _fatal;
    private bool _installed;

    public CrashReporter(Log log, string? folder)
    {
        _log = log;
        if (!string.IsNullOrEmpty(folder))
        {
            FilePath = Path.Combine(folder, FileName);
            _file = new RotatingLogFile(FilePath, Log.RollBytes, Log.FilesKept);
        }
    }

    /// <summary>The crash log, or null when the engine has no data folder.</summary>
    public string? FilePath { get; }

    public bool ReportUncaughtExceptionsAsFatal
    {
        get => _fatal;
        set => _fatal = value;
    }

    public bool IsInstalled
    {
        get
        {
            lock (_gate) return _installed;
        }
    }

    /// <summary>The last reports written, oldest first (first line of each).</summary>
    public IReadOnlyList<string> Reports => _reports.Snapshot();

    /// <summary>Starts listening; a second call does nothing.</summary>
    public void Install()
    {
        lock (_gate)
        {
            if (_installed) return;
            _installed = true;
        }

        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
        _log.ExceptionLogged += OnLogged;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (!_installed) return;
            _installed = false;
        }

        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        TaskScheduler.UnobservedTaskException -= OnUnobserved;
        _log.ExceptionLogged -= OnLogged;
        _file?.Dispose();
    }

    /// <summary>Writes one report.</summary>
    public void Report(Exception exception, string source)
    {
        string level = _fatal ? "FATAL" : "NON-FATAL";
        string stamp = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        string head = $"{level} {source}: {exception.GetType().FullName}: {exception.Message}";
        _reports.Add(head);
        _file?.Append($"{stamp} {level} {source}: {exception}\n");
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex) Report(ex, "unhandled exception");
    }

    private void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e) => Report(e.Exception, "unobserved task exception");

    private void OnLogged(Exception exception, string? context) => Report(exception, context ?? "engine callback");
}
