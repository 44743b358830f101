namespace Farm;

/// <summary>
/// A townsperson walking the colony on its navigation agent, in one of three roles set in the scene: a customer
/// (<see cref="customer"/>), a farm worker (<see cref="famer"/>) or a shipper (<see cref="shipper"/>).
/// <para>Creation takes the agent. Before the first frame it finds the town centre (tagged
/// "Center"), picks the checkout with the shortest line, and a worker starts its scan: farm workers every 1 s, shippers
/// every 2 s. Every frame it follows <see cref="destination"/> (not while <see cref="waiting"/>), runs the customer's
/// give-up, line and bubble rules or a worker's 6-second start-up, counts a waiting customer's time, lets a customer
/// choose its first shop, takes on the destination's facing on arrival, writes "Speed" and runs the worker role steps.
/// While its body stays inside trigger volumes it takes goods at shelves and piles and works production slots; a
/// customer entering an exit (tagged "SweetHome") is removed with what it carries.</para>
/// </summary>
public sealed partial class AIController : Behaviour
{
    /// <summary>Fastest turn towards the destination's facing on arrival, degrees per second.</summary>
    public const float TurnSpeed = 500f;

    public GameObject? destination;
    public bool famer;
    public bool customer;
    public bool shipper;
    public Cart? cart;

    /// <summary>The tag of the production slots a farm worker serves: "Farm", "Farm2" or "Farm3".</summary>
    public string tagFarm = "";

    public GameObject? waitingSpot;

    /// <summary>The speech bubble.</summary>
    public GameObject? bongBong;

    public GameObject? tool;

    /// <summary>Bubble pictures: id − 1 for each product; 18 sad face, 19 smile, 20 checkout.</summary>
    public Sprite?[] wishes = Array.Empty<Sprite?>();

    public Image? customerWishPop;
    public Cashier? cashier;
    public Animator? animator;

    /// <summary>Place in the checkout's line; 0 is at the counter.</summary>
    public int lineNum;

    public bool working;
    public NavMeshAgent? agent;
    public int need;
    public bool toCashier;
    public bool goHome;
    public int producttNeed;
    public List<FarmSlot> currentWorkingFarms = new();
    public List<FarmSlot> currentHarvestFarms = new();
    public List<int> numberOfMats = new();
    public Vector3 targetPosition;
    public GameObject? target;
    public List<FarmSlot> farms = new();
    public List<Stack> stacks = new();
    public List<GameObject> shelves = new();
    public bool takingMat;
    public bool harvesting;
    public bool shopChose;
    public bool shipping;
    public bool waiting;
    public int currentMatNeeded;
    public FarmSlot? currentFarmWorkingOn;
    public FarmSlot? currentHarvestingFarm;
    public float delaytime;
    public float stayTimer;
    public List<GameObject> shopsPassed = new();
    public bool choosing;
    public bool HaveItem;

    public const int SadWish = 18;
    public const int SmileWish = 19;
    public const int CheckoutWish = 20;

    // Reused by every tag query, so a frame step allocates nothing.
    private readonly List<GameObject> _tagged = new();

    protected override void Awake() => agent = GetComponent<NavMeshAgent>();

    protected override void Start()
    {
        target = Engine.FindWithTag("Center");
        if (target != null) targetPosition = target.Transform.Position;
        ChooseCashier();
        if (famer) StartSequence(ScanFarms());
        if (shipper) StartSequence(ScanShelves());
    }

    // A random counter, replaced by each one further on in the query whose line is strictly shorter.
    private void ChooseCashier()
    {
        _tagged.Clear();
        Engine.FindGameObjectsWithTag("Cashier", _tagged);
        if (_tagged.Count == 0) return;
        var held = _tagged[Random.Range(0, _tagged.Count)].GetComponent<Cashier>();
        for (int i = 0; i < _tagged.Count; i++)
        {
            var c = _tagged[i].GetComponent<Cashier>();
            if (c != null && (held == null || c.inLine < held.inLine)) held = c;
        }

        cashier = held;
    }

    protected override void Update()
    {
        var model = Model;
        if (model != null && !model.ActiveSelf)
        {
            if (agent != null) agent.Enabled = false;
            return;
        }

        if (agent != null) agent.Enabled = true;
        if (destination.Alive() && !waiting) agent?.SetDestination(destination!.Transform.Position);
        if (delaytime > 1f && delaytime < 6f && model != null) model.Transform.LocalPosition = Vector3.Zero;

        float dt = Time.DeltaTime;
        if (customer)
        {
            CustomerRules();
        }
        else if (delaytime < 6f)
        {
            delaytime += dt;
            return;
        }

        if (Carried == 0 && waiting) stayTimer += dt;
        if (model != null && !model.ActiveSelf) return;
        if (customer && !shopChose) ChooseShop(false);
        if (CheckCompletePath() && destination.Alive() && !famer) RotateObject(destination!);
        animator?.SetFloat("Speed", agent != null ? agent.Velocity.Length() : 0f);

        if (famer) FarmerStep();
        if (shipper) ShipperStep();
    }

    protected override void OnTriggerStay(Collider other)
    {
        var body = other.GameObject;
        if (customer && body.CompareTag("Shelf")) AtShelf(body);
        if (famer)
        {
            if (IsPile(body)) FarmerAtPile(body);
            if (tagFarm.Length > 0 && body.CompareTag(tagFarm)) FarmerAtSlot(body);
        }

        if (shipper)
        {
            if (IsPile(body)) ShipperAtPile(body);
            if (body.CompareTag("Shelf")) ShipperAtShelf(body);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (customer && other.GameObject.CompareTag("SweetHome")) CustomerSpawner.Leave(GameObject);
    }

    /// <summary>True when the agent is within its stopping distance of the end of its path and no path is being computed.</summary>
    public bool CheckCompletePath() => agent != null && !agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance;

    /// <summary>Turns the body towards <paramref name="targetObject"/>'s own facing, at most <see cref="TurnSpeed"/> degrees per second.</summary>
    public void RotateObject(GameObject targetObject)
    {
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, targetObject.Transform.Rotation, TurnSpeed * Time.DeltaTime);
    }

    /// <summary>The visible model: the body's first child.</summary>
    private GameObject? Model
    {
        get
        {
            // Read every frame: kept with the child list's version, the walk from the body to its first child (a
            // chain of loads that each waits for the last) is made again only when the children change.
            var body = _body ??= Transform;
            if (body.ChildrenVersion != _modelVersion)
            {
                _model = body.ChildCount > 0 ? body.GetChild(0).GameObject : null;
                _modelVersion = body.ChildrenVersion;
            }

            return _model;
        }
    }

    private Transform? _body;
    private GameObject? _model;
    private int _modelVersion = -1;

    /// <summary>Items on the carry stack's list (not yet settled ones included).</summary>
    private int Carried => cart != null ? cart.cart.Count : 0;

    private int FirstCarriedId => cart != null && cart.cart.Count > 0 ? Product.IdOf(cart.cart[0]) : 0;

    private bool Carries(int id)
    {
        if (cart == null) return false;
        for (int i = 0; i < cart.cart.Count; i++)
        {
            if (Product.IdOf(cart.cart[i]) == id) return true;
        }

        return false;
    }

    private static bool IsPile(GameObject body) => body.CompareTag("Stack") || body.CompareTag("Stack2");

    private static int IdOf(Stack pile) => pile.productToShow?.id ?? 0;

    private static Shelf? ShelfOf(GameObject? shop) => shop.Alive() ? shop!.GetComponent<AreaInfo>()?.shelf : null;
}
