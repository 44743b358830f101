namespace Farm;

/// <summary>
/// The game's start-up hook, found by the desktop host: registers the loading bar, the privacy page and the
/// game (the colony), and loads the loading bar. "--scene core" opens the game-core test colony,
/// "--scene logistics" the goods-loop one and "--scene town" the goods loop with its town instead;
/// "--showcase N" shows page N of the model builders.
/// </summary>
public static class GameBoot
{
    public static void Boot(Engine engine)
    {
        if (ModelShowcase.PageOf(engine.Options.Flags) is { } page)
        {
            engine.Scenes.Register(0, "Showcase", s => ModelShowcase.Build(s, page));
            engine.Scenes.LoadScene(0);
            return;
        }

        var flags = engine.Options.Flags;
        Action<Scene> game = flags.Contains("scene=core") ? CoreTestScene.Build
            : flags.Contains("scene=logistics") ? LogisticsTestScene.Build
            : flags.Contains("scene=town") ? TownTestScene.Build
            : ColonyScene.Build;
        AppScenes.Register(engine, game);
    }
}
