namespace Farm;

/// <summary>
/// A pile of one product, counted in <see cref="currentQuantity"/>: harvests add to it, carriers take from it.
/// Its display items show the count up to the number of display slots. It takes its saved count during the
/// first 3 s of play, finds the shelf of its product for the shippers, and with <see cref="destroy"/> set
/// removes itself once empty.
/// </summary>
public sealed class Stack : Behaviour
{
    // A pile whose items show its count sleeps until the count or one of the flags below changes.
    public int currentQuantity
    {
        get => _quantity;
        set { _quantity = value; UpdatePaused = false; }
    }

    /// <summary>The shelf stocking the same product (the last match of the search).</summary>
    public Shelf? shelf;

    /// <summary>The pile removes itself once it is empty.</summary>
    public bool destroy
    {
        get => _destroy;
        set { _destroy = value; UpdatePaused = false; }
    }

    public Goods? productToShow;

    /// <summary>The display slots; each receives one display item at creation.</summary>
    public GameObject[] pos = Array.Empty<GameObject>();

    /// <summary>The saved count has been applied.</summary>
    public bool load
    {
        get => _load;
        set { _load = value; UpdatePaused = false; }
    }

    /// <summary>The shelves found by the last search.</summary>
    public Shelf[] shelves = Array.Empty<Shelf>();

    public bool shelfFound
    {
        get => _shelfFound;
        set { _shelfFound = value; UpdatePaused = false; }
    }

    private int _quantity;
    private bool _destroy;
    private bool _load;
    private bool _shelfFound;

    private readonly List<Shelf> _found = new();
    private GameObject?[] _items = Array.Empty<GameObject?>();

    // Display items showing now (the first _showing); only this pile shows or hides them.
    private int _showing;

    /// <summary>The display item of slot <paramref name="i"/>, or null.</summary>
    public GameObject? DisplayItem(int i) => i >= 0 && i < _items.Length ? _items[i] : null;

    protected override void Start()
    {
        _items = new GameObject?[pos.Length];
        _showing = 0;
        var prefab = productToShow?.prefab;
        if (prefab == null) return;
        for (int i = 0; i < pos.Length; i++)
        {
            if (!pos[i].Alive()) continue;
            var item = Instantiate(prefab, pos[i].Transform.Position, Quaternion.Identity, pos[i].Transform);
            item.SetActive(false);
            _items[i] = item;
        }
    }

    protected override void Update()
    {
        if (!shelfFound) FindShelf();

        var data = DataManager.instance?.gameData;
        if (data != null && !load)
        {
            load = true;
            if (GameManager.instance is { playTime: < 3f }) currentQuantity = GameData.At(data.stackNumbers, productToShow?.id ?? 0);
        }

        if (data == null) load = true;

        // Only the items between the old count and the new one change.
        int shown = Math.Max(0, Math.Min(_items.Length, currentQuantity));
        if (shown != _showing)
        {
            for (int i = Math.Min(shown, _showing); i < Math.Max(shown, _showing); i++) _items[i]?.SetActive(i < shown);
            _showing = shown;
        }

        if (destroy && currentQuantity <= 0) Destroy(GameObject);
        else if (shelfFound && load) UpdatePaused = true;
    }

    private void FindShelf()
    {
        _found.Clear();
        Engine.FindObjectsOfType(_found);
        if (shelves.Length != _found.Count) shelves = new Shelf[_found.Count];
        int id = productToShow?.id ?? 0;
        for (int i = 0; i < _found.Count; i++)
        {
            shelves[i] = _found[i];
            if (_found[i].productNeeded != id) continue;
            shelf = _found[i];
            shelfFound = true;
        }
    }
}
