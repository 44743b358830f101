/*
 * Follows rewards, notices and dust from the call that starts them to the credit or removal at the
 * end. Launch builds the stage and runs two frames, after which a test calls the effect manager,
 * advances time and reads the game manager's totals. Icons are found as children of their HUD
 * layer, money in MainUI2 and experience in MainUI, while sounds are counted by object name
 * through Census. The long test at the end drives all of it together from a Barrage component and
 * watches the size of the scene.
 */
namespace Farm.Game.Tests;

public sealed class EffectsTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private GameFixture? _game;
    private EffectsStage _stage = new();

    public void Dispose() => _game?.Dispose();

    private GameFixture Launch(EffectsStage? stage = null)
    {
        _stage = stage ?? new EffectsStage();
        _game = new GameFixture(_stage.Create);
        _game.RunFrames(2);
        return _game;
    }

    /// <summary>
    /// Fails unless the layer holds exactly one icon, so a test cannot pick up the wrong one by
    /// accident.
    /// </summary>
    private GameObject OnlyIcon(RectTransform layer)
    {
        Assert.Equal(1, layer.Transform.ChildCount);
        return layer.Transform.GetChild(0).GameObject;
    }

    /// <summary>
    /// The picture is the icon's second child. It gets disabled on landing while the icon object is
    /// still there, which is how the tests recognise an arrival.
    /// </summary>
    private static Image Picture(GameObject icon) => icon.Transform.GetChild(1).GameObject.GetComponent<Image>()!;

    [Fact]
    public void A_money_icon_flies_from_the_player_to_the_counter_and_credits_it_all_on_landing()
    {
        var game = Launch();
        var gm = game.Gm;
        gm.money = 7f;
        float called = game.Engine.Time.Time;
        _stage.Effects.GetMoneyEffect(50f, _stage.Player.Transform);
        var icon = OnlyIcon(_stage.MainUI2);
        var onScreen = UiSystem.Of(game.Engine).WorldToUiPoint(_stage.Player.Transform.Position)!.Value;
        Assert.Equal(new Vector3(onScreen.X, onScreen.Y, 0f), icon.Transform.Position);

        // Stops on the first frame the money changes. Finding 57 right there, 7 + 50, shows that
        // the amount arrives in one piece.
        Assert.True(game.Host.RunUntil(() => gm.money != 7f, 2f));
        float flight = game.Engine.Time.Time - called;

        // Landing is only noticed at the end of a frame, so the upper limit gets one frame of
        // slack.
        Assert.InRange(flight, 1f, 1.5f + Frame);
        Assert.Equal(57f, gm.money);
        Assert.True(Vector3.Distance(_stage.MoneyBar.Transform.Position, icon.Transform.Position) < 0.01f);
        Assert.False(Picture(icon).Enabled);
        Assert.Equal(1, Census.Named(game.Engine, SoundBank.Coin));
    }

    [Fact]
    public void A_star_credits_its_experience_in_twenty_equal_parts_and_pulses_the_bar()
    {
        var game = Launch();
        var gm = game.Gm;
        _stage.Effects.GetExpEffect(40f, _stage.Player.Transform);
        var picture = Picture(OnlyIcon(_stage.MainUI));

        // The hidden picture marks the landing. Nothing is credited on that frame yet; the parts
        // follow from the next one.
        Assert.True(game.Host.RunUntil(() => !picture.Enabled, 2f));
        Assert.Equal(0f, gm.currentExp);
        Assert.Equal(1, Census.Named(game.Engine, SoundBank.Star));

        var steps = new List<float>();
        float peak = 0f;
        float settledAt = float.NaN;
        for (int frame = 1; frame <= 22; frame++)
        {
            float before = gm.currentExp;
            game.RunFrames(1);
            steps.Add(gm.currentExp - before);
            float scale = _stage.ExpBar.Transform.LocalScale.X;
            peak = MathF.Max(peak, scale);
            // Takes the first frame with the scale back at exactly one, but only after it has been
            // above one, since the bar also starts at one.
            if (float.IsNaN(settledAt) && peak > 1f && scale == 1f) settledAt = frame * Frame;
        }

        // 40 in twenty parts is 2 per frame, and the two frames after them must add nothing.
        Assert.All(steps.Take(20), step => Assert.Equal(2f, step, 4));
        Assert.Equal(new[] { 0f, 0f }, steps.Skip(20));
        Assert.Equal(40f, gm.currentExp, 3);
        Assert.Equal(1.2f, peak, 3);
        Assert.InRange(settledAt, 0.1f, 0.2f + 2 * Frame);
    }

    [Fact]
    public void Waves_of_icons_in_flight_together_each_credit_their_own_amount_once()
    {
        // Arrivals and the experience runs are pooled: the second wave lands on what the first one handed back.
        var game = Launch();
        var gm = game.Gm;
        for (int wave = 1; wave <= 2; wave++)
        {
            float money = gm.money, exp = gm.currentExp;
            for (int i = 1; i <= 4; i++)
            {
                _stage.Effects.GetMoneyEffect(10f * i * wave, _stage.Player.Transform);
                _stage.Effects.GetExpEffect(2f * i * wave, _stage.Player.Transform);
            }

            // Enough for the longest flight of about 1.5 s and the twenty frames of experience
            // after it, so the first wave is finished before the second begins.
            game.RunSeconds(2.2f);
            // Wave 1 adds 10 + 20 + 30 + 40 = 100 money and 2 + 4 + 6 + 8 = 20 experience, and
            // wave 2 doubles both, so a lost or repeated credit shows in the sum.
            Assert.Equal(money + 100f * wave, gm.money, 3);
            Assert.Equal(exp + 20f * wave, gm.currentExp, 3);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_a_full_screen_panel_open_an_icon_credits_without_a_sound(bool isMoney)
    {
        var game = Launch();
        var gm = game.Gm;
        // Clearing draggable is what puts the game in the state of an open panel here.
        gm.draggable = false;
        if (isMoney) _stage.Effects.GetMoneyEffect(30f, _stage.Player.Transform);
        else _stage.Effects.GetExpEffect(30f, _stage.Player.Transform);

        game.RunSeconds(1.9f);

        Assert.Equal(30f, isMoney ? gm.money : gm.currentExp, 3);
        // A one-shot lives for two seconds and an icon flies for at least one, so a sound made on
        // landing would still be in the scene now.
        Assert.Equal(0, Census.Named(game.Engine, SoundBank.Coin) + Census.Named(game.Engine, SoundBank.Star));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-12f)]
    public void No_experience_is_credited_for_an_amount_of_zero_or_less(float exp)
    {
        var game = Launch();
        game.Gm.currentExp = 10f;
        _stage.Effects.GetExpEffect(exp, _stage.Player.Transform);

        game.RunSeconds(2f);

        Assert.Equal(10f, game.Gm.currentExp);
    }

    [Fact]
    public void Without_its_icon_or_hud_a_reward_is_credited_straight_away()
    {
        var game = Launch();
        _stage.Effects.money = null;
        // The two rewards lack different things: money has no icon template, experience has no
        // active layer to fly in.
        _stage.MainUI.GameObject.SetActive(false);

        _stage.Effects.GetMoneyEffect(25f, _stage.Player.Transform);
        _stage.Effects.GetExpEffect(20f, _stage.Player.Transform);
        // Checked before any frame has run. The experience below also skips the flight but still
        // comes in twenty parts, so it needs its twenty frames.
        Assert.Equal(25f, game.Gm.money);
        game.RunFrames(20);

        Assert.Equal(20f, game.Gm.currentExp, 3);
    }

    [Fact]
    public void Each_no_connection_notice_sits_at_the_centre_of_the_effect_layer_until_it_removes_itself()
    {
        var game = Launch();
        for (int i = 0; i < 3; i++) _stage.Effects.NoInternet();

        // Three calls in a row give three separate notices; a later one does not replace an
        // earlier one.
        Assert.Equal(3, _stage.EffectUI.Transform.ChildCount);
        for (int i = 0; i < 3; i++) Assert.Equal(Vector2.Zero, _stage.EffectUI.Transform.GetChild(i).GameObject.GetComponent<RectTransform>()!.AnchoredPosition);
        game.RunSeconds(TownTemplates.NoticeLifetime + 0.1f);

        Assert.Equal(0, _stage.EffectUI.Transform.ChildCount);
    }

    [Fact]
    public void A_pooled_puff_rented_again_and_again_goes_back_after_its_whole_lifetime_each_time()
    {
        var game = Launch();
        var owner = _stage.Effects;
        var frames = new List<int>();
        GameObject? first = null;
        for (int round = 0; round < 4; round++)
        {
            var puff = ItemPool.Rent(owner, TownTemplates.DustTrail, _stage.Player.Transform);
            first ??= puff;
            // The same object must come back in each round, otherwise the test would be timing new
            // copies and not a reused one.
            Assert.Same(first, puff);
            int n = 0;
            // The limit of 600 frames turns a puff that is not returned into a failed check
            // instead of an endless loop.
            while (puff.ActiveInHierarchy && n < 600)
            {
                game.RunFrames(1);
                n++;
            }

            frames.Add(n);
            game.RunFrames(3);
        }

        // A new copy starts its second on its first frame; a spare rented again counts from its next frame as well.
        Assert.All(frames, n => Assert.Equal(frames[0], n));
        Assert.InRange(frames[0], 60, 63);
    }

    [Fact]
    public void A_minute_of_icons_notices_sounds_and_dust_leaves_the_scene_no_fuller()
    {
        Barrage barrage = null!;
        var game = Launch(new EffectsStage { Extra = s => barrage = Barrage.Create(s) });

        // Ten seconds let the pools fill and the first icons, notices and sounds run out, so both
        // counts are taken in a steady state.
        game.RunSeconds(10f);
        int early = Census.Count(game.Engine, _ => true);
        game.RunSeconds(50f);
        int late = Census.Count(game.Engine, _ => true);

        // A round every 0.2 s gives about 300 in a minute; the lower limit makes sure the load was
        // really applied.
        Assert.True(barrage.Rounds > 250);
        Assert.InRange(late, early - 10, early + 10);
        // Icons still in the air have not paid yet. At up to 1.5 s of flight that is about 8
        // rounds of 300, well within the tenth allowed.
        Assert.True(game.Gm.money > 0.9f * barrage.Rounds * Barrage.Amount);
        Assert.Empty(game.Engine.Log.ErrorLines);
    }

    /// <summary>Every 0.2 s a money and an experience icon, a notice and a sound; a runner kicks up dust all the while.</summary>
    private sealed class Barrage : Behaviour
    {
        /// <summary>
        /// Shared with the test, which works out the expected money from it and Rounds.
        /// </summary>
        public const float Amount = 3f;
        public int Rounds;
        private float _clock;

        public static Barrage Create(Scene s)
        {
            var runner = s.CreateObject("Runner");
            var animator = runner.AddComponent<Animator>();
            animator.Controller = AnimationPresets.Character();
            animator.SetFloat("Speed", 4f);
            runner.AddComponent<AnimationEvents>();
            return runner.AddComponent<Barrage>();
        }

        protected override void Update()
        {
            _clock += Time.DeltaTime;
            if (_clock < 0.2f) return;
            // Subtracting the interval keeps the remainder, so the rounds stay at five a second on
            // average although frames do not fall exactly on 0.2 s.
            _clock -= 0.2f;
            Rounds++;
            var player = Engine.FindWithTag("Player")!.Transform;
            EffectManager.instance!.GetMoneyEffect(Amount, player);
            EffectManager.instance.GetExpEffect(0.01f, player);
            EffectManager.instance.NoInternet();
            var sound = SoundManager.instance!;
            sound.CreateSound(sound.Clip(SoundSlots.Take), Transform.Position, 1f);
        }
    }
}
