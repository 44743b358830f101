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

    public int currentQuantity
    {
        get => _quantity;
        set
        {
            _quantity = value;
            for (int i = 0; i < _labels.Count; i++) _labels[i].Wake();
        }
    }

    private int _quantity;

    // The count labels showing this shelf: they sleep until the count changes.
    private readonly List<shelfNumbers> _labels = new();

    internal void Watch(shelfNumbers label) => _labels.Add(label);

    internal void Unwatch(shelfNumbers label) => _labels.Remove(label);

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

        /// <summary>Creation order: runs due together step in it.</summary>
        public long Seq;
    }

    // Runs last stepped (or started) in the same frame resume together, so they are kept in one batch per
    // (resume time, frame), in creation order: a frame's step only looks at the batches that are due. The batches
    // live side by side in one array; the slots past the live ones keep their run arrays for the next batch.
    private struct Batch
    {
        public double ResumeAt;
        public int Frame;
        public int Count;
        public bool Due;
        public Run[] Runs;
    }

    private Batch[] _batches = new Batch[4];
    private int _batchCount;
    private long _seq;

    // No batch resumes later than this, so a run started past it needs no look for a twin.
    private double _latestResume = double.NegativeInfinity;
    private GameObject?[] _items = Array.Empty<GameObject?>();

    // What each item was last set to: only the shelf switches its items, and most steps repeat what an item
    // already shows, so they are answered here without touching the item.
    private bool[] _shown = Array.Empty<bool>();

    /// <summary>The display item of slot <paramref name="i"/>, or null.</summary>
    public GameObject? DisplayItem(int i) => i >= 0 && i < _items.Length ? _items[i] : null;

    /// <summary>True when <paramref name="cart"/> carries an item of this shelf's product.</summary>
    public bool CheckCart(Cart cart) => cart.Holds(productNeeded);

    protected override void OnEnable()
    {
        for (int b = 0; b < _batchCount; b++) _batches[b].Count = 0;
        _batchCount = 0;
        StartSequence(StepRuns());
    }

    protected override void Start()
    {
        _items = new GameObject?[pos.Length];
        _shown = new bool[pos.Length];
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
        int frame = Time.FrameCount;
        var run = new Run { Hide = hide, Index = index };
        if (resumeAt > _latestResume)
        {
            run.Seq = ++_seq;
            Add(Make(resumeAt, frame), run);
            return;
        }

        for (int b = 0; b < _batchCount; b++)
        {
            ref var batch = ref _batches[b];
            if (batch.ResumeAt != resumeAt) continue;
            for (int r = 0; r < batch.Count; r++)
            {
                if (batch.Runs[r].Hide == hide && batch.Runs[r].Index == index) return;
            }
        }

        int into = Find(resumeAt, frame);
        run.Seq = ++_seq;
        Add(into >= 0 ? into : Make(resumeAt, frame), run);
    }

    /// <summary>Display runs still stepping (for tests).</summary>
    internal int RunsInProgress
    {
        get
        {
            int n = 0;
            for (int b = 0; b < _batchCount; b++) n += _batches[b].Count;
            return n;
        }
    }

    private IEnumerator<Wait> StepRuns()
    {
        while (true)
        {
            double now = Time.TimeAsDouble;
            int frame = Time.FrameCount;
            int due = -1;
            int dueCount = 0;
            for (int b = 0; b < _batchCount; b++)
            {
                ref var batch = ref _batches[b];
                if (batch.Frame >= frame || now < batch.ResumeAt - 1e-6) continue;
                batch.Due = true;
                due = b;
                dueCount++;
            }

            if (dueCount == 1) StepBatch(due, now, frame);
            else if (dueCount > 1) StepMerged(dueCount, now, frame);
            yield return Wait.NextFrame;
        }
    }

    // The usual case, one batch due: its runs step in place.
    private void StepBatch(int b, double now, int frame)
    {
        var runs = _batches[b].Runs;
        int count = _batches[b].Count;
        int kept = 0;
        for (int r = 0; r < count; r++)
        {
            var run = runs[r];
            run.Index++;
            if (Apply(run.Hide, run.Index)) runs[kept++] = run;
        }

        _batches[b].Count = kept;
        _batches[b].Due = false;
        if (kept == 0) Retire(b);
        else Rejoin(b, now, frame);
    }

    // Several batches due (a long frame): their runs step in creation order into one batch.
    private void StepMerged(int dueCount, double now, int frame)
    {
        Span<int> due = stackalloc int[dueCount];
        Span<int> next = stackalloc int[dueCount];
        for (int b = 0, d = 0; b < _batchCount; b++)
        {
            if (_batches[b].Due) due[d++] = b;
        }

        int into = Make(0, 0);
        while (true)
        {
            int pick = -1;
            long least = long.MaxValue;
            for (int d = 0; d < dueCount; d++)
            {
                ref var batch = ref _batches[due[d]];
                if (next[d] < batch.Count && batch.Runs[next[d]].Seq < least)
                {
                    least = batch.Runs[next[d]].Seq;
                    pick = d;
                }
            }

            if (pick < 0) break;
            var run = _batches[due[pick]].Runs[next[pick]++];
            run.Index++;
            if (Apply(run.Hide, run.Index)) Add(into, run);
        }

        // The due batches go; the others keep their order.
        int kept = 0;
        for (int b = 0; b < _batchCount; b++)
        {
            if (_batches[b].Due)
            {
                _batches[b].Due = false;
                _batches[b].Count = 0;
                continue;
            }

            if (b != kept) (_batches[kept], _batches[b]) = (_batches[b], _batches[kept]);
            if (b == into) into = kept;
            kept++;
        }

        _batchCount = kept;
        if (_batches[into].Count == 0) Retire(into);
        else Rejoin(into, now, frame);
    }

    // Stepped runs resume with those started this frame, ahead of them (they are older).
    private void Rejoin(int b, double now, int frame)
    {
        double resumeAt = now + Cart.Step;
        int started = Find(resumeAt, frame);
        _batches[b].ResumeAt = resumeAt;
        _batches[b].Frame = frame;
        _latestResume = Math.Max(_latestResume, resumeAt);
        if (started < 0 || started == b) return;
        for (int r = 0; r < _batches[started].Count; r++) Add(b, _batches[started].Runs[r]);
        Retire(started);
    }

    private int Find(double resumeAt, int frame)
    {
        for (int b = _batchCount - 1; b >= 0; b--)
        {
            if (_batches[b].ResumeAt == resumeAt && _batches[b].Frame == frame) return b;
        }

        return -1;
    }

    private int Make(double resumeAt, int frame)
    {
        if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batchCount * 2);
        int b = _batchCount++;
        ref var made = ref _batches[b];
        made.Runs ??= new Run[16];
        made.ResumeAt = resumeAt;
        made.Frame = frame;
        made.Count = 0;
        made.Due = false;
        _latestResume = Math.Max(_latestResume, resumeAt);
        return b;
    }

    private void Add(int b, Run run)
    {
        ref var batch = ref _batches[b];
        if (batch.Count == batch.Runs.Length) Array.Resize(ref batch.Runs, batch.Count * 2);
        batch.Runs[batch.Count++] = run;
    }

    // The last live batch takes the slot; the retired run array stays past the live ones.
    private void Retire(int b)
    {
        _batches[b].Count = 0;
        int last = --_batchCount;
        if (b != last) (_batches[b], _batches[last]) = (_batches[last], _batches[b]);
    }

    // One step of a run: false when the run has ended.
    private bool Apply(bool hide, int i)
    {
        if (hide)
        {
            if (i >= _items.Length) return false;
            Show(i, false);
            return true;
        }

        if (i >= Math.Min(_items.Length, currentQuantity)) return false;
        Show(i, true);
        return true;
    }

    private void Show(int i, bool on)
    {
        if (_shown[i] == on) return;
        _shown[i] = on;
        _items[i]?.SetActive(on);
    }
}
