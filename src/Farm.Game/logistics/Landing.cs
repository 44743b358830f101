namespace Farm;

/// <summary>
/// What happens when a flying item arrives, as a pooled object with one cached delegate, so moving an item
/// costs no closure: an item settling on its stack slot, an item arriving at a deposit spot, a harvest landing
/// on its pile, a bundle that vanishes, a bundle paid in at a checkout that adds its cash to the pile.
/// </summary>
internal sealed class Landing
{
    [ThreadStatic]
    private static Stack<Landing>? _pool;

    private Kind _kind;
    private GameObject? _item;
    private GameObject? _slot;
    private MatPlace? _matPlace;
    private bool _destroy;
    private Shelf? _shelf;
    private Stack? _pile;
    private MoneyPiile? _cashPile;
    private float _amount;

    private Landing() => Done = Run;

    private enum Kind
    {
        Settle,
        Deposit,
        Harvest,
        Vanish,
        PaidIn,
    }

    /// <summary>The arrival action to hand to the flight.</summary>
    public Action Done { get; }

    /// <summary>The item moves onto its slot's origin in 0.1 s, since the carrier may have moved during the flight.</summary>
    public static Action Settle(GameObject item) => Rent(Kind.Settle, item).Done;

    /// <summary>Arrival at deposit slot <paramref name="slot"/>: destroyed items vanish, the spot compacts, a shelf counts one more.</summary>
    public static Action Deposit(GameObject slot, MatPlace matPlace, bool destroy, Shelf? shelf)
    {
        var l = Rent(Kind.Deposit, null);
        l._slot = slot;
        l._matPlace = matPlace;
        l._destroy = destroy;
        l._shelf = shelf;
        return l.Done;
    }

    /// <summary>A harvested item lands: the pile counts one more and the item vanishes.</summary>
    public static Action Harvest(GameObject item, Stack? pile)
    {
        var l = Rent(Kind.Harvest, item);
        l._pile = pile;
        return l.Done;
    }

    /// <summary>The item vanishes on arrival.</summary>
    public static Action Vanish(GameObject item) => Rent(Kind.Vanish, item).Done;

    /// <summary>A bundle paid in lands on its cash pile: it vanishes and the pile holds <paramref name="amount"/> more.</summary>
    public static Action PaidIn(GameObject bundle, MoneyPiile pile, float amount)
    {
        var l = Rent(Kind.PaidIn, bundle);
        l._cashPile = pile;
        l._amount = amount;
        return l.Done;
    }

    private static Landing Rent(Kind kind, GameObject? item)
    {
        _pool ??= new Stack<Landing>();
        var l = _pool.Count > 0 ? _pool.Pop() : new Landing();
        l._kind = kind;
        l._item = item;
        return l;
    }

    private void Run()
    {
        switch (_kind)
        {
            case Kind.Settle:
                if (_item.Alive()) _item!.Transform.DOLocalMove(Vector3.Zero, 0.1f);
                break;
            case Kind.Deposit:
                Deposited();
                break;
            case Kind.Harvest:
                if (_pile.Alive()) _pile!.currentQuantity++;
                ItemPool.Release(_item);
                break;
            case Kind.Vanish:
                ItemPool.Release(_item);
                break;
            case Kind.PaidIn:
                ItemPool.Release(_item);
                if (_cashPile.Alive()) _cashPile!.currentQuantity += _amount;
                break;
        }

        _item = null;
        _slot = null;
        _matPlace = null;
        _shelf = null;
        _pile = null;
        _cashPile = null;
        _pool!.Push(this);
    }

    private void Deposited()
    {
        if (_destroy && _slot.Alive() && _slot!.Transform.ChildCount > 0)
        {
            // The item leaves at the end of the frame, moved behind its siblings so "first child" is the next arrival.
            ItemPool.Release(_slot.Transform.GetChild(0).GameObject);
        }

        if (_matPlace.Alive()) _matPlace!.UpdateMat();
        if (_shelf.Alive()) _shelf!.currentQuantity++;
    }
}
