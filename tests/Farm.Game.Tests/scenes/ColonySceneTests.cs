/*
 * Builds whole colonies with ColonyStage and checks them from the outside: tags and names, the
 * shape of the unlock order, the finished colony, walkable routes, play by the bot and a save in
 * the middle of the order. Tests of the finished colony use a development stage and teleport the
 * player onto the unlock-all spot, then run three seconds before they look. Tests of the order
 * itself read a new colony, where later entries are still inactive, so their searches have to
 * include inactive objects.
 */
namespace Farm.Game.Tests.Scenes;

/// <summary>
/// The colony as the game sees it: the scene contract the components look for, the unlock order's shape, every
/// product with one pile and one shelf once everything is open, and play that runs on without an exception.
/// </summary>
public sealed class ColonySceneTests
{
    [Theory]
    [InlineData("Player")]
    [InlineData("Center")]
    [InlineData("SweetHome")]
    [InlineData("Cashier")]
    [InlineData("MoneyPile")]
    [InlineData("Unlock")]
    [InlineData("MainUI")]
    [InlineData("MainUI2")]
    public void A_new_colony_shows_the_tags_the_game_looks_for(string tag)
    {
        using var stage = new ColonyStage();

        Assert.NotNull(stage.Engine.FindWithTag(tag));
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("PlayerWithCar")]
    [InlineData(AnimationEvents.PlayerModel)]
    public void The_named_bodies_exist(string name)
    {
        using var stage = new ColonyStage();

        Assert.NotNull(stage.Engine.Find(name));
    }

    [Fact]
    public void The_unlock_order_is_long_and_every_entry_has_content_and_a_pad_tagged_Unlock()
    {
        using var stage = new ColonyStage();
        var order = stage.Game.unlockOrder;

        Assert.True(order.Length >= 40, $"{order.Length} entries");
        foreach (var entry in order)
        {
            // The places of the children matter: child 0 is the content that gets unlocked, and
            // child 1 is the pad whose Unlock component points back to it.
            Assert.True(entry.Transform.ChildCount >= 2, entry.Name);
            var pad = entry.Transform.GetChild(1).GameObject;
            Assert.Equal("Unlock", pad.Tag);
            Assert.Same(entry.Transform.GetChild(0).GameObject, pad.GetComponent<Unlock>()!.unlock);
        }

        // A new game: only the entry on sale is reachable, its content hidden until paid.
        Assert.True(order[0].ActiveSelf);
        Assert.False(order[0].Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.All(order.Skip(1), e => Assert.False(e.ActiveSelf));
    }

    [Fact]
    public void The_focus_view_waits_inactive_and_the_unlock_all_pad_is_placed_only_in_development()
    {
        using var plain = new ColonyStage();
        // Inactive objects are searched too, so this proves that the pad is absent and not merely
        // hidden.
        Assert.Null(plain.Engine.FindObjectOfType<UnlockAll>(includeInactive: true));
        var focus = plain.Engine.FindObjectOfType<FocusCamera>()!.virtualCamera!;
        Assert.Equal("FocusCamera", focus.GameObject.Tag);
        Assert.False(focus.GameObject.ActiveSelf);

        using var dev = new ColonyStage(dev: true);
        Assert.NotNull(dev.Engine.FindObjectOfType<UnlockAll>());
    }

    [Fact]
    public void Piles_shelves_and_upgrade_lines_open_in_product_id_order_along_the_unlock_order()
    {
        using var stage = new ColonyStage();
        // Running counters: the first pile met along the order must belong to product 1, the
        // second to product 2, and so on, with shelves and upgrade lines counted separately.
        int piles = 0, shelves = 0, lines = 0;
        foreach (var entry in stage.Game.unlockOrder)
        {
            foreach (var pile in Under<Stack>(entry)) Assert.Equal(++piles, pile.productToShow!.id);
            foreach (var shelf in Under<Shelf>(entry)) Assert.Equal(++shelves, shelf.productNeeded);
            // The upgrade line sits on the entry itself, unlike piles and shelves, which are
            // looked for among its children.
            if (entry.GetComponent<LevelMangament>() is { } line) Assert.Equal(++lines, line.goods!.id);
        }

        // The loop only proves that the ids it met were in sequence. The totals prove that no
        // product was left out at the end.
        int products = ColonyData.LoadDefault().Products.Count;
        Assert.Equal(products, piles);
        Assert.Equal(products, shelves);
        Assert.Equal(products, lines);
    }

    [Fact]
    public void With_everything_open_each_product_has_one_pile_one_shelf_and_a_producer_and_the_save_lists_line_up()
    {
        using var stage = new ColonyStage(dev: true);
        // Standing on this spot in a development stage opens the whole order, without buying the
        // entries one by one.
        stage.Teleport(ColonyLayout.UnlockAllSpot);
        stage.Run(3f);
        int products = ColonyData.LoadDefault().Products.Count;

        Assert.True(stage.Game.OrderFinished());
        // Piles and shelves are compared as sorted lists, so a duplicate fails. The producers form
        // a set, because several slots may make the same product.
        var piles = stage.Engine.FindObjectsOfType<Stack>().Select(s => s.productToShow!.id).Order();
        var shelves = stage.Engine.FindObjectsOfType<Shelf>().Select(s => s.productNeeded).Order();
        var made = stage.Engine.FindObjectsOfType<FarmSlot>().Select(f => f.productID).ToHashSet();
        Assert.Equal(Enumerable.Range(1, products), piles);
        Assert.Equal(Enumerable.Range(1, products), shelves);
        Assert.Equal(Enumerable.Range(1, products).ToHashSet(), made);
        Assert.All(stage.Engine.FindObjectsOfType<FarmSlot>(), f => Assert.Contains(f.GameObject.Tag, new[] { "Farm", "Farm2", "Farm3" }));

        // The record holds one value per product in each list. A missing or surplus pile, shelf or
        // line would change a length and shift the values behind it.
        var record = new GameData(stage.Game);
        Assert.Equal(products, record.stackNumbers.Count);
        Assert.Equal(products, record.productNumbers.Count);
        Assert.Equal(products, record.levels.Count);
    }

    [Fact]
    public void With_everything_open_the_townsfolk_can_walk_to_every_place_they_are_sent()
    {
        using var stage = new ColonyStage(dev: true);
        stage.Teleport(ColonyLayout.UnlockAllSpot);
        stage.Run(3f);
        var nav = NavigationSystem.Of(stage.Engine);
        // The grid has to be rebuilt after everything has opened, or the paths would be judged
        // without the new obstacles.
        nav.Refresh();
        var grid = nav.Grid!;
        // Each place carries a label, so a failure says what cannot be reached and not only where
        // it is.
        var places = new List<(string What, Vector3 At)>();
        foreach (var c in stage.Engine.FindObjectsOfType<Cashier>()) places.AddRange(c.linePos.Select(p => ("line place " + p.Name, p.Transform.Position)));
        places.AddRange(stage.Engine.FindObjectsOfType<AreaInfo>().Select(a => ("shop " + a.Name, a.Transform.Position)));
        places.AddRange(stage.Engine.FindGameObjectsWithTag("SweetHome").Select(e => ("exit " + e.Name, e.Transform.Position)));
        places.AddRange(stage.Engine.FindObjectsOfType<Stack>().Select(s => ("pile " + s.Name, s.Transform.Position)));
        // Animal pens are left out here because their work spots move; they are checked by
        // distance further down.
        places.AddRange(stage.Engine.FindObjectsOfType<FarmSlot>().Where(f => !f.isCattle).Select(f => ("work spot of " + f.Name, f.AIWorkingSpot!.Transform.Position)));
        places.AddRange(stage.Engine.FindObjectsOfType<AIController>().Where(a => a.shipper).Select(a => ("waiting spot of " + a.Name, a.waitingSpot!.Transform.Position)));

        var corners = new List<Vector3>();
        foreach (var (what, at) in places)
        {
            Assert.True(grid.IsWalkable(at), $"{what} at {at} lies in an obstacle");
            // Each place is tried from each spawn point, and only a complete path counts, not one
            // that ends part way.
            foreach (var spawn in ColonyLayout.SpawnPoints) Assert.True(grid.FindPath(spawn, at, corners) == NavPathStatus.Complete, $"{what} at {at} cannot be reached from {spawn}");
        }

        // Pen animals stroll, so their work spots move; a worker sent there must still get close enough to feed them.
        foreach (var pen in stage.Engine.FindObjectsOfType<FarmSlot>().Where(f => f.isCattle))
        {
            var spot = pen.AIWorkingSpot!.Transform.Position;
            Assert.Equal(NavPathStatus.Complete, grid.FindPath(ColonyLayout.SpawnPoints[0], spot, corners));
            // The last corner is where the path just found ends, so this measures how far from the
            // animal's spot a worker would stop.
            Assert.True(Vector3.Distance(corners[^1], spot) < 0.8f, $"a worker stops {Vector3.Distance(corners[^1], spot):F2} from {pen.Name}");
        }
    }

    [Fact]
    public void Every_worker_role_is_hired_somewhere_in_the_order()
    {
        using var stage = new ColonyStage();
        var hands = stage.InEntries<AIController>();

        // One farmer for each farm tag, in whatever order the entries hire them.
        Assert.Equal(new[] { "Farm", "Farm2", "Farm3" }, hands.Where(h => h.famer).Select(h => h.tagFarm).Order());
        Assert.All(hands.Where(h => h.famer), h => Assert.Equal("Farmer", h.GameObject.Tag));
        Assert.Contains(hands, h => h.shipper && h.GameObject.CompareTag("Shipper") && h.waitingSpot != null);
        // Cashiers in closed entries count as well, so both are found in a new colony.
        Assert.Equal(2, stage.Engine.FindObjectsOfType<Cashier>(includeInactive: true).Count);
        Assert.All(stage.Engine.FindObjectsOfType<Cashier>(includeInactive: true), c => Assert.True(c.linePos.Length >= 15));
    }

    [Fact]
    public void A_minute_of_play_by_the_bot_runs_without_an_exception_and_buys_the_first_entries()
    {
        using var stage = new ColonyStage(bot: true);

        stage.Run(60f);

        // The stage collects exceptions during play, so they have to be asserted here to make the
        // test fail.
        Assert.Empty(stage.Exceptions);
        Assert.True(stage.Game.currentUnlocked >= 2, $"bought {stage.Game.currentUnlocked}");
    }

    /// <summary>
    /// Three points along the order, so that lists which are only partly filled are saved and
    /// restored too.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(21)]
    [InlineData(36)]
    public void A_colony_saved_part_way_comes_back_with_each_pile_shelf_and_line_at_its_own_products_value(int entries)
    {
        // The folder is declared outside the inner block because both stages share it: the first
        // leaves its save there and is disposed before the second starts.
        using var folder = new TempFolder();
        using (var first = new ColonyStage(folder: folder))
        {
            // Enough money and a high enough level, so that none of the purchases below is held
            // back by price or level.
            first.Game.money = 1e6f;
            first.Game.level = 15;
            first.Game.UpdateStats();
            for (int i = 0; i < entries; i++) Assert.True(first.BuyNext(), $"entry {first.Game.currentUnlocked} did not open");
            // Values that differ for every product, so a list read back at another product's place shows.
            foreach (var pile in first.Engine.FindObjectsOfType<Stack>()) pile.currentQuantity = 3 * pile.productToShow!.id;
            // With the pile line above and the level line below, product 4 gets a pile of 12, a
            // shelf of 104 and level 4 % 3 = 1. The offset of 100 keeps shelf values from passing
            // for small pile values.
            foreach (var shelf in first.Engine.FindObjectsOfType<Shelf>()) shelf.currentQuantity = 100 + shelf.productNeeded;
            foreach (var line in first.Engine.FindObjectsOfType<LevelMangament>()) line.level = line.goods!.id % 3;
            first.Host.RunFrame();
            first.Host.Quit();
        }

        using var second = new ColonyStage(folder: folder);
        second.Run(1f);

        Assert.Equal(entries, second.Game.currentUnlocked);
        // A check over an empty list passes by itself, so there must be piles before their values
        // mean anything.
        Assert.NotEmpty(second.Engine.FindObjectsOfType<Stack>());
        Assert.All(second.Engine.FindObjectsOfType<Stack>(), p => Assert.Equal(3 * p.productToShow!.id, p.currentQuantity));
        Assert.All(second.Engine.FindObjectsOfType<Shelf>(), s => Assert.Equal(100 + s.productNeeded, s.currentQuantity));
        // Lines that have not been bought are left out; the other lines must return with their own
        // product's level.
        Assert.All(second.Engine.FindObjectsOfType<LevelMangament>().Where(l => l.IsBought), l => Assert.Equal(l.goods!.id % 3, l.level));
    }

    /// <summary>
    /// Searches the entry with its inactive children, since the content of entries that are not yet
    /// bought is hidden.
    /// </summary>
    private static List<T> Under<T>(GameObject entry) where T : class
    {
        var found = new List<T>();
        entry.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }
}
