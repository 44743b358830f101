/*
 * Tests the product and unlock tables in two ways. The shipped tables are loaded and checked for
 * completeness, affordable early prices and translated titles. Small tables written in the tests
 * go through ColonyData.FromText, which gathers broken rules in Errors instead of throwing. Lines
 * joins a header and its rows into the text that the parser reads.
 */
namespace Farm.Game.Tests.Scenes;

/// <summary>The shipped tables, and the table rules that keep the save record's product-id lists in step.</summary>
public sealed class ColonyDataTests
{
    /// <summary>
    /// Cells are separated by spaces and a dash marks an empty one, so each row needs as many cells
    /// as its header has names.
    /// </summary>
    private const string ProductsHeader = "id name income exp item main accent picture tab title upgrade needs plant grow harvest feed";
    private const string UnlocksHeader = "n kind model product x z turn w d pileX pileZ padX padZ price exp level";

    /// <summary>
    /// The smallest useful chain: Wheat needs nothing and Egg needs Wheat. Tests that break only
    /// the unlock table pair it with these sound products.
    /// </summary>
    private static readonly string TwoProducts = Lines(
        ProductsHeader,
        "1 Wheat 2 5 Sheaf #D9B44A #F5D36A diamond 0 36 1.5 - 1 8 1.5 0",
        "2 Egg 5 4 Egg #FFF3D6 #C98A4B circle 1 39 1.5 Wheat 1 9 1 2");

    [Fact]
    public void Shipped_tables_read_without_a_problem_and_hold_a_full_colony()
    {
        var data = ColonyData.LoadDefault();

        Assert.Empty(data.Errors);
        Assert.InRange(data.Products.Count, 12, ColonyData.MaxProducts);
        Assert.True(data.Unlocks.Count >= 40, $"{data.Unlocks.Count} entries");
        // Ids must run from 1 without gaps and in table order, because the save record's lists are
        // matched to products by position.
        Assert.Equal(Enumerable.Range(1, data.Products.Count), data.Products.Select(p => p.Id));
        Assert.Equal(data.Products.Count, data.Products.Select(p => p.Name).Distinct().Count());
    }

    [Fact]
    public void Shipped_order_holds_every_kind_of_entry_and_of_production()
    {
        var data = ColonyData.LoadDefault();
        var kinds = data.Unlocks.Select(u => u.Kind).ToHashSet();

        Assert.Equal(Enum.GetValues<UnlockKind>().ToHashSet(), kinds);
        // Sorting makes the check independent of where the farmers stand in the order, but each of
        // the three models must appear exactly once.
        Assert.Equal(new[] { "Farm", "Farm2", "Farm3" }, data.Unlocks.Where(u => u.Kind == UnlockKind.Farmer).Select(u => u.Model).Order());
        // A field's product needs nothing, while a pen's product needs another one that itself
        // needs nothing, as Egg needs Wheat in the small table.
        Assert.Contains(data.Unlocks, u => u.Kind == UnlockKind.Field && data.Product(u.Product)!.Needs == null);
        Assert.Contains(data.Unlocks, u => u.Kind == UnlockKind.Pen && data.Product(data.Product(u.Product)!.Needs) is { Needs: null });
        Assert.Contains(data.Unlocks, u => u.Kind == UnlockKind.Machine);
        Assert.Contains(data.Unlocks, u => u.Level > 0);
        // Three tabs or more, the keep-unlock-order tab among them.
        Assert.True(data.Products.Select(p => p.Tab).Distinct().Count() >= 3);
        Assert.Contains(data.Products, p => p.Tab == 3);
    }

    [Fact]
    public void Shipped_prices_rise_slowly_enough_that_the_first_shelf_is_affordable_from_the_starting_cash()
    {
        var data = ColonyData.LoadDefault();
        var first = data.Unlocks[0];
        var firstShelf = data.Unlocks.First(u => u.Kind == UnlockKind.Shelf);

        // Nothing sells before a shelf opens, so the entries up to it are paid from the starting cash.
        float upToShelf = data.Unlocks.Take(firstShelf.Index + 1).Sum(u => u.Price);
        Assert.True(upToShelf <= ColonyScene.StartingMoney, $"{upToShelf} before anything can be sold");
        Assert.Equal(UnlockKind.Field, first.Kind);
    }

    [Fact]
    public void Every_upgrade_title_is_in_the_text_table_in_both_languages()
    {
        var rows = ExcelLanguage.LoadDefault().textLanguages;

        foreach (var p in ColonyData.LoadDefault().Products)
        {
            // A title is a row number in the text table, so its range is checked before it is used
            // as an index below.
            Assert.InRange(p.Title, 0, rows.Count - 1);
            Assert.False(string.IsNullOrWhiteSpace(rows[p.Title].eng), p.Name);
            Assert.False(string.IsNullOrWhiteSpace(rows[p.Title].vni), p.Name);
        }
    }

    /// <summary>
    /// Each case gives a product table, an unlock table and part of the expected message. In order
    /// they break: product ids 1 and 3, the Egg pile before the Wheat pile, a second Wheat pile,
    /// the Egg shelf before the Wheat shelf, a field with a pen's model, a price written as a word,
    /// and a row of 9 cells under a header of 16.
    /// </summary>
    public static TheoryData<string, string, string> BrokenTables => new()
    {
        {
            Lines(ProductsHeader, "1 Wheat 2 5 Sheaf #D9B44A #F5D36A diamond 0 36 1.5 - 1 8 1.5 0", "3 Egg 5 4 Egg #FFF3D6 #C98A4B circle 1 39 1.5 Wheat 1 9 1 2"),
            Lines(UnlocksHeader, "0 field Wheat Wheat 0 0 0 5 4 0 -2 0 0 10 1 0", "1 pen Chicken Egg 5 0 0 7 5 5 -2 5 0 10 1 0"),
            "without gaps"
        },
        {
            TwoProducts,
            Lines(UnlocksHeader, "0 pen Chicken Egg 5 0 0 7 5 5 -2 5 0 10 1 0", "1 field Wheat Wheat 0 0 0 5 4 0 -2 0 0 10 1 0"),
            "id order"
        },
        {
            TwoProducts,
            Lines(UnlocksHeader, "0 field Wheat Wheat 0 0 0 5 4 0 -2 0 0 10 1 0", "1 field Wheat Wheat 0 9 0 5 4 0 7 0 9 10 1 0", "2 pen Chicken Egg 5 0 0 7 5 5 -2 5 0 10 1 0"),
            "has its pile already"
        },
        {
            TwoProducts,
            Lines(UnlocksHeader, "0 field Wheat Wheat 0 0 0 5 4 0 -2 0 0 10 1 0", "1 shelf - Egg 0 -5 180 - - - - 0 -5 10 1 0", "2 shelf - Wheat 3 -5 180 - - - - 3 -5 10 1 0", "3 pen Chicken Egg 5 0 0 7 5 5 -2 5 0 10 1 0"),
            "shelves open in id order"
        },
        {
            TwoProducts,
            Lines(UnlocksHeader, "0 field Wheat Wheat 0 0 0 5 4 0 -2 0 0 10 1 0", "1 field Chicken Egg 5 0 0 7 5 5 -2 5 0 10 1 0"),
            "not a model"
        },
        {
            TwoProducts,
            Lines(UnlocksHeader, "0 field Wheat Wheat 0 0 0 5 4 0 -2 0 0 10 1 0", "1 pen Chicken Egg 5 0 0 7 5 5 -2 5 0 ten 1 0"),
            "not a number"
        },
        {
            TwoProducts,
            Lines(UnlocksHeader, "0 field Wheat Wheat 0 0 0 5 4 0 -2 0 0 10 1 0", "1 pen Chicken Egg 5 0 0 7 5"),
            "cells where the header has"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_table_is_reported_not_thrown(string products, string unlocks, string expected)
    {
        var data = ColonyData.FromText(products, unlocks);

        // One matching message is enough, since a small table can break further rules at once,
        // such as having no shelves.
        Assert.Contains(data.Errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_product_needs_one_shelf()
    {
        // Both shelves sell Wheat, which breaks the rule twice: Wheat has one too many and Egg has
        // none. Both errors must be listed, so checking goes on after the first.
        var data = ColonyData.FromText(TwoProducts, Lines(UnlocksHeader,
            "0 field Wheat Wheat 0 0 0 5 4 0 -2 0 0 10 1 0", "1 shelf - Wheat 0 -5 180 - - - - 0 -5 10 1 0",
            "2 pen Chicken Egg 5 0 0 7 5 5 -2 5 0 10 1 0", "3 shelf - Wheat 3 -5 180 - - - - 3 -5 10 1 0"));

        Assert.Contains(data.Errors, e => e.Contains("a second shelf of Wheat", StringComparison.Ordinal));
        Assert.Contains(data.Errors, e => e.Contains("Egg has no shelf", StringComparison.Ordinal));
    }

    private static string Lines(params string[] lines) => string.Join('\n', lines);
}
