/*
 * Builds a small playable colony without a screen and drives it for the tests in this namespace.
 * The constructor clears the static managers, creates the host, registers a scene whose builder
 * makes the managers and joystick and then calls the test's own builder, loads that scene and runs
 * one frame. The builder methods add objects to the scene held in _scene, so they work from the
 * moment the load has set it. Afterwards a test moves time with Run, RunUntil, Walk and WalkTo,
 * which push the Stick that the host's script applies, and reads the components it kept.
 */
namespace Farm.Tests.Logistics;

/// <summary>
/// A small colony under the headless host: the game manager, a screen-wide floating joystick driven by a
/// <see cref="Stick"/>, and whatever the test's builder adds (a player, a pile, a shelf, a field …).
/// Every object is built inside the scene load, so its fields are set before it wakes.
/// </summary>
internal sealed class LogisticsWorld
{
    /// <summary>
    /// Set when the scene load calls the registered builder; it is null before that, so no builder
    /// method can run earlier.
    /// </summary>
    private Scene _scene = null!;

    public LogisticsWorld(Action<LogisticsWorld> build, int moneyPerPack = 10, float frameTime = 1f / 60f)
    {
        // Must come before the load, because the new managers would otherwise meet the instances
        // of the previous test's colony.
        ResetSingletons();
        Host = new HeadlessHost(new EngineOptions { Seed = 7 }, frameTime);
        Host.Engine.Scenes.Register(0, "Logistics", scene =>
        {
            _scene = scene;
            var gm = scene.CreateObject("GameManager");
            // Game, Ui, Effects and Joystick are assigned before the test's builder runs, so that
            // builder may use them.
            Game = gm.AddComponent<GameManager>();
            Game.moneyPerPack = moneyPerPack;
            Ui = gm.AddComponent<UIManager>();
            Effects = gm.AddComponent<EffectManager>();
            Joystick = BuildJoystick(scene);
            // Runs last because Player and TruckAt hand the finished Joystick to the controls they
            // create.
            build(this);
        });
        Host.Script = Stick.Apply;
        Host.Engine.Scenes.LoadScene(0);
        // One frame so that every Start has run.
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public Stick Stick { get; } = new();

    public GameManager Game { get; private set; } = null!;

    public UIManager Ui { get; private set; } = null!;

    public EffectManager Effects { get; private set; } = null!;

    public FloatingJoystick Joystick { get; private set; } = null!;

    public Scene Scene => _scene;

    public static Goods NewGoods(int id, float income = 1f, float exp = 10f)
    {
        var goods = new Goods { id = id, income = income, exp = exp, productName = "Goods" + id };
        // The template captures goods itself, so the items made from it share this one Goods
        // object, and a later change to it shows on them too.
        goods.prefab = new Template("Item" + id, s =>
        {
            var item = s.CreateObject("Item" + id);
            item.AddComponent<Product>().goods = goods;
            return item;
        });
        return goods;
    }

    // ---- input and time ----

    public void Run(float seconds) => Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f) => Host.RunUntil(condition, maxSeconds);

    /// <summary>Walks with the stick held towards <paramref name="direction"/> for <paramref name="seconds"/>, then lets go.</summary>
    public void Walk(Vector2 direction, float seconds)
    {
        Stick.Push(direction);
        Run(seconds);
        Stick.Release();
        // One more frame lets the player see the released stick before the caller looks at the
        // result.
        Host.RunFrame();
    }

    /// <summary>Walks the player straight towards <paramref name="target"/> (on the ground) and stops there.</summary>
    public void WalkTo(PlayerControl player, Vector3 target)
    {
        var from = player.Transform.Position;
        var d = new Vector2(target.X - from.X, target.Z - from.Z);
        // The same rule as the player's own speed, so that the time fits the distance: 4 units at
        // speed 6 without a boost take 0.67 s. A boost that changes during the walk would make it
        // end in the wrong place.
        float speed = MathF.Min(player.speed * Game.speedBoost, PlayerControl.MaxSpeed);
        // A zero vector cannot be normalised. On this path no frame is run at all.
        if (d.Length() < 1e-4f) return;
        Walk(Vector2.Normalize(d), d.Length() / speed);
    }

    // ---- builders (call inside the constructor's builder) ----

    public PlayerControl Player(Vector3 position, int slots = 20, string name = "Player", float speed = 6f)
    {
        var body = _scene.CreateObject(name);
        body.Tag = "Player";
        body.Transform.Position = position;
        var controller = body.AddComponent<CharacterController>();
        var cart = AddCart(body, slots);
        var pc = body.AddComponent<PlayerControl>();
        pc._characterController = controller;
        pc._joystick = Joystick;
        pc.speed = speed;
        pc.cart = cart;
        // The three markers start inactive, so a test that finds one active knows the player's
        // control switched it on.
        pc.ZZZ = Marker(body, "ZZZ");
        pc.Speedy = Marker(body, "Speedy");
        pc.tool = Marker(body, "Tool");
        pc.money = new Template("Bundle", s => s.CreateObject("Bundle"));
        return pc;
    }

    /// <summary>A farm worker tagged "Farmer" walking on the navigation area around the origin.</summary>
    public NavMeshAgent Worker(Vector3 position, int slots = 10)
    {
        // The area spans -20 to 20 on both ground axes; a worker and its goals have to lie within
        // it to be reachable.
        NavigationSystem.Of(Engine).SetArea(-20f, -20f, 20f, 20f);
        var body = _scene.CreateObject("Worker");
        body.Tag = "Farmer";
        body.Transform.Position = position;
        var agent = body.AddComponent<NavMeshAgent>();
        agent.StoppingDistance = 0.1f;
        body.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
        body.AddComponent<AIController>().cart = AddCart(body, slots);
        return agent;
    }

    /// <summary>
    /// The number of slots is the length of CartPos. The slots are children of the body, so carried
    /// items move with it.
    /// </summary>
    public Cart AddCart(GameObject body, int slots)
    {
        var cart = body.AddComponent<Cart>();
        cart.CartPos = new GameObject[slots];
        for (int i = 0; i < slots; i++)
        {
            var slot = _scene.CreateObject("CartPos" + i, body.Transform);
            // The column rises behind the body in steps of 0.25: slot 0 sits at height 1, slot 4
            // at height 2.
            slot.Transform.LocalPosition = new Vector3(0f, 1f + 0.25f * i, -0.5f);
            cart.CartPos[i] = slot;
        }

        return cart;
    }

    /// <summary>
    /// The count and the number of display slots are independent: a pile may hold 99 goods and show
    /// ten. Its trigger reaches one unit from the centre along x and z, which tells a test where to
    /// stand.
    /// </summary>
    public Stack Pile(Vector3 position, Goods goods, int count, int displaySlots = 10, string tag = "Stack")
    {
        var obj = _scene.CreateObject("Pile" + goods.id);
        obj.Tag = tag;
        obj.Transform.Position = position;
        Trigger(obj, new Vector3(2f, 1f, 2f));
        var stack = obj.AddComponent<Stack>();
        stack.productToShow = goods;
        stack.currentQuantity = count;
        stack.pos = Slots(obj, displaySlots, "PilePos");
        return stack;
    }

    /// <summary>
    /// The needed id and the shown goods are both taken from the same Goods, so the shelf displays
    /// what it accepts. It gets a deposit with a single slot, through which a delivery of several
    /// items passes.
    /// </summary>
    public Shelf ShelfAt(Vector3 position, Goods goods, int count = 0, int displaySlots = 8)
    {
        var obj = _scene.CreateObject("Shelf" + goods.id);
        obj.Transform.Position = position;
        Trigger(obj, new Vector3(2f, 2f, 2f));
        var shelf = obj.AddComponent<Shelf>();
        shelf.productNeeded = goods.id;
        shelf.productToShow = goods;
        shelf.currentQuantity = count;
        shelf.pos = Slots(obj, displaySlots, "ShelfPos");
        shelf.matPlace = Deposit(obj, 1);
        return shelf;
    }

    /// <summary>
    /// The spot hangs under its owner and its slots under the spot, so the whole deposit follows
    /// the owner's position.
    /// </summary>
    public MatPlace Deposit(GameObject owner, int slots)
    {
        var spot = _scene.CreateObject("MatPlace", owner.Transform);
        var mat = spot.AddComponent<MatPlace>();
        mat.pos = Slots(spot, slots, "MatPos");
        return mat;
    }

    /// <summary>A field, pen or machine with its pile <paramref name="pile"/>; the slot's object is tagged "Farm".</summary>
    public FarmSlot Slot(Vector3 position, Goods product, Stack pile, int products = 3, int depositSlots = 1, params int[] materials)
    {
        var obj = _scene.CreateObject("Slot" + product.id);
        obj.Tag = "Farm";
        obj.Transform.Position = position;
        var model = _scene.CreateObject("Model", obj.Transform);
        Trigger(obj, new Vector3(3f, 1f, 3f));
        var slot = obj.AddComponent<FarmSlot>();
        slot.goodsPrefabs = product.prefab;
        slot.stack = pile;
        // Ids of the goods the slot consumes; a call that names none passes an empty array, not
        // null.
        slot.materialsNeeded = materials;
        slot.feedMax = 10;
        slot.products = new GameObject[products];
        slot.fruits = new GameObject[products];
        for (int i = 0; i < products; i++)
        {
            var plant = _scene.CreateObject("Plant" + i, model.Transform);
            // Three plants stand at x = -1, 0 and 1; with another number the row is no longer
            // centred.
            plant.Transform.LocalPosition = new Vector3(i - 1f, 0f, 0f);
            plant.SetActive(false);
            slot.products[i] = plant;
            // The fruit is a child of the inactive plant, so it cannot show before its plant does,
            // although its own flag is on.
            slot.fruits[i] = _scene.CreateObject("Fruit" + i, plant.Transform);
        }

        slot.need = Marker(obj, "Need");
        slot.harvstMeIcon = Marker(obj, "HarvestMe");
        slot.matPlace = Deposit(obj, depositSlots);
        return slot;
    }

    public MoneyPiile CashPile(Vector3 position, int slots = 10)
    {
        var obj = _scene.CreateObject("MoneyPile");
        obj.Tag = "MoneyPile";
        obj.Transform.Position = position;
        Trigger(obj, new Vector3(2f, 1f, 2f));
        var pile = obj.AddComponent<MoneyPiile>();
        pile.productToShow = new Template("Cash", s => s.CreateObject("Cash"));
        pile.pos = Slots(obj, slots, "CashPos");
        return pile;
    }

    /// <summary>
    /// Price and remain are given separately, so a pad can start partly paid.
    /// </summary>
    public Unlock Pad(Vector3 position, float price, float remain)
    {
        var obj = _scene.CreateObject("Pad");
        obj.Tag = "Unlock";
        obj.Transform.Position = position;
        Trigger(obj, new Vector3(2f, 1f, 2f));
        var pad = obj.AddComponent<Unlock>();
        pad.price = price;
        pad.remain = remain;
        // The content stands at the scene root and starts inactive, so its active flag tells
        // whether the pad has opened.
        pad.unlock = _scene.CreateObject("Content");
        pad.unlock.SetActive(false);
        return pad;
    }

    /// <summary>
    /// The parked delivery truck named "PlayerWithCar" and the walking player that can board it; the truck's
    /// driver figure is the first child of the first child of its first child, its looks sit on child 1.
    /// </summary>
    public Truck TruckAt(Vector3 position, PlayerControl walker, int slots = 40)
    {
        var t = new Truck();
        var root = _scene.CreateObject("PlayerWithCar");
        root.Transform.Position = position;
        // Children are numbered in the order they are created. Body has to stay the first child of
        // the root, Cab the first of Body and Driver the first of Cab.
        var body = _scene.CreateObject("Body", root.Transform);
        var cab = _scene.CreateObject("Cab", body.Transform);
        t.Driver = _scene.CreateObject("Driver", cab.Transform);
        t.Driver.SetActive(false);
        // Has to be created directly after Body to become child 1; further children of the root
        // belong below this line.
        var looks = _scene.CreateObject("Looks", root.Transform);
        var seat = _scene.CreateObject("Seat", root.Transform);
        seat.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);

        t.Offer = Trigger(root, new Vector3(3f, 2f, 4f));
        t.Body = root.AddComponent<CharacterController>();
        // Parked means that the body and its control are both disabled while the Offer trigger
        // stays on to notice the walker.
        t.Body.Enabled = false;
        t.Cart = AddCart(root, slots);
        t.Drive = root.AddComponent<PlayerControl>();
        t.Drive.car = true;
        t.Drive.Enabled = false;
        t.Drive._characterController = t.Body;
        t.Drive._joystick = Joystick;
        t.Drive.speed = 8f;
        t.Drive.rotationSpeed = 180f;
        t.Drive.cart = t.Cart;
        // Truck and walker refer to each other: the truck knows whom it carries, and the walker
        // gets its seat and the truck's cart further down. The walker must therefore be built
        // first.
        t.Drive.mainPlayer = walker.GameObject;
        t.Drive.driver = t.Driver;

        t.Looks = looks.AddComponent<CarAnimation>();
        t.Looks.truckBody = _scene.CreateObject("TruckBody", looks.Transform);
        t.Looks.truckCart = _scene.CreateObject("TruckBed", looks.Transform);
        t.Looks.truckCart.Transform.LocalPosition = new Vector3(0f, 0.5f, -1f);
        t.Looks.wheel1 = _scene.CreateObject("Wheel1", looks.Transform).AddComponent<SpinTransform>();
        t.Looks.wheel2 = _scene.CreateObject("Wheel2", looks.Transform).AddComponent<SpinTransform>();
        t.Looks.trailEffect = new Template("Dust", s => s.CreateObject("Dust"));
        var gauge = _scene.CreateObject("Gauge", looks.Transform);
        t.Looks.fuelImage = _scene.CreateObject("Fuel", gauge.Transform).AddComponent<Image>();
        t.Looks.fuelText = _scene.CreateObject("FuelText", gauge.Transform).AddComponent<Text>();
        t.Looks.engineSound = looks.AddComponent<AudioSource>();
        t.Looks.bimbimSound = _scene.CreateObject("Horn", looks.Transform).AddComponent<AudioSource>();
        // The horn must stay quiet until it is sounded; its silent clip still gives it a length of
        // half a second.
        t.Looks.bimbimSound.PlayOnAwake = false;
        t.Looks.bimbimSound.Clip = AudioClip.Silence("Horn", 0.5f);

        walker.seat = seat.Transform;
        walker.carCart = t.Cart;
        t.Sale = _scene.CreateObject("TapKetHang").AddComponent<TapKetHang>();
        return t;
    }

    /// <summary>
    /// Raises the box by half its height so that it stands on the object's origin: size (2, 1, 2)
    /// covers y from 0 to 1 and x and z from -1 to 1.
    /// </summary>
    public BoxCollider Trigger(GameObject obj, Vector3 size)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        return box;
    }

    /// <summary>
    /// Places n empty children in a row, 0.3 apart along x and named with their index; n = 0 gives
    /// an empty array.
    /// </summary>
    public GameObject[] Slots(GameObject owner, int n, string name)
    {
        var slots = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            slots[i] = _scene.CreateObject(name + i, owner.Transform);
            slots[i].Transform.LocalPosition = new Vector3(0.3f * i, 0.2f, 0f);
        }

        return slots;
    }

    /// <summary>Fills <paramref name="cart"/>'s bottom slots with <paramref name="count"/> items of <paramref name="goods"/>, as if taken.</summary>
    public void Load(Cart cart, Goods goods, int count)
    {
        // Starts above what the cart already holds, so calls add up: three corn and then one egg
        // fill slots 0 to 2 and slot 3. The total must not exceed CartPos, or the index runs past
        // its end.
        int start = cart.cart.Count;
        for (int i = 0; i < count; i++)
        {
            var slot = cart.CartPos[start + i].Transform;
            var item = Engine.Instantiate(goods.prefab!, slot.Position, slot.Rotation, slot);
            cart.cart.Add(item);
        }

        // The counter and the list are separate fields and have to agree before the cart is used
        // again.
        cart.inCart = cart.cart.Count;
    }

    public GameObject Marker(GameObject owner, string name)
    {
        var m = _scene.CreateObject(name, owner.Transform);
        m.SetActive(false);
        return m;
    }

    /// <summary>
    /// Carries the truck's parts from TruckAt to a test; TruckAt fills the fields before returning
    /// it, so none is null for the caller.
    /// </summary>
    public sealed class Truck
    {
        public GameObject Driver = null!;
        public BoxCollider Offer = null!;
        public CharacterController Body = null!;
        public Cart Cart = null!;
        public PlayerControl Drive = null!;
        public CarAnimation Looks = null!;
        public TapKetHang Sale = null!;
    }

    private static FloatingJoystick BuildJoystick(Scene scene)
    {
        var canvasObj = scene.CreateObject("Canvas");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>();
        var area = scene.CreateObject("Joystick", canvasObj.Transform);
        // Anchors from (0, 0) to (1, 1) stretch the area over the whole canvas, so a press at any
        // point of the screen lands on the joystick.
        area.AddComponent<RectTransform>().Stretch(Vector2.Zero, Vector2.One);
        return area.AddComponent<FloatingJoystick>();
    }

    /// <summary>The managers' static instances outlive an engine; a new colony starts without the last one's.</summary>
    public static void ResetSingletons()
    {
        // A manager that gains a static instance needs a line here, or one test's object would
        // reach into the next test.
        GameManager.instance = null;
        UIManager.instance = null;
        EffectManager.instance = null;
        DataManager.instance = null;
        CamFollow.instance = null;
        SoundManager.instance = null;
        TweenPresets.instance = null;
        FocusCamera.instance = null;
        LanguageManager.instance = null;
    }
}
