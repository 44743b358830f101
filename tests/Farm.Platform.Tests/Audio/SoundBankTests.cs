/*
 * Measures the built-in sounds themselves, without an engine or a backend. Theories run over
 * SoundBank.Names, so a new entry is checked for level and clean ends as soon as it is listed
 * there. Other tests use FrequencyContent to compare spectra, to check the key of the music and to
 * look for the tones of the horn. Clips are shared instances from SoundBank.Get, so a test must
 * only read their samples.
 */
namespace Farm.Platform.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// Decides which end rule an entry must meet. A new looping sound has to be added here, or it
    /// is expected to start and end near zero.
    /// </summary>
    private static readonly HashSet<string> Loops = new() { SoundBank.Engine, SoundBank.Music };

    public static TheoryData<string> Entries()
    {
        var data = new TheoryData<string>();
        foreach (var name in SoundBank.Names) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void Every_entry_is_audible_never_clips_and_peaks_near_the_house_level(string name)
    {
        var clip = SoundBank.Get(name);
        var s = clip.Samples;
        double energy = 0;
        for (int i = 0; i < s.Length; i++)
        {
            Assert.True(float.IsFinite(s[i]) && MathF.Abs(s[i]) <= 1f, $"{name}: sample {i} is {s[i]}");
            energy += s[i] * s[i];
        }

        Assert.Equal(name, clip.Name);
        // The peak alone would let through a clip with one loud click, so the root mean square
        // must also exceed 0.02.
        Assert.InRange(clip.Peak, Synth.DefaultPeak - 0.02f, Synth.DefaultPeak + 0.001f);
        Assert.True(Math.Sqrt(energy / s.Length) > 0.02, $"{name} is nearly silent");
        Assert.Contains(clip.SampleRate, new[] { Synth.HalfRate, Synth.FullRate });
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void One_shots_start_and_end_at_rest_and_loops_close_without_a_jump(string name)
    {
        var clip = SoundBank.Get(name);
        var s = clip.Samples;
        int ch = clip.Channels;
        for (int c = 0; c < ch; c++)
        {
            // Samples are interleaved by channel. In a stereo clip of 8 samples, channel 1 starts
            // at index 1 and ends at 8 - 2 + 1 = 7.
            float first = s[c], last = s[s.Length - ch + c];
            if (!Loops.Contains(name))
            {
                Assert.True(MathF.Abs(first) < 0.01f && MathF.Abs(last) < 0.01f, $"{name} starts at {first}, ends at {last}");
                continue;
            }

            // Across the seam the wave may move no more than it does between neighbouring samples inside the loop.
            float largestStep = 0f;
            for (int i = ch + c; i < s.Length; i += ch) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - ch]));
            float seam = MathF.Abs(first - last);
            // The fixed 0.1 limit matters for rough sounds, whose large inner steps would
            // otherwise excuse an audible click.
            Assert.True(seam <= largestStep && seam < 0.1f, $"{name}: jump of {seam} at the seam (largest inside {largestStep})");
        }
    }

    [Fact]
    public void No_two_entries_are_the_same_sound()
    {
        var names = SoundBank.Names;
        var profiles = new double[names.Count][];
        // Profiles are computed once per entry, because the pair loop below would otherwise repeat
        // the costly spectra for each pair.
        for (int i = 0; i < names.Count; i++) profiles[i] = FrequencyContent.Profile(SoundBank.Get(names[i]));

        for (int i = 0; i < names.Count; i++)
        {
            for (int j = i + 1; j < names.Count; j++)
            {
                double spectra = 0;
                // Each profile sums to 1, so this distance runs from 0 for equal spectra to 2 for
                // spectra with no band in common.
                for (int b = 0; b < profiles[i].Length; b++) spectra += Math.Abs(profiles[i][b] - profiles[j][b]);
                // The log of the ratio treats both orders alike: 1.0 s against 1.2 s gives about
                // 0.18 either way. The 0.1 threshold means lengths about 10% apart.
                double lengths = Math.Abs(Math.Log(SoundBank.Get(names[i]).Length / SoundBank.Get(names[j]).Length));
                Assert.True(spectra > 0.2 || lengths > 0.1, $"{names[i]} and {names[j]} sound alike (spectra {spectra:0.00}, lengths {lengths:0.00})");
            }
        }
    }

    [Fact]
    public void Entries_are_built_once_and_shared()
    {
        Assert.Same(SoundBank.Get(SoundBank.Coin), SoundBank.Get(SoundBank.Coin));
        Assert.False(SoundBank.TryGet("Kazoo", out _));
        Assert.Throws<KeyNotFoundException>(() => SoundBank.Get("Kazoo"));
    }

    [Fact]
    public void Every_sound_slot_has_a_clip_and_the_played_ones_differ()
    {
        var slots = SoundBank.SlotClips();
        Assert.Equal(12, slots.Length);
        Assert.All(slots, Assert.NotNull);
        var played = new HashSet<AudioClip>();
        for (int i = 0; i < slots.Length; i++)
        {
            // Add returns false for a clip already seen. Slot 3 may repeat another slot's clip,
            // but it still has to hold one.
            if (i != 3) Assert.True(played.Add(slots[i]), $"slot {i} repeats another slot's clip");
        }
    }

    [Fact]
    public void The_music_is_a_stereo_loop_of_sixteen_bars_in_c_major()
    {
        var music = SoundBank.Get(SoundBank.Music);
        Assert.Equal(2, music.Channels);
        Assert.Equal(32f, music.Length, 3);

        var mono = FrequencyContent.Mono(music);
        double inKey = 0, outOfKey = 0;
        // Semitones above C that belong to C major. MIDI 60 % 12 is 0, a C, and counts as in key;
        // 61 gives 1, C sharp, and doesn't.
        var scale = new HashSet<int> { 0, 2, 4, 5, 7, 9, 11 };
        for (int midi = 48; midi < 90; midi++)
        {
            double level = FrequencyContent.Level(mono, music.SampleRate, Synth.NoteHz(midi));
            if (scale.Contains(midi % 12)) inKey += level;
            else outOfKey += level;
        }

        Assert.True(inKey > 10 * outOfKey, $"in key {inKey:0.0000}, out of key {outOfKey:0.0000}");
    }

    [Fact]
    public void The_horn_sounds_two_tones_a_major_third_apart_and_the_moo_stays_low()
    {
        var horn = SoundBank.Get(SoundBank.Horn);
        // 370 Hz lies between E4 at about 330 Hz and G#4 at about 415 Hz. Its level is the floor
        // that both tones must exceed fivefold, which a broad noise couldn't do.
        float between = FrequencyContent.Level(horn, 370f);
        Assert.True(FrequencyContent.Level(horn, Synth.NoteHz("E4")) > 5 * between);
        Assert.True(FrequencyContent.Level(horn, Synth.NoteHz("G#4")) > 5 * between);

        var moo = SoundBank.Get(SoundBank.Moo);
        Assert.InRange(FrequencyContent.CrossingRate(moo, 0, moo.Frames), 60f, 900f);
        Assert.True(moo.Length > 1f);
    }

    [Fact]
    public void The_whole_bank_can_be_written_out_to_listen_to()
    {
        // The random suffix keeps test runs at the same time out of each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "farm-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            SoundBank.WriteAll(folder);
            foreach (var name in SoundBank.Names)
            {
                var file = new FileInfo(Path.Combine(folder, name + ".wav"));
                var clip = SoundBank.Get(name);
                // A 44-byte WAV header, then two bytes per sample; Samples already counts both
                // channels of a stereo clip.
                Assert.Equal(44 + clip.Samples.Length * 2, file.Length);
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
