/*
 * Plays a colony, saves it by pausing the host, then starts a second game on the same data folder
 * and compares the two. Folder and clock outlive both games, and carry the record and the time
 * spent closed from one launch to the next. Launch disposes the running game and replaces both
 * _game and _colony, so the later checks on _colony look at the second scene, and values of the
 * first must be copied before relaunching.
 */
namespace Farm.Game.Tests;

public sealed class RoundTripTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly TestClock _clock = new();
    private GameFixture? _game;
    private Colony _colony = new();

    public void Dispose()
    {
        _game?.Dispose();
        _dir.Dispose();
    }

    private GameFixture Launch()
    {
        _game?.Dispose();
        _colony = new Colony();
        _game = new GameFixture(_colony.Create, _dir.Path, _clock.Clock());
        return _game;
    }

    [Fact]
    public void A_game_played_for_a_while_comes_back_as_it_was_saved()
    {
        var game = Launch();
        game.RunSeconds(1f);
        game.Held.Add(Key.A);
        game.RunFrames(2);
        game.Held.Clear();
        // Owing nothing completes the first pad within the next second, which puts the second
        // entry on sale, so the 35 set below is the debt that gets saved.
        Build.PadOf(_colony.Entries[0]).remain = 0f;
        game.RunSeconds(1f);
        Build.PadOf(_colony.Entries[1]).remain = 35f;
        _colony.Lines[0].level = 1;
        _colony.Piles[0].currentQuantity = 7;
        _colony.Piles[2].currentQuantity = 4;
        _colony.Shelves[1].currentQuantity = 9;
        _colony.Slots[2].farmStatus = 2;
        var gm = game.Gm;
        gm.incomeBoostTime = 20f;
        gm.speedBoostTime = 5f;
        gm.freeSpinTimer = 300f;
        game.RunSeconds(2f);

        game.Host.Pause(true);
        // Copied after the pause and before the relaunch: two seconds of play follow the values
        // set above, so those numbers may no longer be the saved ones.
        var played = new
        {
            gm.money, gm.currentUnlocked, gm.level, gm.currentExp, gm.incomeBoostTime, gm.speedBoostTime, gm.freeSpinTimer,
            gm.firstRolled, gm.totalPlayTime,
        };
        Assert.Equal(1, played.currentUnlocked);
        Assert.Equal(20f, played.currentExp);
        Assert.Equal(1000f, played.money);

        _clock.Now = _clock.Now.AddSeconds(90);
        game = Launch();
        game.RunFrames(1);
        gm = game.Gm;

        Assert.Equal(played.money, gm.money);
        Assert.Equal(played.currentUnlocked, gm.currentUnlocked);
        Assert.Equal(played.level, gm.level);
        Assert.Equal(played.currentExp, gm.currentExp);
        Assert.Equal(played.incomeBoostTime, gm.incomeBoostTime);
        Assert.Equal(played.speedBoostTime, gm.speedBoostTime);
        // The free spin timer alone loses the 90 seconds spent closed; the boost times come back
        // unchanged.
        Assert.Equal(played.freeSpinTimer - 90f, gm.freeSpinTimer);
        Assert.Equal(played.firstRolled, gm.firstRolled);
        Assert.Equal(played.totalPlayTime, gm.totalPlayTime);

        // Manager values are compared after one frame, while pads, piles, shelves and slots get
        // two more to take their saved values.
        game.RunFrames(2);
        Assert.Equal(35f, Build.PadOf(_colony.Entries[1]).remain);
        Assert.Equal(new[] { 7, 2, 4 }, _colony.Piles.Select(p => p.currentQuantity));
        Assert.Equal(new[] { 0, 9 }, _colony.Shelves.Select(s => s.currentQuantity));
        Assert.Equal(new[] { 0, 0, 2 }, _colony.Slots.Select(s => s.farmStatus));
        Assert.Equal(1, _colony.Lines[0].level);
        Assert.True(_colony.Lines[0].unlocks[0].ActiveSelf);
        Assert.False(_colony.Lines[0].unlocks[1].ActiveSelf);
        Assert.True(Build.ContentOf(_colony.Entries[0]).ActiveSelf);
        Assert.False(Build.PadOf(_colony.Entries[0]).GameObject.ActiveSelf);
        Assert.False(Build.ContentOf(_colony.Entries[1]).ActiveSelf);
        Assert.False(_colony.Entries[2].ActiveSelf);
        Assert.Empty(game.Exceptions);
    }
}
