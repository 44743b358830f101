/*
 * Saves clips as WAV data and loads them back. The path overload only prepares the file and hands
 * over to the stream overload, which writes a fixed header and then the samples in blocks. The
 * reader walks the chunks until it meets the sample data, and uses the same 32767 scale, so a
 * round trip changes a sample within -1 to 1 only by rounding.
 */
using System.Buffers.Binary;

namespace Farm.Platform;

public static partial class Synth
{
    /// <summary>Writes <paramref name="clip"/> as a 16-bit PCM WAV file (to listen to a clip or look at its waveform).</summary>
    public static void WriteWav(AudioClip clip, string path)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Resolving the full path first gives a bare file name a folder too, the current
        // directory.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var file = File.Create(path);
        WriteWav(clip, file);
    }

    /// <summary>Writes <paramref name="clip"/> as 16-bit PCM WAV to <paramref name="stream"/>.</summary>
    public static void WriteWav(AudioClip clip, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(stream);
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        var header = new byte[44];
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        // Counts what follows this field: the other 36 header bytes plus the data. Both sizes are
        // known up front, so the stream need not seek.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.SampleRate);
        // Bytes per second: 22,050 Hz stereo gives 88,200.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        stream.Write(header);

        var block = new byte[8192];
        int used = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping keeps the cast in range: 1 becomes 32767, -1 becomes -32767, and louder
            // samples flatten there.
            short v = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(block.AsSpan(used), v);
            used += 2;
            // Samples take two bytes and the block size is even, so used lands exactly on the end;
            // the write after the loop sends the remainder.
            if (used == block.Length)
            {
                stream.Write(block, 0, used);
                used = 0;
            }
        }

        stream.Write(block, 0, used);
    }

    /// <summary>Reads a 16-bit PCM WAV (mono or stereo), as <see cref="WriteWav(AudioClip, Stream)"/> writes it.</summary>
    public static AudioClip ReadWav(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var reader = new BinaryReader(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        if (new string(reader.ReadChars(4)) != "RIFF") throw new InvalidDataException("Not a RIFF file.");
        reader.ReadInt32();
        if (new string(reader.ReadChars(4)) != "WAVE") throw new InvalidDataException("Not a WAVE file.");
        int channels = 0, rate = 0, bits = 0;
        while (true)
        {
            // If the stream ends before a data chunk, the size read below throws
            // EndOfStreamException, which ends the loop.
            string id = new(reader.ReadChars(4));
            int size = reader.ReadInt32();
            if (id == "fmt ")
            {
                if (reader.ReadInt16() != 1) throw new InvalidDataException("Only PCM WAV files are read.");
                channels = reader.ReadInt16();
                rate = reader.ReadInt32();
                reader.ReadInt32();
                reader.ReadInt16();
                bits = reader.ReadInt16();
                if (size > 16) reader.ReadBytes(size - 16);
            }
            else if (id == "data")
            {
                // Both values are still 0 if no format chunk came first, so that order is enforced
                // here too.
                if (bits != 16 || channels == 0) throw new InvalidDataException("Only 16-bit WAV files are read.");
                // A stream cut short returns fewer bytes than size, so the sample count comes from
                // what was read.
                var bytes = reader.ReadBytes(size);
                var samples = new float[bytes.Length / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(2 * i)) / 32767f;
                return new AudioClip(name, samples, channels, rate);
            }
            else
            {
                // Chunks are padded to an even length: a size of 3 skips 4 bytes, keeping the next
                // id aligned.
                reader.ReadBytes(size + (size & 1));
            }
        }
    }
}
