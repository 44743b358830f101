namespace Farm;

/// <summary>
/// A checkout counter with its line of customers. It is tagged "Cashier" (open) while its first child is active.
/// The customer standing at line place 0 is billed on every physics step it stays in the counter's volume; every
/// second, while someone mans the counter (<see cref="cashierIsHere"/> or <see cref="playerIsHere"/>), nobody is
/// being served and the player is not collecting, the checkout starts: the bill flies as bundles of
/// <see cref="GameManager.moneyPerPack"/>, one per frame, to the cash pile, the customer walks home smiling and the
/// line moves up. <see cref="isTaking"/> is set while it runs; the player collects no cash then.
/// <para>Only a customer queuing in this counter's own line is billed. Every second, while no checkout runs, the line is
/// put right from the customers actually in it: places are handed out again from 0 in their order (the one nearer the
/// counter first where two share a place), so a customer who left or vanished leaves no gap at the head, two never
/// share a place, and <see cref="inLine"/> counts those really waiting.</para>
/// </summary>
public sealed class Cashier : Behaviour
{
    public const float BundleFlight = 0.5f;
    public const float BundleHeight = 1.5f;

    public bool cashierIsHere;
    public bool playerIsHere;

    /// <summary>Customers in the line not yet served; the next one to join gets this place.</summary>
    public int inLine;

    /// <summary>The line places; entry 0 is at the counter.</summary>
    public GameObject[] linePos = Array.Empty<GameObject>();

    /// <summary>
    /// The far end of the exit lane beside the line, or none. A served customer walks there before it heads for its
    /// exit, so it never goes back down the line past those still waiting.
    /// </summary>
    public GameObject? exitLane;

    /// <summary>The bill of the customer at the counter.</summary>
    public float moneyToTake;

    public AIController? currentCustomer;
    public MoneyPiile? moneyPile;
    public Template? moneyPrefab;
    public Animator? cashierAnimator;
    public PlayerControl? playerControl;
    public bool isTaking;
    public AudioSource? audioSource;

    private readonly List<LevelMangament> _lines = new();
    private readonly List<GameObject> _customers = new();
    private readonly List<AIController> _queue = new();

    /// <summary>Line place <paramref name="index"/>, or none beyond the last place.</summary>
    public GameObject? LinePlace(int index) => index >= 0 && index < linePos.Length && linePos[index].Alive() ? linePos[index] : null;

    protected override void Start()
    {
        StartSequence(EverySecond());
        audioSource = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        bool open = Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.ActiveSelf;
        GameObject.Tag = open ? "Cashier" : Tags.Untagged;
    }

    protected override void OnTriggerStay(Collider other)
    {
        var body = other.GameObject;
        if (!body.CompareTag("Customer") || body.GetComponent<AIController>() is not { } customer) return;
        if (customer.cashier != this || !customer.toCashier) return;
        if (customer.lineNum != 0 || !customer.CheckCompletePath() || customer.goHome) return;
        moneyToTake = Counter(customer.cart);
        currentCustomer = customer;
    }

    /// <summary>
    /// The bill of a carry stack: each item's income × its product's upgrade multiplier (multiple × level, 1 when that
    /// is 0 or the product has no upgrade line) × the income boost, halved while the player holds 1000 or more.
    /// </summary>
    public float Counter(Cart? cart)
    {
        if (cart == null) return 0f;
        _lines.Clear();
        Engine.FindObjectsOfType(_lines);
        var gm = GameManager.instance;
        float boost = gm?.incomeBoost ?? 1f;
        float h = gm != null && gm.money >= 1000f ? 0.5f : 1f;
        float sum = 0f;
        for (int i = 0; i < cart.cart.Count; i++)
        {
            var goods = cart.cart[i].Alive() ? cart.cart[i].GetComponent<Product>()?.goods : null;
            if (goods == null) continue;
            // Each item starts from 1, so a product without a line is never priced with another product's upgrade.
            float m = 1f;
            for (int l = 0; l < _lines.Count; l++)
            {
                if (_lines[l].goods?.id == goods.id) m = _lines[l].multiple * _lines[l].level;
                if (m == 0f) m = 1f;
            }

            sum += m * goods.income * boost * h;
        }

        return sum;
    }

    private IEnumerator<Wait> EverySecond()
    {
        while (true)
        {
            KeepLine();
            TakeMoney();
            yield return Wait.Seconds(1f);
        }
    }

    /// <summary>Starts a checkout when the counter is manned, a customer waits at it, none is being served and the player is not collecting.</summary>
    public void TakeMoney()
    {
        if (!(cashierIsHere || playerIsHere) || currentCustomer == null || isTaking) return;
        if (playerControl != null && playerControl.takingMoney) return;
        StartSequence(TakeMoneyDelay());
        if (UIManager.instance is { sound: true }) audioSource?.Play();
    }

    /// <summary>
    /// Puts the line right from the customers queuing in it (see the class summary). Nothing changes while a checkout
    /// runs; a customer at the counter who is no longer first in the line stops being the one to bill.
    /// </summary>
    public void KeepLine()
    {
        if (isTaking) return;
        _queue.Clear();
        _customers.Clear();
        Engine.FindGameObjectsWithTag("Customer", _customers);
        for (int i = 0; i < _customers.Count; i++)
        {
            var c = _customers[i].GetComponent<AIController>();
            if (c == null || c.cashier != this || !c.toCashier || c.goHome) continue;
            // Insertion by place, then by distance to the counter: the line is short and this allocates nothing.
            int at = _queue.Count;
            while (at > 0 && Ahead(c, _queue[at - 1])) at--;
            _queue.Insert(at, c);
        }

        for (int place = 0; place < _queue.Count; place++)
        {
            var c = _queue[place];
            if (c.lineNum == place) continue;
            c.lineNum = place;
            c.destination = LinePlace(place) ?? c.destination;
        }

        inLine = _queue.Count;
        if (currentCustomer != null && (_queue.Count == 0 || _queue[0] != currentCustomer)) currentCustomer = null;
    }

    private bool Ahead(AIController a, AIController b)
    {
        if (a.lineNum != b.lineNum) return a.lineNum < b.lineNum;
        var head = LinePlace(0)?.Transform.Position ?? Transform.Position;
        return Vector3.DistanceSquared(a.Transform.Position, head) < Vector3.DistanceSquared(b.Transform.Position, head);
    }

    /// <summary>The checkout of the customer at the counter.</summary>
    public IEnumerator<Wait> TakeMoneyDelay()
    {
        isTaking = true;
        float remaining = moneyToTake;
        int k = 0;
        while (k < Bundles())
        {
            yield return Wait.NextFrame;
            if (Random.OneIn(2) && SoundManager.instance is { } sound) sound.CreateSound(sound.Clip(SoundSlots.Cash), Transform.Position, 0.5f);
            PayIn(ref remaining);
            k++;
        }

        if (currentCustomer.Alive())
        {
            currentCustomer!.HaveItem = false;
            currentCustomer.goHome = true;
            currentCustomer.GoHome(true);
        }

        currentCustomer = null;
        inLine = Math.Max(inLine - 1, 0);
        _customers.Clear();
        Engine.FindGameObjectsWithTag("Customer", _customers);
        for (int i = 0; i < _customers.Count; i++)
        {
            var c = _customers[i].GetComponent<AIController>();
            if (c != null && c.cashier == this) c.Reline();
        }

        cashierAnimator?.SetTrigger("Great");
        yield return Wait.Seconds(0.5f);
        moneyPile?.ReCalculatePos();
        isTaking = false;
    }

    private float Bundles()
    {
        int pack = GameManager.instance?.moneyPerPack ?? 0;
        return MathF.Ceiling(moneyToTake / pack);
    }

    // One bundle from the counter's first line place to the pile; its cash lands with it.
    private void PayIn(ref float remaining)
    {
        float pack = GameManager.instance?.moneyPerPack ?? 0;
        float amount = MathF.Min(remaining, pack);
        remaining -= pack;
        var pile = moneyPile;
        if (pile == null) return;
        var start = LinePlace(0)?.Transform.Position ?? Transform.Position;
        if (moneyPrefab == null)
        {
            pile.currentQuantity += amount;
            return;
        }

        var bundle = ItemPool.Rent(this, moneyPrefab, start, Quaternion.Identity);
        pile.UpdateNextPos(true);
        ParabolicMovement(bundle, pile.nextPos, BundleFlight, BundleHeight, Landing.PaidIn(bundle, pile, amount));
    }

    /// <summary>The world flight arc (see <see cref="Farm.ParabolicMovement.World"/>).</summary>
    public void ParabolicMovement(GameObject go, Vector3 targetPosition, float duration, float height, Action? OnComplete) =>
        Farm.ParabolicMovement.World(go, targetPosition, duration, height, OnComplete);
}
