/*
 * Checks the saved game record from both sides: what a running game writes, and what a new game
 * makes of a given record. Tests either play, pause the host and read the result with Saved, or
 * build a text with Record and hand it to Start, which stores it before launching. The Launch
 * overloads end the previous game, start the next on the same folder and run one frame, in which
 * the manager restores its values. Time passes between launches only when a test moves _clock.Now,
 * and the clock must be moved before the launch that should notice it.
 */
using System.Globalization;
using System.Text.Json;

namespace Farm.Game.Tests;

public sealed class SaveRecordTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly TestClock _clock = new();
    /// <summary>
    /// Holds at most the game now running: Launch disposes and clears it before creating another,
    /// and a test that builds its own fixture must add it here to have it disposed.
    /// </summary>
    private readonly List<GameFixture> _games = new();

    public void Dispose()
    {
        // Games end before their data folder is deleted.
        foreach (var g in _games) g.Dispose();
        _dir.Dispose();
    }

    /// <summary>Ends the running game, if any, and launches a new one on the same data folder.</summary>
    private GameFixture Launch(Colony colony, string culture = "en-US")
    {
        foreach (var g in _games) g.Dispose();
        _games.Clear();
        var game = new GameFixture(colony.Create, _dir.Path, _clock.Clock(culture));
        _games.Add(game);
        // The restore happens in this frame, so callers can read the manager at once; piles,
        // shelves and slots need one more frame.
        game.RunFrames(1);
        return game;
    }

    /// <summary>
    /// Does the same for a scene other than a colony, with the clock's default culture.
    /// </summary>
    private GameFixture Launch(Action<Scene> build)
    {
        foreach (var g in _games) g.Dispose();
        _games.Clear();
        var game = new GameFixture(build, _dir.Path, _clock.Clock());
        _games.Add(game);
        game.RunFrames(1);
        return game;
    }

    private GameFixture Start(Colony colony, string record)
    {
        // The record must be on disk before the launch, because the game reads it as it starts.
        _dir.Store(DataManager.Key, record);
        return Launch(colony);
    }

    /// <summary>
    /// Reads the file anew, so it sees only what was really written. Call it after a save: with no
    /// record the text is "(none)", which is not JSON.
    /// </summary>
    private GameData Saved() => JsonRecords.Deserialize(_dir.Read(DataManager.Key), GameJsonContext.Default.GameData)!;

    /// <summary>
    /// Builds a record by hand, with the invariant culture so that 12.5 keeps its point on any
    /// machine. The default quit time is the moment the test clock starts at, so the time closed
    /// equals whatever a test adds to the clock. The lists text is spliced in before the closing
    /// brace and must therefore begin with a comma.
    /// </summary>
    private static string Record(int currentUnlocked = 1, float money = 500f, bool firstRolled = true, float freeSpinTime = 0f,
        string timeQuit = "3/5/2024 2:07:09 PM", float speedTime = 0f, float incomeTime = 0f, string lists = "") =>
        string.Create(CultureInfo.InvariantCulture, $$"""{"money":{{money}},"unlockMoney":70,"timeQuit":"{{timeQuit}}","currentUnlocked":{{currentUnlocked}},"level":2,"exp":12.5,"freeSpinTime":{{freeSpinTime}},"speedTime":{{speedTime}},"incomeTime":{{incomeTime}},"firstRolled":{{(firstRolled ? "true" : "false")}},"totalPlayTime":321{{lists}}}""");

    [Fact]
    public void The_record_is_compact_JSON_with_the_fifteen_keys_in_order()
    {
        var game = Launch(new Colony());
        game.Host.Pause(true);

        string text = _dir.Read(DataManager.Key);
        using var doc = JsonDocument.Parse(text);
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();

        // The comparison covers order as well as names, so moving a property of the record fails
        // here.
        Assert.Equal(
            new[] { "money", "unlockMoney", "timeQuit", "currentUnlocked", "level", "exp", "freeSpinTime", "speedTime", "incomeTime",
                "firstRolled", "totalPlayTime", "productNumbers", "stackNumbers", "levels", "status" },
            keys);
        Assert.DoesNotContain('\n', text);
        Assert.DoesNotContain(": ", text);
        Assert.Equal(_clock.Now.ToString("G", CultureInfo.GetCultureInfo("en-US")), doc.RootElement.GetProperty("timeQuit").GetString());
    }

    /// <summary>
    /// Time closed is subtracted from the saved timer: 300 - 90 gives 210, and 300 - 400 gives
    /// -100, with no stop at zero. A clock set back adds time, so -100 seconds gives 400, but a
    /// whole day back stops at 600 instead of reaching 86700.
    /// </summary>
    [Theory]
    [InlineData(90, 300f, 210f)]
    [InlineData(400, 300f, -100f)]
    [InlineData(-100, 300f, 400f)]
    [InlineData(-86400, 300f, 600f)]
    [InlineData(0, -50f, -50f)]
    public void The_free_turn_keeps_counting_down_while_the_app_is_closed(int secondsClosed, float saved, float restored)
    {
        _clock.Now = _clock.Now.AddSeconds(secondsClosed);

        var game = Start(new Colony(), Record(freeSpinTime: saved));

        Assert.Equal(restored, game.Gm.freeSpinTimer);
    }

    /// <summary>
    /// Without a readable quit time the time closed counts as zero, so the timer stays at 300 and
    /// the launch still succeeds.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    public void A_quit_time_that_does_not_read_subtracts_nothing(string timeQuit)
    {
        var game = Start(new Colony(), Record(freeSpinTime: 300f, timeQuit: timeQuit));

        Assert.Equal(300f, game.Gm.freeSpinTimer);
    }

    /// <summary>
    /// This culture writes the day before the month. Read month first, the same text would lie
    /// about two months away, and the timer would not come out at 300 - 90 = 210.
    /// </summary>
    [Fact]
    public void The_quit_time_is_written_and_read_in_the_device_culture()
    {
        var vietnamese = Launch(new Colony(), "vi-VN");
        vietnamese.Gm.freeSpinTimer = 300f;
        vietnamese.Host.Pause(true);
        Assert.Equal("05/03/2024 14:07:09", Saved().timeQuit);

        _clock.Now = _clock.Now.AddSeconds(90);
        var next = Launch(new Colony(), "vi-VN");

        Assert.Equal(210f, next.Gm.freeSpinTimer);
    }

    /// <summary>
    /// Three days closed would use up any countdown, so unchanged values show that boosts run only
    /// during play. The negative value shows that an expired boost is not reset to zero either.
    /// </summary>
    [Fact]
    public void Boost_times_resume_unchanged_however_long_the_app_was_closed()
    {
        _clock.Now = _clock.Now.AddDays(3);

        var game = Start(new Colony(), Record(speedTime: -0.25f, incomeTime: 17.5f));

        Assert.Equal(-0.25f, game.Gm.speedBoostTime);
        Assert.Equal(17.5f, game.Gm.incomeBoostTime);
    }

    /// <summary>A one-entry order: a new game deactivates no entry, so the scene's <c>firstRolled</c> stands.</summary>
    private static Action<Scene> OneEntry(float money = 0f, bool firstRolled = false) => s =>
    {
        var gm = Build.Managers(s);
        gm.money = money;
        gm.firstRolled = firstRolled;
        gm.unlockOrder = new[] { Build.Entry(s, "Field", 50f) };
    };

    /// <summary>
    /// The floor is 150 and needs firstRolled: 40 rises to 150, 400 is already above it and stays,
    /// and without the flag 40 stays 40.
    /// </summary>
    [Theory]
    [InlineData(true, 40f, 150f)]
    [InlineData(true, 400f, 400f)]
    [InlineData(false, 40f, 40f)]
    public void A_new_game_whose_first_wheel_was_offered_starts_with_at_least_the_floor(bool firstRolled, float sceneMoney, float started)
    {
        var game = Launch(OneEntry(sceneMoney, firstRolled));

        Assert.Equal(started, game.Gm.money);
    }

    /// <summary>
    /// The floor applies only while both conditions hold, currentUnlocked at 0 and firstRolled set.
    /// The second and third rows break one condition each and keep 40; the last is above the floor
    /// already.
    /// </summary>
    [Theory]
    [InlineData(0, true, 40f, 150f)]
    [InlineData(1, true, 40f, 40f)]
    [InlineData(0, false, 40f, 40f)]
    [InlineData(0, true, 400f, 400f)]
    public void A_restored_game_before_its_first_entry_has_at_least_the_floor(int currentUnlocked, bool firstRolled, float money, float restored)
    {
        var game = Start(new Colony(), Record(currentUnlocked, money, firstRolled));

        Assert.Equal(restored, game.Gm.money);
    }

    /// <summary>
    /// With one entry, index 0 could mean either nothing bought or everything bought. The record
    /// tells them apart by storing 1 for the finished order, though the restored manager holds 0
    /// again. Were the floor decided by the restored index alone, the 40 would become 150 here.
    /// </summary>
    [Fact]
    public void A_finished_one_entry_order_is_not_topped_up_on_the_next_launch()
    {
        var game = Launch(OneEntry());
        game.Gm.money = 200f;
        var pad = Build.PadOf(game.Gm.unlockOrder[0]);
        pad.remain = 0f;
        // Completion comes a moment after the debt is cleared, so the test waits for it, for at
        // most 5 seconds.
        Assert.True(game.Host.RunUntil(() => game.Gm.OrderFinished(), 5f));
        game.Gm.firstRolled = true;
        game.Gm.money = 40f;
        game.Host.Pause(true);
        Assert.Equal(1, Saved().currentUnlocked);

        var next = Launch(OneEntry());

        Assert.True(next.Gm.OrderFinished());
        Assert.Equal(0, next.Gm.currentUnlocked);
        Assert.Equal(40f, next.Gm.money);
    }

    /// <summary>
    /// A count sits at index id - 1. Piles 1 and 3 give [7, 0, 4], with 0 filling the gap, and pile
    /// 2 alone gives [0, 5], as the list ends at the highest active id.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 7, 5, 4 })]
    [InlineData(new[] { 1, 3 }, new[] { 7, 0, 4 })]
    [InlineData(new[] { 2 }, new[] { 0, 5 })]
    public void Pile_counts_are_stored_at_their_product_id(int[] active, int[] written)
    {
        var game = Launch(new Colony { ActivePiles = active });
        var piles = game.Engine.FindObjectsOfType<Stack>();
        // Quantities are chosen by product id, so the test does not depend on the order in which
        // the piles are found.
        foreach (var p in piles) p.currentQuantity = new[] { 7, 5, 4 }[p.productToShow!.id - 1];
        game.Host.Pause(true);

        Assert.Equal(written, Saved().stackNumbers);

        var next = Launch(new Colony { ActivePiles = active });
        // Launch has run one frame already; the piles have their saved counts after this second
        // one.
        next.RunFrames(1);
        foreach (var p in next.Engine.FindObjectsOfType<Stack>()) Assert.Equal(new[] { 7, 5, 4 }[p.productToShow!.id - 1], p.currentQuantity);
    }

    /// <summary>
    /// An index past the end of the list reads as 0, so a short or empty list restores without
    /// failing.
    /// </summary>
    [Theory]
    [InlineData("[7,0,4]", new[] { 7, 0, 4 })]
    [InlineData("[7]", new[] { 7, 0, 0 })]
    [InlineData("[]", new[] { 0, 0, 0 })]
    public void A_list_shorter_than_a_product_id_gives_0(string stackNumbers, int[] restored)
    {
        var game = Start(new Colony(), Record(lists: $",\"stackNumbers\":{stackNumbers}"));
        game.RunFrames(1);

        Assert.Equal(restored, game.Engine.FindObjectsOfType<Stack>().OrderBy(p => p.productToShow!.id).Select(p => p.currentQuantity));
    }

    [Fact]
    public void Saved_counts_are_taken_only_during_the_first_3_seconds()
    {
        var colony = new Colony { ActivePiles = new[] { 1, 2 } };
        var game = Start(colony, Record(lists: ",\"stackNumbers\":[7,8,9],\"productNumbers\":[3,4]"));
        game.RunSeconds(3f);
        // The third pile first becomes active after the 3 seconds, so it shows 3 rather than the
        // saved 9, while the two active from the start took 7 and 8.
        colony.Piles[2].GameObject.SetActive(true);
        game.RunFrames(2);

        Assert.Equal(new[] { 7, 8, 3 }, colony.Piles.Select(p => p.currentQuantity));
        Assert.Equal(new[] { 3, 4 }, colony.Shelves.Select(s => s.currentQuantity));
    }

    /// <summary>
    /// With one entry unlocked only the first line is bought. The second has level 2 in memory, yet
    /// the list ends before it.
    /// </summary>
    [Fact]
    public void An_upgrade_line_not_yet_bought_is_not_written()
    {
        var colony = new Colony();
        var game = Start(colony, Record(currentUnlocked: 1, lists: ",\"levels\":[1,2]"));
        colony.Lines[0].level = 1;
        colony.Lines[1].level = 2;
        game.Host.Pause(true);

        Assert.True(colony.Lines[0].IsBought);
        Assert.False(colony.Lines[1].IsBought);
        Assert.Equal(new[] { 1 }, Saved().levels);
    }

    /// <summary>
    /// The list opens with -1 and then names products that have a slot in state 2; state 1 is not
    /// recorded, so the last row gives only -1. As products and not slots are stored, one ready
    /// slot makes each slot of that product ready after a restart, as in the first row.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 0, 0 }, new[] { -1, 1 })]
    [InlineData(new[] { 0, 2, 2 }, new[] { -1, 1, 2 })]
    [InlineData(new[] { 0, 1, 0 }, new[] { -1 })]
    public void Ready_slots_are_written_by_product_and_restored_for_every_slot_of_it(int[] states, int[] written)
    {
        var game = Launch(new Colony());
        var slots = game.Engine.FindObjectsOfType<FarmSlot>();
        for (int i = 0; i < slots.Count; i++) slots[i].farmStatus = states[i];
        game.Host.Pause(true);
        Assert.Equal(written, Saved().status);

        var next = Launch(new Colony());
        next.RunFrames(1);

        var restored = next.Engine.FindObjectsOfType<FarmSlot>();
        foreach (var slot in restored) Assert.Equal(written.Contains(slot.productID) ? 2 : 0, slot.farmStatus);
    }

    /// <summary>
    /// currentUnlocked splits the order: entries before it are bought, with content shown and pad
    /// off; the one at it is on sale, with pad shown and content off; those after it are hidden.
    /// </summary>
    [Fact]
    public void The_order_is_restored_bought_on_sale_and_hidden()
    {
        var colony = new Colony();
        var game = Start(colony, Record(currentUnlocked: 1));

        Assert.True(Build.ContentOf(colony.Entries[0]).ActiveSelf);
        Assert.False(Build.PadOf(colony.Entries[0]).GameObject.ActiveSelf);
        Assert.True(colony.Entries[1].ActiveSelf);
        Assert.False(Build.ContentOf(colony.Entries[1]).ActiveSelf);
        Assert.True(Build.PadOf(colony.Entries[1]).GameObject.ActiveSelf);
        Assert.False(colony.Entries[2].ActiveSelf);
        Assert.Equal(1, game.Gm.currentUnlocked);
        Assert.Equal(2, game.Gm.level);
        Assert.Equal(12.5f, game.Gm.currentExp);
        // maxExp is not a key of the record; the game arrives at 130 for the restored level 2.
        Assert.Equal(130f, game.Gm.maxExp);
        Assert.Equal(321f, game.Gm.totalPlayTime);
    }

    [Fact]
    public void A_new_game_hides_the_order_beyond_the_first_entry()
    {
        var colony = new Colony();
        var game = Launch(colony);

        Assert.True(colony.Entries[0].ActiveSelf);
        Assert.False(colony.Entries[1].ActiveSelf);
        Assert.False(colony.Entries[2].ActiveSelf);
        Assert.False(game.Gm.firstRolled);
        Assert.All(colony.Entries, e => Assert.False(Build.ContentOf(e).ActiveSelf));
    }

    [Fact]
    public void Going_to_the_background_before_the_first_frame_keeps_the_stored_record()
    {
        string record = Record(money: 777f);
        _dir.Store(DataManager.Key, record);
        // Built directly because Launch would run a frame. Nothing is restored yet at this point,
        // so a save here would replace the stored 777 with the scene's starting values.
        var game = new GameFixture(new Colony().Create, _dir.Path, _clock.Clock());
        _games.Add(game);

        game.Host.Pause(true);
        game.Host.Quit();

        Assert.Equal(record, _dir.Read(DataManager.Key));
    }

    /// <summary>
    /// Nothing is stored after 59 seconds, and the first write falls inside the next 1.5. The play
    /// time is compared at zero decimals, since the save lands on a frame and not exactly on 60.
    /// </summary>
    [Fact]
    public void Quitting_and_every_minute_of_play_write_the_record()
    {
        var game = Launch(new Colony());
        game.RunSeconds(59f);
        Assert.Equal("(none)", _dir.Read(DataManager.Key));

        game.RunSeconds(1.5f);
        Assert.Equal(60f, Saved().totalPlayTime, 0);

        game.Gm.money = 42f;
        game.Host.Quit();
        Assert.Equal(42f, Saved().money);
    }

    /// <summary>
    /// The host reports pausing and resuming through the same call; only the true case may save.
    /// </summary>
    [Fact]
    public void The_resume_notification_writes_nothing()
    {
        var game = Launch(new Colony());
        game.Host.Pause(false);

        Assert.Equal("(none)", _dir.Read(DataManager.Key));
    }
}
