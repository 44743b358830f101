using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Farm.Platform;

public sealed partial class SettingsStore
{
    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        // The file is never embedded in HTML; keep non-ASCII text as it is (smaller, readable).
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    private ArrayBufferWriter<byte>? _buffer;
    private Utf8JsonWriter? _writer;

    /// <summary>Points in a save where a test can stop it, as a power cut would.</summary>
    internal enum SaveStep
    {
        /// <summary>The temporary file is written and flushed; nothing has been renamed.</summary>
        TempWritten,

        /// <summary>The temporary file has replaced the main file; the folder is not yet flushed.</summary>
        Replaced,
    }

    /// <summary>Test seam: wraps the stream the temporary file is written through (e.g. one that fails after N bytes).</summary>
    internal Func<Stream, Stream>? TempStreamWrapper { get; set; }

    /// <summary>Test seam: called at each <see cref="SaveStep"/>; throwing from it aborts the save there.</summary>
    internal Action<SaveStep>? SaveStepHook { get; set; }

    /// <summary>
    /// Writes all values to the settings file: a temporary file beside it is written and flushed
    /// to disk, the current file becomes <c>settings.json.bak</c>, and the temporary file is
    /// renamed over the main one. Returns false (and logs why) if the file could not be written;
    /// the values stay in memory and the old file stays whole.
    /// </summary>
    public bool Save()
    {
        if (InMemory) return true;
        lock (_gate)
        {
            try
            {
                var bytes = Serialize();
                Directory.CreateDirectory(Folder);
                WriteTemp(bytes);
                SaveStepHook?.Invoke(SaveStep.TempWritten);

                if (_mainIsGood && File.Exists(FilePath))
                    File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
                else
                    File.Move(TempPath, FilePath, overwrite: true);
                _mainIsGood = true;
                SaveStepHook?.Invoke(SaveStep.Replaced);

                FolderSync.Flush(Folder);
                return true;
            }
            catch (Exception e)
            {
                _log?.Error($"Could not save {FileName}: {e.GetType().Name}: {e.Message}");
                TryDeleteTemp();
                return false;
            }
        }
    }

    private ReadOnlySpan<byte> Serialize()
    {
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(4096);
        buffer.ResetWrittenCount();
        if (_writer is null)
            _writer = new Utf8JsonWriter(buffer, s_writerOptions);
        else
            _writer.Reset(buffer);

        var doc = new SettingsDocument
        {
            Version = SettingsDocument.CurrentVersion,
            Floats = _floats,
            Ints = _ints,
            Strings = _strings,
        };
        if (_illFormed.Count > 0)
        {
            doc.Strings = new Dictionary<string, string>(_strings.Count, StringComparer.Ordinal);
            doc.Utf16 = new Dictionary<string, string>(_illFormed.Count, StringComparer.Ordinal);
            foreach (var (key, value) in _strings)
            {
                if (_illFormed.Contains(key))
                    doc.Utf16[key] = EncodeUtf16(value);
                else
                    doc.Strings[key] = value;
            }
        }

        JsonSerializer.Serialize(_writer, doc, SettingsJsonContext.Default.SettingsDocument);
        _writer.Flush();
        return buffer.WrittenSpan;
    }

    private void WriteTemp(ReadOnlySpan<byte> bytes)
    {
        using var file = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0, FileOptions.None);
        var stream = TempStreamWrapper?.Invoke(file) ?? file;
        stream.Write(bytes);
        stream.Flush();
        file.Flush(flushToDisk: true);
    }

    private void TryDeleteTemp()
    {
        try
        {
            File.Delete(TempPath);
        }
        catch (Exception)
        {
            // A stale temporary file is harmless: the next save truncates it.
        }
    }
}
