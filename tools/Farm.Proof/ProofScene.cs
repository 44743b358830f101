using System.Reflection;

namespace Farm.Proof;

/// <summary>
/// The game scene the proofs run on: the richest playable scene the game assembly offers, looked up by name so that
/// a scene landing later is picked up without a change here. Each candidate is a static class with a public static
/// <c>Build(Scene)</c>; it counts as playable once it builds a <see cref="GameManager"/> and a "Player". A test scene
/// built without a <see cref="DataManager"/> gets one on its <see cref="GameManager"/>'s object, as the game scene
/// has, so that saving and restoring are part of every proof. With the host flag "autoplay" the game's bot is put in
/// the scene, unless the scene brings its own.
/// </summary>
public static class ProofScene
{
    /// <summary>Candidates, richest first.</summary>
    public static readonly string[] Candidates = { "ColonyScene", "TownTestScene", "LogisticsTestScene", "CoreTestScene" };

    private static (string Name, Action<Scene> Build)? s_chosen;

    /// <summary>Short name of the scene in use, e.g. "LogisticsTestScene".</summary>
    public static string Name => Chosen.Name;

    /// <summary>True when the chosen scene has no save manager of its own and the proofs add one.</summary>
    public static bool AddsDataManager { get; private set; }

    private static (string Name, Action<Scene> Build) Chosen => s_chosen ??= Choose();

    /// <summary>Uses the scene <paramref name="name"/> (one of <see cref="Candidates"/>) instead of the richest one.</summary>
    public static void Use(string name) => s_chosen = (name, Find(name) ?? throw new ArgumentException("no scene " + name, nameof(name)));

    /// <summary>Builds the chosen scene.</summary>
    public static void Build(Scene scene)
    {
        Chosen.Build(scene);
        if (scene.Engine.FindObjectOfType<AutoPlayer>(includeInactive: true) == null) AutoPlayer.Attach(scene);
        var gm = scene.Engine.FindObjectOfType<GameManager>(includeInactive: true);
        if (gm == null || scene.Engine.FindObjectOfType<DataManager>(includeInactive: true) != null) return;
        AddsDataManager = true;
        gm.GameObject.AddComponent<DataManager>();
    }

    private static Action<Scene>? Find(string name)
    {
        var method = typeof(GameManager).Assembly.GetType("Farm." + name)?.GetMethod("Build", BindingFlags.Public | BindingFlags.Static, [typeof(Scene)]);
        return method != null && method.ReturnType == typeof(void) ? method.CreateDelegate<Action<Scene>>() : null;
    }

    private static (string, Action<Scene>) Choose()
    {
        foreach (var name in Candidates)
        {
            if (Find(name) is { } build && Playable(build)) return (name, build);
        }

        throw new InvalidOperationException("The game assembly has no playable scene among " + string.Join(", ", Candidates));
    }

    private static bool Playable(Action<Scene> build)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        host.Engine.Log.ErrorOut = TextWriter.Null;
        host.Engine.Scenes.Register(AppScenes.Game, "Candidate", build);
        host.Engine.Scenes.Register(ProofHost.EmptyScene, "Empty", static _ => { });
        try
        {
            host.Engine.Scenes.LoadScene(AppScenes.Game);
            host.RunFrame();
            return host.Engine.FindObjectOfType<GameManager>() != null && host.Engine.FindWithTag("Player") != null;
        }
        catch (Exception)
        {
            return false;
        }
        finally
        {
            host.Engine.Scenes.LoadScene(ProofHost.EmptyScene);
            host.Engine.Log.Dispose();
        }
    }
}
