namespace Farm.Platform.Tests.Audio;

/// <summary>Small measurements of clips: levels at single frequencies, coarse spectra, crossing rates.</summary>
internal static class FrequencyContent
{
    /// <summary>Both channels summed, at most <paramref name="seconds"/> long.</summary>
    public static float[] Mono(AudioClip clip, float seconds = 1e9f)
    {
        int frames = (int)Math.Min(clip.Frames, seconds * clip.SampleRate);
        var mono = new float[frames];
        var s = clip.Samples;
        for (int i = 0; i < frames; i++)
        {
            float v = 0f;
            for (int c = 0; c < clip.Channels; c++) v += s[i * clip.Channels + c];
            mono[i] = v;
        }

        return mono;
    }

    /// <summary>Magnitude of one frequency over a stretch (Goertzel).</summary>
    public static float Level(float[] x, int rate, double hz, int from = 0, int length = int.MaxValue)
    {
        int end = (int)Math.Min(x.Length, (long)from + length);
        double w = 2 * Math.PI * hz / rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = from; i < end; i++)
        {
            double s0 = x[i] + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }

        return (float)(Math.Sqrt(Math.Max(0, s1 * s1 + s2 * s2 - c * s1 * s2)) / Math.Max(1, end - from));
    }

    public static float Level(AudioClip clip, double hz) => Level(Mono(clip), clip.SampleRate, hz);

    /// <summary>The frequency between <paramref name="low"/> and <paramref name="high"/> with the most energy (0.5 Hz steps).</summary>
    public static float Strongest(AudioClip clip, float low, float high)
    {
        var x = Mono(clip);
        float best = 0f, at = low;
        for (float f = low; f <= high; f += 0.5f)
        {
            float l = Level(x, clip.SampleRate, f);
            if (l > best)
            {
                best = l;
                at = f;
            }
        }

        return at;
    }

    /// <summary>Zero crossings a second over a stretch, halved: about the frequency of a pure tone.</summary>
    public static float CrossingRate(AudioClip clip, int from, int length)
    {
        var x = Mono(clip);
        int n = 0;
        for (int i = from + 1; i < from + length; i++)
        {
            if ((x[i] >= 0f) != (x[i - 1] >= 0f)) n++;
        }

        return n * 0.5f * clip.SampleRate / length;
    }

    /// <summary>Energy in 24 bands spread evenly in pitch from 60 Hz to 8 kHz, summing to 1 (first 3 s).</summary>
    public static double[] Profile(AudioClip clip)
    {
        var x = Mono(clip, 3f);
        var p = new double[24];
        double sum = 0;
        for (int b = 0; b < p.Length; b++)
        {
            double f = 60 * Math.Pow(8000.0 / 60, b / 23.0);
            if (f > clip.SampleRate * 0.45) continue;
            p[b] = Level(x, clip.SampleRate, f * 0.97) + Level(x, clip.SampleRate, f) + Level(x, clip.SampleRate, f * 1.03);
            sum += p[b];
        }

        for (int b = 0; b < p.Length; b++) p[b] /= sum;
        return p;
    }
}
