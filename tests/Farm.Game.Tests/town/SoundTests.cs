/*
 * Checks the sound player's music, its shared channel and its one-shot sounds, including how
 * one-shot objects are kept and used again. Launch writes the stored settings before it builds the
 * stage, so the sound player sees them from the start, and then runs two frames. One-shot objects
 * bear the name of their clip, which is how the tests find and count them. The silent clips are
 * chosen by length against the two-second life of a one-shot.
 */
namespace Farm.Game.Tests;

public sealed class SoundTests : IDisposable
{
    /// <summary>
    /// Longer than a one-shot lives, so when it stops after two seconds it was cut off and did not
    /// just run out. The other clip is shorter than that life.
    /// </summary>
    private static readonly AudioClip Long = AudioClip.Silence("Long", 3f);
    private static readonly AudioClip Other = AudioClip.Silence("Other", 1f);

    private GameFixture? _game;
    private EffectsStage _stage = new();

    public void Dispose() => _game?.Dispose();

    private GameFixture Launch(Action<SettingsStore>? settings = null, Action<Scene>? extra = null)
    {
        _stage = new EffectsStage { Extra = extra };
        _game = new GameFixture(s =>
        {
            settings?.Invoke(s.Engine.Settings);
            _stage.Create(s);
        });
        _game.RunFrames(2);
        return _game;
    }

    /// <summary>
    /// A null value leaves the key unwritten, so those rows test what happens on a first start
    /// without stored settings.
    /// </summary>
    private static void Store(SettingsStore store, string key, float? value)
    {
        if (value is { } v) store.SetFloat(key, v);
    }

    [Theory]
    [InlineData(null, 0.5f)]
    [InlineData(1f, 0.5f)]
    [InlineData(0f, 0f)]
    public void The_music_plays_at_half_volume_or_not_at_all(float? stored, float volume)
    {
        var game = Launch(store => Store(store, "music", stored));

        Assert.Equal(volume, _stage.Sound.music!.Volume);
        // With the music switched off the source still plays, only at volume zero.
        Assert.True(_stage.Sound.music.IsPlaying);

        game.Engine.Settings.SetFloat("music", stored == 0f ? 1f : 0f);
        game.RunFrames(1);
        // The setting was flipped while the game runs, so the volume must be the other of 0 and
        // 0.5 one frame later: 0.5 - 0.5 = 0 or 0.5 - 0 = 0.5.
        Assert.Equal(0.5f - volume, _stage.Sound.music.Volume);
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    public void Effects_follow_the_sound_switch_and_one_shots_scale_by_it(float? stored, float volume)
    {
        var game = Launch(store => Store(store, "sound", stored));

        _stage.Sound.CreateSound(Other, new Vector3(3f, 0f, 4f), 0.5f);
        var source = game.Engine.Find("Other")!.GetComponent<AudioSource>()!;

        Assert.Equal(volume, _stage.Sound.sound!.Volume);
        // The volume passed in is multiplied by the switch: 0.5 with sound on, 0 with it off.
        Assert.Equal(volume * 0.5f, source.Volume);
        Assert.Equal(new Vector3(3f, 0f, 4f), source.Transform.Position);
    }

    [Fact]
    public void A_one_shot_sound_is_cut_off_with_its_object_two_seconds_after_it_was_made()
    {
        var game = Launch();
        _stage.Sound.CreateSound(Long, Vector3.Zero, 1f);
        var source = game.Engine.Find("Long")!.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.False(source.Loop);

        // Checked just before and just after the two seconds, at 1.95 s and 2.05 s, while the clip
        // itself would go on to 3 s.
        game.RunSeconds(1.95f);
        Assert.True(source.IsPlaying);
        game.RunSeconds(0.1f);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, Census.Named(game.Engine, "Long"));
    }

    [Fact]
    public void A_one_shot_leaves_the_scene_in_the_frame_a_timed_destroy_would()
    {
        var game = Launch();
        game.RunFrames(7);
        _stage.Sound.CreateSound(Long, Vector3.Zero, 1f);
        var obj = game.Engine.Find("Long")!;
        var source = obj.GetComponent<AudioSource>()!;
        var twin = game.Engine.Scenes.Active.CreateObject("Twin");
        // The twin is created in the same frame and removed by the engine's own timer, which makes
        // it the reference for the exact frame the sound has to go.
        game.Engine.Destroy(twin, SoundManager.OneShotLifetime);

        for (int frame = 0; frame < 150; frame++)
        {
            // Compared before each frame runs, so the moment of creation is covered too. 150
            // frames are 2.5 s and reach past the end of both.
            bool there = twin.Alive();
            Assert.Equal(there, source.IsPlaying);
            Assert.Equal(there, obj.ActiveInHierarchy);
            Assert.Equal(there, game.Engine.Find("Long") == obj);
            game.RunFrames(1);
        }

        Assert.False(twin.Alive());
        Assert.False(source.IsPlaying);
        // The object may be kept as a spare, but searches by name or by component type must not
        // turn it up.
        Assert.Null(game.Engine.Find(SoundManager.SpareName));
        Assert.DoesNotContain(game.Engine.FindObjectsOfType<AudioSource>(), s => s.GameObject == obj);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kept_one_shot_object_comes_back_like_a_new_one(bool disturbed)
    {
        var game = Launch();
        _stage.Sound.CreateSound(Other, new Vector3(1f, 0f, 0f), 1f);
        var first = game.Engine.Find("Other")!;
        if (disturbed)
        {
            // Whatever someone did to the object while it played is gone when it is used again.
            var parent = game.Engine.Scenes.Active.CreateObject("Parent");
            // The parent stands away from the origin, so a link left over from it would show in
            // the position checked later.
            parent.Transform.Position = new Vector3(5f, 5f, 5f);
            first.Transform.SetParent(parent.Transform);
            first.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0.2f);
            first.Transform.LocalScale = new Vector3(2f, 3f, 4f);
            var played = first.GetComponent<AudioSource>()!;
            played.Pitch = 2f;
            played.StereoPan = -1f;
            played.Loop = true;
            played.Mute = true;
            played.Spatial = true;
            played.MaxDistance = 3f;
            played.Channel = AudioChannel.Music;
            played.Enabled = false;
        }

        game.RunSeconds(2.2f);
        Assert.Equal(0, Census.Named(game.Engine, "Other"));
        // The finished object is now held as a spare, and the next sound can take it instead of
        // making a new one.
        Assert.Equal(1, _stage.Sound.Spares);

        var at = new Vector3(-4f, 1f, 6f);
        // Another clip, place and volume than the first time, so a value left over from the first
        // use cannot pass as the new one.
        _stage.Sound.CreateSound(Long, at, 0.5f);
        var obj = game.Engine.Find("Long")!;
        var source = obj.GetComponent<AudioSource>()!;
        var sources = new List<AudioSource>();
        // Collects all audio sources on the object, to make sure reuse does not add a second one.
        obj.GetComponents(sources);

        Assert.Equal(1, Census.Named(game.Engine, "Long"));
        Assert.Null(obj.Transform.Parent);
        Assert.Equal(at, obj.Transform.Position);
        Assert.Equal(Quaternion.Identity, obj.Transform.Rotation);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.Single(sources);
        Assert.Same(Long, source.Clip);
        Assert.Equal(0.5f, source.Volume);
        Assert.Equal((1f, 0f, false, false, AudioSource.DefaultMaxDistance, AudioChannel.Effects),
            (source.Pitch, source.StereoPan, source.Mute, source.Spatial, source.MaxDistance, source.Channel));
        Assert.False(source.Loop);
        Assert.True(source.IsPlaying);
        Assert.Equal(0, obj.Transform.ChildCount);

        game.RunSeconds(2.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Census.Named(game.Engine, "Long"));
    }

    [Fact]
    public void One_shots_of_a_disabled_sound_player_still_end_on_time()
    {
        var game = Launch();
        _stage.Sound.CreateSound(Long, Vector3.Zero, 1f);
        var source = game.Engine.Find("Long")!.GetComponent<AudioSource>()!;
        game.RunSeconds(1f);
        // With its object inactive the sound player gets no updates, yet one sound is already
        // running and another is started after this.
        _stage.Sound.GameObject.SetActive(false);
        _stage.Sound.CreateSound(Other, Vector3.One, 1f);
        var other = game.Engine.Find("Other")!.GetComponent<AudioSource>()!;

        game.RunSeconds(0.95f);
        Assert.True(source.IsPlaying);
        game.RunSeconds(0.1f);
        // Here the objects are really destroyed at the end of their time, not hidden as spares.
        Assert.True(source.IsDestroyed);
        Assert.Equal(0, Census.Named(game.Engine, "Long"));
        // The second sound started one second after the first, so it is 2.05 s old after this. Its
        // clip ended long before, which is why its removal is checked and not whether it plays.
        game.RunSeconds(1f);
        Assert.True(other.IsDestroyed);
        Assert.Equal(0, Census.Named(game.Engine, "Other"));
    }

    [Fact]
    public void The_shared_channel_plays_a_clip_in_full_unless_the_next_one_cuts_it_off()
    {
        var game = Launch();
        var channel = _stage.Sound.sound!;
        _stage.Sound.PlaySound(Long);

        // The shared channel has no two-second limit: the 3 s clip still plays at 2.9 s and has
        // ended by itself at 3.1 s.
        game.RunSeconds(2.9f);
        Assert.True(channel.IsPlaying);
        game.RunSeconds(0.2f);
        Assert.False(channel.IsPlaying);

        _stage.Sound.PlaySound(Long);
        game.RunSeconds(1f);
        _stage.Sound.PlaySound(Other);
        Assert.Same(Other, channel.Clip);
        // The new clip starts from its beginning and does not take over the position of the one it
        // cut off.
        Assert.Equal(0f, channel.Time);
        game.RunSeconds(1.1f);
        Assert.False(channel.IsPlaying);
    }

    /// <summary>
    /// Both rows build the same body with the same animator; only the object's name differs, so it
    /// has to be what decides about the sound.
    /// </summary>
    [Theory]
    [InlineData(AnimationEvents.PlayerModel, 1)]
    [InlineData("Worker_002@Breathing Idle", 0)]
    public void Only_the_players_model_sounds_its_planting_strike(string model, int sounds)
    {
        Animator animator = null!;
        var game = Launch(extra: s =>
        {
            var body = s.CreateObject(model);
            animator = body.AddComponent<Animator>();
            animator.Controller = AnimationPresets.Character();
            body.AddComponent<AnimationEvents>();
        });
        animator.SetBool("Work", true);

        game.RunSeconds(0.6f);

        // Makes sure the silent row really was in the planting animation and did not stay quiet
        // for lack of it.
        Assert.Equal("Work", animator.CurrentState());
        Assert.Equal(sounds, Census.Named(game.Engine, SoundBank.Dig));
    }

    [Fact]
    public void The_slots_music_animals_truck_and_counter_each_have_a_sound_of_their_own()
    {
        var slots = SoundSlots.Clips();
        var all = slots.Concat(new[] { SoundSlots.Music, SoundSlots.Moo, SoundSlots.Horn, SoundSlots.Engine, SoundSlots.Counter }).ToList();

        Assert.Equal(12, slots.Length);
        // Names are compared because sounds are found by name in the scene, so two clips with the
        // same one could not be told apart.
        Assert.Equal(all.Count, all.Select(c => c.Name).Distinct().Count());
        // Rules out clips that are practically empty or silent; the clip's name is the message on
        // failure.
        Assert.All(all, clip => Assert.True(clip.Length > 0.03f && clip.Peak > 0.05f, clip.Name));
        Assert.True(SoundSlots.Music.Length > 10f);
    }
}
