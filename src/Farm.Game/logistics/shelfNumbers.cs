namespace Farm;

/// <summary>The label of a shelf's count: "x" and the count, for example "x12".</summary>
#pragma warning disable IDE1006 // The game's design names this class in lower case.
public sealed class shelfNumbers : Behaviour
#pragma warning restore IDE1006
{
    public WorldText? text;
    public Shelf? shelf;

    // Labels of the counts a shelf shows, each made once for all shelves: a busy shelf's count goes up and down all day.
    private static readonly string?[] Labels = new string?[256];

    private int _shown = int.MinValue;

    protected override void Update()
    {
        if (text == null || shelf == null || shelf.currentQuantity == _shown) return;
        _shown = shelf.currentQuantity;
        text.Value = Label(_shown);
    }

    private static string Label(int count)
    {
        if (count < 0 || count >= Labels.Length) return "x" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Labels[count] ??= "x" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
