/*
 * Checks the wheel itself: how weights choose a sector, where and how smoothly the circle stops,
 * and when the free and paid turns are available. Open builds a game with quarter-second frames,
 * trims the wheel to the wanted number of sectors and gives each one its own stop counter.
 * FreeSpin plays a whole turn and can be repeated, while tests of timing click the buttons
 * themselves and step frame by frame. Open has to run before the other helpers are used.
 */
namespace Farm.Game.Tests;

public sealed class WheelSpinTests : IDisposable
{
    // Exact in binary, so the spin's clock lands on whole quarters of a second.
    private const float Quarter = 0.25f;

    private PanelGame? _game;
    private int[] _stops = Array.Empty<int>();

    public void Dispose() => _game?.Dispose();

    /// <summary>The ordinary wheel, open, with <paramref name="weights"/> (null: the scene's), counting where it stops.</summary>
    private PanelGame Open(float[]? weights = null, int sectors = 8, PanelGame.Setup? setup = null)
    {
        setup ??= new PanelGame.Setup();
        // Frame time, weights and Extra are overwritten even in a setup passed in, so a caller can
        // only choose the other settings.
        setup.FrameTime = Quarter;
        setup.WheelWeights = weights;
        setup.Extra = (_, g) =>
        {
            var manager = g.Wheel.Manager;
            manager.Sectors = manager.Sectors[..sectors];
            _stops = new int[sectors];
            for (int i = 0; i < sectors; i++)
            {
                // The copy gives each callback its own index; capturing the loop variable would
                // leave them all with its final value, one past the end of the array.
                int sector = i;
                manager.Sectors[i].RewardCallback.AddListener(() => _stops[sector]++);
            }
        };
        _game = new PanelGame(setup);
        _game.Wheel.Root.SetActive(true);
        _game.RunSeconds(1.5f);
        return _game;
    }

    private FortuneWheelManager Wheel => _game!.Wheel.Manager;

    private float CircleAngle => _game!.Wheel.Circle.Transform.EulerAngles.Z;

    private int Spins => _stops.Sum();

    /// <summary>A free turn, played to its stop.</summary>
    private void FreeSpin()
    {
        // Compares with the count before the click, so it works after any number of spins.
        // Clearing the timer skips the 600 s cooldown between them.
        int before = Spins;
        _game!.Gm.freeSpinTimer = 0f;
        _game.Click(_game.Wheel.FreeTurnButton);
        Assert.True(_game.RunUntil(() => Spins > before, 6f));
    }

    /// <summary>
    /// The sector is an index from 0, and count must match the number of sectors on the wheel.
    /// </summary>
    private static float[] Only(int sector, int count)
    {
        var weights = new float[count];
        weights[sector] = 100f;
        return weights;
    }

    [Fact]
    public void Equal_weights_stop_on_every_sector_about_an_eighth_of_the_time()
    {
        Open(Enumerable.Repeat(100f, 8).ToArray());

        for (int i = 0; i < 400; i++) FreeSpin();

        // 400 spins over 8 sectors average 50 each; the range leaves 15 either way for chance.
        Assert.All(_stops, n => Assert.InRange(n, 35, 65));
    }

    [Fact]
    public void A_sector_of_weight_0_is_never_chosen()
    {
        Open(new[] { 100f, 100f, 0f, 100f, 100f, 100f, 100f, 100f });

        for (int i = 0; i < 280; i++) FreeSpin();

        Assert.Equal(0, _stops[2]);
        Assert.All(_stops.Where((_, i) => i != 2), n => Assert.InRange(n, 25, 55));
    }

    [Fact]
    public void With_every_weight_0_the_first_sector_is_always_chosen()
    {
        Open(new float[8]);

        for (int i = 0; i < 12; i++) FreeSpin();

        Assert.Equal(12, _stops[0]);
    }

    /// <summary>
    /// Sector angles are whole degrees: 360 / 7 is cut to 51, so the last of seven sits at 357, not
    /// 360. The 1780 is five turns less 20 degrees; index 0 of eight ends at 45 + 1780 = 1825,
    /// which rests at 25.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 45)]
    [InlineData(8, 3, 180)]
    [InlineData(8, 7, 360)]
    [InlineData(7, 0, 51)]
    [InlineData(7, 3, 204)]
    [InlineData(7, 6, 357)]
    public void A_sector_stops_five_turns_past_its_angle_and_rests_20_degrees_short_of_it(int sectors, int sector, int angle)
    {
        Open(Only(sector, sectors), sectors);

        FreeSpin();

        Assert.Equal(1, _stops[sector]);
        Assert.Equal(angle + 1780f, Wheel._finalAngle);
        Assert.Equal((angle - 20f + 360f) % 360f, CircleAngle, 0.01f);
    }

    /// <summary>
    /// Sector index 1 lies at 90 degrees, so the spin ends at 1870 and rests at 70. The fractions
    /// follow t³(6t² - 15t + 10), with t the share of four seconds: the click itself runs the first
    /// frame, t = 0.0625, and later checks fall at 0.25, 0.5 and 0.75. Halfway the angle is 70 +
    /// 900 = 970, shown as 250. The circle is at rest after 16 frames, but the stop is reported one
    /// frame later.
    /// </summary>
    [Fact]
    public void The_spin_starts_and_stops_smoothly_over_four_seconds_from_where_the_last_one_rested()
    {
        var game = Open(Only(1, 8));
        FreeSpin();
        Assert.Equal(70f, CircleAngle, 0.01f);

        game.Gm.freeSpinTimer = 0f;
        game.Click(game.Wheel.FreeTurnButton);
        float start = 1870f % 360f;
        float final = 1870f;
        float At(float s) => (start + (final - start) * s) % 360f;

        Assert.Equal(At(0.0022182465f), CircleAngle, 0.01f);
        game.RunFrames(3);
        Assert.Equal(At(0.103515625f), CircleAngle, 0.01f);
        game.RunFrames(4);
        Assert.Equal(At(0.5f), CircleAngle, 0.01f);
        game.RunFrames(4);
        Assert.Equal(At(0.896484375f), CircleAngle, 0.01f);
        Assert.Equal(1, _stops[1]);
        game.RunFrames(4);
        Assert.Equal(70f, CircleAngle, 0.01f);
        Assert.Equal(1, _stops[1]);
        game.RunFrames(1);

        Assert.Equal(2, _stops[1]);
        Assert.Equal(70f, CircleAngle, 0.01f);
    }

    [Fact]
    public void The_buttons_are_locked_while_the_wheel_turns()
    {
        var game = Open(Only(0, 8));
        var buttons = new[] { game.Wheel.FreeTurnButton, game.Wheel.PaidTurnButton, game.Wheel.CloseButton };

        game.Click(game.Wheel.FreeTurnButton);
        game.RunSeconds(2f);
        Assert.All(buttons, b => Assert.False(b.Interactable));
        game.RunSeconds(2.5f);

        // The turn is over, but the free button stays off because its cooldown is running.
        Assert.False(game.Wheel.FreeTurnButton.Interactable);
        Assert.True(game.Wheel.PaidTurnButton.Interactable);
        Assert.True(game.Wheel.CloseButton.Interactable);
    }

    [Fact]
    public void A_free_turn_starts_the_600_second_cooldown_and_the_button_counts_it_down()
    {
        var game = Open(Only(0, 8));
        Assert.Equal("Spin for free", game.Wheel.FreeTurnButton.GetComponentInChildren<Text>()!.Value);

        game.Click(game.Wheel.FreeTurnButton);
        game.RunFrames(1);

        Assert.InRange(game.Gm.freeSpinTimer, 599f, 600f);
        Assert.Equal("09:59", game.Wheel.FreeTurnButton.GetComponentInChildren<Text>()!.Value);
        Assert.False(game.Wheel.FreeTurnButton.Interactable);
    }

    [Fact]
    public void A_paid_turn_spins_after_the_advert_and_leaves_the_cooldown_alone()
    {
        var game = Open(Only(2, 8));
        FreeSpin();
        float cooldown = game.Gm.freeSpinTimer;
        float since = game.Gm.playTime;

        game.Click(game.Wheel.PaidTurnButton);
        Assert.False(Wheel._isStarted);
        game.CloseAdvert();
        game.RunFrames(2);
        Assert.True(Wheel._isStarted);
        game.RunSeconds(4.5f);

        Assert.Equal(2, _stops[2]);
        // The timer may lose only the play time that has passed; a paid turn that restarted the
        // cooldown would put it back near 600.
        Assert.Equal(cooldown - (game.Gm.playTime - since), game.Gm.freeSpinTimer, 0.01f);
    }

    /// <summary>
    /// A front that fails to load an advert brings up one notice, and having no front brings up
    /// none. The single stop counted is that of the free spin made first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_an_advert_the_paid_turn_does_not_spin(bool front)
    {
        var game = Open(Only(0, 8), setup: new PanelGame.Setup { Advert = front, AdMode = HouseAdMode.FailLoad });
        FreeSpin();

        game.Click(game.Wheel.PaidTurnButton);
        game.RunSeconds(1f);

        Assert.False(Wheel._isStarted);
        Assert.Equal(front ? 1 : 0, game.NoticeCount);
        Assert.Equal(1, Spins);
    }

    [Fact]
    public void Winning_the_free_turn_makes_the_button_live_on_the_next_frame()
    {
        var game = Open(Only(7, 8));

        game.Click(game.Wheel.FreeTurnButton);
        Assert.True(game.RunUntil(() => Spins == 1, 6f));
        Assert.Equal(0f, game.Gm.freeSpinTimer);
        Assert.False(game.Wheel.FreeTurnButton.Interactable);
        game.RunFrames(1);

        Assert.True(game.Wheel.FreeTurnButton.Interactable);
        Assert.Equal("Spin for free", game.Wheel.FreeTurnButton.GetComponentInChildren<Text>()!.Value);
    }

    /// <summary>
    /// The timer runs out while the paid spin is still turning, and a click on the locked button
    /// must do nothing. Two stops, one free and one paid, and a timer still at or below zero show
    /// that no third turn began, since a free one would have set 600 s again.
    /// </summary>
    [Fact]
    public void A_free_turn_that_comes_due_during_a_paid_spin_waits_for_it_to_end()
    {
        var game = Open(Only(4, 8));
        FreeSpin();
        game.Gm.freeSpinTimer = 1f;
        game.Click(game.Wheel.PaidTurnButton);
        game.CloseAdvert();
        game.RunSeconds(1.5f);
        Assert.True(Wheel._isStarted);
        Assert.True(game.Gm.freeSpinTimer <= 0f);

        Assert.False(game.Wheel.FreeTurnButton.Interactable);
        game.Click(game.Wheel.FreeTurnButton);
        game.RunSeconds(4f);

        Assert.Equal(2, _stops[4]);
        Assert.True(game.Wheel.FreeTurnButton.Interactable);
        Assert.True(game.Gm.freeSpinTimer <= 0f);
    }
}
