namespace Farm.Game.Tests;

public sealed class SoundTests : IDisposable
{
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
        Assert.True(_stage.Sound.music.IsPlaying);

        game.Engine.Settings.SetFloat("music", stored == 0f ? 1f : 0f);
        game.RunFrames(1);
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

        game.RunSeconds(1.95f);
        Assert.True(source.IsPlaying);
        game.RunSeconds(0.1f);

        Assert.True(source.IsDestroyed);
        Assert.Equal(0, Census.Named(game.Engine, "Long"));
    }

    [Fact]
    public void The_shared_channel_plays_a_clip_in_full_unless_the_next_one_cuts_it_off()
    {
        var game = Launch();
        var channel = _stage.Sound.sound!;
        _stage.Sound.PlaySound(Long);

        game.RunSeconds(2.9f);
        Assert.True(channel.IsPlaying);
        game.RunSeconds(0.2f);
        Assert.False(channel.IsPlaying);

        _stage.Sound.PlaySound(Long);
        game.RunSeconds(1f);
        _stage.Sound.PlaySound(Other);
        Assert.Same(Other, channel.Clip);
        Assert.Equal(0f, channel.Time);
        game.RunSeconds(1.1f);
        Assert.False(channel.IsPlaying);
    }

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

        Assert.Equal("Work", animator.CurrentState());
        Assert.Equal(sounds, Census.Named(game.Engine, SoundBank.Dig));
    }

    [Fact]
    public void The_slots_music_animals_truck_and_counter_each_have_a_sound_of_their_own()
    {
        var slots = SoundSlots.Clips();
        var all = slots.Concat(new[] { SoundSlots.Music, SoundSlots.Moo, SoundSlots.Horn, SoundSlots.Engine, SoundSlots.Counter }).ToList();

        Assert.Equal(12, slots.Length);
        Assert.Equal(all.Count, all.Select(c => c.Name).Distinct().Count());
        Assert.All(all, clip => Assert.True(clip.Length > 0.03f && clip.Peak > 0.05f, clip.Name));
        Assert.True(SoundSlots.Music.Length > 10f);
    }
}
