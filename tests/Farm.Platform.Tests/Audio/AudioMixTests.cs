/*
 * Checks how loud and from which side a source is heard. Each test builds an AudioRig, sets
 * volumes or places a source and a listener, and reads the result from the source's
 * EffectiveVolume, from the state recorded by the silent backend, or both. The backend gets new
 * values when a frame runs, so tests that read it run one first.
 */
namespace Farm.Platform.Tests.Audio;

public class AudioMixTests
{
    /// <summary>
    /// Music at 0.8 with its channel at 0.5 gives 0.8 * 0.5 * 1 = 0.4, and the effects volume of 0
    /// has no say in it. Mute gives 0 whatever the volumes are.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, AudioChannel.Effects, 1f, false, 1f)]
    [InlineData(1f, 0f, 1f, AudioChannel.Effects, 1f, false, 0f)]
    [InlineData(1f, 1f, 0f, AudioChannel.Effects, 1f, false, 1f)]
    [InlineData(1f, 1f, 0f, AudioChannel.Music, 1f, false, 0f)]
    [InlineData(1f, 0f, 0.5f, AudioChannel.Music, 0.8f, false, 0.4f)]
    [InlineData(0.5f, 1f, 1f, AudioChannel.Effects, 0.5f, false, 0.25f)]
    [InlineData(0f, 1f, 1f, AudioChannel.Music, 1f, false, 0f)]
    [InlineData(1f, 1f, 1f, AudioChannel.Effects, 1f, true, 0f)]
    public void The_heard_volume_is_the_source_times_its_channel_times_master(
        float master, float effects, float music, AudioChannel channel, float volume, bool mute, float heard)
    {
        var rig = AudioRig.Create();
        rig.Audio.MasterVolume = master;
        rig.Audio.EffectsVolume = effects;
        rig.Audio.MusicVolume = music;
        var source = rig.Source(AudioRig.Clip("Tune", 5f), s =>
        {
            s.Channel = channel;
            s.Volume = volume;
            s.Mute = mute;
            s.Loop = true;
        });
        rig.Host.RunFrame();

        Assert.Equal(heard, source.EffectiveVolume, 4);
        Assert.Equal(heard, rig.Backend.Find("Tune")!.State.Volume, 4);
        // A source that is muted or turned down to 0 goes on playing, so it can be heard again at
        // the right place.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Changing_a_channel_while_playing_reaches_the_backend_in_the_next_frame_and_playback_goes_on()
    {
        var rig = AudioRig.Create();
        var music = rig.Source(AudioRig.Clip("Tune", 5f), s => { s.Channel = AudioChannel.Music; s.Loop = true; });
        rig.Host.RunSeconds(1f);

        rig.Audio.SetVolume(AudioChannel.Music, 0f);
        rig.Host.RunFrame();
        Assert.Equal(0f, rig.Backend.Find("Tune")!.State.Volume);
        Assert.True(music.IsPlaying);

        rig.Audio.SetVolume(AudioChannel.Music, 0.5f);
        rig.Host.RunFrame();
        Assert.Equal(0.5f, rig.Backend.Find("Tune")!.State.Volume);
        // One second plus two frames: the time went on through the silent frame, and the source
        // was neither stopped nor started over.
        Assert.InRange(music.Time, 1.0f, 1.05f);
    }

    /// <summary>
    /// Between the two distances the volume is (max - d) / (max - min): at 7 it is (12 - 7) / 10 =
    /// 0.5. It is 1 up to the min distance and 0 from the max on.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(7f, 0.5f)]
    [InlineData(11f, 0.1f)]
    [InlineData(12f, 0f)]
    [InlineData(30f, 0f)]
    public void A_spatial_source_fades_linearly_between_its_min_and_max_distance(float distance, float heard)
    {
        var rig = AudioRig.Create();
        // Away from the origin, so that measuring from the world's centre instead of the listener
        // would give wrong volumes.
        rig.Listener(new Vector3(1, 0, 1));
        var source = rig.Source(AudioRig.Clip("Moo", 5f), s =>
        {
            s.Spatial = true;
            s.MinDistance = 2f;
            s.MaxDistance = 12f;
        }, new Vector3(1, 0, 1 + distance));
        rig.Host.RunFrame();

        Assert.Equal(heard, source.EffectiveVolume, 4);
        Assert.Equal(heard, rig.Backend.Find("Moo")!.State.Volume, 4);
    }

    [Fact]
    public void A_source_that_is_not_spatial_is_heard_in_full_anywhere()
    {
        var rig = AudioRig.Create();
        rig.Listener(Vector3.Zero);
        var source = rig.Source(AudioRig.Clip("Coin", 1f), s => s.MaxDistance = 5f, new Vector3(400, 0, 0));
        // Read without running a frame: the volume is worked out when asked for. At 400 units, far
        // past the max of 5, it must still be 1.
        Assert.Equal(1f, source.EffectiveVolume);
    }

    [Fact]
    public void A_spatial_source_follows_its_object_and_the_listener_each_frame()
    {
        var rig = AudioRig.Create();
        var listener = rig.Listener(Vector3.Zero);
        var source = rig.Source(AudioRig.Clip("Engine", 5f), s =>
        {
            s.Spatial = true;
            s.MinDistance = 0f;
            s.MaxDistance = 10f;
            s.Loop = true;
        }, new Vector3(0, 0, 5));
        rig.Host.RunFrame();
        // With a min of 0 and a max of 10 the volume is 1 - d / 10. The distances are 5, then 8
        // after the source moves, then 1 after the listener does: 0.5, 0.2 and 0.9.
        Assert.Equal(0.5f, rig.Backend.Find("Engine")!.State.Volume, 4);

        source.Transform.Position = new Vector3(0, 0, 8);
        rig.Host.RunFrame();
        Assert.Equal(0.2f, rig.Backend.Find("Engine")!.State.Volume, 4);

        listener.Transform.Position = new Vector3(0, 0, 7);
        rig.Host.RunFrame();
        Assert.Equal(0.9f, rig.Backend.Find("Engine")!.State.Volume, 4);
    }

    /// <summary>
    /// Turning the listener by 180 degrees swaps left and right, so the same source changes sides.
    /// One straight ahead must give a pan of exactly 0, as Sign tells even a tiny rest from zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0f, -1f, -1f)]
    [InlineData(180f, 1f, -1f)]
    [InlineData(0f, 0f, 0f)]
    public void A_spatial_source_pans_towards_the_side_of_the_listener_it_is_on(float listenerYaw, float side, float panSign)
    {
        var rig = AudioRig.Create();
        var listener = rig.Listener(Vector3.Zero, listenerYaw);
        var position = new Vector3(4f * side, 0f, 3f);
        var source = rig.Source(AudioRig.Clip("Horn", 5f), s => s.Spatial = true, position);
        rig.Host.RunFrame();

        float pan = rig.Backend.Find("Horn")!.State.Pan;
        Assert.Equal(panSign, MathF.Sign(pan));
        Assert.True(MathF.Abs(pan) <= AudioSystem.SpatialPanWidth);
        // Ties the sign to the listener's own right-hand direction, so the expected column and the
        // engine's axes are checked against each other.
        Assert.Equal(MathF.Sign(Vector3.Dot(position, listener.Transform.Right)), MathF.Sign(pan));
    }

    [Fact]
    public void Without_a_listener_spatial_sources_play_at_full_volume()
    {
        var rig = AudioRig.Create();
        var source = rig.Source(AudioRig.Clip("Moo", 5f), s => { s.Spatial = true; s.MaxDistance = 3f; }, new Vector3(50, 0, 0));
        // With nothing to measure from, distance is ignored: 50 units against a max of 3 would
        // otherwise be silent.
        Assert.Equal(1f, source.EffectiveVolume);
    }
}
