/*
 * Checks what the ordinary and the first wheel promise on their labels and what they pay. Open
 * builds a game in which one chosen sector can win and opens one of the two panels; SpinAndLand
 * then plays a free turn and follows the flying icons until they are gone. Both wheels feed the
 * same stop counter, which starts at zero for each test.
 */
namespace Farm.Game.Tests;

public sealed class WheelPrizeTests : IDisposable
{
    private PanelGame? _game;
    private int _stops;

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// A new game whose first pad costs <paramref name="price"/>; the experience target is set to <paramref name="maxExp"/>
    /// before the wheel opens. Only the sector of <paramref name="prize"/> can come up.
    /// </summary>
    private WheelPanel Open(bool first, float price = 1000f, float maxExp = 150f, int prize = 1)
    {
        var weights = new float[8];
        // Prizes are numbered from 1 here, so prize 1 is sector index 0; with the other weights at
        // zero the result does not depend on chance.
        weights[prize - 1] = 100f;
        _game = new PanelGame(new PanelGame.Setup
        {
            Prices = new[] { price, 800f, 300f },
            WheelWeights = weights,
            Extra = (_, g) =>
            {
                foreach (var wheel in new[] { g.Wheel, g.FirstWheel })
                {
                    foreach (var sector in wheel.Manager.Sectors) sector.RewardCallback.AddListener(() => _stops++);
                }
            },
        });
        // Must come before the panel is activated, because the labels are worked out on opening
        // and do not follow later changes.
        _game.Gm.maxExp = maxExp;
        var panel = first ? _game.FirstWheel : _game.Wheel;
        panel.Root.SetActive(true);
        _game.RunSeconds(1.1f);
        return panel;
    }

    /// <summary>A free turn played to its stop; returns the icons launched until they have all landed.</summary>
    private int SpinAndLand(WheelPanel panel)
    {
        var game = _game!;
        game.Gm.freeSpinTimer = 0f;
        game.Click(panel.FreeTurnButton);
        // Waits for the count to be exactly 1, so this helper works for one spin per game; on a
        // second call the condition would already hold.
        Assert.True(game.RunUntil(() => _stops == 1, 6f));
        var icons = new HashSet<GameObject>();
        for (int i = 0; i < 150; i++)
        {
            game.RunFrames(1);
            // Icons are destroyed when they land, so they are gathered after every frame; the set
            // counts an icon once however many frames it flies.
            for (int c = 0; c < game.Hud.Transform.ChildCount; c++)
            {
                var child = game.Hud.Transform.GetChild(c).GameObject;
                if (child.Name is "WheelMoney" or "WheelExp") icons.Add(child);
            }
        }

        Assert.All(icons, icon => Assert.True(icon.IsDestroyed));
        return icons.Count;
    }

    private static string[] Labels(WheelPanel panel) => panel.PrizeTexts.Select(t => t.Value).ToArray();

    /// <summary>
    /// The experience labels are 10, 30 and 50% of 150, and the money labels 20 and 50% of the
    /// price of 1000.
    /// </summary>
    [Fact]
    public void The_ordinary_labels_follow_the_pad_on_offer_and_the_experience_target()
    {
        var panel = Open(first: false, price: 1000f, maxExp: 150f);

        Assert.Equal(new[] { "+15", "+200", "+45", "+500", "+75", "Income x2 + 150s", "Speed x2 +150s", "Free spin" }, Labels(panel));
    }

    [Fact]
    public void The_first_wheel_labels_name_its_fixed_prize_and_half_the_price()
    {
        var panel = Open(first: true, price: 300f, maxExp: 150f);

        Assert.Equal(new[] { "+15", "+150", "+45", "+150", "+75", "Income x2 +150s", "Speed x2 +150s", "Free spin" }, Labels(panel));
    }

    /// <summary>
    /// The money labels round 200.2 up to 201 and 500.5 up to 501. In single precision 100 x 0.3
    /// gives 30.0000019 rather than 30, so the experience label becomes 31.
    /// </summary>
    [Fact]
    public void Labels_round_single_precision_products_up()
    {
        var panel = Open(first: false, price: 1001f, maxExp: 100f);

        Assert.Equal("+31", panel.PrizeTexts[2].Value);
        Assert.Equal("+201", panel.PrizeTexts[1].Value);
        Assert.Equal("+501", panel.PrizeTexts[3].Value);
    }

    [Fact]
    public void The_labels_of_an_open_panel_keep_their_snapshot()
    {
        var panel = Open(first: false, price: 1000f, maxExp: 150f);

        // A label that followed the new target would read +40.
        _game!.Gm.maxExp = 400f;
        _game.RunFrames(5);

        Assert.Equal("+15", panel.PrizeTexts[0].Value);
    }

    /// <summary>
    /// Each prize launches five icons per prize number. The experience amounts are the same on both
    /// wheels, but the first wheel pays a fixed 120 and 150 where the price of 1000 gives 200 and
    /// 500 on the ordinary one.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0f, 15f, 5)]
    [InlineData(false, 2, 200f, 0f, 10)]
    [InlineData(false, 3, 0f, 45f, 15)]
    [InlineData(false, 4, 500f, 0f, 20)]
    [InlineData(false, 5, 0f, 75f, 25)]
    [InlineData(true, 1, 0f, 15f, 5)]
    [InlineData(true, 2, 120f, 0f, 10)]
    [InlineData(true, 3, 0f, 45f, 15)]
    [InlineData(true, 4, 150f, 0f, 20)]
    [InlineData(true, 5, 0f, 75f, 25)]
    public void Money_and_experience_prizes_fly_their_icons_and_pay_on_landing(bool first, int prize, float money, float exp, int icons)
    {
        var panel = Open(first, price: 1000f, maxExp: 150f, prize);
        float startMoney = _game!.Gm.money;

        Assert.Equal(icons, SpinAndLand(panel));

        Assert.Equal(startMoney + money, _game.Gm.money, 3);
        Assert.Equal(exp, _game.Gm.currentExp, 3);
    }

    /// <summary>
    /// Prize 5 has 25 icons, so ten frames after the stop ten are in the air, none has landed and
    /// no experience has been paid.
    /// </summary>
    [Fact]
    public void Icons_leave_one_per_frame_and_pay_only_when_they_land()
    {
        var panel = Open(first: false, prize: 5);
        _game!.Gm.freeSpinTimer = 0f;
        _game.Click(panel.FreeTurnButton);
        Assert.True(_game.RunUntil(() => _stops == 1, 6f));

        _game.RunFrames(10);

        int flying = Enumerable.Range(0, _game.Hud.Transform.ChildCount).Count(c => _game.Hud.Transform.GetChild(c).GameObject.Name == "WheelExp");
        Assert.Equal(10, flying);
        Assert.Equal(0f, _game.Gm.currentExp);
    }

    [Fact]
    public void An_amount_that_does_not_divide_evenly_pays_fractional_shares()
    {
        var panel = Open(first: false, maxExp: 101f, prize: 1);
        float share = 101f / 10f / 5f;
        // Adds the share five times, as the five landing icons do, instead of multiplying: the
        // final comparison has no tolerance, so the rounding of each addition counts.
        float expected = 0f;
        for (int i = 0; i < 5; i++) expected += share;

        SpinAndLand(panel);

        Assert.Equal(2.02f, share);
        Assert.Equal(expected, _game!.Gm.currentExp);
    }

    [Fact]
    public void The_experience_prize_pays_the_single_precision_product()
    {
        var panel = Open(first: false, maxExp: 100f, prize: 3);

        SpinAndLand(panel);

        Assert.Equal(30.0000019f, _game!.Gm.currentExp, 5);
    }

    /// <summary>
    /// Both boosts start at 400 s. The one won is replaced by 150, neither added to nor kept at the
    /// higher value, while the other loses just the few seconds of the spin.
    /// </summary>
    [Theory]
    [InlineData(false, 6)]
    [InlineData(false, 7)]
    [InlineData(true, 6)]
    [InlineData(true, 7)]
    public void A_boost_prize_sets_150_seconds_whatever_was_left(bool first, int prize)
    {
        var panel = Open(first, prize: prize);
        _game!.Gm.incomeBoostTime = 400f;
        _game.Gm.speedBoostTime = 400f;
        _game.Gm.freeSpinTimer = 0f;

        _game.Click(panel.FreeTurnButton);
        Assert.True(_game.RunUntil(() => _stops == 1, 6f));

        Assert.Equal(150f, prize == 6 ? _game.Gm.incomeBoostTime : _game.Gm.speedBoostTime);
        Assert.True((prize == 6 ? _game.Gm.speedBoostTime : _game.Gm.incomeBoostTime) > 390f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_free_turn_prize_makes_a_turn_available_at_once(bool first)
    {
        var panel = Open(first, prize: 8);

        SpinAndLand(panel);

        Assert.True(_game!.Gm.freeSpinTimer <= 0f);
        Assert.Equal(0f, _game.Gm.money);
        Assert.Equal(0f, _game.Gm.currentExp);
    }
}
