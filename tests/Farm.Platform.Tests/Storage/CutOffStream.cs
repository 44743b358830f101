/*
 * Simulates a write that stops partway, so that storage code can be tested against a partly
 * written target. Both Write overloads end in the span version, which counts bytes against the
 * limit.
 */
namespace Farm.Platform.Tests;

/// <summary>Passes the first <c>limit</c> bytes through, then fails as a write interrupted by a crash would.</summary>
internal sealed class CutOffStream(Stream inner, long limit) : Stream
{
    /// <summary>
    /// Bytes passed on to the inner stream so far; also serves as Length and Position.
    /// </summary>
    private long _written;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => _written;
    public override long Position { get => _written; set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // With a limit of 10 and 8 bytes written, a 5-byte buffer passes 2 bytes and then throws.
        // A write that ends exactly on the limit succeeds, and the next non-empty one passes
        // nothing and throws.
        var room = (int)Math.Max(0, Math.Min(buffer.Length, limit - _written));
        inner.Write(buffer[..room]);
        // Flushed before the throw, so the partial bytes have left this stream when the caller
        // sees the failure.
        inner.Flush();
        _written += room;
        if (room < buffer.Length)
            throw new IOException("simulated cut-off after " + _written + " bytes");
    }

    public override void Flush() => inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
