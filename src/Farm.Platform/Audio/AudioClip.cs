namespace Farm.Platform;

/// <summary>
/// A named piece of sound: 32-bit float PCM, mono or stereo (interleaved left, right), at a sample rate
/// such as 44,100 or 22,050 Hz. Clips are immutable once made and may be shared by any number of sources.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;
    private float _peak = -1f;

    /// <summary>Wraps <paramref name="samples"/> (taking ownership: do not change the array afterwards).</summary>
    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = Synth.HalfRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips are mono or stereo.");
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Unsupported sample rate.");
        if (samples.Length % channels != 0) throw new ArgumentException("Stereo samples come in pairs.", nameof(samples));
        Name = name;
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = samples.Length / channels;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved).</summary>
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Number of frames (one sample per channel each).</summary>
    public int Frames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)LengthAsDouble;

    public double LengthAsDouble => Frames / (double)SampleRate;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Largest absolute sample value.</summary>
    public float Peak
    {
        get
        {
            if (_peak < 0f)
            {
                float p = 0f;
                for (int i = 0; i < _samples.Length; i++) p = MathF.Max(p, MathF.Abs(_samples[i]));
                _peak = p;
            }

            return _peak;
        }
    }

    /// <summary>A silent clip of the given length (placeholders, tests).</summary>
    public static AudioClip Silence(string name, float seconds, int sampleRate = Synth.HalfRate)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds * sampleRate));
        return new AudioClip(name, new float[frames], 1, sampleRate);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
