namespace Farm;

/// <summary>
/// A production slot (field, pen or machine); <see cref="farmStatus"/> 2 means ready to harvest, which is what
/// the save record keeps, by product id.
/// Minimal form; completed with the goods logistics subsystem.
/// </summary>
public sealed class FarmSlot : Behaviour
{
    public int productID;
    public bool isFarm;
    public bool isFactory;
    public bool isCattle;
    public int farmStatus;
    public GameObject[] products = Array.Empty<GameObject>();
    public GameObject[] fruits = Array.Empty<GameObject>();
    public bool noFruit;
    public bool load;

    protected override void Update()
    {
        var data = DataManager.instance?.gameData;
        var gm = GameManager.instance;
        if (data != null && !load && gm is { load: true })
        {
            if (gm.playTime < 3f && data.status.Contains(productID))
            {
                farmStatus = 2;
                Show(products);
                if (!noFruit) Show(fruits);
            }

            load = true;
        }

        if (data == null) load = true;
    }

    private static void Show(GameObject[] visuals)
    {
        foreach (var v in visuals)
        {
            if (!v.Alive()) continue;
            v.SetActive(true);
            v.Transform.LocalScale = Vector3.One;
        }
    }
}
