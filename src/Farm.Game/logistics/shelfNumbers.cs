namespace Farm;

/// <summary>The label of a shelf's count: "x" and the count, for example "x12".</summary>
#pragma warning disable IDE1006 // The game's design names this class in lower case.
public sealed class shelfNumbers : Behaviour
#pragma warning restore IDE1006
{
    public WorldText? text;
    public Shelf? shelf;

    private int _shown = int.MinValue;

    protected override void Update()
    {
        if (text == null || shelf == null || shelf.currentQuantity == _shown) return;
        _shown = shelf.currentQuantity;
        text.Value = "x" + _shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
