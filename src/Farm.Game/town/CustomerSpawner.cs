namespace Farm;

/// <summary>
/// Makes the town's customers: 1 s after start and then every 2.5 s, while fewer bodies are tagged "Customer" than
/// three more than the open shops (never more than 15), one customer from a random template of the first two
/// appears at a random spawn point. Customers on their way home are "Untagged" and do not count.
/// <para>A template that comes from a <see cref="CustomerMaker"/> in <see cref="makers"/> draws its outfit here, and a
/// body in that outfit left by a customer who went home (<see cref="Leave"/>) comes back for the new visit instead of
/// a new build: everything a visit runs on is added to it afresh, as the template would.</para>
/// </summary>
public sealed class CustomerSpawner : Behaviour
{
    public const int MostCustomers = 15;
    public const float FirstDelay = 1f;
    public const float Interval = 2.5f;

    /// <summary>
    /// Bodies kept for later visits, in all and per outfit, while at most <see cref="CrowdFrom"/> customers are in town;
    /// more are destroyed. The town's live objects then settle
    /// within a minute or two of play instead of creeping up while every outfit finds its busiest moment.
    /// </summary>
    public const int MostSpares = 18;

    public const int MostSparesPerOutfit = 3;

    /// <summary>
    /// Past this many customers in town each outfit keeps one more spare, and all outfits two more, for every
    /// further customer: with the outfits drawn at random, how many of one outfit are out at once spreads wider in a
    /// fuller town, and a body let go while its outfit is short was built again moments later. A town of the usual
    /// six or seven keeps what it always did.
    /// </summary>
    public const int CrowdFrom = 9;

    /// <summary>The spares kept per outfit while <paramref name="inTown"/> customers are in town.</summary>
    public static int SparesPerOutfit(int inTown) => MostSparesPerOutfit + Math.Max(0, inTown - CrowdFrom);

    /// <summary>The spares kept in all while <paramref name="inTown"/> customers are in town: two more for each one past <see cref="CrowdFrom"/>.</summary>
    public static int SparesInAll(int inTown) => MostSpares + 2 * Math.Max(0, inTown - CrowdFrom);

    /// <summary>The limit of customers present, recomputed before each spawn.</summary>
    public int spawnNumber;

    /// <summary>Customer templates; entries 0 and 1 are used.</summary>
    public Template?[] customerPrefab = Array.Empty<Template?>();

    /// <summary>The makers of the customer templates, in the same order, where a template has one.</summary>
    public CustomerMaker?[] makers = Array.Empty<CustomerMaker?>();

    public GameObject?[] spawnLocations = Array.Empty<GameObject?>();

    private readonly List<GameObject> _customers = new();
    private readonly List<CustomerBody> _spares = new();
    private readonly List<CustomerBody> _leaving = new();
    private readonly Action _dressSpare;
    private readonly EndOfFrameCall _atEndOfFrame;
    private CustomerBody? _dressing;
    private Vector3 _dressAt;
    private bool _flushQueued;

    public CustomerSpawner()
    {
        _dressSpare = DressSpare;
        _atEndOfFrame = new EndOfFrameCall(PutAway);
    }

    /// <summary>Bodies waiting for their next visit.</summary>
    public int Spares => _spares.Count;

    protected override void Start() => StartSequence(Spawning());

    protected override void OnDisable()
    {
        // The end-of-frame step stopped with this behaviour: bodies on their way out go as they used to.
        foreach (var body in _leaving)
        {
            if (body.Alive()) Destroy(body.GameObject);
        }

        _leaving.Clear();
        _flushQueued = false;
    }

    private IEnumerator<Wait> Spawning()
    {
        yield return Wait.Seconds(FirstDelay);
        while (true)
        {
            yield return Wait.Seconds(Interval);
            SpawnCustomer();
        }
    }

    /// <summary>One spawn step.</summary>
    public void SpawnCustomer()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        gm.UpdateCurrentShops();
        int n = gm.shops.Count;
        if (n == 0) return;
        spawnNumber = Math.Min(n + 3, MostCustomers);
        _customers.Clear();
        Engine.FindGameObjectsWithTag("Customer", _customers);
        if (_customers.Count >= spawnNumber || spawnLocations.Length == 0) return;

        int k = Random.Range(0, 2);
        var at = spawnLocations[Random.Range(0, spawnLocations.Length)];
        var template = k < customerPrefab.Length ? customerPrefab[k] : null;
        if (template == null || !at.Alive()) return;
        var maker = k < makers.Length ? makers[k] : null;
        if (maker != null && ReferenceEquals(maker.Template, template))
        {
            // The draw the template would make as it builds.
            Come(maker, Random.Range(0, maker.Outfits), at!.Transform.Position);
            return;
        }

        Instantiate(template, at!.Transform.Position, Quaternion.Identity);
    }

    /// <summary>
    /// A customer leaves the town: it goes at the end of this frame with what it carries, its body kept for a later
    /// visit when this scene's spawner made it; anything else is destroyed.
    /// </summary>
    public static void Leave(GameObject customer)
    {
        var body = customer.GetComponent<CustomerBody>();
        var home = body?.home;
        if (body == null || body.maker == null || home == null || !home.Alive() || !home.IsActiveAndEnabled)
        {
            customer.Engine.Destroy(customer);
            return;
        }

        if (!body.spare) home.TakeBack(body);
    }

    private void Come(CustomerMaker maker, int outfit, Vector3 at)
    {
        for (int i = _spares.Count - 1; i >= 0; i--)
        {
            var spare = _spares[i];
            if (!spare.Alive())
            {
                _spares.RemoveAt(i);
                continue;
            }

            if (spare.maker != maker || spare.outfit != outfit) continue;
            _spares.RemoveAt(i);
            _dressing = spare;
            _dressAt = at;
            Engine.Build(_dressSpare);
            _dressing = null;
            return;
        }

        var made = Instantiate(maker.Outfit(outfit), at, Quaternion.Identity).GetComponent<CustomerBody>();
        if (made != null) made.home = this;
    }

    // Held like a build: the body wakes once it is dressed and placed.
    private void DressSpare()
    {
        var body = _dressing!;
        var go = body.GameObject;
        body.spare = false;
        go.Tag = "Customer";
        go.Transform.SetPositionAndRotation(_dressAt, Quaternion.Identity);
        if (body.animator != null) body.animator.Controller = body.animator.Controller;
        if (body.picture != null)
        {
            body.picture.Sprite = body.firstPicture;
            body.picture.Color = body.firstTint;
        }

        body.bubble?.SetActive(true);
        body.maker!.Dress(body);
        go.SetActive(true);
    }

    // The customer still plays out this frame, as one about to be destroyed does; it is taken apart at its end.
    private void TakeBack(CustomerBody body)
    {
        body.spare = true;
        _leaving.Add(body);
        if (_flushQueued) return;
        _flushQueued = true;
        _atEndOfFrame.Start(this);
    }

    private void PutAway()
    {
        _flushQueued = false;
        _customers.Clear();
        Engine.FindGameObjectsWithTag("Customer", _customers);
        int perOutfit = SparesPerOutfit(_customers.Count), inAll = SparesInAll(_customers.Count);
        foreach (var body in _leaving)
        {
            if (!body.Alive() || !body.spare) continue;
            Undress(body);
            var go = body.GameObject;
            go.SetActive(false);
            go.Tag = Tags.Untagged;
            if (_spares.Count >= inAll || Kept(body) >= perOutfit) Destroy(go);
            else _spares.Add(body);
        }

        _leaving.Clear();
    }

    // What it carries goes with it, and what the visit ran on is removed with this frame's destructions.
    private void Undress(CustomerBody body)
    {
        foreach (var slot in body.slots)
        {
            if (!slot.Alive()) continue;
            var t = slot.Transform;
            for (int c = t.ChildCount - 1; c >= 0; c--) ItemPool.Release(t.GetChild(c).GameObject);
        }

        foreach (var c in body.worn)
        {
            if (c is AnimationEvents events) events.DropPuff();
            Engine.Destroy(c);
        }

        body.worn.Clear();
    }

    private int Kept(CustomerBody body)
    {
        int n = 0;
        foreach (var spare in _spares)
        {
            if (spare.maker == body.maker && spare.outfit == body.outfit) n++;
        }

        return n;
    }
}
