using System.Globalization;
using Farm.Desktop.Rendering;

namespace Farm.Desktop;

internal static partial class RenderBench
{
    /// <summary>
    /// The game's own finished colony, every entry bought, with the bot playing: a save record that opens the whole
    /// unlock order is written to a fresh data folder and the game scene loaded on it, then a minute and a half of play
    /// runs undrawn while a customer is asked for every quarter second (the spawner still stops at 15) and the farmer
    /// is kept in the truck, so the frames measured show the town at its busiest.
    /// </summary>
    private static HeadlessHost GameColony(SceneRenderer renderer, out string folder)
    {
        folder = GameData.WholeOrderBoughtFolder("farm-render-bench-");

        var host = new HeadlessHost(new EngineOptions { Seed = 7, DataDir = folder, Flags = new HashSet<string> { AutoPlayer.Flag } });
        var engine = host.Engine;
        engine.Log.Out = TextWriter.Null;
        engine.ScreenSize = new Vector2(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        engine.Scenes.Register(AppScenes.Game, "Game", ColonyScene.Build);
        engine.Scenes.LoadScene(AppScenes.Game);
        renderer.Attach(engine);
        for (int i = 0; i < 90 * 60; i++)
        {
            if (i % 15 == 0) Busier(engine);
            host.RunFrame();
        }

        return host;
    }

    private static void Busier(Engine engine)
    {
        engine.FindObjectOfType<CustomerSpawner>()?.SpawnCustomer();
        var gm = GameManager.instance;
        var player = engine.Find("Player")?.GetComponent<PlayerControl>();
        var truck = engine.Find("PlayerWithCar")?.GetComponent<Collider>();
        if (gm is { truckTime: <= 0f } && player is { Enabled: true } && player.GameObject.ActiveInHierarchy && truck != null) player.GetCar(truck);
    }

    private static string Census(Engine engine)
    {
        int customers = 0;
        foreach (var ai in engine.FindObjectsOfType<AIController>())
        {
            if (ai.customer && ai.GameObject.CompareTag("Customer")) customers++;
        }

        return string.Create(CultureInfo.InvariantCulture, $"{customers} customers, truck {((GameManager.instance?.truckTime ?? 0f) > 0f ? "driving" : "parked")}");
    }

    private static void Forget(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
