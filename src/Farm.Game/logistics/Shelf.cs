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

        /// <summary>Creation order: runs due together step in it.</summary>
        public long Seq;
    }

    // Runs last stepped (or started) in the same frame resume together, so they are kept in one batch per
    // (resume time, frame), in creation order: a frame's step only looks at the batches that are due.
    private sealed class Batch
    {
        public double ResumeAt;
        public int Frame;
        public bool Due;
        public Run[] Runs = new Run[16];
        public int Count;

        public void Add(Run run)
        {
            if (Count == Runs.Length) Array.Resize(ref Runs, Count * 2);
            Runs[Count++] = run;
        }
    }

    private readonly List<Batch> _batches = new();
    private readonly List<Batch> _spare = new();
    private readonly List<Batch> _due = new();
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
        while (_batches.Count > 0) Retire(_batches[^1]);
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
        if (resumeAt > _latestResume)
        {
            Make(resumeAt, frame).Add(new Run { Hide = hide, Index = index, Seq = ++_seq });
            return;
        }

        for (int b = 0; b < _batches.Count; b++)
        {
            var batch = _batches[b];
            if (batch.ResumeAt != resumeAt) continue;
            for (int r = 0; r < batch.Count; r++)
            {
                if (batch.Runs[r].Hide == hide && batch.Runs[r].Index == index) return;
            }
        }

        (Find(resumeAt, frame) ?? Make(resumeAt, frame)).Add(new Run { Hide = hide, Index = index, Seq = ++_seq });
    }

    /// <summary>Display runs still stepping (for tests).</summary>
    internal int RunsInProgress
    {
        get
        {
            int n = 0;
            for (int b = 0; b < _batches.Count; b++) n += _batches[b].Count;
            return n;
        }
    }

    private IEnumerator<Wait> StepRuns()
    {
        while (true)
        {
            double now = Time.TimeAsDouble;
            int frame = Time.FrameCount;
            Batch? due = null;
            int dueCount = 0;
            for (int b = 0; b < _batches.Count; b++)
            {
                var batch = _batches[b];
                if (batch.Frame >= frame || now < batch.ResumeAt - 1e-6) continue;
                batch.Due = true;
                due = batch;
                dueCount++;
            }

            if (dueCount == 1) StepBatch(due!, now, frame);
            else if (dueCount > 1) StepMerged(now, frame);
            yield return Wait.NextFrame;
        }
    }

    // The usual case, one batch due: its runs step in place.
    private void StepBatch(Batch batch, double now, int frame)
    {
        var runs = batch.Runs;
        int kept = 0;
        for (int r = 0; r < batch.Count; r++)
        {
            var run = runs[r];
            run.Index++;
            if (Apply(run.Hide, run.Index)) runs[kept++] = run;
        }

        batch.Count = kept;
        batch.Due = false;
        if (kept == 0) Retire(batch);
        else Rejoin(batch, now, frame);
    }

    // Several batches due (a long frame): their runs step in creation order into one batch.
    private void StepMerged(double now, int frame)
    {
        _due.Clear();
        for (int b = 0; b < _batches.Count; b++)
        {
            if (_batches[b].Due) _due.Add(_batches[b]);
        }

        var into = Make(0, 0);
        Span<int> next = stackalloc int[_due.Count];
        while (true)
        {
            int pick = -1;
            long least = long.MaxValue;
            for (int d = 0; d < _due.Count; d++)
            {
                if (next[d] < _due[d].Count && _due[d].Runs[next[d]].Seq < least)
                {
                    least = _due[d].Runs[next[d]].Seq;
                    pick = d;
                }
            }

            if (pick < 0) break;
            var run = _due[pick].Runs[next[pick]++];
            run.Index++;
            if (Apply(run.Hide, run.Index)) into.Add(run);
        }

        for (int d = 0; d < _due.Count; d++)
        {
            _due[d].Due = false;
            Retire(_due[d]);
        }

        _due.Clear();
        if (into.Count == 0) Retire(into);
        else Rejoin(into, now, frame);
    }

    // Stepped runs resume with those started this frame, ahead of them (they are older).
    private void Rejoin(Batch stepped, double now, int frame)
    {
        double resumeAt = now + Cart.Step;
        var started = Find(resumeAt, frame);
        stepped.ResumeAt = resumeAt;
        stepped.Frame = frame;
        _latestResume = Math.Max(_latestResume, resumeAt);
        if (started == null || started == stepped) return;
        for (int r = 0; r < started.Count; r++) stepped.Add(started.Runs[r]);
        Retire(started);
    }

    private Batch? Find(double resumeAt, int frame)
    {
        for (int b = _batches.Count - 1; b >= 0; b--)
        {
            var batch = _batches[b];
            if (batch.ResumeAt == resumeAt && batch.Frame == frame) return batch;
        }

        return null;
    }

    private Batch Make(double resumeAt, int frame)
    {
        Batch made;
        if (_spare.Count > 0)
        {
            made = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        else
        {
            made = new Batch();
        }

        made.ResumeAt = resumeAt;
        made.Frame = frame;
        _latestResume = Math.Max(_latestResume, resumeAt);
        _batches.Add(made);
        return made;
    }

    private void Retire(Batch batch)
    {
        batch.Count = 0;
        _batches.Remove(batch);
        _spare.Add(batch);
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
