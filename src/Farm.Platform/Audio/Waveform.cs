namespace Farm.Platform;

/// <summary>Oscillator shapes of the <see cref="Synth"/> builders.</summary>
public enum Waveform
{
    Sine,
    Triangle,

    /// <summary>Band-limited square.</summary>
    Square,

    /// <summary>Band-limited sawtooth.</summary>
    Saw,

    /// <summary>A rounded square (a driven sine): horn-like, fewer harsh overtones.</summary>
    SoftSquare,
}
