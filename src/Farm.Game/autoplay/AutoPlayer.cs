namespace Farm;

/// <summary>
/// The autoplay bot: it plays the game through the same input a player gives, writing the pointer into the engine's
/// input before each frame reads it (<see cref="Input.Driver"/>). Each frame it first looks after the screen (panels,
/// rewards, wheel turns, offers; <see cref="BotUi"/>), then picks a task with a simple utility planner (work a field,
/// pen or machine, fetch from a pile, stock a shelf, collect cash, pay the pad on sale, board the truck) and walks the
/// task's zone along a planned path by dragging the joystick towards the next corner, then stands in it until the
/// task is done. A task that shows no progress for its time limit is given up and left alone for a while, so the bot
/// never stays stuck. <see cref="Attach"/> puts one in a scene when the host flag "autoplay" is set.
/// </summary>
public sealed partial class AutoPlayer : Behaviour
{
    public const string Flag = "autoplay";

    /// <summary>Seconds a given-up task is left out of the planning.</summary>
    public float abandonCooldown = 25f;

    /// <summary>Seconds between two looks for a better task while walking.</summary>
    public float replanEvery = 1f;

    /// <summary>Buy upgrade levels through the upgrade screen.</summary>
    public bool buyUpgrades = true;

    /// <summary>Most an upgrade may cost, as a share of what the pad on sale still owes, so upgrades do not hold the order up.</summary>
    public float upgradeShare = 0.6f;

    /// <summary>Seconds of its product's sales within which an upgrade level must pay for itself to be bought.</summary>
    public float upgradePayback = 900f;

    /// <summary>Money at which the bot pays into the pad even when it cannot pay it off: sales are halved from 1000 on.</summary>
    public float payAbove = 800f;

    private readonly BotStick _stick = new();
    private readonly BotUi _ui = new();
    private Input? _input;

    /// <summary>The task being carried out, or null between tasks.</summary>
    public BotTask? Current => _task;

    /// <summary>Tasks begun, finished and given up.</summary>
    public int TasksStarted { get; private set; }

    public int TasksDone { get; private set; }

    public int TasksAbandoned { get; private set; }

    /// <summary>Seconds of game time spent on each kind of task (indexed by <see cref="BotTaskKind"/>); time with no body or behind a panel counts as idle.</summary>
    public float[] SecondsIn { get; } = new float[Enum.GetValues<BotTaskKind>().Length];

    /// <summary>Tasks given up, by kind.</summary>
    public int[] AbandonedBy { get; } = new int[Enum.GetValues<BotTaskKind>().Length];

    /// <summary>The last task given up, as text ("CollectCash Cash pile"), or null.</summary>
    public string? LastAbandoned { get; private set; }

    /// <summary>Raised when a task is given up for want of progress.</summary>
    public event Action<BotTask>? Abandoned;

    /// <summary>Taps on buttons, level rewards taken, free wheel turns started, truck offers accepted.</summary>
    public int Taps => _ui.Taps;

    public int LevelRewards => _ui.LevelRewards;

    public int FreeTurns => _ui.FreeTurns;

    public int TruckOffers => _ui.TruckOffers;

    public int Upgrades => _ui.Upgrades;

    /// <summary>True while the bot stands working a slot: harvesting, planting or loading.</summary>
    internal bool Working => _phase == Phase.Standing && _task != null && _task.Kind is BotTaskKind.Harvest or BotTaskKind.Plant or BotTaskKind.Load;

    /// <summary>Adds a bot to <paramref name="scene"/> when the engine runs with the "autoplay" flag (or when <paramref name="force"/>); returns it, or null.</summary>
    public static AutoPlayer? Attach(Scene scene, bool force = false)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!force && !scene.Engine.Options.Flags.Contains(Flag)) return null;
        return scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
    }

    protected override void OnEnable()
    {
        _input = Input;
        _input.Driver = Drive;
    }

    protected override void OnDisable()
    {
        if (_input != null && _input.Driver == Drive)
        {
            _input.Driver = null;
            _input.SetMouseButton(0, false);
        }
    }

    // Runs at the start of every frame, before the frame reads the input.
    private void Drive(Input input)
    {
        input.ReleaseAll();
        Think();
        _stick.Write(input);
    }

    private void Think()
    {
        SecondsIn[(int)(_task?.Kind ?? BotTaskKind.Idle)] += Time.DeltaTime;
        if (GameManager.instance is not { } gm || !gm.load)
        {
            _stick.Release();
            return;
        }

        if (Time.Time >= _nextUpgradeLook)
        {
            _nextUpgradeLook = Time.Time + 1f;
            _sales.Watch(Engine, Time.Time);
            _ui.WantedUpgrade = buyUpgrades ? WantedUpgrade(gm, Time.Time) : null;
        }

        // A touch would stop the work at a slot, but a paused game ends no work: there the bot may always tap to resume.
        if (_ui.Step(Engine, _stick, mayTap: !Working || _ui.Paused(Engine))) return;

        var body = Body();
        if (body == null || body._joystick == null)
        {
            _stick.Release();
            return;
        }

        Step(gm, body);
    }

    private readonly List<PlayerControl> _controls = new();
    private readonly List<LevelMangament> _lines = new();
    private readonly List<Unlock> _onSale = new();
    private float _nextUpgradeLook;
    private readonly BotSales _sales = new();

    /// <summary>
    /// The upgrade level that pays for itself soonest from what its product has been selling, if it does so within
    /// <see cref="upgradePayback"/> seconds, is affordable now, and the pad on sale cannot be paid off anyway.
    /// </summary>
    private LevelMangament? WantedUpgrade(GameManager gm, float now)
    {
        _onSale.Clear();
        Engine.FindObjectsOfType(_onSale);
        float owed = 0f;
        for (int i = 0; i < _onSale.Count; i++)
        {
            if (!_onSale[i].unlocked) owed = MathF.Max(owed, _onSale[i].remain);
        }

        // With the pad affordable, paying it comes first.
        if (owed <= 0f || gm.money >= owed) return null;
        _lines.Clear();
        Engine.FindObjectsOfType(_lines);
        LevelMangament? best = null;
        float bestPayback = upgradePayback;
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (!line.IsBought || line.goods == null || line.level >= LevelMangament.MaxLevel || line.level >= line.prices.Count) continue;
            float price = line.prices[line.level];
            if (price > gm.money || price > owed * upgradeShare) continue;
            // The bill counts multiple × level, and 1 at level 0.
            float before = line.level == 0 ? 1f : line.multiple * line.level;
            float gain = (line.multiple * (line.level + 1) - before) * line.goods.income * _sales.Rate(line.goods.id, now);
            if (!(gain > 0f)) continue;
            float payback = price / gain;
            if (payback >= bestPayback) continue;
            best = line;
            bestPayback = payback;
        }

        return best;
    }

    /// <summary>The body the player moves now: the walking farmer, or the truck while it is driven.</summary>
    private PlayerControl? Body()
    {
        _controls.Clear();
        Engine.FindObjectsOfType(_controls);
        for (int i = 0; i < _controls.Count; i++)
        {
            if (_controls[i].GameObject.CompareTag("Player")) return _controls[i];
        }

        return null;
    }
}
