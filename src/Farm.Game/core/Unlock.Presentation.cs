namespace Farm;

public sealed partial class Unlock
{
    /// <summary>The text last written to the price label.</summary>
    internal string shownPrice = "";

    private void ShowPrice(string text) => shownPrice = text;

    private static void PlaySlot(int slot)
    {
    }
}
