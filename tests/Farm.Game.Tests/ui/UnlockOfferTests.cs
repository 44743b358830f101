/*
 * Checks when the offer to clear a pad's debt by watching an advert comes up, stays away and
 * closes. Each test starts a game through Launch, whose Payer sets the offer flag and drains the
 * money into the current pad, then steps by frames or seconds and reads the panel, the flag and
 * the debt. Past the first pad, the offer needs the flag set and the money at zero. Launch must
 * come first, because the helpers read the game and payer it stores.
 */
namespace Farm.Game.Tests;

public sealed class UnlockOfferTests : IDisposable
{
    private PanelGame? _game;
    private Payer _payer = null!;

    public void Dispose() => _game?.Dispose();

    /// <summary>What the player controller does on a pad: it arms the offer on entering and pays a pack per frame while it stays.</summary>
    private sealed class Payer : Behaviour
    {
        public bool Paying;
        public bool LeaveAfterFirstPad;

        public void Enter()
        {
            UIManager.instance!.shouldShowUnlockReward = true;
            Paying = true;
        }

        protected override void Update()
        {
            var gm = GameManager.instance!;
            // Tested before paying, so once the first pad is bought the payer stops without
            // putting a coin into the second.
            if (LeaveAfterFirstPad && gm.currentUnlocked > 0) Paying = false;
            if (!Paying || Engine.FindObjectOfType<Unlock>() is not { } pad || pad.remain <= 0f) return;
            // The smallest of the three caps the pack, so neither money nor debt is overdrawn and
            // the last pack leaves exactly 0, which the tests compare with ==.
            float pack = MathF.Min(MathF.Min(gm.moneyPerPack, gm.money), pad.remain);
            gm.money -= pack;
            pad.remain -= pack;
        }
    }

    /// <summary>A new game with <paramref name="money"/>; the player walks onto the first pad (price 100) after a second.</summary>
    private PanelGame Launch(float money, bool leaveAfterFirstPad = false)
    {
        _game = new PanelGame(new PanelGame.Setup
        {
            Money = money,
            Extra = (scene, _) => _payer = scene.CreateObject("Payer").AddComponent<Payer>(),
        });
        _payer.LeaveAfterFirstPad = leaveAfterFirstPad;
        _game.RunSeconds(1f);
        _payer.Enter();
        return _game;
    }

    private bool OfferShown => _game!.UnlockOffer.Root.ActiveSelf;

    private void WaitForSecondPad() => Assert.True(_game!.RunUntil(() => _game.Gm.currentUnlocked == 1 && !_game.Pad(0).GameObject.ActiveSelf, 5f));

    /// <summary>
    /// Of the 600, 100 buys the first pad and 500 goes into the second, which costs 800 and so
    /// still owes 300. One frame after the money reaches zero the flag is already cleared but the
    /// panel is hidden; the next frame shows it.
    /// </summary>
    [Fact]
    public void Paying_the_last_coin_into_a_pad_that_still_owes_shows_the_offer_one_frame_after_it_is_scheduled()
    {
        var game = Launch(money: 600f);
        WaitForSecondPad();

        Assert.True(game.RunUntil(() => game.Gm.money == 0f, 5f));
        Assert.Equal(300f, game.Pad(1).remain);
        Assert.False(OfferShown);
        game.RunFrames(1);
        Assert.False(OfferShown);
        Assert.False(game.Ui.shouldShowUnlockReward);
        game.RunFrames(1);

        Assert.True(OfferShown);
    }

    [Fact]
    public void An_offer_due_while_the_game_is_paused_comes_up_once_it_runs_again_and_closes()
    {
        var game = Launch(money: 600f);
        WaitForSecondPad();
        // What the pause button does; the payer goes on paying by the frame.
        game.Ui.PauseGame();

        Assert.True(game.RunUntil(() => game.Gm.money == 0f, 5f));
        // Two frames would bring the offer up in a running game, so ten show that the pause holds
        // it back.
        game.RunFrames(10);
        Assert.False(OfferShown);

        game.Ui.ResumeGame();
        Assert.True(game.RunUntil(() => OfferShown, 2f));
        game.RunSeconds(1.2f);
        game.Click(game.UnlockOffer.Close);
        Assert.True(game.RunUntil(() => !OfferShown, 2f));
    }

    /// <summary>
    /// With 50 against a price of 100, the money runs out before anything is unlocked, and the flag
    /// stays set instead of being used up.
    /// </summary>
    [Fact]
    public void The_first_pad_of_the_game_never_offers()
    {
        var game = Launch(money: 50f);

        game.RunSeconds(3f);

        Assert.Equal(0f, game.Gm.money);
        Assert.Equal(50f, game.Pad(0).remain);
        Assert.False(OfferShown);
        Assert.True(game.Ui.shouldShowUnlockReward);
    }

    /// <summary>
    /// The 100 buys just the first pad, so the money is already zero when the second comes up. At 0
    /// s the offer is dropped and its flag cleared; 1.5 s later Enter sets the flag again and the
    /// offer shows, though the full 800 is owed.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1.5f, true)]
    public void A_pad_that_has_just_come_up_untouched_drops_the_offer(float secondsBeforeStepping, bool shown)
    {
        var game = Launch(money: 100f);
        WaitForSecondPad();
        if (secondsBeforeStepping > 0f)
        {
            game.RunSeconds(secondsBeforeStepping);
            _payer.Enter();
        }

        game.RunSeconds(1f);

        Assert.Equal(shown, OfferShown);
        Assert.False(game.Ui.shouldShowUnlockReward);
        Assert.Equal(800f, game.Pad(1).remain);
    }

    [Fact]
    public void The_armed_offer_waits_for_the_money_to_run_out_after_the_player_has_left()
    {
        var game = Launch(money: 400f, leaveAfterFirstPad: true);
        WaitForSecondPad();
        game.RunSeconds(3f);
        Assert.False(OfferShown);
        Assert.True(game.Ui.shouldShowUnlockReward);

        // 300 is left after the first pad and nobody is paying, so the test empties the money by
        // hand.
        game.Gm.money = 0f;
        game.RunFrames(2);

        Assert.True(OfferShown);
        Assert.Equal(800f, game.Pad(1).remain);
    }

    [Fact]
    public void Watching_the_advert_pays_the_pad_off_and_closes_the_offer()
    {
        var game = Launch(money: 600f);
        WaitForSecondPad();
        Assert.True(game.RunUntil(() => OfferShown, 3f));
        game.RunSeconds(1.2f);

        game.Click(game.UnlockOffer.Accept);
        game.CloseAdvert();
        // Closing the advert does not settle the debt at once: it is cleared during the next 0.25
        // s.
        Assert.Equal(300f, game.Pad(1).remain);
        game.RunSeconds(0.25f);

        Assert.Equal(0f, game.Pad(1).remain);
        Assert.False(OfferShown);
        game.RunSeconds(0.5f);
        Assert.True(Build.ContentOf(game.Entries[1]).ActiveSelf);
        Assert.Equal(2, game.Gm.currentUnlocked);
    }

    [Fact]
    public void A_failed_advert_shows_the_notice_and_leaves_the_pad_owing()
    {
        var game = Launch(money: 600f);
        game.Ads.Mode = HouseAdMode.FailOpen;
        WaitForSecondPad();
        Assert.True(game.RunUntil(() => OfferShown, 3f));
        game.RunSeconds(1.2f);

        game.Click(game.UnlockOffer.Accept);
        game.RunSeconds(0.5f);

        Assert.Equal(1, game.NoticeCount);
        Assert.Equal(300f, game.Pad(1).remain);
        Assert.True(OfferShown);
    }
}
