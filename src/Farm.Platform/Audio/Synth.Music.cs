/*
 * Composes the background loop by walking a chord table and a melody table in step, one entry of
 * each per bar, and layering the parts into one stereo buffer. MusicLoop works out each bar's
 * start time and passes it to the part methods with the shared buffer and note cache. A part asks
 * the cache for a short rendered note, then mixes it in at the wanted frame. Cache keys must
 * therefore tell apart any two notes that should sound different.
 */
namespace Farm.Platform;

public static partial class Synth
{
    private const float MusicBeat = 0.5f; // 120 beats a minute, four to a bar
    private const float MusicBar = MusicBeat * 4f;

    // One chord a bar: an eight-bar verse, then an eight-bar bridge that turns on G back to the top.
    private static readonly string[] MusicChords =
    {
        "C", "G", "Am", "F", "C", "F", "G", "C",
        "F", "G", "Em", "Am", "F", "C", "Dm", "G",
    };

    // The tune, a bar per entry: note:eighths, "r" for a rest.
    private static readonly string[] MusicMelody =
    {
        "E5:2 G5:2 A5:1 G5:1 E5:2",
        "D5:2 G5:2 B4:2 D5:2",
        "C5:2 E5:2 A5:3 G5:1",
        "F5:2 E5:1 D5:1 C5:4",
        "E5:2 G5:2 C6:2 B5:1 A5:1",
        "A5:2 F5:2 C5:2 F5:2",
        "G5:2 F5:1 E5:1 D5:2 B4:2",
        "C5:6 r:2",
        "A5:3 G5:1 F5:2 A5:2",
        "G5:3 F5:1 D5:2 G5:2",
        "E5:2 G5:2 B5:2 G5:2",
        "A5:4 E5:2 C5:2",
        "F5:2 A5:2 C6:2 A5:2",
        "G5:2 E5:2 C5:2 E5:2",
        "D5:2 F5:2 A5:2 F5:1 E5:1",
        "D5:4 G4:2 B4:2",
    };

    /// <summary>
    /// A cheerful 16-bar loop in C major at 120 beats a minute (32 s, stereo, 22,050 Hz): a soft lead tune,
    /// a bouncing bass, strummed plucks on the off-beats, a marimba in the second half and light drums.
    /// Sounds that ring past the end carry over to the start, so it loops without a seam.
    /// </summary>
    public static AudioClip MusicLoop(string name = "Music", int seed = 7)
    {
        // A 2 s bar at 22,050 Hz is 44,100 frames, so bars start on whole frames. The length comes
        // from MusicChords alone, and MusicMelody needs an entry for each chord or indexing it
        // throws.
        var b = new PcmBuffer(MusicBar * MusicChords.Length, HalfRate, stereo: true, loop: true);
        // The cache is made anew for each call, so its keys can leave out the seed, which stays
        // the same for the whole loop.
        var notes = new NoteCache(HalfRate);
        for (int bar = 0; bar < MusicChords.Length; bar++)
        {
            float t0 = bar * MusicBar;
            var (root, chord) = ChordNotes(MusicChords[bar]);
            MusicBass(b, notes, t0, root);
            MusicStrums(b, notes, t0, chord, seed);
            if (bar >= 8) MusicMarimba(b, notes, t0, chord);
            MusicDrums(b, notes, t0, seed, fill: bar == MusicChords.Length - 1);
            MusicTune(b, notes, t0, MusicMelody[bar]);
        }

        return b.ToClip(name);
    }

    /// <summary>
    /// These lead the cache key, so they must differ or two instruments would share notes. The two
    /// numbers after them depend on the kind: pitch and length for the lead, pitch and take for the
    /// pluck, take alone for snare and hat.
    /// </summary>
    private const int LeadNote = 0, BassNote = 1, PluckNote = 2, MarimbaNote = 3, KickNote = 4, SnareNote = 5, HatNote = 6;

    /// <summary>
    /// The root is a bass note in octave 2; the chord tones are inverted to stay near middle C, as
    /// in B3, D4, G4 for G. A new name in MusicChords needs a case here, or building the loop
    /// throws.
    /// </summary>
    private static (int Root, int[] Chord) ChordNotes(string chord) => chord switch
    {
        "C" => (Midi("C2"), new[] { Midi("C4"), Midi("E4"), Midi("G4") }),
        "G" => (Midi("G2"), new[] { Midi("B3"), Midi("D4"), Midi("G4") }),
        "Am" => (Midi("A2"), new[] { Midi("A3"), Midi("C4"), Midi("E4") }),
        "F" => (Midi("F2"), new[] { Midi("A3"), Midi("C4"), Midi("F4") }),
        "Em" => (Midi("E2"), new[] { Midi("B3"), Midi("E4"), Midi("G4") }),
        "Dm" => (Midi("D2"), new[] { Midi("A3"), Midi("D4"), Midi("F4") }),
        _ => throw new ArgumentException($"No voicing for chord '{chord}'."),
    };

    private static void MusicTune(PcmBuffer b, NoteCache notes, float t0, string bar)
    {
        var env = new Envelope(0.012f, 0.1f, 0.6f, 0.09f);
        // Time runs on from token to token and the total is not checked, so a bar must add up to
        // eight eighths or the tune drifts against the chords. "C5:6 r:2" starts C5 at 0 s and
        // rests from 1.5 s to 2 s.
        float t = t0;
        foreach (var token in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            string note = token[..colon];
            int eighths = int.Parse(token.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
            float len = eighths * MusicBeat * 0.5f;
            if (note != "r")
            {
                float hz = NoteHz(note);
                // Holding 85% of the slot separates the notes: an eighth lasts 0.25 s and is held
                // 0.2125 s. The hold follows from the eighths, so they belong in the key.
                float hold = len * 0.85f;
                var samples = notes.Get(LeadNote, Midi(note), eighths, env.Length(hold), n =>
                {
                    Render.Tone(n, 0f, hz, hz, hold, Waveform.Triangle, env, 0.30f, 0f, 5f, 0.004f);
                    Render.Tone(n, 0f, hz, hz, hold, Waveform.Square, env, 0.07f, 0f, 5f, 0.004f, lowPass: 2400f);
                });
                b.Mix(samples, b.FrameAt(t), 1f, -0.2f);
            }

            t += len;
        }
    }

    private static void MusicBass(PcmBuffer b, NoteCache notes, float t0, int root)
    {
        // Root, fifth, octave, fifth: one note a beat, short enough to bounce.
        int[] steps = { 0, 7, 12, 7 };
        var env = new Envelope(0.006f, 0.12f, 0.55f, 0.06f);
        for (int beat = 0; beat < 4; beat++)
        {
            // From C2 (36) the bar plays 36, 43, 48, 43.
            int midi = root + steps[beat];
            float hz = NoteHz(midi);
            var samples = notes.Get(BassNote, midi, 0, env.Length(0.3f), n =>
            {
                Render.Tone(n, 0f, hz, hz, 0.3f, Waveform.Triangle, env, 0.42f);
                Render.Tone(n, 0f, hz, hz, 0.3f, Waveform.SoftSquare, env, 0.07f, lowPass: 700f);
            });
            b.Mix(samples, b.FrameAt(t0 + beat * MusicBeat), 1f);
        }
    }

    private static void MusicStrums(PcmBuffer b, NoteCache notes, float t0, int[] chord, int seed)
    {
        for (int beat = 0; beat < 4; beat++)
        {
            float at = t0 + beat * MusicBeat + MusicBeat * 0.5f;
            // Two takes of every string, so repeated strums do not sound stamped out.
            int take = beat % 2;
            for (int s = 0; s < chord.Length; s++)
            {
                int midi = chord[s];
                // Doubling midi leaves room for the take, so no two string and take pairs share a
                // seed: 60 uses seed + 120 and 121, 61 uses 122 and 123.
                var samples = notes.Get(PluckNote, midi, take, 0.4f, n => Render.Pluck(n, 0f, NoteHz(midi), 0.4f, 0.2f, 0f, 0.45f, seed + midi * 2 + take));
                b.Mix(samples, b.FrameAt(at + s * 0.012f), 1f, 0.4f);
            }
        }
    }

    private static void MusicMarimba(PcmBuffer b, NoteCache notes, float t0, int[] chord)
    {
        for (int beat = 0; beat < 4; beat++)
        {
            // An octave above the strum; the remainder wraps three tones over four beats, so C
            // gives C5, E5, G5, C5.
            int midi = chord[beat % chord.Length] + 12;
            var samples = notes.Get(MarimbaNote, midi, 0, 0.45f, n => Render.Marimba(n, 0f, NoteHz(midi), 0.45f, 0.13f));
            b.Mix(samples, b.FrameAt(t0 + beat * MusicBeat), 1f, 0.45f);
        }
    }

    private static void MusicDrums(PcmBuffer b, NoteCache notes, float t0, int seed, bool fill)
    {
        var kick = notes.Get(KickNote, 0, 0, 0.21f, n => Render.Tone(n, 0f, 140f, 45f, 0f, Waveform.Sine, Envelope.Hit(0.2f, 0.001f), 0.55f, glide: 0.07f));
        for (int beat = 0; beat < 4; beat++)
        {
            int at = b.FrameAt(t0 + beat * MusicBeat);
            if (beat % 2 == 0)
            {
                b.Mix(kick, at, 1f);
                continue;
            }

            int take = beat / 2;
            var snare = notes.Get(SnareNote, take, 0, 0.13f, n =>
            {
                Render.Noise(n, 0f, 0f, Envelope.Hit(0.12f, 0.001f), 1200f, 7000f, 0.2f, seed + 10 + take);
                Render.Tone(n, 0f, 210f, 160f, 0f, Waveform.Triangle, Envelope.Hit(0.06f, 0.001f), 0.1f);
            });
            b.Mix(snare, at, 1f);
        }

        for (int e = 0; e < 8; e++)
        {
            int take = e % 4;
            var hat = notes.Get(HatNote, take, 0, 0.045f, n => Render.Noise(n, 0f, 0f, Envelope.Hit(0.035f, 0.001f), 6000f, 10500f, 1f, seed + 20 + take));
            b.Mix(hat, b.FrameAt(t0 + e * MusicBeat * 0.5f), e % 2 == 1 ? 0.085f : 0.05f, 0.25f);
        }

        if (!fill) return;
        // A little roll into the top of the loop.
        for (int i = 0; i < 3; i++)
        {
            // The empty renderer relies on the beat loop above having cached snare takes 0 and 1
            // under these same keys, so that loop must come first. The hits land on beats 3.25,
            // 3.5 and 3.75, at gains 0.5, 0.7 and 0.9.
            var snare = notes.Get(SnareNote, i % 2, 0, 0.13f, n => { });
            b.Mix(snare, b.FrameAt(t0 + 3.25f * MusicBeat + i * MusicBeat * 0.25f), 0.5f + 0.2f * i);
        }
    }
}
