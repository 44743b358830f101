namespace Farm.Platform;

public static partial class Synth
{
    /// <summary>
    /// A one-second engine loop: a low sawtooth with a slow pitch wobble and a putter of firing pulses, over a
    /// rumble of filtered noise. <paramref name="hz"/> is rounded to whole hertz and every modulation fits the
    /// second a whole number of times, so the loop closes exactly.
    /// </summary>
    public static AudioClip EngineLoop(string name = "Engine", float hz = 48f, int seed = 3)
    {
        const float wobbleHz = 2f, wobbleDepth = 0.03f, putterHz = 12f;
        float f0 = MathF.Max(20f, MathF.Round(hz));
        var b = new PcmBuffer(1.0, HalfRate, loop: true);
        int n = b.Frames;
        float rate = b.Rate;

        var rumble = new float[n];
        var noise = new NoiseSource(seed);
        for (int i = 0; i < n; i++) rumble[i] = noise.Next();
        var lp = new OnePole(220f, b.Rate);
        for (int i = 0; i < n; i++) lp.Low(rumble[i]);
        for (int i = 0; i < n; i++) rumble[i] = lp.Low(rumble[i]);

        for (int i = 0; i < n; i++)
        {
            float t = i / rate;
            // Phase of a sine-wobbled frequency, integrated: whole cycles at the end of the second.
            float phase = f0 * t + f0 * wobbleDepth * (1f - MathF.Cos(Dsp.TwoPi * wobbleHz * t)) / (Dsp.TwoPi * wobbleHz);
            float dt = f0 / rate;
            float tone = Dsp.Osc(Waveform.Saw, Dsp.Wrap(phase), dt) + 0.35f * Dsp.Osc(Waveform.Square, Dsp.Wrap(2f * phase), 2f * dt);
            float pulse = 0.5f + 0.5f * MathF.Cos(Dsp.TwoPi * putterHz * t);
            float putter = 0.6f + 0.4f * pulse * pulse;
            b.Add(i, (0.6f * tone + 1.6f * rumble[i]) * putter);
        }

        b.LowPass(520f);
        return b.ToClip(name);
    }

    /// <summary>
    /// A cow's moo (about 1.4 s): a buzzing low voice that rises and sinks, shaped by two moving mouth
    /// resonances, from a closed "mm" to an open "ooo". <paramref name="pitch"/> scales the voice (1 is a grown cow).
    /// </summary>
    public static AudioClip Moo(string name = "Moo", float pitch = 1f, int seed = 5)
    {
        const float hold = 1.05f;
        var env = new Envelope(0.12f, 0.2f, 0.85f, 0.35f);
        var b = new PcmBuffer(env.Length(hold), HalfRate);
        int n = b.Frames;
        float rate = b.Rate;
        var f1 = new Svf();
        var f2 = new Svf();
        var nasal = new OnePole(320f, b.Rate);
        var breath = new Svf();
        breath.Set(1400f, 1.2f, b.Rate);
        var noise = new NoiseSource(seed);
        const float q1 = 5f, q2 = 7f;
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / rate;
            float u = t / (hold + env.Release);
            bool rising = u < 0.3f;
            float r = rising ? u / 0.3f : (u - 0.3f) / 0.7f;
            float f0 = (rising ? Dsp.Smooth(108f, 132f, r) : Dsp.Smooth(132f, 92f, r)) * pitch;
            float vibrato = rising ? 0f : 0.012f * r;
            f0 *= 1f + vibrato * MathF.Sin(Dsp.TwoPi * 5f * t);
            if ((i & 15) == 0)
            {
                f1.Set(rising ? Dsp.Smooth(280f, 700f, r) : Dsp.Smooth(700f, 480f, r), q1, b.Rate);
                f2.Set(rising ? Dsp.Smooth(850f, 1150f, r) : Dsp.Smooth(1150f, 900f, r), q2, b.Rate);
            }

            float dt = f0 / rate;
            float voice = Dsp.Osc(Waveform.Saw, phase, dt) + 0.5f * Dsp.Osc(Waveform.Square, phase, dt);
            phase = Dsp.Wrap(phase + dt);
            f1.Process(voice);
            f2.Process(voice);
            breath.Process(noise.Next());
            float closed = 1f - Dsp.Smooth(0f, 0.85f, u / 0.25f);
            float s = f1.Band / q1 + 0.5f * f2.Band / q2 + 0.6f * closed * nasal.Low(voice) + 0.04f * breath.Band;
            b.Add(i, s * env.At(t, hold));
        }

        return b.ToClip(name);
    }

    /// <summary>
    /// A truck horn: two rounded square tones a major third apart, each doubled by a slightly detuned twin
    /// so they beat, sounded <paramref name="honks"/> times ("beep beep").
    /// </summary>
    public static AudioClip Horn(string name = "Horn", int honks = 2)
    {
        honks = Math.Clamp(honks, 1, 4);
        float hold = honks == 1 ? 0.4f : 0.18f;
        const float gap = 0.3f;
        var env = new Envelope(0.012f, 0.06f, 0.85f, 0.05f);
        var b = new PcmBuffer(gap * (honks - 1) + env.Length(hold), HalfRate);
        float[] tones = { NoteHz("E4"), NoteHz("G#4") };
        float[] detune = { -0.9f, 1.2f };
        for (int h = 0; h < honks; h++)
        {
            float at = h * gap;
            for (int i = 0; i < tones.Length; i++)
            {
                for (int d = 0; d < detune.Length; d++)
                {
                    float f = tones[i] + detune[d];
                    // Horns settle onto their pitch from a little below.
                    Render.Tone(b, at, f * 0.97f, f, hold, Waveform.SoftSquare, env, 0.5f, lowPass: 1800f, glide: 0.04f);
                    Render.Tone(b, at, f * 0.97f, f, hold, Waveform.Square, env, 0.12f, lowPass: 1800f, glide: 0.04f);
                }
            }
        }

        return b.ToClip(name);
    }
}
