namespace Farm;

/// <summary>
/// The game's start-up hook, found by the desktop host: registers the scenes and loads the first one.
/// Until the colony exists it opens a test colony: "--scene core" the game-core one, otherwise the goods loop.
/// Minimal form; completed with the app shell.
/// </summary>
public static class GameBoot
{
    public static void Boot(Engine engine)
    {
        if (engine.Options.Flags.Contains("scene=core")) CoreTestScene.Register(engine);
        else LogisticsTestScene.Register(engine);
    }
}
