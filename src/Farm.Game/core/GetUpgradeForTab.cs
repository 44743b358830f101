namespace Farm;

/// <summary>
/// One tab of the upgrade screen: lists the upgrade lines of its <see cref="type"/> found on the unlock order, one row
/// per line, rebuilt before the tab's first frame and every time the tab is shown. Type 3 keeps the unlock order;
/// every other type lists by product id.
/// </summary>
public sealed class GetUpgradeForTab : Behaviour
{
    public List<LevelMangament> levelMangaments = new();
    public Template? itemPrefab;
    public Transform? contents;
    public int type;

    protected override void OnEnable() => UpdateList();

    protected override void Start()
    {
        levelMangaments = new List<LevelMangament>();
        UpdateList();
    }

    public void UpdateList()
    {
        levelMangaments.Clear();
        if (contents != null)
        {
            for (int i = contents.ChildCount - 1; i >= 0; i--) Destroy(contents.GetChild(i).GameObject);
        }

        var gm = GameManager.instance;
        if (gm == null) return;
        foreach (var entry in gm.unlockOrder)
        {
            if (!entry.Alive()) continue;
            var line = entry.GetComponent<LevelMangament>();
            if (line != null && line.type == type) levelMangaments.Add(line);
        }

        // Stable, so lines of one product keep their unlock order.
        if (type != 3)
        {
            var byId = levelMangaments.OrderBy(l => l.goods?.id ?? 0).ToList();
            levelMangaments.Clear();
            levelMangaments.AddRange(byId);
        }

        if (itemPrefab == null || contents == null) return;
        foreach (var line in levelMangaments)
        {
            var row = Instantiate(itemPrefab, contents);
            var item = row.GetComponent<UpgradeItem>() ?? row.GetComponentInChildren<UpgradeItem>(includeInactive: true);
            if (item != null) item.levelMangament = line;
        }
    }
}
