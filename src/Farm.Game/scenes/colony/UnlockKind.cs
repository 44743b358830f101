namespace Farm;

/// <summary>What an entry of the unlock order reveals.</summary>
public enum UnlockKind
{
    Field,
    Orchard,
    Pen,
    Machine,
    Shelf,
    Checkout,
    Cashier,
    Farmer,
    Shipper,
    Area,
    Landmark,
}
