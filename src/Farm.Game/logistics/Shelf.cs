namespace Farm;

/// <summary>
/// A shop shelf of one product, counted in <see cref="currentQuantity"/>. Carriers tagged "Player" or "Shipper"
/// hand over its product when they enter its trigger volume; customers take from it. It takes its saved count
/// during the first 3 s of play.
/// <para>Its display items follow the count the way two timed sequences started every frame would: a showing
/// run lights slots 0, 1, … one per 0.05 s while they are covered by the count (read again at each step), and,
/// while the count is below the slot count, a hiding run clears the slots from the count up, one per 0.05 s.
/// The runs are kept as plain records stepped by one sequence, so a steady frame allocates nothing.</para>
/// </summary>
public sealed class Shelf : Behaviour
{
    public const int RestockMax = 10000;

    public int currentQuantity;

    /// <summary>The product id the shelf stocks and accepts.</summary>
    public int productNeeded;

    public Goods? productToShow;

    /// <summary>The display slots.</summary>
    public GameObject[] pos = Array.Empty<GameObject>();

    /// <summary>The deposit spot deliveries fly to.</summary>
    public MatPlace? matPlace;

    /// <summary>The saved count has been applied.</summary>
    public bool load;

    private struct Run
    {
        public bool Hide;
        public int Index;
        public double ResumeAt;
        public int Frame;
    }

    private readonly List<Run> _runs = new();
    private GameObject?[] _items = Array.Empty<GameObject?>();

    /// <summary>The display item of slot <paramref name="i"/>, or null.</summary>
    public GameObject? DisplayItem(int i) => i >= 0 && i < _items.Length ? _items[i] : null;

    /// <summary>True when <paramref name="cart"/> carries an item of this shelf's product.</summary>
    public bool CheckCart(Cart cart) => cart.Holds(productNeeded);

    protected override void OnEnable()
    {
        _runs.Clear();
        StartSequence(StepRuns());
    }

    protected override void Start()
    {
        _items = new GameObject?[pos.Length];
        var prefab = productToShow?.prefab;
        if (prefab == null) return;
        for (int i = 0; i < pos.Length; i++)
        {
            if (!pos[i].Alive()) continue;
            var item = Instantiate(prefab, pos[i].Transform);
            item.Transform.Position = pos[i].Transform.Position;
            item.SetActive(false);
            _items[i] = item;
        }
    }

    protected override void Update()
    {
        var data = DataManager.instance?.gameData;
        if (data != null && !load)
        {
            load = true;
            if (GameManager.instance is { playTime: < 3f }) currentQuantity = GameData.At(data.productNumbers, productToShow?.id ?? 0);
        }

        if (data == null) load = true;

        Open(hide: false, 0);
        if (currentQuantity < _items.Length) Open(hide: true, Math.Max(0, currentQuantity));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Cart? carrier = null;
        if (other.CompareTag("Shipper")) carrier = other.GetComponent<AIController>()?.cart;
        else if (other.CompareTag("Player")) carrier = other.GetComponent<PlayerControl>()?.cart;
        if (carrier == null || matPlace == null || !CheckCart(carrier)) return;
        carrier.Remove(Name, productNeeded, matPlace, RestockMax, true, this);
    }

    // The first step of a run happens at once, as a sequence's first step does.
    // A run started while game time stands still (the pause) would step in lockstep with one already waiting at the
    // same place and time, so it is not added: without this a paused shelf gained two runs every frame.
    private void Open(bool hide, int index)
    {
        if (!Apply(hide, index)) return;
        double resumeAt = Time.TimeAsDouble + Cart.Step;
        for (int r = _runs.Count - 1; r >= 0; r--)
        {
            var run = _runs[r];
            if (run.Hide == hide && run.Index == index && run.ResumeAt == resumeAt) return;
        }

        _runs.Add(new Run { Hide = hide, Index = index, ResumeAt = resumeAt, Frame = Time.FrameCount });
    }

    /// <summary>Display runs still stepping (for tests).</summary>
    internal int RunsInProgress => _runs.Count;

    private IEnumerator<Wait> StepRuns()
    {
        while (true)
        {
            double now = Time.TimeAsDouble;
            int frame = Time.FrameCount;
            int kept = 0;
            for (int r = 0; r < _runs.Count; r++)
            {
                var run = _runs[r];
                if (run.Frame < frame && now >= run.ResumeAt - 1e-6)
                {
                    run.Index++;
                    if (!Apply(run.Hide, run.Index)) continue;
                    run.ResumeAt = now + Cart.Step;
                    run.Frame = frame;
                }

                _runs[kept++] = run;
            }

            _runs.RemoveRange(kept, _runs.Count - kept);
            yield return Wait.NextFrame;
        }
    }

    // One step of a run: false when the run has ended.
    private bool Apply(bool hide, int i)
    {
        if (hide)
        {
            if (i >= _items.Length) return false;
            _items[i]?.SetActive(false);
            return true;
        }

        if (i >= Math.Min(_items.Length, currentQuantity)) return false;
        _items[i]?.SetActive(true);
        return true;
    }
}
