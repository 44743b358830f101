namespace Farm.Platform;

/// <summary>
/// An attack, decay, sustain, release envelope. A note held for <c>hold</c> seconds rises over
/// <see cref="Attack"/>, falls to <see cref="Sustain"/> over <see cref="Decay"/>, stays there until
/// <c>hold</c> and then fades over <see cref="Release"/>. An envelope without sustain always plays its
/// attack and decay in full, however short the hold. Decay and release fall on a squared curve, which
/// sounds more natural than a straight line.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Quick rise, then a fall to silence over <paramref name="decay"/> seconds (plucks, hits, ticks).</summary>
    public static Envelope Hit(float decay, float attack = 0.002f) => new(attack, decay, 0f, 0.005f);

    /// <summary>Held tones: a short rise, a gentle dip, a short fade.</summary>
    public static Envelope Held(float attack = 0.01f, float release = 0.05f) => new(attack, 0.08f, 0.75f, release);

    /// <summary>The seconds a note held for <paramref name="hold"/> sounds, release included.</summary>
    public float Length(float hold) => EffectiveHold(hold) + MathF.Max(Release, 0f);

    /// <summary>The hold actually used: at least attack plus decay when there is no sustain.</summary>
    public float EffectiveHold(float hold) => Sustain <= 0f ? MathF.Max(hold, Attack + Decay) : MathF.Max(hold, 0f);

    /// <summary>Level at <paramref name="t"/> seconds after the note starts, for a note held <paramref name="hold"/> seconds.</summary>
    public float At(float t, float hold)
    {
        if (t < 0f) return 0f;
        hold = EffectiveHold(hold);
        if (t < hold) return Gate(t);
        if (Release <= 0f) return 0f;
        float u = (t - hold) / Release;
        if (u >= 1f) return 0f;
        float v = 1f - u;
        return Gate(hold) * v * v;
    }

    private float Gate(float t)
    {
        if (t < Attack) return t / Attack;
        t -= MathF.Max(Attack, 0f);
        if (Decay <= 0f) return Sustain;
        if (t >= Decay) return Sustain;
        float v = 1f - t / Decay;
        return Sustain + (1f - Sustain) * v * v;
    }
}
