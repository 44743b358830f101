namespace Farm;

public sealed partial class AIController
{
    /// <summary>The most items a shipper takes from a pile in one trip (fewer when its stack has fewer slots).</summary>
    public const int ShipLoad = 10;

    /// <summary>A shipper fetches from one of this many piles whose shelves hold the fewest goods.</summary>
    public const int EmptiestShelves = 3;

    private static readonly Comparison<Stack> ByShelfCount = (a, b) => ShelfCount(a).CompareTo(ShelfCount(b));
    private static readonly Comparison<FarmSlot> ByPileCountDescending = (a, b) => PileCount(b).CompareTo(PileCount(a));

    private IEnumerator<Wait> ScanShelves()
    {
        while (true)
        {
            GetAllShelvesAndStacks();
            yield return Wait.Seconds(2f);
        }
    }

    /// <summary>Rebuilds the stocked piles ("Stack", then "Stack2") and the shops, then orders the piles.</summary>
    public void GetAllShelvesAndStacks()
    {
        stacks.Clear();
        AddStocked("Stack");
        AddStocked("Stack2");
        shelves.Clear();
        Engine.FindGameObjectsWithTag("Shelf", shelves);
        SortList();
    }

    private void AddStocked(string tag)
    {
        _tagged.Clear();
        Engine.FindGameObjectsWithTag(tag, _tagged);
        for (int i = 0; i < _tagged.Count; i++)
        {
            if (_tagged[i].GetComponent<Stack>() is { currentQuantity: > 0 } pile) stacks.Add(pile);
        }
    }

    /// <summary>Piles whose shelves are emptiest first; slots whose piles hold the most first.</summary>
    public void SortList()
    {
        if (stacks.Count > 0) stacks.Sort(ByShelfCount);
        if (farms.Count > 0) farms.Sort(ByPileCountDescending);
    }

    // A pile whose product has no shelf yet has nowhere to go: it sorts behind every shelf.
    private static int ShelfCount(Stack pile) => pile.shelf.Alive() ? pile.shelf!.currentQuantity : int.MaxValue;

    private static int PileCount(FarmSlot slot) => slot.stack.Alive() ? slot.stack!.currentQuantity : int.MinValue;

    private void ShipperStep()
    {
        GoToStacks();
        Ship();
        if (stacks.Count == 0 && Carried == 0)
        {
            destination = waitingSpot;
            takingMat = false;
        }
    }

    /// <summary>With empty hands, heads for one of the piles whose shelves are emptiest.</summary>
    public void GoToStacks()
    {
        if (takingMat || stacks.Count == 0 || Carried > 0) return;
        var pile = stacks[Random.Range(0, Math.Min(EmptiestShelves, stacks.Count))];
        if (!pile.Alive()) return;
        destination = pile.GameObject;
        takingMat = true;
        currentMatNeeded = IdOf(pile);
    }

    /// <summary>Carrying goods, heads for the shop whose shelf shows the first item's product.</summary>
    public void Ship()
    {
        if (shipping || Carried == 0) return;
        int id = FirstCarriedId;
        for (int i = 0; i < shelves.Count; i++)
        {
            if (ShelfOf(shelves[i])?.productToShow?.id != id) continue;
            destination = shelves[i];
            shipping = true;
        }
    }

    private void ShipperAtPile(GameObject body)
    {
        var pile = body.GetComponent<Stack>();
        if (pile == null) return;
        int id = IdOf(pile);
        if (takingMat && id == currentMatNeeded)
        {
            cart?.FarmerAdd(pile, ShipLoad);
            takingMat = false;
            shipping = false;
        }

        if (CheckCompletePath() && id != currentMatNeeded)
        {
            takingMat = false;
            shipping = false;
        }
    }

    private void ShipperAtShelf(GameObject shop)
    {
        if (Carried > 0 && ShelfOf(shop) is { } shelf && shelf.productNeeded == FirstCarriedId) shipping = false;
    }
}
