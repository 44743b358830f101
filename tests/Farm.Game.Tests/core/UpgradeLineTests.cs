/*
 * Tests upgrade lines in a running game: prices, saved levels, visible extras and the order in
 * which a tab lists them. Each test goes through Launch, which stores an optional save record,
 * builds a fresh colony scene and runs two frames. The tests then act on the lines in _colony and
 * advance the clock through the game. A saved level reaches a line only within the first three
 * seconds, so several tests depend on how much time has passed before a purchase or an upgrade.
 */
namespace Farm.Game.Tests;

public sealed class UpgradeLineTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private GameFixture? _game;
    private Colony _colony = new();

    public void Dispose()
    {
        // The game works on the folder's path, so it is closed before the folder is removed.
        _game?.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The record has to be on disk before the game starts, because it is read at start-up. setUp
    /// runs while the scene is being built, so its changes are in place before the first frame.
    /// </summary>
    private GameFixture Launch(string? record = null, Action<Colony>? setUp = null)
    {
        if (record != null) _dir.Store(DataManager.Key, record);
        _colony = new Colony();
        _game = new GameFixture(s =>
        {
            _colony.Create(s);
            setUp?.Invoke(_colony);
        }, _dir.Path);
        _game.RunFrames(2);
        return _game;
    }

    /// <summary>
    /// The first price is 100 times the income and the second is six times the first: 2 gives 200
    /// and 1200. The comparison is exact, so rounding counts: 0.3f * 100 gives 30.000002, and six
    /// times that rounded value gives 180.00002, whereas 0.3f * 600 in one step rounds to 180.
    /// </summary>
    [Theory]
    [InlineData(2f, 200f, 1200f)]
    [InlineData(1.5f, 150f, 900f)]
    [InlineData(0.3f, 30.000002f, 180.00002f)]
    public void Prices_follow_the_income_of_the_product(float income, float first, float second)
    {
        Launch(setUp: c => c.Lines[0].goods!.income = income);

        Assert.Equal(new[] { first, second }, _colony.Lines[0].prices);
    }

    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(1, 2, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(2, 1, 1)]
    public void The_first_level_extras_show(int level, int extras, int shown)
    {
        // The saved level goes in as the first entry of levels. Trimming unlocks to one extra
        // covers a level above the number of extras: level 2 then shows 1 and must not run past
        // the array.
        Launch("{\"currentUnlocked\":1,\"level\":1,\"unlockMoney\":100,\"levels\":[" + level + "]}", c =>
        {
            var line = c.Lines[0];
            line.unlocks = line.unlocks.Take(extras).ToArray();
        });

        Assert.Equal(level, _colony.Lines[0].level);
        Assert.Equal(shown, _colony.Lines[0].unlocks.Count(u => u.ActiveSelf));
    }

    [Fact]
    public void A_line_takes_its_saved_level_when_its_content_shows_within_3_seconds()
    {
        var game = Launch("{\"currentUnlocked\":1,\"level\":1,\"unlockMoney\":100,\"levels\":[2,1]}");
        Assert.Equal(2, _colony.Lines[0].level);
        Assert.False(_colony.Lines[1].load);

        // A remainder of zero makes the pad count as paid. This happens well inside the three
        // seconds, so the line still takes the 1 saved for it.
        Build.PadOf(_colony.Entries[1]).remain = 0f;
        game.RunSeconds(0.5f);

        Assert.True(_colony.Lines[1].IsBought);
        Assert.Equal(1, _colony.Lines[1].level);
    }

    [Fact]
    public void A_line_bought_after_3_seconds_keeps_its_scene_level()
    {
        var game = Launch("{\"currentUnlocked\":1,\"level\":1,\"unlockMoney\":100,\"levels\":[2,1]}");
        // Once three seconds have passed, load is set and the saved 1 is no longer applied, so the
        // line bought next stays at level 0.
        game.RunSeconds(3f);

        Build.PadOf(_colony.Entries[1]).remain = 0f;
        game.RunSeconds(0.5f);

        Assert.True(_colony.Lines[1].load);
        Assert.Equal(0, _colony.Lines[1].level);
    }

    [Fact]
    public void The_last_level_stays_the_last()
    {
        Launch();
        var line = _colony.Lines[0];

        // Four calls are more than the levels allow, so the surplus ones must leave the level at
        // 2.
        for (int i = 0; i < 4; i++) line.Upgrade();

        Assert.Equal(2, line.level);
    }

    [Fact]
    public void Each_upgrade_shows_the_next_extra_by_the_next_frame_and_extras_stay_shown()
    {
        var game = Launch("{\"currentUnlocked\":1,\"level\":1,\"unlockMoney\":100,\"levels\":[0]}");
        var line = _colony.Lines[0];
        // Waiting past the three seconds means the extras counted below come from Upgrade alone
        // and not from restoring the save.
        game.RunSeconds(3.5f);
        Assert.True(line.load);
        Assert.Equal(0, line.unlocks.Count(u => u.ActiveSelf));

        for (int level = 1; level <= LevelMangament.MaxLevel; level++)
        {
            line.Upgrade();
            game.RunFrames(1);
            Assert.Equal(level, line.unlocks.Count(u => u.ActiveSelf));
            // The second count, a second later, catches an extra that appears and is then hidden
            // again.
            game.RunSeconds(1f);
            Assert.Equal(level, line.unlocks.Count(u => u.ActiveSelf));
        }
    }

    [Theory]
    [InlineData(3, new[] { 3, 1, 2 })]
    [InlineData(0, new[] { 1, 2, 3 })]
    public void A_tab_lists_its_lines_by_product_id_or_for_type_3_in_unlock_order(int type, int[] ids)
    {
        GetUpgradeForTab? tab = null;
        var game = Launch(setUp: c =>
        {
            var s = c.Entries[0].Scene;
            var extra = Build.Entry(s, "Mill", 300f);
            // The instance may not be set while the scene is still being built, hence the search
            // that includes inactive objects.
            var gm = GameManager.instance ?? s.Engine.FindObjectOfType<GameManager>(includeInactive: true)!;
            // Appending puts the third line last in unlock order. With ids 3, 1 and 2 in that
            // order, type 3 lists 3, 1, 2 and type 0 sorts them to 1, 2, 3.
            gm.unlockOrder = gm.unlockOrder.Append(extra).ToArray();
            var lines = new[] { c.Lines[0], c.Lines[1], Build.Line(s, extra, 2) };
            lines[0].goods!.id = 3;
            lines[1].goods!.id = 1;
            foreach (var line in lines) line.type = type;
            var canvas = Farm.Platform.Ui.Canvas(s, "Canvas").RectTransform;
            var list = Farm.Platform.Ui.ScrollView(canvas, "Page", Anchor.BottomLeft, Anchor.TopRight);
            tab = list.GameObject.AddComponent<GetUpgradeForTab>();
            tab.type = type;
            tab.itemPrefab = HudBuilder.UpgradeRow();
            tab.contents = list.Content!.Transform;
        });
        game.RunFrames(1);

        Assert.Equal(ids, tab!.levelMangaments.Select(l => l.goods!.id));
        // Destroyed rows are filtered out, so only live rows are compared with the expected ids.
        var rows = Enumerable.Range(0, tab.contents!.ChildCount).Select(i => tab.contents.GetChild(i).GameObject).Where(r => !r.IsDestroyed).ToList();
        Assert.Equal(ids, rows.Select(r => r.GetComponent<UpgradeItem>()!.levelMangament!.goods!.id));

        // Reopening the tab must leave three live rows; adding a second set to the first would
        // give six.
        tab.GameObject.SetActive(false);
        game.RunFrames(1);
        tab.GameObject.SetActive(true);
        game.RunFrames(1);
        Assert.Equal(3, Enumerable.Range(0, tab.contents.ChildCount).Count(i => !tab.contents.GetChild(i).GameObject.IsDestroyed));
    }
}
