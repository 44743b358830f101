namespace Farm;

/// <summary>The label of a shelf's count: "x" and the count, for example "x12".</summary>
#pragma warning disable IDE1006 // The game's design names this class in lower case.
public sealed class shelfNumbers : Behaviour
#pragma warning restore IDE1006
{
    // The label sleeps while it shows its shelf's count; a new count, text or shelf wakes it.
    public WorldText? text
    {
        get => _text;
        set { _text = value; UpdatePaused = false; }
    }

    public Shelf? shelf
    {
        get => _shelf;
        set
        {
            _shelf?.Unwatch(this);
            _shelf = value;
            _shelf?.Watch(this);
            UpdatePaused = false;
        }
    }

    private WorldText? _text;
    private Shelf? _shelf;

    // Labels of the counts a shelf shows, each made once for all shelves: a busy shelf's count goes up and down all day.
    private static readonly string?[] Labels = new string?[256];

    private int _shown = int.MinValue;

    protected override void Update()
    {
        if (text == null || shelf == null || shelf.currentQuantity == _shown)
        {
            UpdatePaused = true;
            return;
        }

        _shown = shelf.currentQuantity;
        text.Value = Label(_shown);
    }

    internal void Wake() => UpdatePaused = false;

    private static string Label(int count)
    {
        if (count < 0 || count >= Labels.Length) return "x" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Labels[count] ??= "x" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
