/*
 * Plays the truck offer from the press to its outcome: an advert watched to its close puts the
 * player in the truck, a failed one shows a notice and changes nothing about the player. Launch
 * has to come first in a test, since it fills the player and truck fields while the scene is built
 * and then opens the offer.
 */
namespace Farm.Game.Tests;

public sealed class TruckOfferTests : IDisposable
{
    private PanelGame? _game;
    private GameObject _player = null!;
    private GameObject _truck = null!;

    public void Dispose() => _game?.Dispose();

    /// <summary>The walking player and the parked truck; the truck offer is open, as the player controller leaves it on walking into the truck.</summary>
    private PanelGame Launch(HouseAdMode mode = HouseAdMode.Ok)
    {
        _game = new PanelGame(new PanelGame.Setup
        {
            AdMode = mode,
            Extra = (s, _) =>
            {
                _player = s.CreateObject("Player");
                _player.Tag = "Player";
                var walker = _player.AddComponent<PlayerControl>();
                _truck = s.CreateObject("PlayerWithCar");
                _truck.Transform.Position = new Vector3(6f, 0f, 2f);
                _truck.AddComponent<BoxCollider>().IsTrigger = true;
                var seat = s.CreateObject("Seat", _truck.Transform);
                seat.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
                walker.seat = seat.Transform;
            },
        });
        _game.TruckOffer.Root.SetActive(true);
        // A click aims at where the button is when pressed, so the offer gets 1.2 s before a test
        // uses it.
        _game.RunSeconds(1.2f);
        return _game;
    }

    [Fact]
    public void Watching_the_advert_boards_the_truck_and_closes_the_offer()
    {
        var game = Launch();

        game.Click(game.TruckOffer.Accept);
        game.CloseAdvert();
        // Boarding is delayed: not yet begun 0.1 s after the close, done by 0.9 s.
        game.RunSeconds(0.1f);
        Assert.True(game.Gm.truckTime <= 0f);
        game.RunSeconds(0.8f);

        // The range leaves up to a second of the 180 for time already run down.
        Assert.InRange(game.Gm.truckTime, 179f, 180f);
        Assert.False(_player.ActiveSelf);
        // A lookup by the Player tag now finds the truck.
        Assert.Equal("Player", _truck.Tag);
        game.RunSeconds(1.5f);
        Assert.False(game.TruckOffer.Root.ActiveSelf);
    }

    [Fact]
    public void A_failed_advert_shows_the_notice_and_leaves_the_player_on_foot()
    {
        var game = Launch(HouseAdMode.FailOpen);

        game.Click(game.TruckOffer.Accept);
        game.RunSeconds(1.5f);

        Assert.Equal(1, game.NoticeCount);
        Assert.True(game.Gm.truckTime <= 0f);
        Assert.True(_player.ActiveSelf);
    }
}
