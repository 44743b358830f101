namespace Farm;

/// <summary>
/// Turns the colony's tables into the scene: the managers, the ground, fences, paths and scenery, the market and
/// its first checkout, the player and the truck, every entry of the unlock order, the townsfolk, the cameras and the
/// HUD. Each aspect lives in its own part (World, Entries, Producers, Shop, People, Views).
/// Everything is made inside the scene load, so fields are set before anything wakes.
/// </summary>
public sealed partial class ColonyBuilder
{
    private readonly Scene _s;
    private readonly bool _dev;
    private readonly Dictionary<int, Stack> _piles = new();
    private readonly List<Cashier> _counters = new();
    private readonly Dictionary<string, GameObject> _barriers = new(StringComparer.OrdinalIgnoreCase);

    public ColonyBuilder(Scene scene, ColonyData data, bool dev)
    {
        _s = scene;
        Data = data;
        Catalog = ColonyCatalog.From(data);
        _dev = dev;
    }

    public ColonyData Data { get; }

    public ColonyCatalog Catalog { get; }

    public GameManager Game { get; private set; } = null!;

    public UIManager? Hud { get; private set; }

    public PlayerControl Player { get; private set; } = null!;

    public PlayerControl Truck { get; private set; } = null!;

    public FloatingJoystick Joystick { get; private set; } = null!;

    /// <summary>The entries of the unlock order, as handed to the game manager.</summary>
    public GameObject[] Entries { get; private set; } = Array.Empty<GameObject>();

    public void Build()
    {
        Managers();
        World();
        Hud = BuildHud();
        Joystick = BuildJoystick();
        Cameras();
        Player = BuildPlayer();
        Truck = BuildTruck(Player);
        Checkout(0, null);
        Entries = BuildEntries();
        Game.unlockOrder = Entries;
        Townsfolk();
        WireHud();
        Guide();
        if (_dev) DevPad();
        AutoPlayer.Attach(_s);
    }

    private void Managers()
    {
        var managers = _s.CreateObject("GameManager");
        Game = managers.AddComponent<GameManager>();
        Game.moneyPerPack = ColonyScene.MoneyPerPack;
        Game.money = ColonyScene.StartingMoney;
        Game.currentExp = 0f;
        Game.currentUnlocked = 0;
        Game.incomeBoostTime = 0f;
        Game.speedBoostTime = 0f;
        Game.truckTime = 0f;
        Game.firstRolled = false;
        Game.totalPlayTime = 0f;
        managers.AddComponent<DataManager>();

        _s.CreateObject("LanguageManager").AddComponent<LanguageManager>();
        _s.CreateObject("TweenPresets").AddComponent<TweenPresets>();
        TownTemplates.SoundPlayer(_s);
    }
}
