/*
 * Checks how the audio system hands out a limited number of voices and takes them back. Sounds
 * come from sources or from PlayClipAtPoint, which makes a temporary scene object for its clip.
 * Tests compare the system's counters with the backend's voice list and the objects left in the
 * scene, because a leak may show in just one of them. At the limit a one-shot gives way to a new
 * sound, while loops hold their voices and can cause a refusal.
 */
namespace Farm.Platform.Tests.Audio;

public class AudioVoiceTests
{
    [Fact]
    public void A_clip_played_at_a_point_leaves_nothing_behind_once_it_ends()
    {
        var rig = AudioRig.Create();
        var obj = rig.Audio.PlayClipAtPoint(AudioRig.Clip("Pop", 0.3f), new Vector3(3, 0, 4), 0.5f);

        Assert.NotNull(obj);
        Assert.Equal(new Vector3(3, 0, 4), obj.Transform.Position);
        Assert.Equal(0.5f, rig.Backend.Find("Pop")!.State.Volume, 4);
        // The object must outlive 0.25 s of the 0.3 s clip and be gone by 0.35 s.
        rig.Host.RunSeconds(0.25f);
        Assert.Equal(1, rig.OneShotObjectsInScene());

        rig.Host.RunSeconds(0.1f);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(0, rig.OneShotObjectsInScene());
        Assert.Equal(0, rig.Audio.OneShotObjects);
        Assert.Empty(rig.Backend.Voices);
    }

    [Fact]
    public void A_thousand_one_shots_never_pile_up()
    {
        var rig = AudioRig.Create();
        // With game time frozen, the one-shot objects can only disappear if their clean-up follows
        // real time.
        rig.Engine.Time.TimeScale = 0f;
        var clips = new[] { AudioRig.Clip("Coin", 0.2f), AudioRig.Clip("Pop", 0.35f), AudioRig.Clip("Whoosh", 0.5f) };
        int most = 0;
        for (int i = 0; i < 1000; i++)
        {
            rig.Audio.PlayClipAtPoint(clips[i % clips.Length], new Vector3(i % 7, 0, i % 5));
            // Eight sounds start per frame, so the limit is met by taking over voices that are
            // still sounding. The counts are compared after the frame has run.
            if (i % 8 == 7)
            {
                rig.Host.RunFrame();
                most = Math.Max(most, rig.OneShotObjectsInScene());
                Assert.True(rig.Audio.VoiceCount <= rig.Audio.VoiceLimit);
                Assert.Equal(rig.Audio.VoiceCount, rig.Backend.Voices.Count);
            }
        }

        Assert.True(most <= rig.Audio.VoiceLimit, $"{most} one-shot objects alive at once");
        Assert.True(rig.Audio.StolenVoices > 0);
        // 0.6 s outlasts the longest clip, 0.5 s, so voices and objects must all be gone.
        rig.Host.RunSeconds(0.6f);
        Assert.Equal(0, rig.OneShotObjectsInScene());
        Assert.Equal(0, rig.Audio.OneShotObjects);
        Assert.Equal(0, rig.Audio.VoiceCount);
        Assert.Empty(rig.Backend.Voices);
        // No call was refused: with only one-shots playing, there was a voice to take over each
        // time.
        Assert.Equal(1000, rig.Backend.PlayCount);
    }

    [Fact]
    public void Sound_objects_destroyed_mid_clip_give_their_voices_back()
    {
        // The game's own one-shot objects: a source that plays on awake, on an object removed 2 s later.
        var rig = AudioRig.Create();
        var clip = AudioRig.Clip("Fanfare", 3f);
        for (int i = 0; i < 200; i++)
        {
            var source = rig.Source(clip, name: "Fanfare");
            // The object goes after 2 s but its clip lasts 3 s, so the voice has to be released by
            // the destruction and not by the clip's end.
            rig.Engine.Destroy(source.GameObject, 2f);
            rig.Host.RunFrames(3);
            Assert.True(rig.Audio.VoiceCount <= rig.Audio.VoiceLimit);
        }

        rig.Host.RunSeconds(2.1f);
        Assert.Equal(0, rig.Audio.VoiceCount);
        Assert.Empty(rig.Backend.Voices);
        Assert.Empty(rig.Engine.Scenes.Active.RootObjects);
    }

    [Fact]
    public void Past_the_voice_limit_the_oldest_one_shot_gives_way_and_loops_are_kept()
    {
        var rig = AudioRig.Create();
        rig.Audio.VoiceLimit = 3;
        var music = rig.Source(AudioRig.Clip("Music", 10f), s => s.Loop = true);
        var a = rig.Source(AudioRig.Clip("A", 2f));
        // Running a frame between starts gives A and B different ages, which settles which one is
        // oldest. Music is older than both, yet it stays because it loops.
        rig.Host.RunFrame();
        var b = rig.Source(AudioRig.Clip("B", 2f));
        rig.Host.RunFrame();

        var c = rig.Source(AudioRig.Clip("C", 2f));

        Assert.False(a.IsPlaying);
        Assert.True(music.IsPlaying);
        Assert.True(b.IsPlaying);
        Assert.True(c.IsPlaying);
        Assert.Equal(1, rig.Audio.StolenVoices);
        Assert.Equal(new[] { "Music", "B", "C" }, Names(rig.Backend));
    }

    [Fact]
    public void When_every_voice_loops_a_new_sound_is_refused()
    {
        var rig = AudioRig.Create();
        rig.Audio.VoiceLimit = 2;
        rig.Source(AudioRig.Clip("Music", 10f), s => s.Loop = true);
        rig.Source(AudioRig.Clip("Engine", 1f), s => s.Loop = true);

        // Both ways of starting a sound are refused and counted. PlayClipAtPoint reports it with
        // null and must leave no object in the scene.
        var late = rig.Source(AudioRig.Clip("Moo", 1f));
        var point = rig.Audio.PlayClipAtPoint(AudioRig.Clip("Pop", 0.2f), Vector3.Zero);

        Assert.False(late.IsPlaying);
        Assert.Null(point);
        Assert.Equal(0, rig.OneShotObjectsInScene());
        Assert.Equal(2, rig.Audio.RefusedVoices);
        Assert.Equal(new[] { "Music", "Engine" }, Names(rig.Backend));
    }

    [Fact]
    public void A_new_backend_takes_over_the_playing_voices_where_they_are()
    {
        var rig = AudioRig.Create();
        rig.Source(AudioRig.Clip("Music", 10f), s => s.Loop = true);
        rig.Host.RunSeconds(0.5f);

        var next = new SilentAudioBackend();
        rig.Audio.Backend = next;

        // The voice moves with its loop flag and its position near 0.5 s. A restart on the new
        // backend would show a time of 0.
        Assert.Empty(rig.Backend.Voices);
        var voice = Assert.Single(next.Voices);
        Assert.Equal("Music", voice.Clip.Name);
        Assert.True(voice.Loop);
        Assert.InRange(voice.Time, 0.48, 0.52);
    }

    [Fact]
    public void The_silent_backend_remembers_the_latest_clips_started()
    {
        var rig = AudioRig.Create();
        var clips = new[] { AudioRig.Clip("Click", 0.05f), AudioRig.Clip("Coin", 0.05f) };
        // Even plays are Click and odd ones Coin. Three plays more than the capacity push out
        // numbers 0 to 2, so the oldest kept is number 3, a Coin, at index 0. The last is number
        // capacity + 2, which is a Click only while the capacity is even.
        for (int i = 0; i < SilentAudioBackend.RecentCapacity + 3; i++) rig.Audio.PlayClipAtPoint(clips[i % 2], Vector3.Zero);

        var recent = rig.Backend.RecentClips;
        Assert.Equal(SilentAudioBackend.RecentCapacity, recent.Count);
        Assert.Equal("Coin", recent[0]);
        Assert.Equal("Click", recent[^1]);
    }

    /// <summary>
    /// Keeps the backend's voice order, since callers compare the names as a sequence.
    /// </summary>
    private static string[] Names(SilentAudioBackend backend)
    {
        var names = new List<string>();
        foreach (var v in backend.Voices) names.Add(v.Clip.Name);
        return names.ToArray();
    }
}
