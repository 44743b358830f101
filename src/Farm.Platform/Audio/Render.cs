namespace Farm.Platform;

/// <summary>Note renderers: each adds one sound event into a <see cref="PcmBuffer"/> at a time in seconds.</summary>
internal static class Render
{
    /// <summary>
    /// A tone gliding from <paramref name="from"/> to <paramref name="to"/> Hz (equal steps on a log scale) over
    /// <paramref name="glide"/> seconds (0: over the hold), with optional vibrato (depth as a fraction of the
    /// frequency) and a softening low-pass.
    /// </summary>
    public static void Tone(PcmBuffer b, float at, float from, float to, float hold, Waveform wave, Envelope env, float amp,
        float pan = 0f, float vibratoHz = 0f, float vibratoDepth = 0f, float lowPass = 0f, float glide = 0f)
    {
        float sweep = glide > 0f ? glide : env.EffectiveHold(hold);
        int start = b.FrameAt(at);
        int n = (int)(env.Length(hold) * b.Rate);
        float rate = b.Rate;
        var lp1 = new OnePole(lowPass > 0f ? lowPass : rate, b.Rate);
        var lp2 = lp1;
        float phase = 0f;
        bool gliding = from != to;
        for (int i = 0; i < n; i++)
        {
            float t = i / rate;
            float f = gliding ? Dsp.ExpLerp(from, to, sweep > 0f ? t / sweep : 1f) : from;
            if (vibratoDepth > 0f) f *= 1f + vibratoDepth * MathF.Sin(Dsp.TwoPi * vibratoHz * t);
            float dt = f / rate;
            float s = Dsp.Osc(wave, phase, dt) * env.At(t, hold) * amp;
            if (lowPass > 0f) s = lp2.Low(lp1.Low(s));
            b.Add(start + i, s, pan);
            phase = Dsp.Wrap(phase + dt);
        }
    }

    /// <summary>White noise between <paramref name="lowCut"/> and <paramref name="highCut"/> Hz (two-pole slopes).</summary>
    public static void Noise(PcmBuffer b, float at, float hold, Envelope env, float lowCut, float highCut, float amp, int seed, float pan = 0f)
    {
        int start = b.FrameAt(at);
        int n = (int)(env.Length(hold) * b.Rate);
        float rate = b.Rate;
        var noise = new NoiseSource(seed);
        var hp1 = new OnePole(lowCut, b.Rate);
        var hp2 = hp1;
        var lp1 = new OnePole(highCut, b.Rate);
        var lp2 = lp1;
        for (int i = 0; i < n; i++)
        {
            float s = noise.Next();
            if (lowCut > 0f) s = hp2.High(hp1.High(s));
            s = lp2.Low(lp1.Low(s));
            b.Add(start + i, s * env.At(i / rate, hold) * amp, pan);
        }
    }

    /// <summary>Noise through a resonant band-pass whose centre moves from <paramref name="from"/> to <paramref name="to"/> Hz over the whole sound.</summary>
    public static void BandNoise(PcmBuffer b, float at, float hold, Envelope env, float from, float to, float q, float amp, int seed, float pan = 0f)
    {
        int start = b.FrameAt(at);
        int n = (int)(env.Length(hold) * b.Rate);
        float rate = b.Rate;
        var noise = new NoiseSource(seed);
        var svf = new Svf();
        svf.Set(from, q, b.Rate);
        bool sweep = from != to;
        for (int i = 0; i < n; i++)
        {
            if (sweep && (i & 15) == 0) svf.Set(Dsp.ExpLerp(from, to, i / (float)n), q, b.Rate);
            svf.Process(noise.Next());
            b.Add(start + i, svf.Band * env.At(i / rate, hold) * amp, pan);
        }
    }

    /// <summary>
    /// A plucked string (Karplus–Strong): a burst of noise circulating in a delay line one period long, softened
    /// on every pass. <paramref name="brightness"/> (0..1) sets how sharp the pluck starts.
    /// </summary>
    public static void Pluck(PcmBuffer b, float at, float hz, float seconds, float amp, float pan, float brightness, int seed)
    {
        float rate = b.Rate;
        float period = rate / hz - 0.5f;
        int length = Math.Max(2, (int)period);
        float frac = period - length;
        float c = (1f - frac) / (1f + frac);
        var line = new float[length];
        var noise = new NoiseSource(seed);
        var soft = new OnePole(Dsp.Lerp(800f, rate * 0.45f, Math.Clamp(brightness, 0f, 1f)), b.Rate);
        float mean = 0f;
        for (int i = 0; i < length; i++)
        {
            line[i] = soft.Low(noise.Next());
            mean += line[i];
        }

        mean /= length;
        for (int i = 0; i < length; i++) line[i] -= mean;

        float loss = MathF.Min(0.9995f, MathF.Pow(0.001f, 1f / (hz * MathF.Max(seconds, 0.05f) * 1.5f)));
        int start = b.FrameAt(at);
        int n = (int)(seconds * rate);
        int fade = Math.Min(n, (int)(0.03f * rate));
        int idx = 0;
        float prev = 0f, apIn = 0f, apOut = 0f;
        for (int i = 0; i < n; i++)
        {
            float cur = line[idx];
            float avg = loss * 0.5f * (cur + prev);
            prev = cur;
            // The all-pass stage adds the fraction of a sample that keeps the string in tune.
            float ap = c * avg + apIn - c * apOut;
            apIn = avg;
            apOut = ap;
            line[idx] = ap;
            if (++idx == length) idx = 0;
            float g = i >= n - fade ? (n - i) / (float)fade : 1f;
            b.Add(start + i, cur * amp * g, pan);
        }
    }

    private static readonly float[] BellRatios = { 1f, 1.0027f, 2f, 2.76f, 5.40f, 8.93f };
    private static readonly float[] BellAmps = { 0.6f, 0.4f, 0.22f, 0.35f, 0.16f, 0.08f };
    private static readonly float[] BellDecays = { 1f, 0.9f, 0.55f, 0.4f, 0.22f, 0.12f };

    /// <summary>A glockenspiel-like bell: a few bar partials, the high ones dying first, a slow shimmer from a detuned twin.</summary>
    public static void Bell(PcmBuffer b, float at, float hz, float seconds, float amp, float pan = 0f) =>
        Partials(b, at, hz, seconds, amp, pan, BellRatios, BellAmps, BellDecays, mallet: 0f);

    private static readonly float[] MarimbaRatios = { 1f, 3.93f, 9.2f };
    private static readonly float[] MarimbaAmps = { 1f, 0.3f, 0.06f };
    private static readonly float[] MarimbaDecays = { 1f, 0.3f, 0.1f };

    /// <summary>A marimba: a warm fundamental, two quickly fading bar partials and a soft mallet knock.</summary>
    public static void Marimba(PcmBuffer b, float at, float hz, float seconds, float amp, float pan = 0f) =>
        Partials(b, at, hz, seconds, amp, pan, MarimbaRatios, MarimbaAmps, MarimbaDecays, mallet: 0.25f);

    private static void Partials(PcmBuffer b, float at, float hz, float seconds, float amp, float pan,
        float[] ratios, float[] amps, float[] decays, float mallet)
    {
        float rate = b.Rate;
        int start = b.FrameAt(at);
        int n = (int)(seconds * rate);
        int attack = Math.Max(1, (int)(0.0015f * rate));
        int fade = Math.Min(n, (int)(0.02f * rate));
        for (int p = 0; p < ratios.Length; p++)
        {
            float f = hz * ratios[p];
            if (f > rate * 0.45f) continue;
            // Exponential ring-down: each partial loses 60 dB over its share of the note. The sine is a
            // rotating phasor, which costs a few multiplies a sample instead of a sine call.
            float k = MathF.Exp(-6.9f / (seconds * decays[p] * rate));
            float level = amps[p] * amp;
            float w = Dsp.TwoPi * f / rate;
            float cw = MathF.Cos(w), sw = MathF.Sin(w);
            float re = 1f, im = 0f;
            for (int i = 0; i < n; i++)
            {
                float g = i < attack ? i / (float)attack : 1f;
                if (i >= n - fade) g *= (n - i) / (float)fade;
                b.Add(start + i, im * level * g, pan);
                level *= k;
                float nr = re * cw - im * sw;
                im = re * sw + im * cw;
                re = nr;
                if ((i & 1023) == 1023)
                {
                    float m = 1f / MathF.Sqrt(re * re + im * im);
                    re *= m;
                    im *= m;
                }
            }
        }

        if (mallet > 0f) Noise(b, at, 0.004f, Envelope.Hit(0.008f, 0.0005f), hz, hz * 6f, amp * mallet, (int)hz, pan);
    }

    /// <summary>A brass-like note: a sawtooth whose low-pass opens with the envelope, so it swells brighter as it sounds.</summary>
    public static void Brass(PcmBuffer b, float at, float hz, float hold, float amp, float pan = 0f)
    {
        var env = new Envelope(0.03f, 0.12f, 0.7f, 0.12f);
        float rate = b.Rate;
        int start = b.FrameAt(at);
        int n = (int)(env.Length(hold) * rate);
        var svf = new Svf();
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / rate;
            float e = env.At(t, hold);
            float vib = t > 0.15f ? 1f + 0.004f * MathF.Sin(Dsp.TwoPi * 5.5f * t) : 1f;
            float dt = hz * vib / rate;
            if ((i & 7) == 0) svf.Set(hz * 1.2f + 3200f * e * e, 0.8f, b.Rate);
            svf.Process(Dsp.Osc(Waveform.Saw, phase, dt));
            b.Add(start + i, svf.Low * e * amp, pan);
            phase = Dsp.Wrap(phase + dt);
        }
    }
}
