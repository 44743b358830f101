namespace Farm;

/// <summary>The app's scenes by build index: 0 the loading bar, 1 the privacy page, 2 the game.</summary>
public static class AppScenes
{
    public const int Loading = 0;
    public const int Privacy = 1;
    public const int Game = 2;

    /// <summary>Registers the three scenes, with <paramref name="buildGame"/> as the game scene, and loads scene 0.</summary>
    public static void Register(Engine engine, Action<Scene> buildGame)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(buildGame);
        engine.Scenes.Register(Loading, "Loading", LoadingSceneBuilder.Build);
        engine.Scenes.Register(Privacy, "Privacy", PrivacySceneBuilder.Build);
        engine.Scenes.Register(Game, "Game", buildGame);
        engine.Scenes.LoadScene(Loading);
    }
}
