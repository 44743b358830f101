/*
 * Builds a small farm scene and keeps references to its parts, so that a test can inspect them
 * after loading. Create is handed to GameFixture as the scene builder; until it has run, the
 * object arrays are empty.
 */
namespace Farm.Game.Tests;

/// <summary>Three entries (the first carrying upgrade line 1, the second line 2), piles 1 to 3, shelves 1 and 2, two slots of product 1 and one of product 2.</summary>
internal sealed class Colony
{
    public GameObject[] Entries = Array.Empty<GameObject>();
    public Stack[] Piles = Array.Empty<Stack>();
    public Shelf[] Shelves = Array.Empty<Shelf>();
    public FarmSlot[] Slots = Array.Empty<FarmSlot>();
    public LevelMangament[] Lines = Array.Empty<LevelMangament>();
    /// <summary>
    /// Holds product ids, not array positions, and is read only inside Create, so a change must
    /// come before the scene loads.
    /// </summary>
    public int[] ActivePiles = { 1, 2, 3 };

    public void Create(Scene s)
    {
        var gm = Build.Managers(s);
        Entries = new[]
        {
            Build.Entry(s, "Field", 50f, exp: 20f),
            Build.Entry(s, "Barn", 100f, exp: 30f),
            Build.Entry(s, "Shop", 200f, exp: 40f),
        };
        gm.unlockOrder = Entries;
        Lines = new[] { Build.Line(s, Entries[0], 1), Build.Line(s, Entries[1], 2) };
        // Each pile starts with a quantity equal to its id, which makes the piles easy to tell
        // apart.
        Piles = new[] { Build.Pile(s, 1, 1), Build.Pile(s, 2, 2), Build.Pile(s, 3, 3) };
        foreach (var p in Piles) p.GameObject.SetActive(ActivePiles.Contains(p.productToShow!.id));
        Shelves = new[] { Build.Shelf(s, 1, 0), Build.Shelf(s, 2, 0) };
        Slots = new[] { Build.Slot(s, 1), Build.Slot(s, 1), Build.Slot(s, 2) };
    }
}
