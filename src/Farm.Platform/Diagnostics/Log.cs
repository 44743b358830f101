using System.Globalization;

namespace Farm.Platform;

/// <summary>
/// The engine's log; one instance per engine.
/// </summary>
/// <remarks>
/// Every line (debug, warning, error) is kept in memory, the last <see cref="DebugCapacity"/>
/// of them, so tests can read what the game said. Debug lines reach the console and
/// <c>debug.log</c> only while <see cref="Verbose"/> is set, so one line per frame costs little.
/// Warnings, errors and exceptions always go to stderr and, once <see cref="Folder"/> is set,
/// to <c>error.log</c>, which rolls over at <see cref="RollBytes"/> keeping <see cref="FilesKept"/>
/// old files. Error and Exception may be called from any thread. Nothing here throws.
/// </remarks>
public sealed class Log : IDisposable
{
    /// <summary>Lines kept in memory unless the constructor says otherwise.</summary>
    public const int DefaultDebugCapacity = 2000;

    /// <summary>Error lines kept in memory.</summary>
    public const int ErrorCapacity = 500;

    /// <summary>Size at which a log file rolls over to <c>.1</c>.</summary>
    public const long RollBytes = 1L << 20;

    /// <summary>Rolled-over files kept per log (<c>.1</c> to <c>.3</c>).</summary>
    public const int FilesKept = 3;

    /// <summary>Name of the error log in the data folder.</summary>
    public const string ErrorFileName = "error.log";

    /// <summary>Name of the verbose debug log in the data folder.</summary>
    public const string DebugFileName = "debug.log";

    private readonly LineRing _lines;
    private readonly LineRing _errors = new(ErrorCapacity);
    private readonly object _fileGate = new();
    private string? _folder;
    private RotatingLogFile? _errorFile;
    private RotatingLogFile? _debugFile;
    private long _rollBytes = RollBytes;

    /// <summary>Creates a log that writes files into <paramref name="folder"/> (null: memory and console only).</summary>
    public Log(string? folder = null, int debugCapacity = DefaultDebugCapacity)
    {
        _lines = new LineRing(debugCapacity);
        _folder = folder;
    }

    /// <summary>The data folder the log files go to; null writes no files. Changing it closes the open files.</summary>
    public string? Folder
    {
        get => _folder;
        set
        {
            lock (_fileGate)
            {
                if (string.Equals(_folder, value, StringComparison.Ordinal))
                    return;
                CloseFilesUnlocked();
                _folder = value;
            }
        }
    }

    /// <summary>When true, debug lines are also written to the console and to <c>debug.log</c>.</summary>
    public bool Verbose { get; set; }

    /// <summary>Where debug lines go when verbose; null means the process's standard output, <see cref="TextWriter.Null"/> silences it.</summary>
    public TextWriter? Out { get; set; }

    /// <summary>Where warnings and errors go; null means the process's standard error, <see cref="TextWriter.Null"/> silences it.</summary>
    public TextWriter? ErrorOut { get; set; }

    /// <summary>How many lines are kept in memory.</summary>
    public int DebugCapacity => _lines.Capacity;

    /// <summary>The lines kept in memory (debug, warning and error), oldest first. A copy.</summary>
    public IReadOnlyList<string> DebugLines => _lines.Snapshot();

    /// <summary>The last <see cref="ErrorCapacity"/> errors and exceptions, oldest first. A copy.</summary>
    public IReadOnlyList<string> ErrorLines => _errors.Snapshot();

    /// <summary>Size at which the log files roll over; lowered by tests.</summary>
    internal long RollSize
    {
        get => _rollBytes;
        set
        {
            lock (_fileGate)
            {
                _rollBytes = value;
                CloseFilesUnlocked();
            }
        }
    }

    /// <summary>Raised after an exception has been logged, on the thread that logged it (crash reporting listens).</summary>
    public event Action<Exception, string?>? ExceptionLogged;

    /// <summary>True if any line kept in memory contains <paramref name="text"/> (ordinal).</summary>
    public bool Contains(string text) => text is not null && _lines.Any(text);

    /// <summary>Forgets the lines kept in memory; files are untouched.</summary>
    public void Clear()
    {
        _lines.Clear();
        _errors.Clear();
    }

    /// <summary>A developer line; cheap unless <see cref="Verbose"/>.</summary>
    public void Debug(string line)
    {
        line ??= "";
        _lines.Add(line);
        if (!Verbose)
            return;
        try
        {
            (Out ?? Console.Out).WriteLine(line);
        }
        catch (Exception)
        {
            // A closed console must not stop the game.
        }

        WriteFile(DebugFileName, "DEBUG", line);
    }

    /// <summary>Something unexpected that the game recovers from; always reported.</summary>
    public void Warning(string line)
    {
        line ??= "";
        _lines.Add(line);
        Report("WARN", line);
    }

    /// <summary>An error; always reported, kept in <see cref="ErrorLines"/>. Safe from any thread.</summary>
    public void Error(string line)
    {
        line ??= "";
        _lines.Add(line);
        _errors.Add(line);
        Report("ERROR", line);
    }

    /// <summary>An exception with what was being done (<paramref name="context"/>); the stack trace goes to the files and stderr. Safe from any thread.</summary>
    public void Exception(Exception exception, string? context = null)
    {
        string summary, full;
        try
        {
            var what = exception is null ? "null exception" : $"{exception.GetType().FullName}: {exception.Message}";
            summary = string.IsNullOrEmpty(context) ? what : $"{context}: {what}";
            full = exception is null ? summary : (string.IsNullOrEmpty(context) ? "" : context + ": ") + exception;
        }
        catch (System.Exception)
        {
            summary = full = context ?? "exception";
        }

        _lines.Add(summary);
        _errors.Add(summary);
        Report("ERROR", full);
        if (exception is null) return;
        try
        {
            ExceptionLogged?.Invoke(exception, context);
        }
        catch (System.Exception)
        {
            // A listener that fails must not turn logging into a new failure.
        }
    }

    /// <summary>Closes the log files. The log keeps working; files reopen on the next write.</summary>
    public void Dispose()
    {
        lock (_fileGate)
            CloseFilesUnlocked();
    }

    private void Report(string level, string text)
    {
        try
        {
            var writer = ErrorOut ?? Console.Error;
            lock (_fileGate)
                writer.WriteLine(level + ": " + text);
        }
        catch (System.Exception)
        {
            // Nowhere left to report to.
        }

        WriteFile(ErrorFileName, level, text);
    }

    private void WriteFile(string name, string level, string text)
    {
        var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (_fileGate)
        {
            if (string.IsNullOrEmpty(_folder))
                return;
            ref var file = ref name == ErrorFileName ? ref _errorFile : ref _debugFile;
            try
            {
                file ??= new RotatingLogFile(Path.Combine(_folder, name), _rollBytes, FilesKept);
            }
            catch (System.Exception)
            {
                return;
            }

            file.Append(stamp + " " + level + " " + text + "\n");
        }
    }

    private void CloseFilesUnlocked()
    {
        _errorFile?.Dispose();
        _debugFile?.Dispose();
        _errorFile = null;
        _debugFile = null;
    }
}
