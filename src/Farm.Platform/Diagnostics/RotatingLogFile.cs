using System.Text;

namespace Farm.Platform;

/// <summary>
/// An append-only text file that rolls over at a size limit (name → name.1 → name.2 …), keeping a
/// fixed number of old files, so a chatty game cannot fill the disk. Swallows every IO error.
/// </summary>
internal sealed class RotatingLogFile : IDisposable
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // After a failure, skip writes for a while rather than paying for an exception on every line.
    private const long RetryAfterMs = 1000;

    private readonly object _gate = new();
    private FileStream? _stream;
    private long _retryAt;

    public RotatingLogFile(string path, long maxBytes, int keep)
    {
        Path = path;
        MaxBytes = Math.Max(1, maxBytes);
        Keep = Math.Max(0, keep);
    }

    public string Path { get; }

    public long MaxBytes { get; set; }

    public int Keep { get; }

    public void Append(string text)
    {
        lock (_gate)
        {
            if (_stream is null && Environment.TickCount64 < _retryAt)
                return;
            try
            {
                var bytes = s_utf8.GetBytes(text);
                _stream ??= Open();
                if (_stream.Length > 0 && _stream.Length + bytes.Length > MaxBytes)
                {
                    CloseUnlocked();
                    Roll();
                    _stream = Open();
                }

                _stream.Write(bytes);
                _stream.Flush();
            }
            catch (Exception)
            {
                CloseUnlocked();
                _retryAt = Environment.TickCount64 + RetryAfterMs;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
            CloseUnlocked();
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        return new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }

    private void Roll()
    {
        if (Keep == 0)
        {
            File.Delete(Path);
            return;
        }

        File.Delete(Path + "." + Keep);
        for (var i = Keep - 1; i >= 1; i--)
        {
            var from = Path + "." + i;
            if (File.Exists(from))
                File.Move(from, Path + "." + (i + 1));
        }

        File.Move(Path, Path + ".1");
    }

    private void CloseUnlocked()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (Exception)
        {
            // Nothing more can be done for a log that cannot be closed.
        }

        _stream = null;
    }
}
