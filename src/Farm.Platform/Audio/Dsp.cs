namespace Farm.Platform;

/// <summary>Oscillators and small helpers shared by the synth renderers.</summary>
internal static class Dsp
{
    public const float TwoPi = MathF.PI * 2f;

    /// <summary>One sample of <paramref name="wave"/> at <paramref name="phase"/> (0..1), with phase step <paramref name="dt"/> for band limiting.</summary>
    public static float Osc(Waveform wave, float phase, float dt)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(TwoPi * phase);
            case Waveform.Triangle:
                return 1f - 4f * MathF.Abs(phase - 0.5f);
            case Waveform.Saw:
                return 2f * phase - 1f - PolyBlep(phase, dt);
            case Waveform.Square:
                float half = phase + 0.5f;
                if (half >= 1f) half -= 1f;
                return (phase < 0.5f ? 1f : -1f) + PolyBlep(phase, dt) - PolyBlep(half, dt);
            case Waveform.SoftSquare:
                return MathF.Tanh(3f * MathF.Sin(TwoPi * phase)) * 1.0049f;
            default:
                return 0f;
        }
    }

    // Smooths the jump of a saw or square over one sample, which removes most of the aliasing.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }

        return 0f;
    }

    public static float Wrap(float phase) => phase - MathF.Floor(phase);

    /// <summary>Equal steps on a log scale between two frequencies, <paramref name="u"/> from 0 to 1.</summary>
    public static float ExpLerp(float from, float to, float u) => from * MathF.Pow(to / from, Math.Clamp(u, 0f, 1f));

    public static float Lerp(float a, float b, float u) => a + (b - a) * u;

    /// <summary>Cosine ease between two values (no kink at either end).</summary>
    public static float Smooth(float a, float b, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return a + (b - a) * (0.5f - 0.5f * MathF.Cos(MathF.PI * u));
    }
}
