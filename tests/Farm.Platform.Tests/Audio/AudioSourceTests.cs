/*
 * Plays clips through an audio source on a simulated clock and checks when each sound starts,
 * where it stands and when it ends. A test creates an AudioRig, adds a source with rig.Source or
 * by hand, then advances rig.Host by frames or seconds. Results are read from two sides that must
 * agree: the source's own IsPlaying and Time, and the voices held by the silent backend. Run times
 * stop a little before and a little after the expected end, so frame rounding can't tip a result.
 */
namespace Farm.Platform.Tests.Audio;

public class AudioSourceTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void A_source_that_plays_on_awake_stops_after_its_clip_in_real_time_whatever_the_time_scale(float timeScale)
    {
        var rig = AudioRig.Create();
        // At scale 0 game time stands still, so a clip measured in scaled time would never end;
        // equal bounds for the three scales show that sounds run on real time.
        rig.Engine.Time.TimeScale = timeScale;
        var source = rig.Source(AudioRig.Clip("Chime", 1f));

        Assert.True(source.IsPlaying);
        rig.Host.RunSeconds(0.9f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.88f, 0.92f);
        Assert.InRange(rig.Backend.Find("Chime")!.Elapsed, 0.88, 0.92);

        // 0.9 s plus 0.15 s makes 1.05 s, just past the 1 s clip. Time then falls back to 0
        // instead of resting at the clip's length.
        rig.Host.RunSeconds(0.15f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(rig.Backend.Voices);
        Assert.Equal(0, rig.Audio.VoiceCount);
    }

    [Fact]
    public void A_clip_set_after_the_source_woke_still_plays_on_awake_in_that_frame()
    {
        var rig = AudioRig.Create();
        var source = rig.Engine.Scenes.Active.CreateObject("Late").AddComponent<AudioSource>();
        // The source woke without a clip, so there was nothing to start yet. The start has to stay
        // pending until the frame runs, or the clip assigned below would remain silent.
        Assert.False(source.IsPlaying);

        source.Clip = AudioRig.Clip("Late", 1f);
        rig.Host.RunFrame();

        Assert.True(source.IsPlaying);
        Assert.Equal(1, rig.Backend.CountPlaying("Late"));
    }

    [Fact]
    public void Without_play_on_awake_nothing_sounds_until_play()
    {
        var rig = AudioRig.Create();
        var source = rig.Source(AudioRig.Clip("Quiet", 1f), s => s.PlayOnAwake = false);
        rig.Host.RunFrames(3);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Backend.PlayCount);

        source.Play();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_wraps_its_time()
    {
        var rig = AudioRig.Create();
        var source = rig.Source(AudioRig.Clip("Engine", 0.5f), s => s.Loop = true);

        // 2.2 s over a 0.5 s clip is four whole passes plus 0.2 s, hence a wrapped time near 0.2.
        // A play count of 1 shows that one voice loops by itself and isn't started again on each
        // pass.
        rig.Host.RunSeconds(2.2f);

        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.18f, 0.22f);
        Assert.Equal(1, rig.Backend.PlayCount);
        var voice = Assert.Single(rig.Backend.Voices);
        Assert.True(voice.Loop);
        Assert.InRange(voice.Time, 0.18, 0.22);
    }

    [Fact]
    public void Turning_looping_off_lets_the_current_pass_finish()
    {
        var rig = AudioRig.Create();
        var source = rig.Source(AudioRig.Clip("Engine", 1f), s => s.Loop = true);
        rig.Host.RunSeconds(1.5f);

        // After 1.5 s the voice is 0.5 s into its second pass. Another 0.4 s reaches 0.9 and still
        // sounds; 0.2 s more passes 1.0 and ends it. Comparing total played time with the clip
        // length would cut it off here at once.
        source.Loop = false;
        Assert.InRange(rig.Backend.Find("Engine")!.Time, 0.48, 0.52);
        rig.Host.RunSeconds(0.4f);
        Assert.True(source.IsPlaying);
        rig.Host.RunSeconds(0.2f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_restarts_the_clip_and_cuts_off_what_was_playing()
    {
        var rig = AudioRig.Create();
        var shared = rig.Source(AudioRig.Clip("Fanfare", 3f), s => s.PlayOnAwake = false);
        shared.Play();
        rig.Host.RunSeconds(2.9f);
        Assert.True(shared.IsPlaying);

        // The fanfare still has 0.1 s to run, so it would show up as a second voice if Play
        // layered the new clip over it.
        shared.Clip = AudioRig.Clip("Click", 0.5f);
        shared.Play();

        var voice = Assert.Single(rig.Backend.Voices);
        Assert.Equal("Click", voice.Clip.Name);
        Assert.Equal(0f, shared.Time);
    }

    /// <summary>
    /// A 1 s clip lasts 1 / pitch seconds: 0.5 s at pitch 2 and 2 s at pitch 0.5. The two times in
    /// each row lie just before and just after that end.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.45f, 0.55f)]
    [InlineData(0.5f, 1.9f, 2.1f)]
    public void Pitch_changes_how_fast_the_clip_runs_out(float pitch, float stillPlaying, float finished)
    {
        var rig = AudioRig.Create();
        var source = rig.Source(AudioRig.Clip("Beep", 1f), s => s.Pitch = pitch);

        rig.Host.RunSeconds(stillPlaying);
        Assert.True(source.IsPlaying);
        Assert.Equal(pitch, rig.Backend.Find("Beep")!.State.Pitch);
        rig.Host.RunSeconds(finished - stillPlaying);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_place_and_unpause_goes_on_from_it()
    {
        var rig = AudioRig.Create();
        var source = rig.Source(AudioRig.Clip("Song", 2f));
        rig.Host.RunSeconds(0.5f);

        source.Pause();
        // The pause outlasts the 2 s clip, so the sound would be over if paused time counted.
        // After resuming at 0.5, 1.4 s reaches 1.9 and 0.2 s more passes the end.
        rig.Host.RunSeconds(3f);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.InRange(source.Time, 0.48f, 0.52f);
        Assert.True(rig.Backend.Find("Song")!.State.Paused);

        source.UnPause();
        rig.Host.RunSeconds(1.4f);
        Assert.True(source.IsPlaying);
        rig.Host.RunSeconds(0.2f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Setting_the_time_jumps_within_the_clip()
    {
        var rig = AudioRig.Create();
        var source = rig.Source(AudioRig.Clip("Song", 4f));
        // Jumping to 3.5 of 4 s leaves 0.5 s, so the 0.6 s run below ends the clip only if the
        // backend's voice moved too.
        source.Time = 3.5f;

        Assert.InRange(rig.Backend.Find("Song")!.Time, 3.49, 3.51);
        rig.Host.RunSeconds(0.6f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_layer_over_the_clip_at_their_own_scale_and_stop_stops_them_all()
    {
        var rig = AudioRig.Create();
        var source = rig.Source(AudioRig.Clip("Hum", 1f), s => { s.Loop = true; s.Volume = 0.8f; });
        source.PlayOneShot(AudioRig.Clip("Ding", 0.3f), 0.5f);
        source.PlayOneShot(AudioRig.Clip("Ding", 0.3f), 0.5f);
        rig.Host.RunFrame();

        // The loop and two one-shots of the same clip count as three voices. Each one-shot's
        // volume is the source's 0.8 times its own scale of 0.5, which gives 0.4.
        Assert.Equal(3, rig.Audio.VoiceCount);
        Assert.Equal(0.4f, rig.Backend.Find("Ding")!.State.Volume, 4);
        rig.Host.RunSeconds(0.4f);
        Assert.Equal(1, rig.Audio.VoiceCount);

        // A fresh one-shot is started so that Stop has both a loop and a layered sound to end.
        source.PlayOneShot(AudioRig.Clip("Ding", 0.3f));
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(rig.Backend.Voices);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_sounds_and_activating_it_plays_on_awake_again()
    {
        var rig = AudioRig.Create();
        var source = rig.Source(AudioRig.Clip("Moo", 2f));
        rig.Host.RunSeconds(1f);

        source.GameObject.SetActive(false);
        Assert.Empty(rig.Backend.Voices);
        Assert.False(source.IsPlaying);
        // Play on an inactive object starts no voice. Activating it afterwards begins at 0, not at
        // the 1 s reached before.
        source.Play();
        Assert.Empty(rig.Backend.Voices);

        source.GameObject.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_source_without_a_clip_plays_nothing()
    {
        var rig = AudioRig.Create();
        var source = rig.Source(null);
        source.Play();
        rig.Host.RunFrames(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Backend.PlayCount);
    }
}
