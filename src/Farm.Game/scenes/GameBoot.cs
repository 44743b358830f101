namespace Farm;

/// <summary>
/// The game's start-up hook, found by the desktop host: registers the loading bar, the privacy page and the
/// game, and loads the loading bar. "--scene core" opens the game-core test colony instead of the goods loop.
/// </summary>
public static class GameBoot
{
    public static void Boot(Engine engine)
    {
        Action<Scene> game = engine.Options.Flags.Contains("scene=core") ? CoreTestScene.Build : LogisticsTestScene.Build;
        AppScenes.Register(engine, game);
    }
}
