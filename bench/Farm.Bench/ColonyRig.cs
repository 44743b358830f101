
namespace Farm.Bench;

/// <summary>
/// The real colony, every entry bought, under the headless host with a fixed seed: a save record that opens the whole
/// unlock order (full piles and shelves, every upgrade line at its top level) is written into a fresh data folder,
/// the game scene is loaded on it and the game's own bot plays. <see cref="WarmUp"/> runs it until the town is at its
/// busiest; <see cref="Census"/> says how busy it is.
/// </summary>
public sealed class ColonyRig : IDisposable
{
    private readonly string _folder;

    public ColonyRig(int seed = 7, bool bot = true)
    {
        _folder = GameData.WholeOrderBoughtFolder("farm-bench-");

        var flags = new HashSet<string>();
        if (bot) flags.Add(AutoPlayer.Flag);
        Host = new HeadlessHost(new EngineOptions { Seed = seed, DataDir = _folder, Flags = flags });
        Engine.Log.Out = TextWriter.Null;
        Engine.Log.ErrorOut = TextWriter.Null;
        Engine.Log.ExceptionLogged += (e, context) => Errors.Add($"{context}: {e.Message}");
        Engine.Scenes.Register(AppScenes.Game, "Game", ColonyScene.Build);
        Engine.Scenes.LoadScene(AppScenes.Game);
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public string Folder => _folder;

    public List<string> Errors { get; } = new();

    /// <summary>
    /// Holds the town at its busiest from now on (see <see cref="PeakLoad"/>) and runs until it has its most
    /// customers and the truck is on the road, or <paramref name="maxSeconds"/> pass.
    /// </summary>
    public void WarmUp(float maxSeconds = 120f)
    {
        var keeper = Engine.Scenes.Active.CreateObject("Bench peak load").AddComponent<PeakLoad>();
        keeper.Rig = this;
        Host.RunUntil(() => Census() is { Customers: >= CustomerSpawner.MostCustomers, TruckDriving: true }, maxSeconds);
        Host.RunSeconds(5f);
    }

    /// <summary>
    /// In the game a checkout with its clerk serves customers about as fast as they come, so the town settles at six or
    /// seven; the bench asks the spawner for a customer every few frames instead (it still stops at its limit of 15),
    /// and puts the farmer back in the truck whenever a drive ends.
    /// </summary>
    private sealed class PeakLoad : Behaviour
    {
        public ColonyRig Rig = null!;
        private float _next;

        protected override void Update()
        {
            _next -= Time.DeltaTime;
            if (_next > 0f) return;
            _next = 0.25f;
            Engine.FindObjectOfType<CustomerSpawner>()?.SpawnCustomer();
            if (GameManager.instance is { truckTime: <= 0f }) Rig.BoardTruck(runFrames: false);
        }
    }

    /// <summary>Puts the farmer in the truck and starts a drive, as taking the truck offer does.</summary>
    public bool BoardTruck(bool runFrames = true)
    {
        var gm = GameManager.instance;
        var truck = Engine.Find("PlayerWithCar");
        var player = Engine.Find("Player")?.GetComponent<PlayerControl>();
        if (gm == null || truck == null || player == null || gm.truckTime > 0f) return gm?.truckTime > 0f;
        var collider = truck.GetComponent<Collider>();
        if (collider == null) return false;
        if (!player.Enabled || !player.GameObject.ActiveInHierarchy) return false;
        player.GetCar(collider);
        if (runFrames) Host.RunSeconds(1f);
        return gm.truckTime > 0f;
    }

    public readonly record struct Counts(int Customers, int Workers, int WorkersBusy, bool TruckDriving, int Tweens, int Objects);

    public Counts Census()
    {
        int customers = 0, workers = 0, busy = 0;
        foreach (var ai in Engine.FindObjectsOfType<AIController>())
        {
            if (ai.customer)
            {
                if (ai.GameObject.CompareTag("Customer")) customers++;
                continue;
            }

            workers++;
            if (ai.working || ai.shipping || ai.harvesting || ai.takingMat || (ai.agent?.Velocity.LengthSquared() ?? 0f) > 0.01f) busy++;
        }

        var tweens = Engine.GetSystem<TweenSystem>()?.Count ?? 0;
        int objects = 0;
        foreach (var root in Engine.Scenes.Active.RootObjects) objects += Count(root.Transform);
        return new Counts(customers, workers, busy, (GameManager.instance?.truckTime ?? 0f) > 0f, tweens, objects);
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
