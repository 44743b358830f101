namespace Farm;

/// <summary>
/// A pile of one product, counted in <see cref="currentQuantity"/>; takes its saved count during the first 3 s of play.
/// Minimal form; completed with the goods logistics subsystem.
/// </summary>
public sealed class Stack : Behaviour
{
    public int currentQuantity;
    public Goods? productToShow;
    public bool load;

    protected override void Update()
    {
        var data = DataManager.instance?.gameData;
        if (data != null && !load)
        {
            load = true;
            if (GameManager.instance is { playTime: < 3f }) currentQuantity = GameData.At(data.stackNumbers, productToShow?.id ?? 0);
        }

        if (data == null) load = true;
    }
}
