namespace Farm.Tests.Autoplay;

/// <summary>
/// A game scene under the headless host with the autoplay bot in it: the scene is registered at the game's build
/// index and loaded straight away, and the bot is added at the end of its build unless the scene placed one itself, as the colony does with the flag.
/// </summary>
internal sealed class BotGame
{
    public BotGame(Action<Scene> build, int seed = 1, string name = "Game")
    {
        Farm.Tests.Logistics.LogisticsWorld.ResetSingletons();
        Host = new HeadlessHost(new EngineOptions { Seed = seed, Flags = new HashSet<string> { AutoPlayer.Flag } });
        Engine.Log.Out = TextWriter.Null;
        Engine.Scenes.Register(AppScenes.Game, name, scene =>
        {
            build(scene);
            Bot = scene.Engine.FindObjectOfType<AutoPlayer>(includeInactive: true) ?? AutoPlayer.Attach(scene)!;
        });
        Engine.Scenes.LoadScene(AppScenes.Game);
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public AutoPlayer Bot { get; private set; } = null!;

    public GameManager Game => GameManager.instance!;
}
