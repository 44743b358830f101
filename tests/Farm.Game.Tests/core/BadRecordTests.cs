/*
 * Stores a raw save record in a temporary folder, starts a game on it and checks what loading made
 * of it. Tests go through Launch, which must store the record before the fixture loads the scene.
 * They cover three outcomes: the game stays playable, impossible values are clamped, and
 * unreadable text is kept aside. Where a test needs a save it sends the pause notice, then reads
 * the folder back.
 */
namespace Farm.Game.Tests;

public sealed class BadRecordTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private GameFixture? _game;
    private Colony _colony = new();

    /// <summary>
    /// The game goes first, so its scene is unloaded while the folder still exists. The null check
    /// covers a test that failed before Launch assigned the game.
    /// </summary>
    public void Dispose()
    {
        _game?.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The fixture calls Create while it loads the scene, so a fresh Colony has to be in place by
    /// then; its arrays afterwards refer to the objects of this launch. One frame has already run
    /// on return, which tests that compare timers must allow for.
    /// </summary>
    private GameFixture Launch(string record)
    {
        _dir.Store(DataManager.Key, record);
        _colony = new Colony();
        _game = new GameFixture(_colony.Create, _dir.Path);
        _game.RunFrames(1);
        return _game;
    }

    /// <summary>
    /// The cases go from text that is not JSON, through valid JSON of the wrong shape or type, to
    /// well-formed records with impossible values. The number 1e39 is beyond the range of a float,
    /// whereas 3e38 still fits and so arrives as a huge but finite timer.
    /// </summary>
    public static TheoryData<string> BadRecords => new()
    {
        "not json",
        "{\"money\":",
        "null",
        "[1,2,3]",
        "42",
        "{\"level\":\"two\"}",
        "{\"money\":1e39}",
        "{}",
        "{\"currentUnlocked\":-3}",
        "{\"currentUnlocked\":99}",
        "{\"currentUnlocked\":2147483647}",
        "{\"level\":0}",
        "{\"level\":-7}",
        "{\"level\":2147483647}",
        "{\"levels\":[5,-1,2]}",
        "{\"stackNumbers\":[-4,2],\"productNumbers\":[-1]}",
        "{\"money\":-50,\"exp\":-1,\"totalPlayTime\":-1}",
        "{\"money\":\"NaN\",\"exp\":\"Infinity\",\"freeSpinTime\":\"-Infinity\",\"speedTime\":\"NaN\",\"incomeTime\":\"Infinity\",\"totalPlayTime\":\"NaN\"}",
        "{\"unlockMoney\":\"NaN\",\"currentUnlocked\":1}",
        "{\"unlockMoney\":-5,\"currentUnlocked\":1}",
        "{\"unlockMoney\":1e30,\"currentUnlocked\":1}",
        "{\"status\":null,\"levels\":null,\"stackNumbers\":null,\"productNumbers\":null,\"timeQuit\":null}",
        "{\"timeQuit\":\"31/31/9999 99:99\",\"freeSpinTime\":300}",
        "{\"freeSpinTime\":3e38,\"speedTime\":-3e38}",
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_bad_record_starts_a_playable_game(string record)
    {
        var game = Launch(record);
        // Long enough to get past the start-up step that comes after two seconds.
        game.RunSeconds(3.5f);
        var gm = game.Gm;

        Assert.Empty(game.Exceptions);
        Assert.True(gm.load);
        Assert.InRange(gm.level, 1, GameData.MaxLevel);
        // The value is used as an index into unlockOrder, so the last entry is the highest it may
        // reach.
        Assert.InRange(gm.currentUnlocked, 0, gm.unlockOrder.Length - 1);
        Assert.True(float.IsFinite(gm.money) && gm.money >= 0f);
        Assert.True(float.IsFinite(gm.currentExp) && gm.currentExp >= 0f);
        Assert.True(float.IsFinite(gm.maxExp) && float.IsFinite(gm.reward) && gm.maxCart > 0);
        Assert.True(float.IsFinite(gm.freeSpinTimer) && float.IsFinite(gm.speedBoostTime) && float.IsFinite(gm.incomeBoostTime));
        Assert.All(game.Engine.FindObjectsOfType<Stack>(), p => Assert.True(p.currentQuantity >= 0));
        Assert.All(game.Engine.FindObjectsOfType<Shelf>(), s => Assert.True(s.currentQuantity >= 0));

        // The A key grants 1000, which shows that frames still update the game. It also changes
        // the balance before the save, so a matching figure in the file must have been written by
        // this run.
        float money = gm.money;
        game.Held.Add(Key.A);
        game.RunFrames(1);
        Assert.Equal(money + 1000f, gm.money);

        game.Host.Pause(true);
        var saved = JsonRecords.Deserialize(_dir.Read(DataManager.Key), GameJsonContext.Default.GameData);
        Assert.NotNull(saved);
        Assert.Equal(gm.money, saved.money);
    }

    /// <summary>
    /// Clamping goes to the nearest usable value: entry 99 becomes 2 because the colony has three
    /// entries. The piles are built holding 1 and 2, so finding 0 and 6 proves the record was
    /// applied. The last case is the exception: a finite negative boost time is kept at -12.5,
    /// since a timer below zero merely counts as off.
    /// </summary>
    [Theory]
    [InlineData("{\"currentUnlocked\":-3}", "currentUnlocked", 0)]
    [InlineData("{\"currentUnlocked\":99}", "currentUnlocked", 2)]
    [InlineData("{\"level\":0}", "level", 1)]
    [InlineData("{\"level\":2147483647}", "level", 320)]
    [InlineData("{\"money\":-50}", "money", 0)]
    [InlineData("{\"money\":\"NaN\"}", "money", 0)]
    [InlineData("{\"exp\":\"Infinity\"}", "currentExp", 0)]
    [InlineData("{\"exp\":-3}", "currentExp", 0)]
    [InlineData("{\"freeSpinTime\":\"NaN\"}", "freeSpinTimer", 0)]
    [InlineData("{\"speedTime\":\"-Infinity\"}", "speedBoostTime", 0)]
    [InlineData("{\"totalPlayTime\":-1}", "totalPlayTime", 0)]
    [InlineData("{\"stackNumbers\":[-4,6]}", "pile 1", 0)]
    [InlineData("{\"stackNumbers\":[-4,6]}", "pile 2", 6)]
    [InlineData("{\"productNumbers\":[-9]}", "shelf 1", 0)]
    [InlineData("{\"speedTime\":-12.5,\"incomeTime\":-0.5}", "speedBoostTime", -12.5)]
    public void Values_no_game_could_write_are_clamped(string record, string what, double expected)
    {
        var game = Launch(record);
        game.RunFrames(1);
        var gm = game.Gm;

        // The play clock has counted one step of 1/60 s by now, so that is taken off to compare
        // the value as loaded.
        float actual = what switch
        {
            "currentUnlocked" => gm.currentUnlocked,
            "level" => gm.level,
            "money" => gm.money,
            "currentExp" => gm.currentExp,
            "freeSpinTimer" => gm.freeSpinTimer,
            "speedBoostTime" => gm.speedBoostTime,
            "totalPlayTime" => gm.totalPlayTime - 1f / 60f,
            "pile 1" => _colony.Piles[0].currentQuantity,
            "pile 2" => _colony.Piles[1].currentQuantity,
            "shelf 1" => _colony.Shelves[0].currentQuantity,
            _ => throw new ArgumentException(what),
        };

        Assert.Equal((float)expected, actual);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"level\":\"two\"}")]
    public void A_record_that_does_not_read_is_kept_aside_before_the_next_save(string record)
    {
        var game = Launch(record);
        // An unreadable record leaves no game data behind, so the game begins as a new one.
        Assert.False(game.Gm.firstRolled);
        Assert.Null(DataManager.instance!.gameData);

        // This save replaces the record under the main key, so the old text survives only if it
        // was copied elsewhere first. It is expected in two places, under CorruptKey and in a file
        // with a stamped name.
        game.Host.Pause(true);

        Assert.Equal(record, _dir.Read(DataManager.CorruptKey));
        var kept = Directory.GetFiles(_dir.Path, DataManager.Key + ".corrupt-*");
        Assert.Equal(record, File.ReadAllText(Assert.Single(kept)));
        Assert.NotNull(JsonRecords.Deserialize(_dir.Read(DataManager.Key), GameJsonContext.Default.GameData));
    }

    [Fact]
    public void Only_the_newest_copies_of_unreadable_records_are_kept()
    {
        // The loop variable becomes the seconds of the stamp, so "old 0" is the oldest copy.
        // Launch adds one more to the CorruptFilesKept + 2 made here, so three have to go, and no
        // pause is needed for that.
        for (int i = 0; i < DataManager.CorruptFilesKept + 2; i++)
            File.WriteAllText(Path.Combine(_dir.Path, SettingsStore.AsideName(DataManager.Key, new DateTime(2020, 1, 1, 0, 0, i, DateTimeKind.Utc))), "old " + i);

        Launch("{ cut short");

        var kept = Directory.GetFiles(_dir.Path, DataManager.Key + ".corrupt-*").Select(File.ReadAllText).ToList();
        Assert.Equal(DataManager.CorruptFilesKept, kept.Count);
        Assert.Contains("{ cut short", kept);
        Assert.DoesNotContain("old 0", kept);
    }
}
