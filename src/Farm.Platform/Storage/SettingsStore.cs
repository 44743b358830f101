namespace Farm.Platform;

/// <summary>
/// The player's persistent key-value settings: float, int and string values under string keys,
/// kept in one JSON file (<see cref="FileName"/>) in the data folder.
/// </summary>
/// <remarks>
/// A key holds one value of one type; setting it with another type replaces it, and reading it
/// as another type returns the default. Values live in memory until <see cref="Save"/>, which
/// writes the file atomically and keeps the previous file as <c>settings.json.bak</c>.
/// Opening a damaged file sets it aside (<c>settings.json.corrupt-TIME</c>) and falls back to
/// the backup, then to an empty store. Nothing here throws; failures go to the log.
/// </remarks>
public sealed partial class SettingsStore
{
    /// <summary>Name of the settings file in the data folder.</summary>
    public const string FileName = "settings.json";

    private readonly object _gate = new();
    private readonly Log? _log;
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    // Keys whose string holds a lone surrogate; saved in their own section.
    private readonly HashSet<string> _illFormed = new(StringComparer.Ordinal);

    /// <summary>Opens the store in <paramref name="folder"/> and loads the file there, if any.</summary>
    /// <param name="folder">The data folder (see <see cref="DataFolder.Resolve"/>).</param>
    /// <param name="log">Where load fallbacks and save failures are reported; null for none.</param>
    public SettingsStore(string folder, Log? log = null)
    {
        _log = log;
        Folder = folder ?? "";
        FilePath = Path.Combine(Folder, FileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        Load();
    }

    private SettingsStore(Log? log)
    {
        _log = log;
        Folder = "";
        FilePath = "";
        BackupPath = "";
        TempPath = "";
        InMemory = true;
        LoadSource = LoadSource.Empty;
    }

    /// <summary>A store that never touches the disk (headless runs without a data folder).</summary>
    public static SettingsStore Memory(Log? log = null) => new(log);

    /// <summary>True for a store made by <see cref="Memory"/>: saving keeps the values and writes nothing.</summary>
    public bool InMemory { get; }

    /// <summary>The folder holding the settings file.</summary>
    public string Folder { get; }

    /// <summary>Full path of the main settings file.</summary>
    public string FilePath { get; }

    /// <summary>Full path of the copy kept by the last save.</summary>
    public string BackupPath { get; }

    /// <summary>How the values were found when the store was opened.</summary>
    public LoadSource LoadSource { get; private set; }

    internal string TempPath { get; }

    /// <summary>Returns the float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none of that type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
            return key is not null && _floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>Returns the int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none of that type.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return key is not null && _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>Returns the string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none of that type.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return key is not null && _strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>Stores a float under <paramref name="key"/>, replacing any value of any type.</summary>
    public void SetFloat(string key, float value)
    {
        if (key is null)
            return;
        lock (_gate)
        {
            RemoveUnlocked(key);
            _floats[key] = value;
        }
    }

    /// <summary>Stores an int under <paramref name="key"/>, replacing any value of any type.</summary>
    public void SetInt(string key, int value)
    {
        if (key is null)
            return;
        lock (_gate)
        {
            RemoveUnlocked(key);
            _ints[key] = value;
        }
    }

    /// <summary>Stores a string under <paramref name="key"/>, replacing any value of any type. A null value is stored as empty.</summary>
    public void SetString(string key, string value)
    {
        if (key is null)
            return;
        value ??= "";
        lock (_gate)
        {
            RemoveUnlocked(key);
            _strings[key] = value;
            if (!IsWellFormedUtf16(value))
                _illFormed.Add(key);
        }
    }

    /// <summary>True if <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        if (key is null)
            return false;
        lock (_gate)
            return _floats.ContainsKey(key) || _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    /// <summary>Removes <paramref name="key"/> and its value, whatever its type.</summary>
    public void DeleteKey(string key)
    {
        if (key is null)
            return;
        lock (_gate)
            RemoveUnlocked(key);
    }

    /// <summary>Removes every key. The file changes at the next <see cref="Save"/>.</summary>
    public void DeleteAll()
    {
        lock (_gate)
            ClearUnlocked();
    }

    private void RemoveUnlocked(string key)
    {
        _floats.Remove(key);
        _ints.Remove(key);
        if (_strings.Remove(key))
            _illFormed.Remove(key);
    }

    private void ClearUnlocked()
    {
        _floats.Clear();
        _ints.Clear();
        _strings.Clear();
        _illFormed.Clear();
    }

    internal static bool IsWellFormedUtf16(ReadOnlySpan<char> text)
    {
        var i = text.IndexOfAnyInRange('\uD800', '\uDFFF');
        if (i < 0)
            return true;
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                    return false;
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }

        return true;
    }
}
