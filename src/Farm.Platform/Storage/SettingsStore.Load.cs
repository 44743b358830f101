using System.Text.Json;

namespace Farm.Platform;

public sealed partial class SettingsStore
{
    /// <summary>How many set-aside damaged files are kept; older ones are deleted.</summary>
    public const int CorruptFilesKept = 5;

    private const string CorruptMarker = ".corrupt-";

    // False while the file at FilePath is one we could not read: a save must not make it the backup.
    private bool _mainIsGood;

    private void Load()
    {
        lock (_gate)
        {
            ClearUnlocked();
            _mainIsGood = false;

            if (TryReadInto(FilePath, out var mainExists))
            {
                LoadSource = LoadSource.Primary;
                _mainIsGood = true;
                return;
            }

            if (mainExists)
            {
                _log?.Warning($"{FileName} could not be read; it was set aside and the backup is tried.");
                SetAside(FilePath);
            }

            if (TryReadInto(BackupPath, out var backupExists))
            {
                LoadSource = LoadSource.Backup;
                if (mainExists)
                    _log?.Warning($"{FileName}: loaded the backup.");
            }
            else
            {
                if (backupExists)
                {
                    _log?.Warning($"{FileName}.bak could not be read either; settings start empty.");
                    SetAside(BackupPath);
                }

                LoadSource = LoadSource.Empty;
            }

            if (mainExists || backupExists)
                PruneSetAside(FileName);
        }
    }

    /// <summary>Reads one candidate file into the store; on any failure leaves the store empty.</summary>
    private bool TryReadInto(string path, out bool exists)
    {
        exists = false;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return false;
            exists = true;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception)
        {
            return false;
        }

        if (TryParse(bytes) is { } doc && TryAdopt(doc))
            return true;

        ClearUnlocked();
        return false;
    }

    internal static SettingsDocument? TryParse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        try
        {
            var doc = JsonSerializer.Deserialize(bytes, SettingsJsonContext.Default.SettingsDocument);
            return doc is { Version: SettingsDocument.CurrentVersion } ? doc : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private bool TryAdopt(SettingsDocument doc)
    {
        if (doc.Floats is { } floats)
        {
            foreach (var (key, value) in floats)
                _floats.Add(key, value);
        }

        if (doc.Ints is { } ints)
        {
            foreach (var (key, value) in ints)
            {
                if (_floats.ContainsKey(key))
                    return false;
                _ints.Add(key, value);
            }
        }

        if (doc.Strings is { } strings)
        {
            foreach (var (key, value) in strings)
            {
                if (value is null || !TryAddLoadedString(key, value))
                    return false;
            }
        }

        if (doc.Utf16 is { } raw)
        {
            foreach (var (key, value) in raw)
            {
                if (value is null || !TryDecodeUtf16(value, out var text) || !TryAddLoadedString(key, text))
                    return false;
                if (!IsWellFormedUtf16(text))
                    _illFormed.Add(key);
            }
        }

        return true;
    }

    private bool TryAddLoadedString(string key, string value) =>
        !_floats.ContainsKey(key) && !_ints.ContainsKey(key) && _strings.TryAdd(key, value);

    internal static string EncodeUtf16(string text) =>
        Convert.ToBase64String(System.Runtime.InteropServices.MemoryMarshal.AsBytes(text.AsSpan()));

    private static bool TryDecodeUtf16(string base64, out string text)
    {
        text = "";
        try
        {
            var bytes = Convert.FromBase64String(base64);
            if (bytes.Length % 2 != 0)
                return false;
            text = new string(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, char>(bytes));
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>The name a file called <paramref name="name"/> is set aside under at <paramref name="utc"/>.</summary>
    public static string AsideName(string name, DateTime utc) =>
        name + CorruptMarker + utc.ToString("yyyyMMdd'T'HHmmssfff", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps <paramref name="text"/> in a timestamped file of its own beside the settings, named as a damaged
    /// settings file set aside is (from <paramref name="name"/>), and deletes all but the newest
    /// <see cref="CorruptFilesKept"/> of that name. Does nothing for a store in memory; a failure is logged, never thrown.
    /// </summary>
    public void KeepAside(string name, string text)
    {
        if (InMemory)
            return;
        try
        {
            using (var file = new FileStream(FreeAsidePath(Path.Combine(Folder, name)), FileMode.CreateNew, FileAccess.Write))
            {
                file.Write(System.Text.Encoding.UTF8.GetBytes(text));
                file.Flush(flushToDisk: true);
            }

            PruneSetAside(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Could not keep a copy of {name} aside: {e.Message}");
        }
    }

    // A timestamped name beside the file that is not taken yet.
    private static string FreeAsidePath(string path)
    {
        var target = AsideName(path, DateTime.UtcNow);
        var first = target;
        for (var n = 1; File.Exists(target); n++)
            target = first + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return target;
    }

    /// <summary>Renames a damaged file to a timestamped name beside it. True if it was moved.</summary>
    private bool SetAside(string path)
    {
        try
        {
            File.Move(path, FreeAsidePath(path));
            return true;
        }
        catch (Exception e)
        {
            _log?.Error($"Could not set aside {Path.GetFileName(path)}: {e.Message}");
            return false;
        }
    }

    private void PruneSetAside(string name)
    {
        try
        {
            var files = Directory.GetFiles(Folder, name + "*" + CorruptMarker + "*");
            if (files.Length <= CorruptFilesKept)
                return;

            // Oldest first: by the time in the name, which the rename did not change.
            Array.Sort(files, static (a, b) => string.CompareOrdinal(StampOf(a), StampOf(b)));
            for (var i = 0; i < files.Length - CorruptFilesKept; i++)
                File.Delete(files[i]);
        }
        catch (Exception e)
        {
            _log?.Warning($"Could not prune old set-aside copies of {name}: {e.Message}");
        }
    }

    private static string StampOf(string path)
    {
        var i = path.LastIndexOf(CorruptMarker, StringComparison.Ordinal);
        var stamp = path[(i + CorruptMarker.Length)..];

        // "-n" suffixes come from several files set aside in one millisecond; pad so "-10" sorts after "-9".
        var dash = stamp.IndexOf('-', StringComparison.Ordinal);
        return dash < 0 ? stamp + "-0000" : stamp[..dash] + "-" + stamp[(dash + 1)..].PadLeft(4, '0');
    }
}
