using System.Text.Json.Serialization;

namespace Farm;

/// <summary>
/// The save record: one JSON object under "GameData" in the settings store, its keys in field order.
/// Built from the live game by <see cref="GameData(GameManager)"/>; read back by <see cref="DataManager"/>.
/// </summary>
public sealed partial class GameData
{
    public float money;

    // A record without this key makes the pad on sale ask its full price rather than open for free.
    public float unlockMoney = float.NaN;
    public string timeQuit = "";
    public int currentUnlocked;
    public int level;
    public float exp;
    public float freeSpinTime;
    public float speedTime;
    public float incomeTime;
    public bool firstRolled;
    public float totalPlayTime;
    public List<int> productNumbers = new();
    public List<int> stackNumbers = new();
    public List<int> levels = new();
    public List<int> status = new();

    [JsonConstructor]
    public GameData()
    {
    }

    /// <summary>A fresh record of the live game. The lists are positional: entry id − 1 belongs to product id.</summary>
    public GameData(GameManager gm)
    {
        var engine = gm.Engine;
        var saved = DataManager.instance?.gameData;
        bool restoring = saved != null && gm.playTime < 3f;

        money = gm.money;
        currentUnlocked = gm.currentUnlocked;
        level = gm.level;
        exp = gm.currentExp;
        freeSpinTime = gm.freeSpinTimer;
        speedTime = gm.speedBoostTime;
        incomeTime = gm.incomeBoostTime;
        firstRolled = gm.firstRolled;
        timeQuit = engine.Clock.FormatGeneral(engine.Clock.Now);
        totalPlayTime = gm.totalPlayTime;

        if (gm.OrderFinished()) currentUnlocked = gm.unlockOrder.Length;
        unlockMoney = UnlockMoney(gm, saved, restoring);

        // An object that has not yet taken its saved value writes the value it is about to take,
        // so a save in the first frames does not replace the record with scene values.
        var positions = new List<(int Id, int Value)>();
        foreach (var s in engine.FindObjectsOfType<Stack>())
        {
            int id = s.productToShow?.id ?? 0;
            positions.Add((id, !s.load && restoring ? At(saved!.stackNumbers, id) : s.currentQuantity));
        }

        stackNumbers = Positional(positions);

        positions.Clear();
        foreach (var s in engine.FindObjectsOfType<Shelf>())
        {
            int id = s.productToShow?.id ?? 0;
            positions.Add((id, !s.load && restoring ? At(saved!.productNumbers, id) : s.currentQuantity));
        }

        productNumbers = Positional(positions);

        positions.Clear();
        foreach (var line in engine.FindObjectsOfType<LevelMangament>())
        {
            if (!line.IsBought) continue;
            int id = line.goods?.id ?? 0;
            positions.Add((id, !line.load && restoring ? At(saved!.levels, id) : line.level));
        }

        levels = Positional(positions);

        status = new List<int> { -1 };
        foreach (var slot in engine.FindObjectsOfType<FarmSlot>())
        {
            int id = slot.load ? slot.productID : PendingId(slot, engine);
            bool ready = slot.farmStatus == 2 || (!slot.load && restoring && gm.load && saved!.status.Contains(id));
            if (ready) status.Add(id);
        }
    }

    private static float UnlockMoney(GameManager gm, GameData? saved, bool restoring)
    {
        int i = gm.currentUnlocked;
        if (i < 0 || i > gm.unlockOrder.Length - 1 || gm.OrderFinished()) return 0f;
        var entry = gm.unlockOrder[i];
        if (!entry.Alive() || entry.Transform.ChildCount < 2) return 0f;
        var pad = entry.Transform.GetChild(1).GameObject.GetComponent<Unlock>();
        if (pad == null) return 0f;
        if (pad.load) return pad.remain;
        return restoring && gm.load ? pad.SavedRemain(saved!) : pad.price;
    }

    /// <summary>
    /// The product id a slot will have once it has started: a slot the restore has just shown starts only in the
    /// next frame, and until then holds its scene id rather than its template's.
    /// </summary>
    private static int PendingId(FarmSlot slot, Engine engine) =>
        slot.goodsPrefabs != null ? Product.IdOf(slot.goodsPrefabs, engine) : slot.productID;

    /// <summary>Entry id − 1 of a positional list, or 0 when the list is shorter.</summary>
    internal static int At(List<int> list, int id) => id >= 1 && id <= list.Count ? list[id - 1] : 0;

    /// <summary>Places each value at index id − 1; ids nobody holds read 0, the first object of an id wins.</summary>
    internal static List<int> Positional(List<(int Id, int Value)> values)
    {
        int length = 0;
        foreach (var (id, _) in values) length = Math.Max(length, id);
        var list = new List<int>(length);
        var taken = new bool[length];
        for (int i = 0; i < length; i++) list.Add(0);
        foreach (var (id, value) in values)
        {
            if (id < 1 || taken[id - 1]) continue;
            taken[id - 1] = true;
            list[id - 1] = value;
        }

        return list;
    }
}
