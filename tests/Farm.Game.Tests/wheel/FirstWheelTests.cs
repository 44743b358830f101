/*
 * Follows the wheel that a new game opens by itself, from its delayed appearance to the return of
 * the normal screen. The constructor builds the game with only the second sector able to win and
 * counts stops through the sector callbacks, so both tests start from the same moment and differ
 * in how far they run.
 */
namespace Farm.Game.Tests;

public sealed class FirstWheelTests : IDisposable
{
    private readonly PanelGame _game;
    private int _stops;

    public FirstWheelTests()
    {
        _game = new PanelGame(new PanelGame.Setup
        {
            FirstWheel = true,
            WarmUpFrames = 1,
            WheelWeights = new[] { 0f, 100f, 0f, 0f, 0f, 0f, 0f, 0f },
            Extra = (_, g) =>
            {
                foreach (var sector in g.FirstWheel.Manager.Sectors) sector.RewardCallback.AddListener(() => _stops++);
            },
        });
    }

    public void Dispose() => _game.Dispose();

    private WheelPanel Panel => _game.FirstWheel;

    [Fact]
    public void A_new_game_shows_the_first_wheel_after_one_and_a_half_seconds_with_the_bottom_bar_hidden()
    {
        Assert.False(_game.BottomUI.ActiveSelf);
        _game.RunSeconds(1.4f);
        Assert.False(Panel.Root.ActiveSelf);

        _game.RunSeconds(0.15f);

        Assert.True(Panel.Root.ActiveSelf);
        Assert.False(Panel.CloseButton.Interactable);
        Assert.True(Panel.FreeTurnButton.Interactable);
        Assert.False(_game.Gm.draggable);
        Assert.True(_game.Gm.firstRolled);
    }

    [Fact]
    public void The_first_wheel_pays_its_fixed_prize_keeps_its_close_button_for_three_seconds_and_then_hands_over()
    {
        _game.RunSeconds(2.6f);
        _game.Click(Panel.FreeTurnButton);
        Assert.True(_game.RunUntil(() => _stops == 1, 5f));
        Assert.True(Panel.CloseButton.Interactable);

        // Nobody clicks the close button, although it is live: the panel shuts by itself between
        // 2.9 and 3.1 s after the stop.
        _game.RunSeconds(2.9f);
        Assert.True(Panel.Root.ActiveSelf);
        Assert.Equal(120f, _game.Gm.money, 3);
        Assert.False(_game.BottomUI.ActiveSelf);
        _game.RunSeconds(0.2f);

        Assert.False(Panel.Root.ActiveSelf);
        Assert.True(_game.BottomUI.ActiveSelf);
        Assert.True(_game.Gm.draggable);
        // The range allows for up to 10 s having run off the 600 s cooldown by the time the panel
        // closes.
        Assert.InRange(_game.Gm.freeSpinTimer, 590f, 600f);
    }
}
