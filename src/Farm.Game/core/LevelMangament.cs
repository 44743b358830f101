namespace Farm;

/// <summary>
/// An upgrade line on an entry of the unlock order: its level (0 … 2) raises what its product sells for and
/// switches on the first <see cref="level"/> objects of <see cref="unlocks"/>. Each level is bought for
/// <c>prices[level]</c>: the product's income × 100, then × 600.
/// <para>First frame: builds the prices and hides the extras. Every frame: once restored, shows the extras of its
/// level; before that, takes its saved level as soon as its content shows, within the first 3 s of play.</para>
/// </summary>
public sealed class LevelMangament : Behaviour
{
    /// <summary>The highest level; <c>prices</c> has one entry per level below it.</summary>
    public const int MaxLevel = 2;

    // A line with its extras shown sleeps until one of these three changes.
    public int level
    {
        get => _level;
        set { _level = value; UpdatePaused = false; }
    }

    public GameObject[] unlocks
    {
        get => _unlocks;
        set { _unlocks = value; UpdatePaused = false; }
    }

    public Goods? goods;
    public float multiple;
    public List<float> prices = new();
    public int titleIndex;
    public int type;
    public Sprite? sprite;

    /// <summary>The colour the upgrade row draws <see cref="sprite"/> in: the pictures are white shapes.</summary>
    public Color spriteTint = Color.White;

    public bool load
    {
        get => _load;
        set { _load = value; UpdatePaused = false; }
    }

    private int _level;
    private GameObject[] _unlocks = Array.Empty<GameObject>();
    private bool _load;

    // The extras array and how many of its first entries the line has switched on.
    private GameObject[]? _shownOf;
    private int _shownCount;

    /// <summary>Bought: the entry's content (child 0) shows.</summary>
    public bool IsBought => Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.ActiveInHierarchy;

    protected override void Start()
    {
        float first = (goods?.income ?? 0f) * 100f;
        prices = new List<float> { first, first * 6f };
        foreach (var u in unlocks)
        {
            if (u.Alive()) u.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (load)
        {
            int shown = Math.Min(level, unlocks.Length);
            // Only the line switches its extras off (at its start), so the ones it has switched on stay on.
            if (ReferenceEquals(unlocks, _shownOf) && shown <= _shownCount)
            {
                UpdatePaused = true;
                return;
            }

            for (int i = 0; i < shown; i++)
            {
                if (unlocks[i].Alive()) unlocks[i].SetActive(true);
            }

            _shownOf = unlocks;
            _shownCount = shown;
            return;
        }

        var data = DataManager.instance?.gameData;
        if (data == null || GameManager.instance is not { playTime: < 3f })
        {
            load = true;
            return;
        }

        if (!IsBought) return;
        load = true;
        level = GameData.At(data.levels, goods?.id ?? 0);
    }

    /// <summary>One level up; the last level stays the last.</summary>
    public void Upgrade()
    {
        if (level < MaxLevel) level += 1;
    }
}
