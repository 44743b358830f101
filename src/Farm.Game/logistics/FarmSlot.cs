namespace Farm;

/// <summary>
/// A production slot: a field (<see cref="isFarm"/>) whose plants grow and bear fruit, a pen (<see cref="isCattle"/>)
/// whose animal is fed and yields produce, or a machine (<see cref="isFactory"/>) that converts loaded inputs.
/// A person standing still in its trigger volume works it: fields and pens cycle through planting (0), growing (1)
/// and harvesting (2); machines load while someone stands in the zone and convert one input per
/// <see cref="growTime"/> while nobody does. Every harvest flies one item per product visual to the pile.
/// A slot in status 2 is what the save record keeps, by product id.
/// </summary>
public sealed partial class FarmSlot : Behaviour
{
    /// <summary>The product ids handed over to plant or load.</summary>
    public int[] materialsNeeded = Array.Empty<int>();

    public int productID;
    public float growTime;
    public float plantTime;
    public float harvestTime;
    public bool isFarm;
    public bool isFactory;
    public bool isCattle;

    /// <summary>Fields and pens: 0 waiting for materials, 1 growing, 2 ready. Machines: 1 while inputs are present.</summary>
    public int farmStatus;

    public GameObject? workingFarmer;
    public float time;
    public float machineTime;

    /// <summary>Plants, produce or output points; one harvested item per entry.</summary>
    public GameObject[] products = Array.Empty<GameObject>();

    public GameObject[] fruits = Array.Empty<GameObject>();
    public GameObject? need;
    public GameObject? harvstMeIcon;
    public bool noFruit;
    public Animator? animator;
    public Stack? stack;
    public MatPlace? matPlace;
    public Template? goodsPrefabs;

    /// <summary>The most items of one material taken in one planting or loading step.</summary>
    public int feedMax;

    public GameObject? AIWorkingSpot;

    /// <summary>The progress ring's fill image.</summary>
    public Image? timeImage;

    /// <summary>The length of the current status.</summary>
    public float completeTime;

    /// <summary>The saved state has been applied.</summary>
    public bool load;

    private GameObject? _ring;
    private Vector3[] _restScales = Array.Empty<Vector3>();
    private int _nextMaterial;
    private bool _hadMaterial;

    protected override void Start()
    {
        // Without a template the scene's id stands.
        if (goodsPrefabs != null) productID = Product.IdOf(goodsPrefabs, Engine);
        _restScales = new Vector3[products.Length];
        for (int i = 0; i < products.Length; i++) _restScales[i] = products[i].Alive() ? products[i].Transform.LocalScale : Vector3.One;
        SetupTimerCanvas();
    }

    protected override void Update()
    {
        var data = DataManager.instance?.gameData;
        var gm = GameManager.instance;
        if (data != null && !load && gm is { load: true })
        {
            if (gm.playTime < 3f && data.status.Contains(productID))
            {
                // The harvest clock starts over: a scene clock already past harvestTime would harvest unattended.
                farmStatus = 2;
                time = 0f;
                Restore(products);
                if (!noFruit) Restore(fruits);
            }

            load = true;
        }

        if (data == null) load = true;
        if (!load) return;

        if (!_ring.Alive()) SetupTimerCanvas();

        float dt = Time.DeltaTime;
        if (workingFarmer != null ? CheckCart(CarrierOf(workingFarmer)) : farmStatus == 1)
        {
            time += dt;
            machineTime += dt;
        }

        if (workingFarmer != null && Released(workingFarmer))
        {
            workingFarmer = null;
            if (farmStatus != 1) time = 0f;
        }

        UpdateRing();
        need?.SetActive(farmStatus == 0 && workingFarmer == null);
        harvstMeIcon?.SetActive(farmStatus == 2 && workingFarmer == null);

        ManageFarm();
        TreeGrowing();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (workingFarmer != null || (isFarm && farmStatus == 1)) return;
        var body = other.GameObject;
        if (!body.CompareTag("Farmer") && !body.CompareTag("Player")) return;
        workingFarmer = body;
        if (!CheckCart(CarrierOf(body))) workingFarmer = null;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject == workingFarmer) workingFarmer = null;
    }

    /// <summary>True when <paramref name="cart"/> may work this slot: no materials needed, a listed material carried, or ready to harvest.</summary>
    public bool CheckCart(Cart? cart)
    {
        if (materialsNeeded.Length == 0) return true;
        if (cart != null)
        {
            for (int i = 0; i < cart.cart.Count; i++)
            {
                if (Array.IndexOf(materialsNeeded, Product.IdOf(cart.cart[i])) >= 0) return true;
            }
        }

        return farmStatus == 2;
    }

    /// <summary>The carrier of a person: the player's (or the truck's) or a worker's.</summary>
    public static Cart? CarrierOf(GameObject? body)
    {
        if (!body.Alive()) return null;
        return body!.GetComponent<PlayerControl>()?.cart ?? body.GetComponent<AIController>()?.cart;
    }

    // A player who touches the screen, or a worker who walks on, stops working.
    private bool Released(GameObject body)
    {
        if (!body.Alive()) return true;
        if (body.CompareTag("Player")) return Input.PointerHeld;
        if (body.CompareTag("Farmer")) return body.GetComponent<NavMeshAgent>() is { } agent && agent.Velocity != Vector3.Zero;
        return false;
    }

    private void SetupTimerCanvas()
    {
        var template = UIManager.instance?.timerPrefab;
        if (template == null || Transform.ChildCount == 0) return;
        _ring = Instantiate(template, Transform.GetChild(0));
        _ring.Transform.LocalPosition = new Vector3(0f, 3.5f, -1f);
        timeImage = _ring.Transform.ChildCount > 0 ? _ring.Transform.GetChild(0).GameObject.GetComponent<Image>() : null;
    }

    private void UpdateRing()
    {
        if (time > 0f && !isFactory)
        {
            float fill = completeTime > 0f ? time / completeTime : 1f;
            if (timeImage != null) timeImage.FillAmount = fill;
            _ring?.SetActive(fill >= 0.15f);
            return;
        }

        _ring?.SetActive(false);
        if (timeImage != null) timeImage.FillAmount = 0f;
    }

    private static void Restore(GameObject[] visuals)
    {
        foreach (var v in visuals)
        {
            if (!v.Alive()) continue;
            v.SetActive(true);
            v.Transform.LocalScale = Vector3.One;
        }
    }
}
