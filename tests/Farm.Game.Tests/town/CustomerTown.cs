/*
 * Builds a town in a headless engine and gives tests the means to run, watch and query it. The
 * constructor registers a scene whose loader stores the scene, creates the managers, ground and
 * joystick and then calls the test's builder; it loads that scene and runs one frame. The piece
 * builders add to the stored scene, so they need the load to have begun. Afterwards the test
 * advances time through Run, RunUntil, Watch or WalkTo, and Dispose swaps in an empty scene before
 * closing the log.
 */
using Farm.Tests.Logistics;

namespace Farm.Game.Tests;

/// <summary>
/// A small town under the headless host: the managers, a walkable ground of 60 × 60, a screen-wide joystick driven by
/// <see cref="Stick"/>, and whatever the test's builder adds from the town's own pieces (customers, workers, checkout,
/// pen animal) and small shops, piles and slots. Everything is built inside the scene load.
/// </summary>
internal sealed class CustomerTown : IDisposable
{
    /// <summary>
    /// Must differ from 0, the town's own number, because Dispose loads this scene to replace the
    /// town.
    /// </summary>
    private const int EmptyScene = 9;
    /// <summary>
    /// Set first thing in the scene loader; until then it is null and the piece builders cannot be
    /// used.
    /// </summary>
    private Scene _scene = null!;

    public CustomerTown(Action<CustomerTown> build, int seed = 7, float frameTime = 1f / 60f, bool sound = true, int moneyPerPack = 10)
    {
        // Has to come before the host and managers are made, so that a town does not start with
        // singletons from an earlier test.
        LogisticsWorld.ResetSingletons();
        Host = new HeadlessHost(new EngineOptions { Seed = seed }, frameTime);
        // Error output is discarded here, but the lines can still be read through Errors, which
        // tests assert to be empty.
        Engine.Log.ErrorOut = TextWriter.Null;
        // Written before the scene loads, so objects created during the load already find the
        // setting.
        if (!sound) Engine.Settings.SetFloat("sound", 0f);
        Engine.Scenes.Register(0, "Town", scene =>
        {
            _scene = scene;
            var managers = scene.CreateObject("GameManager");
            Game = managers.AddComponent<GameManager>();
            Game.moneyPerPack = moneyPerPack;
            Ui = managers.AddComponent<UIManager>();
            // Corners at -30 and 30 on both axes give the 60 × 60 ground; it is set before the
            // builder adds anything that walks.
            NavigationSystem.Of(scene.Engine).SetArea(-30f, -30f, 30f, 30f);
            Joystick = BuildJoystick(scene);
            // Called last, so the builder can already use Game, Ui, Joystick and Scene.
            build(this);
        });
        Engine.Scenes.Register(EmptyScene, "Empty", _ => { });
        // The host applies the stick as its script, so a push stays in force over the following
        // frames until Release.
        Host.Script = Stick.Apply;
        Engine.Scenes.LoadScene(0);
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public Scene Scene => _scene;

    public Stick Stick { get; } = new();

    public GameManager Game { get; private set; } = null!;

    public UIManager Ui { get; private set; } = null!;

    public FloatingJoystick Joystick { get; private set; } = null!;

    /// <summary>Seconds of game time since the town was built.</summary>
    public float Now => Engine.Time.Time;

    public IReadOnlyList<string> Errors => Engine.Log.ErrorLines;

    public void Run(float seconds) => Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, maxSeconds);

    /// <summary>Runs <paramref name="seconds"/>, calling <paramref name="look"/> after every frame.</summary>
    public void Watch(float seconds, Action look)
    {
        // The small subtraction stops float error from adding a frame: 2 s at 1/60 may come out
        // slightly above 120 and would round up to 121. Zero seconds gives no frames.
        int frames = (int)MathF.Ceiling(seconds / Host.FrameTime - 1e-4f);
        for (int i = 0; i < frames; i++)
        {
            Host.RunFrame();
            look();
        }
    }

    /// <summary>Walks the player with the stick held towards <paramref name="target"/> until it gets there, then lets go.</summary>
    public void WalkTo(PlayerControl player, Vector3 target)
    {
        var from = player.Transform.Position;
        var d = new Vector2(target.X - from.X, target.Z - from.Z);
        // Normalizing a zero vector would give NaN, so a player already at the target returns
        // without running a frame.
        if (d.Length() < 1e-4f) return;
        Stick.Push(Vector2.Normalize(d));
        // Time is distance over speed, so 12 units at speed 6 take 2 seconds. Nothing checks the
        // arrival: an obstacle on the way would leave the player short.
        Run(d.Length() / player.speed);
        Stick.Release();
        // The release takes effect only when the host next applies the stick, hence one more
        // frame.
        Host.RunFrame();
    }

    public void Dispose()
    {
        // The town is replaced while the log is still open, so anything reported during the change
        // has somewhere to go.
        Engine.Scenes.LoadScene(EmptyScene);
        Engine.Log.Dispose();
    }

    // ---- queries ----

    public List<AIController> Customers()
    {
        // Workers use AIController too, so the customer flag sorts them out. Tags are not
        // consulted, which keeps customers already going home in the list.
        var all = Engine.FindObjectsOfType<AIController>();
        all.RemoveAll(c => !c.customer);
        return all;
    }

    public int Tagged(string tag) => Engine.FindGameObjectsWithTag(tag).Count;

    public int MooPlays() => Played(SoundBank.Moo);

    /// <summary>
    /// Counts only the plays still in the backend's list of recent clips; the cast fails with any
    /// backend other than the silent one.
    /// </summary>
    public int Played(string clip)
    {
        var backend = (SilentAudioBackend)AudioSystem.Of(Engine).Backend;
        int n = 0;
        foreach (var name in backend.RecentClips) n += name == clip ? 1 : 0;
        return n;
    }

    // ---- builders (call inside the constructor's builder) ----

    public static Goods NewGoods(int id, float income = 1f)
    {
        var goods = new Goods { id = id, income = income, exp = 1f, productName = "Goods" + id };
        // The prefab is assigned after the goods exist because its factory captures them: each
        // item made points back to this same Goods object.
        goods.prefab = new Template("Item" + id, s =>
        {
            var item = s.CreateObject("Item" + id);
            item.AddComponent<Product>().goods = goods;
            return item;
        });
        return goods;
    }

    /// <summary>A shelf of <paramref name="goods"/> at <paramref name="at"/> and its shop, tagged "Shelf", 1.6 in front of it (−z).</summary>
    public Shelf Shop(Vector3 at, Goods goods, int count)
    {
        var obj = _scene.CreateObject("Shelf" + goods.id);
        obj.Transform.Position = at;
        // This trigger reaches 1.3 in front of the shelf and the shop's spans 1.1 to 2.1, so the
        // two overlap by 0.2.
        Trigger(obj, new Vector3(3f, 1.5f, 2.6f), Vector3.Zero);
        var shelf = obj.AddComponent<Shelf>();
        shelf.productNeeded = goods.id;
        shelf.productToShow = goods;
        shelf.currentQuantity = count;
        var spot = _scene.CreateObject("MatPlace", obj.Transform);
        shelf.matPlace = spot.AddComponent<MatPlace>();
        shelf.matPlace.pos = new[] { _scene.CreateObject("Deposit", spot.Transform) };
        var shop = _scene.CreateObject("Shop" + goods.id, obj.Transform);
        shop.Tag = "Shelf";
        shop.Transform.LocalPosition = new Vector3(0f, 0f, -1.6f);
        Trigger(shop, new Vector3(2f, 1f, 1f), Vector3.Zero);
        // This link leads from a shop to its shelf; tests follow it from a customer's shopsPassed.
        shop.AddComponent<AreaInfo>().shelf = shelf;
        return shelf;
    }

    public Stack Pile(Vector3 at, Goods goods, int count, string tag = "Stack")
    {
        var obj = _scene.CreateObject("Pile" + goods.id);
        obj.Tag = tag;
        obj.Transform.Position = at;
        Trigger(obj, new Vector3(2f, 1f, 2f), Vector3.Zero);
        _scene.CreateObject("Top", obj.Transform);
        var pile = obj.AddComponent<Stack>();
        pile.productToShow = goods;
        pile.currentQuantity = count;
        return pile;
    }

    /// <summary>A field (or, with <paramref name="machine"/>, a machine) tagged "Farm" that yields <paramref name="product"/> to <paramref name="pile"/>.</summary>
    public FarmSlot Slot(Vector3 at, Goods product, Stack? pile, int[] materials, bool machine = false, int depositSlots = 1, string tag = "Farm")
    {
        var obj = _scene.CreateObject((machine ? "Machine" : "Field") + product.id);
        obj.Tag = tag;
        obj.Transform.Position = at;
        // Must be the first child created, because the plants below are attached through
        // GetChild(0).
        _scene.CreateObject("Model", obj.Transform);
        Trigger(obj, new Vector3(3f, 1f, 3f), Vector3.Zero);
        var slot = obj.AddComponent<FarmSlot>();
        slot.isFarm = !machine;
        slot.isFactory = machine;
        slot.materialsNeeded = materials;
        slot.goodsPrefabs = product.prefab;
        slot.stack = pile;
        // A machine takes up to 10 of its materials and a field 1; the planting time differs
        // between the two as well.
        slot.feedMax = machine ? 10 : 1;
        slot.plantTime = machine ? 0.4f : 1f;
        slot.growTime = 1000f;
        slot.harvestTime = 1f;
        slot.products = new GameObject[2];
        for (int i = 0; i < slot.products.Length; i++)
        {
            slot.products[i] = _scene.CreateObject("Plant" + i, obj.Transform.GetChild(0));
            // Plants start hidden, so a new slot shows nothing grown.
            slot.products[i].SetActive(false);
        }

        slot.AIWorkingSpot = _scene.CreateObject("Work spot", obj.Transform);
        var spot = _scene.CreateObject("MatPlace", obj.Transform);
        slot.matPlace = spot.AddComponent<MatPlace>();
        slot.matPlace.pos = new GameObject[depositSlots];
        for (int i = 0; i < depositSlots; i++) slot.matPlace.pos[i] = _scene.CreateObject("Deposit" + i, spot.Transform);
        return slot;
    }

    public GameObject Centre(Vector3 at) => TownTestScene.TownCentre(_scene, at);

    public GameObject Exit(Vector3 at) => TownTestScene.Exit(_scene, at);

    /// <summary>A customer of the town's first look, made at <paramref name="at"/> as the spawner makes them.</summary>
    public AIController Customer(Vector3 at, int slots = 8)
    {
        var body = Engine.Instantiate(TownTestScene.Customer("Customer", TownTestScene.ShopperA, slots), at, Quaternion.Identity);
        return body.GetComponent<AIController>()!;
    }

    public MoneyPiile CashPile(Vector3 at, int slots = 20) => TownTemplates.CashPile(_scene, "Cash pile", at, slots);

    public PlayerControl Player(Vector3 at, float speed = 6f)
    {
        var body = _scene.CreateObject("Player");
        body.Tag = "Player";
        body.Transform.Position = at;
        var controller = body.AddComponent<CharacterController>();
        var pc = body.AddComponent<PlayerControl>();
        pc._characterController = controller;
        // The joystick is built before the test's builder runs, so a player made there already
        // gets a real one.
        pc._joystick = Joystick;
        pc.speed = speed;
        return pc;
    }

    /// <summary>A bare body tagged <paramref name="tag"/> walking on a navigation agent, steered by the test.</summary>
    public NavMeshAgent Walker(Vector3 at, string tag)
    {
        var body = _scene.CreateObject(tag + " walker");
        body.Tag = tag;
        body.Transform.Position = at;
        var agent = body.AddComponent<NavMeshAgent>();
        agent.StoppingDistance = 0.1f;
        body.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
        return agent;
    }

    /// <summary>Puts <paramref name="count"/> items of <paramref name="goods"/> on the stack's next slots, as if taken.</summary>
    public void Load(Cart cart, Goods goods, int count)
    {
        // Loading continues after what the cart holds: with 3 items, adding 2 fills slots 3 and 4
        // and sets inCart to 5. CartPos must have that many slots, or the indexing fails.
        int start = cart.cart.Count;
        for (int i = 0; i < count; i++)
        {
            var slot = cart.CartPos[start + i].Transform;
            var item = Engine.Instantiate(goods.prefab!, slot.Position, slot.Rotation, slot);
            cart.cart.Add(item);
        }

        // Items are added directly here, so the separate counter has to be brought into line with
        // the list.
        cart.inCart = cart.cart.Count;
    }

    public BoxCollider Trigger(GameObject obj, Vector3 size, Vector3 offset)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        // Raising the centre by half the height stands the box on the object's origin: a height of
        // 1.5 covers 0 to 1.5 before the offset.
        box.Center = offset + new Vector3(0f, size.Y / 2f, 0f);
        return box;
    }

    private static FloatingJoystick BuildJoystick(Scene scene)
    {
        var canvasObj = scene.CreateObject("Canvas");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>();
        var area = scene.CreateObject("Joystick", canvasObj.Transform);
        // Anchors from (0, 0) to (1, 1) make the touch area fill the canvas, so a push may start
        // anywhere on the screen.
        area.AddComponent<RectTransform>().Stretch(Vector2.Zero, Vector2.One);
        return area.AddComponent<FloatingJoystick>();
    }
}
