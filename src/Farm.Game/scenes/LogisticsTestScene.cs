namespace Farm;

/// <summary>
/// A small colony for playing the goods loop in the window before the whole colony exists: a wheat field, a cow
/// pen fed with wheat, a bakery that turns wheat into bread, a pile and a shelf per product, an unlock pad, a cash
/// pile with some money on it and the delivery truck with its unloading point. The player starts at level 3, so
/// walking into the parked truck offers a drive. Keys: A adds 1000 money, S starts a 30 s speed boost.
/// <see cref="Register"/> puts it at build index 2 behind a loading step at index 0.
/// </summary>
public static partial class LogisticsTestScene
{
    public const int Index = 2;

    /// <summary>Registers the scene (index 2) and a loading step (index 0) that moves on to it, and loads scene 0.</summary>
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(0, "Loading", _ => engine.Scenes.LoadSceneAsync(Index));
        engine.Scenes.Register(Index, "Logistics", Build);
        engine.Scenes.LoadScene(0);
    }

    public static void Build(Scene s)
    {
        var wheat = Product(1, "Wheat", 2f, 5f, WheatItem);
        var milk = Product(2, "Milk", 4f, 8f, MilkItem);
        var bread = Product(3, "Bread", 6f, 10f, BreadItem);

        var managers = s.CreateObject("GameManager");
        var gm = managers.AddComponent<GameManager>();
        gm.moneyPerPack = 10;
        s.CreateObject("Tweens").AddComponent<TweenPresets>();
        TownTemplates.SoundPlayer(s);
        var hud = Hud(s);
        var effects = s.CreateObject("Effects").AddComponent<EffectManager>();
        effects.dustTrail = TownTemplates.DustTrail;
        effects.rainbowUnlock = TownTemplates.RainbowUnlock;
        effects.money = TownTemplates.MoneyIcon;
        effects.star = TownTemplates.ExpStar;
        effects.MoneyBar = hud.Money;
        effects.starEXPBar = hud.Level;
        World(s);

        var wheatPile = Pile(s, wheat, new Vector3(-4.5f, 0f, 3.5f), 8);
        var milkPile = Pile(s, milk, new Vector3(0f, 0f, 4.5f), 3);
        var breadPile = Pile(s, bread, new Vector3(4.5f, 0f, 3.5f), 2);
        Field(s, wheat, wheatPile, new Vector3(-4.5f, 0f, 7.5f));
        Pen(s, milk, milkPile, new Vector3(0f, 0f, 8.5f), wheat.id);
        Bakery(s, bread, breadPile, new Vector3(4.5f, 0f, 7.5f), wheat.id);
        ShelfAt(s, wheat, new Vector3(-4f, 0f, -4f), 3);
        ShelfAt(s, milk, new Vector3(0f, 0f, -4f), 0);
        ShelfAt(s, bread, new Vector3(4f, 0f, -4f), 5);

        TownTemplates.CashPile(s, "MoneyPile", new Vector3(4.5f, 0f, -8f), slots: 12).currentQuantity = 135f;
        gm.unlockOrder = new[] { PadEntry(s, new Vector3(-4.5f, 0f, -8f), 60f) };

        var player = Player(s, hud.Stick, new Vector3(0f, 0f, 0f));
        var truck = Truck(s, hud.Stick, player, new Vector3(0f, 0f, -13f));
        s.CreateObject("TapKetHang").AddComponent<TapKetHang>().Transform.Position = new Vector3(4f, 0f, -16f);
        CameraRig(s, player.GameObject);

        var ui = hud.Manager;
        ui.playerCart = player.cart;
        ui.truckCart = truck.cart;
        ui.timerPrefab = Ring;
        var kit = managers.AddComponent<Kit>();
        kit.player = player;
        kit.truck = truck;
        hud.Drive.OnClick.AddListener(kit.Drive);
    }

    private static Goods Product(int id, string name, float income, float exp, Func<Scene, Goods, GameObject> model)
    {
        var goods = new Goods { id = id, productName = name, income = income, exp = exp };
        goods.prefab = new Template(name, s =>
        {
            var item = model(s, goods);
            item.AddComponent<Product>().goods = goods;
            return item;
        });
        return goods;
    }

    /// <summary>Starts the test colony at level 3 and answers the development keys and the truck button.</summary>
    private sealed class Kit : Behaviour
    {
        public PlayerControl? player;
        public PlayerControl? truck;

        protected override void Start()
        {
            if (GameManager.instance is not { } gm) return;
            gm.level = 3;
            gm.UpdateStats();
        }

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.S) && GameManager.instance is { } gm) gm.speedBoostTime = 30f;
        }

        public void Drive()
        {
            UIManager.instance?.CarUI?.SetActive(false);
            var zone = truck?.GetComponent<BoxCollider>();
            if (player != null && player.IsActiveAndEnabled && zone != null) player.GetCar(zone);
        }
    }
}
