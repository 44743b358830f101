namespace Farm.Platform;

/// <summary>The recipes behind the <see cref="SoundBank"/> entries, built from the synth's renderers.</summary>
internal static class SoundRecipes
{
    private static float Hz(string note) => Synth.NoteHz(note);

    // Two quick square-ish notes, the second ringing: the classic pick-up blip.
    public static AudioClip Coin(string name)
    {
        var b = new PcmBuffer(0.45, Synth.FullRate);
        var first = new Envelope(0.002f, 0.02f, 0.7f, 0.01f);
        Render.Tone(b, 0f, Hz("B5"), Hz("B5"), 0.065f, Waveform.Square, first, 0.5f, lowPass: 5000f);
        Render.Tone(b, 0.07f, Hz("E6"), Hz("E6"), 0f, Waveform.Square, Envelope.Hit(0.33f), 0.5f, lowPass: 5000f);
        Render.Tone(b, 0.07f, Hz("E7"), Hz("E7"), 0f, Waveform.Sine, Envelope.Hit(0.2f), 0.12f);
        return b.ToClip(name);
    }

    // "Cha": a drawer's rattle of bright noise and a clack; "ching": two high bells.
    public static AudioClip CashRegister(string name)
    {
        var b = new PcmBuffer(1.1, Synth.FullRate);
        Render.BandNoise(b, 0f, 0f, Envelope.Hit(0.07f, 0.001f), 5200f, 3000f, 1.2f, 0.8f, 11);
        Render.Tone(b, 0f, 720f, 520f, 0f, Waveform.Triangle, Envelope.Hit(0.025f, 0.0005f), 0.4f);
        Render.Tone(b, 0.05f, 1100f, 800f, 0f, Waveform.Triangle, Envelope.Hit(0.02f, 0.0005f), 0.25f);
        Render.Bell(b, 0.1f, Hz("C7"), 0.95f, 0.6f);
        Render.Bell(b, 0.125f, Hz("E7"), 0.8f, 0.35f);
        return b.ToClip(name);
    }

    // A short rising blip, like a cork.
    public static AudioClip Pop(string name)
    {
        var b = new PcmBuffer(0.12, Synth.HalfRate);
        Render.Tone(b, 0f, 320f, 880f, 0f, Waveform.Sine, Envelope.Hit(0.09f, 0.001f), 0.8f, glide: 0.045f);
        Render.Tone(b, 0f, 640f, 1500f, 0f, Waveform.Triangle, Envelope.Hit(0.04f, 0.001f), 0.15f, glide: 0.04f);
        Render.Noise(b, 0f, 0f, Envelope.Hit(0.006f, 0.0005f), 1500f, 6000f, 0.2f, 21);
        return b.ToClip(name);
    }

    // Air rushing past: band-passed noise whose centre rises and falls as it swells and fades.
    public static AudioClip Whoosh(string name)
    {
        const float seconds = 0.38f;
        var b = new PcmBuffer(seconds, Synth.HalfRate);
        var noise = new NoiseSource(31);
        var svf = new Svf();
        float rate = b.Rate;
        var env = new Envelope(0.15f, 0.05f, 0.8f, 0.18f);
        float hold = seconds - env.Release;
        for (int i = 0; i < b.Frames; i++)
        {
            float u = i / (float)b.Frames;
            if ((i & 15) == 0) svf.Set(400f * MathF.Pow(4.5f, MathF.Sin(MathF.PI * u)), 1.6f, b.Rate);
            svf.Process(noise.Next());
            b.Add(i, svf.Band * env.At(i / rate, hold), 0f);
        }

        return b.ToClip(name);
    }

    // Leaves: a flurry of tiny bright noise grains under a soft swish.
    public static AudioClip Rustle(string name)
    {
        var b = new PcmBuffer(0.5, Synth.HalfRate);
        var pick = new NoiseSource(41);
        for (int g = 0; g < 16; g++)
        {
            float at = pick.Range(0f, 0.4f);
            float centre = pick.Range(2500f, 5200f);
            Render.BandNoise(b, at, 0f, Envelope.Hit(pick.Range(0.012f, 0.035f), 0.002f), centre, centre * 0.8f, 2f, pick.Range(0.3f, 0.7f), 100 + g);
        }

        Render.Noise(b, 0f, 0.2f, new Envelope(0.08f, 0.1f, 0.6f, 0.2f), 800f, 3000f, 0.25f, 42);
        return b.ToClip(name);
    }

    // A spade into soil: a low thud with a gritty crunch.
    public static AudioClip Dig(string name)
    {
        var b = new PcmBuffer(0.32, Synth.HalfRate);
        Render.Tone(b, 0f, 150f, 55f, 0f, Waveform.Sine, Envelope.Hit(0.16f, 0.002f), 0.8f, glide: 0.1f);
        var pick = new NoiseSource(51);
        for (int g = 0; g < 9; g++)
        {
            float at = 0.01f + g * 0.018f + pick.Range(0f, 0.01f);
            Render.Noise(b, at, 0f, Envelope.Hit(pick.Range(0.015f, 0.03f), 0.001f), 500f, 2600f, pick.Range(0.2f, 0.45f), 200 + g);
        }

        return b.ToClip(name);
    }

    // A brass call: three quick notes up a major chord, then the top held over the full chord.
    public static AudioClip Unlock(string name)
    {
        var b = new PcmBuffer(1.3, Synth.HalfRate);
        Render.Brass(b, 0f, Hz("G4"), 0.09f, 0.5f);
        Render.Brass(b, 0.12f, Hz("C5"), 0.09f, 0.5f);
        Render.Brass(b, 0.24f, Hz("E5"), 0.09f, 0.5f);
        Render.Brass(b, 0.36f, Hz("G5"), 0.75f, 0.55f);
        Render.Brass(b, 0.36f, Hz("E5"), 0.75f, 0.3f);
        Render.Brass(b, 0.36f, Hz("C5"), 0.75f, 0.3f);
        Render.Bell(b, 0.36f, Hz("G6"), 0.8f, 0.12f);
        return b.ToClip(name);
    }

    // Marimba running up G major, landing on a bell chord with a strummed pluck underneath.
    public static AudioClip LevelUp(string name)
    {
        var b = new PcmBuffer(1.7, Synth.HalfRate);
        string[] run = { "G4", "B4", "D5", "G5", "B5" };
        for (int i = 0; i < run.Length; i++) Render.Marimba(b, i * 0.085f, Hz(run[i]), 0.5f, 0.5f);
        const float land = 0.45f;
        foreach (var n in new[] { "G5", "B5", "D6" }) Render.Bell(b, land, Hz(n), 1.2f, 0.22f);
        string[] strum = { "G3", "D4", "G4", "B4" };
        for (int i = 0; i < strum.Length; i++) Render.Pluck(b, land + i * 0.015f, Hz(strum[i]), 1.1f, 0.3f, 0f, 0.6f, 300 + i);
        return b.ToClip(name);
    }

    // A soft, short tick for ordinary buttons.
    public static AudioClip Click(string name)
    {
        var b = new PcmBuffer(0.05, Synth.FullRate);
        Render.Tone(b, 0f, 2000f, 1200f, 0f, Waveform.Sine, Envelope.Hit(0.018f, 0.0005f), 0.7f, glide: 0.012f);
        Render.Noise(b, 0f, 0f, Envelope.Hit(0.004f, 0.0002f), 3000f, 12000f, 0.25f, 61);
        return b.ToClip(name);
    }

    // Upgrade buttons: a brighter two-step "bloop" up a fifth.
    public static AudioClip UpgradeClick(string name)
    {
        var b = new PcmBuffer(0.16, Synth.FullRate);
        Render.Tone(b, 0f, Hz("A5"), Hz("A5"), 0f, Waveform.Triangle, Envelope.Hit(0.05f, 0.001f), 0.6f);
        Render.Tone(b, 0.05f, Hz("E6"), Hz("E6"), 0f, Waveform.Triangle, Envelope.Hit(0.09f, 0.001f), 0.6f);
        Render.Tone(b, 0.05f, Hz("E7"), Hz("E7"), 0f, Waveform.Sine, Envelope.Hit(0.05f, 0.001f), 0.1f);
        return b.ToClip(name);
    }

    public static AudioClip WheelTick(string name)
    {
        var b = new PcmBuffer(0.035, Synth.FullRate);
        Tick(b, 0f, 0.9f, 71);
        return b.ToClip(name);
    }

    // The pointer clicking over the pegs, slowing down as the wheel loses speed.
    public static AudioClip WheelSpin(string name)
    {
        const float seconds = 2f;
        var b = new PcmBuffer(seconds, Synth.FullRate);
        float at = 0f, gap = 0.045f;
        int i = 0;
        while (at < seconds - 0.05f)
        {
            Tick(b, at, i % 2 == 0 ? 0.9f : 0.75f, 700 + i);
            at += gap;
            gap *= 1.07f;
            i++;
        }

        return b.ToClip(name);
    }

    private static void Tick(PcmBuffer b, float at, float amp, int seed)
    {
        Render.BandNoise(b, at, 0f, Envelope.Hit(0.008f, 0.0003f), 3200f, 2800f, 4f, amp, seed);
        Render.Tone(b, at, 1500f, 1400f, 0f, Waveform.Triangle, Envelope.Hit(0.012f, 0.0005f), amp * 0.35f);
    }

    // "Ta-da": a G strum, then a ringing C strum with a bell on top and a little marimba trill.
    public static AudioClip WheelWin(string name)
    {
        var b = new PcmBuffer(1.6, Synth.HalfRate);
        string[] first = { "G3", "B3", "D4", "G4" };
        string[] second = { "C4", "E4", "G4", "C5", "E5" };
        for (int i = 0; i < first.Length; i++) Render.Pluck(b, i * 0.012f, Hz(first[i]), 0.3f, 0.3f, 0f, 0.7f, 400 + i);
        for (int i = 0; i < second.Length; i++) Render.Pluck(b, 0.24f + i * 0.012f, Hz(second[i]), 1.3f, 0.3f, 0f, 0.7f, 410 + i);
        Render.Bell(b, 0.24f, Hz("C6"), 1.2f, 0.25f);
        for (int i = 0; i < 6; i++) Render.Marimba(b, 0.5f + i * 0.06f, Hz(i % 2 == 0 ? "E6" : "G6"), 0.3f, 0.18f);
        return b.ToClip(name);
    }

    // "Uh-uh": two low buzzing notes stepping down.
    public static AudioClip Error(string name)
    {
        var b = new PcmBuffer(0.42, Synth.HalfRate);
        var env = new Envelope(0.005f, 0.03f, 0.85f, 0.03f);
        foreach (var (at, hz) in new[] { (0f, 180f), (0.2f, 140f) })
        {
            Render.Tone(b, at, hz, hz, 0.13f, Waveform.Square, env, 0.4f, lowPass: 1500f);
            Render.Tone(b, at, hz + 3f, hz + 3f, 0.13f, Waveform.Saw, env, 0.3f, lowPass: 1500f);
        }

        return b.ToClip(name);
    }

    // A soft footfall: a muffled puff of noise over a low knock.
    public static AudioClip Footstep(string name)
    {
        var b = new PcmBuffer(0.14, Synth.HalfRate);
        Render.Noise(b, 0f, 0f, Envelope.Hit(0.08f, 0.006f), 120f, 900f, 0.9f, 81);
        Render.Tone(b, 0f, 95f, 70f, 0f, Waveform.Sine, Envelope.Hit(0.06f, 0.003f), 0.5f);
        return b.ToClip(name);
    }

    // Experience: bells sparkling up an E major chord.
    public static AudioClip Star(string name)
    {
        var b = new PcmBuffer(0.8, Synth.FullRate);
        string[] notes = { "E6", "G#6", "B6", "E7" };
        for (int i = 0; i < notes.Length; i++) Render.Bell(b, i * 0.055f, Hz(notes[i]), 0.55f, 0.4f, i % 2 == 0 ? -0.1f : 0.1f);
        Render.Tone(b, 0f, 2000f, 5000f, 0.2f, Waveform.Sine, new Envelope(0.05f, 0.1f, 0.3f, 0.1f), 0.05f);
        return b.ToClip(name);
    }
}
