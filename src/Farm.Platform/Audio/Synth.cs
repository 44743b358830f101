namespace Farm.Platform;

/// <summary>
/// Builds clips in code: tones with envelopes, frequency sweeps, noise bursts, chords, arpeggios, a few
/// instruments, and the game's longer sounds (music, engine, moo, horn). Every builder is deterministic:
/// noise comes from a seed, so the same call always makes the same samples. Peaks are scaled to
/// <see cref="DefaultPeak"/> and one-shots get short fades at both ends, so nothing clips or clicks.
/// </summary>
public static partial class Synth
{
    /// <summary>CD rate, for bright short sounds.</summary>
    public const int FullRate = 44100;

    /// <summary>Half rate, plenty for everything below about 10 kHz and half the memory.</summary>
    public const int HalfRate = 22050;

    /// <summary>The peak level clips are normalised to, leaving headroom for several at once.</summary>
    public const float DefaultPeak = 0.8f;

    /// <summary>Frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float NoteHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Frequency of a note name such as "A4", "C#5" or "Bb3" (octave 4 holds middle C).</summary>
    public static float NoteHz(string note) => NoteHz(Midi(note));

    /// <summary>MIDI number of a note name such as "A4", "C#5" or "Bb3".</summary>
    public static int Midi(string note)
    {
        ArgumentException.ThrowIfNullOrEmpty(note);
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new ArgumentException($"Not a note name: '{note}'.", nameof(note)),
        };
        int i = 1;
        while (i < note.Length && (note[i] == '#' || note[i] == 'b'))
        {
            semitone += note[i] == '#' ? 1 : -1;
            i++;
        }

        if (!int.TryParse(note.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave))
            throw new ArgumentException($"Not a note name: '{note}'.", nameof(note));
        return 12 * (octave + 1) + semitone;
    }

    /// <summary>A tone of <paramref name="hz"/> held for <paramref name="hold"/> seconds, then released.</summary>
    public static AudioClip Tone(string name, float hz, float hold, Waveform wave, Envelope envelope, int sampleRate = HalfRate)
    {
        var b = new PcmBuffer(envelope.Length(hold), sampleRate);
        Render.Tone(b, 0f, hz, hz, hold, wave, envelope, 1f);
        return b.ToClip(name);
    }

    /// <summary>A sweep from <paramref name="fromHz"/> to <paramref name="toHz"/> over the hold (equal steps in pitch).</summary>
    public static AudioClip Chirp(string name, float fromHz, float toHz, float hold, Waveform wave, Envelope envelope, int sampleRate = HalfRate)
    {
        var b = new PcmBuffer(envelope.Length(hold), sampleRate);
        Render.Tone(b, 0f, fromHz, toHz, hold, wave, envelope, 1f);
        return b.ToClip(name);
    }

    /// <summary>A burst of white noise kept between <paramref name="lowHz"/> and <paramref name="highHz"/>.</summary>
    public static AudioClip Noise(string name, float hold, float lowHz, float highHz, Envelope envelope, int seed = 1, int sampleRate = HalfRate)
    {
        var b = new PcmBuffer(envelope.Length(hold), sampleRate);
        Render.Noise(b, 0f, hold, envelope, lowHz, highHz, 1f, seed);
        return b.ToClip(name);
    }

    /// <summary>Notes sounding together; <paramref name="strum"/> seconds between successive note starts.</summary>
    public static AudioClip Chord(string name, IReadOnlyList<float> hz, float hold, Waveform wave, Envelope envelope, float strum = 0f, int sampleRate = HalfRate)
    {
        ArgumentNullException.ThrowIfNull(hz);
        var b = new PcmBuffer(envelope.Length(hold) + strum * Math.Max(0, hz.Count - 1), sampleRate);
        for (int i = 0; i < hz.Count; i++) Render.Tone(b, i * strum, hz[i], hz[i], hold, wave, envelope, 1f);
        return b.ToClip(name);
    }

    /// <summary>Notes one after another, <paramref name="step"/> seconds apart, each held <paramref name="hold"/> seconds.</summary>
    public static AudioClip Arpeggio(string name, IReadOnlyList<float> hz, float step, float hold, Waveform wave, Envelope envelope, int sampleRate = HalfRate)
    {
        ArgumentNullException.ThrowIfNull(hz);
        var b = new PcmBuffer(envelope.Length(hold) + step * Math.Max(0, hz.Count - 1), sampleRate);
        for (int i = 0; i < hz.Count; i++) Render.Tone(b, i * step, hz[i], hz[i], hold, wave, envelope, 1f);
        return b.ToClip(name);
    }

    /// <summary>A plucked string; <paramref name="brightness"/> 0 (soft) to 1 (sharp).</summary>
    public static AudioClip Pluck(string name, float hz, float seconds, float brightness = 0.6f, int seed = 1, int sampleRate = HalfRate)
    {
        var b = new PcmBuffer(seconds, sampleRate);
        Render.Pluck(b, 0f, hz, seconds, 1f, 0f, brightness, seed);
        return b.ToClip(name);
    }

    /// <summary>A bright bell that rings for <paramref name="seconds"/>.</summary>
    public static AudioClip Bell(string name, float hz, float seconds, int sampleRate = FullRate)
    {
        var b = new PcmBuffer(seconds, sampleRate);
        Render.Bell(b, 0f, hz, seconds, 1f);
        return b.ToClip(name);
    }

    /// <summary>A marimba note that rings for <paramref name="seconds"/>.</summary>
    public static AudioClip Marimba(string name, float hz, float seconds, int sampleRate = HalfRate)
    {
        var b = new PcmBuffer(seconds, sampleRate);
        Render.Marimba(b, 0f, hz, seconds, 1f);
        return b.ToClip(name);
    }
}
