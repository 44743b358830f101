namespace Farm.Game.Tests.Scenes;

/// <summary>
/// The colony under the headless host with a fixed seed and a fresh data folder: scene 2 built by
/// <see cref="ColonyScene.Build(Scene)"/>, optionally with the development pad or the game's own bot playing.
/// Exceptions the engine logs while it runs are collected.
/// </summary>
internal sealed class ColonyStage : IDisposable
{
    private readonly bool _ownsFolder;

    public ColonyStage(bool dev = false, bool bot = false, TempFolder? folder = null, int seed = 11, float frameTime = 1f / 60f)
    {
        Folder = folder ?? new TempFolder();
        _ownsFolder = folder == null;
        var flags = new HashSet<string>();
        if (dev) flags.Add(ColonyScene.DevFlag);
        if (bot) flags.Add(AutoPlayer.Flag);
        Host = new HeadlessHost(new EngineOptions { Seed = seed, DataDir = Folder.Path, Flags = flags }, frameTime);
        Engine.Log.ExceptionLogged += (e, context) => Exceptions.Add($"{context}: {e}");
        Engine.Scenes.Register(AppScenes.Game, "Game", ColonyScene.Build);
        Engine.Scenes.LoadScene(AppScenes.Game);
        Host.RunFrame();
    }

    public TempFolder Folder { get; }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public List<string> Exceptions { get; } = new();

    public GameManager Game => GameManager.instance!;

    public GameObject Player => Engine.Find("Player")!;

    public void Run(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Puts the walking player on <paramref name="at"/>, as if it had walked there.</summary>
    public void Teleport(Vector3 at)
    {
        var body = Player;
        var controller = body.GetComponent<CharacterController>()!;
        controller.Enabled = false;
        body.Transform.Position = at;
        controller.Enabled = true;
        Host.RunFrames(3);
    }

    /// <summary>Walks the player onto the pad on sale and waits until it is paid off; false when it does not complete.</summary>
    public bool BuyNext()
    {
        int before = Game.currentUnlocked;
        var pad = Game.unlockOrder[before].Transform.GetChild(1);
        Teleport(pad.Position);
        bool done = Host.RunUntil(() => Game.currentUnlocked > before || Game.OrderFinished(), 20f);
        Teleport(ColonyLayout.PlayerStart);
        return done;
    }

    /// <summary>The components of type <typeparamref name="T"/> under every entry of the unlock order, bought or not.</summary>
    public List<T> InEntries<T>() where T : class
    {
        var all = new List<T>();
        var found = new List<T>();
        foreach (var entry in Game.unlockOrder)
        {
            found.Clear();
            entry.GetComponentsInChildren(found, includeInactive: true);
            all.AddRange(found);
        }

        return all;
    }

    public void Dispose()
    {
        if (_ownsFolder) Folder.Dispose();
    }
}
