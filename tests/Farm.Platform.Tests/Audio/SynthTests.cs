/*
 * Checks the sound generator from note names up to finished clips. Note parsing and envelopes are
 * compared with exact values, while instruments, chirps and chords are judged by what
 * FrequencyContent measures in their samples. The last tests cover the WAV writer and reader, and
 * the shapes of sample data that a clip accepts.
 */
namespace Farm.Platform.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Twelve numbers make an octave, with C4 at 60 and A4 at 69, so A0 is 69 - 48 = 21. The rows
    /// also cover a sharp, a flat and a lower-case letter.
    /// </summary>
    [Theory]
    [InlineData("A4", 69, 440f)]
    [InlineData("C4", 60, 261.626f)]
    [InlineData("C#5", 73, 554.365f)]
    [InlineData("Bb3", 58, 233.082f)]
    [InlineData("A0", 21, 27.5f)]
    [InlineData("c7", 96, 2093.005f)]
    public void Note_names_map_to_their_midi_numbers_and_frequencies(string note, int midi, float hz)
    {
        Assert.Equal(midi, Synth.Midi(note));
        Assert.Equal(hz, Synth.NoteHz(note), 0.01f);
    }

    /// <summary>
    /// Covers a letter that is no note here, a missing octave and empty text. ThrowsAny also
    /// accepts exceptions derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("")]
    public void Malformed_note_names_are_refused(string note)
    {
        Assert.ThrowsAny<ArgumentException>(() => Synth.Midi(note));
    }

    /// <summary>
    /// Expected levels for the envelope built in the test below, held for 1 s. The release starts
    /// at 1.0 and lasts 0.2 s, so 1.1 is half way; the level there is 0.5 * 0.5 * 0.5 = 0.125,
    /// where a straight fall would give 0.25.
    /// </summary>
    public static TheoryData<string, float, float> EnvelopePoints => new()
    {
        { "attack half way", 0.05f, 0.5f },
        { "attack done", 0.1f, 1f },
        { "sustain", 0.5f, 0.5f },
        { "release half way", 1.1f, 0.125f },
        { "after release", 1.25f, 0f },
        { "before start", -0.1f, 0f },
    };

    [Theory]
    [MemberData(nameof(EnvelopePoints))]
    public void An_envelope_rises_falls_to_its_sustain_and_releases_after_the_hold(string moment, float t, float level)
    {
        var env = new Envelope(Attack: 0.1f, Decay: 0.2f, Sustain: 0.5f, Release: 0.2f);
        Assert.True(MathF.Abs(env.At(t, hold: 1f) - level) < 1e-4f, moment);
    }

    [Fact]
    public void A_hit_without_sustain_plays_its_decay_in_full_however_short_the_hold()
    {
        var hit = Envelope.Hit(0.2f);
        // With a hold of 0 the level half way through the decay is still above 0.2, so the hold
        // doesn't cut the hit short.
        Assert.True(hit.At(0.1f, hold: 0f) > 0.2f);
        Assert.Equal(hit.Length(0.2f), hit.Length(0f));
    }

    public static TheoryData<string, float, int> Pitched => new()
    {
        { "tone", 440f, Synth.HalfRate },
        { "pluck", 110f, Synth.HalfRate },
        { "pluck", 659.26f, Synth.HalfRate },
        { "pluck", 1318.5f, Synth.FullRate },
        { "bell", 1046.5f, Synth.FullRate },
        { "marimba", 523.25f, Synth.HalfRate },
    };

    [Theory]
    [MemberData(nameof(Pitched))]
    public void Instruments_sound_at_the_pitch_asked_for(string instrument, float hz, int rate)
    {
        // The last arm takes any other name as a marimba, so a new instrument in the data needs an
        // arm of its own.
        var clip = instrument switch
        {
            "tone" => Synth.Tone("t", hz, 0.4f, Waveform.Triangle, Envelope.Held(), rate),
            "pluck" => Synth.Pluck("p", hz, 0.6f, 0.5f, 3, rate),
            "bell" => Synth.Bell("b", hz, 0.8f, rate),
            _ => Synth.Marimba("m", hz, 0.6f, rate),
        };

        // The search spans 10% to each side, wide enough to catch a neighbouring semitone, about
        // 6% away. The accepted error is 0.3%, which at 110 Hz is 0.33 Hz, less than one 0.5 Hz
        // search step.
        float strongest = FrequencyContent.Strongest(clip, hz * 0.9f, hz * 1.1f);
        Assert.InRange(strongest, hz * 0.997f, hz * 1.003f);
    }

    [Fact]
    public void A_chirp_sweeps_from_its_first_frequency_to_its_last()
    {
        var clip = Synth.Chirp("up", 200f, 1600f, 0.5f, Waveform.Sine, Envelope.Held(0.005f, 0.01f));
        int quarter = clip.Frames / 4;
        float early = FrequencyContent.CrossingRate(clip, 0, quarter);
        // The window ends 400 frames early to keep away from the fading tail. Crossing rates
        // average over a quarter of the sweep, so the bounds below are ranges around the end
        // frequencies.
        float late = FrequencyContent.CrossingRate(clip, clip.Frames - quarter - 400, quarter);
        Assert.InRange(early, 200f, 420f);
        Assert.InRange(late, 1000f, 1700f);
    }

    [Fact]
    public void Noise_is_the_same_for_the_same_seed_and_differs_for_another()
    {
        var env = Envelope.Hit(0.2f);
        var a = Synth.Noise("n", 0.2f, 300f, 3000f, env, seed: 5).Samples.ToArray();
        var b = Synth.Noise("n", 0.2f, 300f, 3000f, env, seed: 5).Samples.ToArray();
        var c = Synth.Noise("n", 0.2f, 300f, 3000f, env, seed: 6).Samples.ToArray();
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void A_chord_holds_every_note_at_once()
    {
        var notes = new[] { Synth.NoteHz("C5"), Synth.NoteHz("E5"), Synth.NoteHz("G5") };
        var chord = Synth.Chord("triad", notes, 0.5f, Waveform.Sine, Envelope.Held());
        // D5 lies between two notes of the chord without belonging to it, so its level shows how
        // much merely spills over.
        float off = FrequencyContent.Level(chord, Synth.NoteHz("D5"));
        foreach (var hz in notes) Assert.True(FrequencyContent.Level(chord, hz) > 10f * off, $"{hz} Hz missing");
    }

    [Fact]
    public void A_stereo_clip_survives_a_wav_round_trip()
    {
        var samples = new float[2000];
        // The channels differ in size and sign, so swapping or mixing them would break the
        // comparison.
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.01f) * (i % 2 == 0 ? 0.9f : -0.3f);
        var clip = new AudioClip("stereo", samples, 2, Synth.FullRate);
        using var stream = new MemoryStream();

        Synth.WriteWav(clip, stream);
        Assert.Equal(44 + samples.Length * 2, stream.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(stream.GetBuffer(), 0, 4));
        // Writing leaves the position at the end, so it must be rewound before reading. WriteWav
        // also has to leave the stream open, as Length and Position throw on a closed
        // MemoryStream.
        stream.Position = 0;
        var back = Synth.ReadWav(stream, "back");

        Assert.Equal((2, Synth.FullRate, 1000), (back.Channels, back.SampleRate, back.Frames));
        // Storing 16-bit values may shift a sample by up to one step, 1/32767; the extra 1e-6
        // covers float rounding.
        for (int i = 0; i < samples.Length; i++) Assert.True(MathF.Abs(back.Samples[i] - samples[i]) <= 1f / 32767f + 1e-6f);
    }

    [Fact]
    public void Clips_refuse_odd_channel_counts_and_half_stereo_frames()
    {
        // Assert.Throws wants the exact exception type, so a bad channel count must be told apart
        // from samples that don't fill whole frames, as with five samples in stereo.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[4], 3));
        Assert.Throws<ArgumentException>(() => new AudioClip("x", new float[5], 2));
    }
}
