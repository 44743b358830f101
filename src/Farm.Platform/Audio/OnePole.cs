namespace Farm.Platform;

/// <summary>A one-pole low-pass (and, by difference, high-pass) filter: gentle 6 dB per octave smoothing.</summary>
internal struct OnePole
{
    private float _a;
    private float _y;

    public OnePole(float cutoff, int rate) : this() => Set(cutoff, rate);

    public void Set(float cutoff, int rate) => _a = 1f - MathF.Exp(-Dsp.TwoPi * Math.Clamp(cutoff, 1f, rate * 0.49f) / rate);

    public float Low(float x) => _y += _a * (x - _y);

    public float High(float x) => x - Low(x);
}
