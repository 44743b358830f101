namespace Farm;

/// <summary>
/// A checkout's cash pile: the cash paid in lies here, counted in <see cref="currentQuantity"/>, until the player walks
/// onto the pile and collects it. Shows one banknote stack per started pack of <see cref="GameManager.moneyPerPack"/>,
/// filling the column from the bottom one slot per frame and emptying it at once; keeps where the next bundle paid in
/// lands (<see cref="nextPos"/>) and where the next collected bundle starts (<see cref="prevPos"/>).
/// </summary>
public sealed class MoneyPiile : Behaviour
{
    /// <summary>The cash on the pile; never negative after a frame step.</summary>
    public float currentQuantity;

    /// <summary>The banknote stack shown in each slot, also the bundle the player collects.</summary>
    public Template? productToShow;

    /// <summary>Where the next bundle paid in lands.</summary>
    public Vector3 nextPos;

    /// <summary>The topmost filled slot, where the next collected bundle starts.</summary>
    public Vector3 prevPos;

    /// <summary>The next free slot.</summary>
    public int nextIndex;

    /// <summary>The slots, bottom first.</summary>
    public GameObject[] pos = Array.Empty<GameObject>();

    private GameObject?[] _items = Array.Empty<GameObject?>();

    // The fill runs as overlapping waves, one started each frame, each showing the next slot one frame later;
    // _waves[d] marks a wave that has shown slot d and moves on at the next resume.
    private bool[] _waves = Array.Empty<bool>();
    private bool _freshWave;

    protected override void Awake()
    {
        _items = new GameObject?[pos.Length];
        _waves = new bool[pos.Length];
        for (int i = 0; i < pos.Length; i++)
        {
            if (productToShow == null || !pos[i].Alive()) continue;
            var item = Instantiate(productToShow, pos[i].Transform.Position, Quaternion.Identity, pos[i].Transform);
            item.SetActive(false);
            _items[i] = item;
        }

        if (pos.Length > 0 && pos[0].Alive()) nextPos = prevPos = pos[0].Transform.Position;
    }

    protected override void OnEnable() => StartSequence(Fill());

    protected override void OnDisable()
    {
        Array.Clear(_waves);
        _freshWave = false;
    }

    protected override void Update()
    {
        float packs = Packs();
        if (0 < Math.Min(pos.Length, packs))
        {
            Show(0);
            _freshWave = true;
        }

        if (packs < pos.Length)
        {
            for (int i = Math.Max(0, (int)packs); i < _items.Length; i++) _items[i]?.SetActive(false);
        }

        if (currentQuantity < 0f) currentQuantity = 0f;
    }

    /// <summary>The display item of slot <paramref name="i"/>, or null.</summary>
    public GameObject? DisplayItem(int i) => i >= 0 && i < _items.Length ? _items[i] : null;

    /// <summary>
    /// Moves the pile's next free slot: up after a bundle paid in (<paramref name="add"/>), down before a collected one.
    /// </summary>
    public void UpdateNextPos(bool add)
    {
        int n = pos.Length;
        if (nextIndex < n && pos[nextIndex].Alive()) nextPos = pos[nextIndex].Transform.Position;
        if (nextIndex > 0 && nextIndex - 1 < n && pos[nextIndex - 1].Alive()) prevPos = pos[nextIndex - 1].Transform.Position;
        if (add)
        {
            nextIndex += 1;
        }
        else if (Packs() <= n)
        {
            Log.Debug("Whu bug wtf man");
            nextIndex -= 1;
        }

        nextIndex = n > 0 ? Math.Clamp(nextIndex, 0, n - 1) : 0;
    }

    /// <summary>The next free slot becomes the first slot whose display item is hidden; unchanged when all are shown.</summary>
    public void ReCalculatePos()
    {
        for (int i = 0; i < _items.Length; i++)
        {
            if (_items[i] is { } item && !item.ActiveSelf)
            {
                nextIndex = i;
                return;
            }
        }
    }

    // Started packs of cash on the pile, as a float so that a pack size of 0 cannot overflow a count.
    private float Packs()
    {
        int perPack = GameManager.instance?.moneyPerPack ?? 0;
        return MathF.Ceiling(currentQuantity / perPack);
    }

    private void Show(int i) => _items[i]?.SetActive(true);

    private IEnumerator<Wait> Fill()
    {
        while (true)
        {
            yield return Wait.NextFrame;
            float limit = Math.Min(pos.Length, Packs());
            for (int d = _waves.Length - 2; d >= 0; d--)
            {
                if (!_waves[d]) continue;
                _waves[d] = false;
                if (d + 1 >= limit) continue;
                Show(d + 1);
                if (d + 2 < _waves.Length) _waves[d + 1] = true;
            }

            if (_waves.Length > 0) _waves[0] = _freshWave;
            _freshWave = false;
        }
    }
}
