namespace Farm;

/// <summary>
/// The goods-loop colony (<see cref="LogisticsTestScene"/>) with its town, so the whole sales loop runs on its own:
/// a customer spawner at the two edges, exits at the far corners, a town centre behind the farms where customers
/// stroll while their shelf is empty, a manned checkout left of the shops with its 15 line places, work place and
/// cash pile, a farm worker for the wheat field, the bakery and a grazing cow, and a shipper that restocks the
/// shelves. The player may join in: collect at the checkout's pile or stand at its work place.
/// </summary>
public static partial class TownTestScene
{
    public static readonly Vector3 CentrePosition = new(-10f, 0f, 20f);
    public static readonly Vector3 CheckoutPosition = new(-8f, 0f, -1f);
    public static readonly Vector3 CashPilePosition = new(-6f, 0f, 0.6f);

    /// <summary>Where the player starts, so that the first view takes in the checkout beside the shops.</summary>
    public static readonly Vector3 PlayerStart = new(-4f, 0f, -1.5f);
    public static readonly Vector3 MeadowPosition = new(-10f, 0f, 12f);
    public static readonly Vector3[] ExitPositions = { new(-20f, 0f, -26f), new(20f, 0f, -26f) };
    public static readonly Vector3[] SpawnPositions = { new(-26f, 0f, -4f), new(26f, 0f, -4f) };

    public static void Build(Scene s)
    {
        LogisticsTestScene.Build(s);
        var engine = s.Engine;
        NavigationSystem.Of(engine).SetArea(-30f, -30f, 30f, 30f);

        TownCentre(s, CentrePosition);
        foreach (var at in ExitPositions) Exit(s, at);
        Spawner(s, SpawnPositions);

        var player = engine.Find("Player")?.GetComponent<PlayerControl>();
        if (player != null) player.Transform.Position = PlayerStart;
        if (engine.Find("CamFollow") is { } follow) follow.Transform.Position = PlayerStart;
        var pile = TownTemplates.CashPile(s, "Checkout cash", CashPilePosition, slots: 20);
        CheckoutAt(s, CheckoutPosition, pile, player);

        // The player alone feeds the wheat-fed pen; the worker keeps to what needs no feed and to the bakery.
        var pen = engine.Find("Cow pen");
        if (pen != null) pen.Tag = "Farm2";
        if (engine.Find("Bakery")?.GetComponent<FarmSlot>() is { matPlace: { } oven }) Reslot(s, oven, MachineFetchSlots);

        FarmWorker(s, new Vector3(-7f, 0f, 5f));
        var rest = ModelBuilder.Root(s, "Shipper rest", new Vector3(8f, 0f, 0f));
        Shipper(s, new Vector3(7f, 0f, 1f), rest);

        var milkPile = engine.Find("Milk pile")?.GetComponent<Stack>();
        if (milkPile?.productToShow is { } milk) PenAnimal(s, MeadowPosition, milk, milkPile);
    }

    /// <summary>Deposit slots the bakery needs to take a worker's whole fetch.</summary>
    public const int MachineFetchSlots = AIController.MachineFetch;

    /// <summary>The town centre tagged "Center": a fountain on a paved square.</summary>
    public static GameObject TownCentre(Scene s, Vector3 at)
    {
        var go = ModelBuilder.Root(s, "Town centre", at);
        go.Tag = "Center";
        ModelBuilder.AddPart(go.Transform, Mesh.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(7f, 0.04f, 7f), Material.Solid(Color.Hex("#D9D2C3")), "Square");
        Part(go.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(2.6f, 0.6f, 2.6f), Color.Hex("#B8B0A0"), "Basin", castShadow: true);
        Part(go.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(2.3f, 0.1f, 2.3f), Color.Hex("#6FC3FF"), "Water");
        Part(go.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 1.1f, 0f), new Vector3(0.3f, 1.2f, 0.3f), Color.Hex("#B8B0A0"), "Column");
        Part(go.Transform, PrimitiveShape.Sphere, new Vector3(0f, 1.8f, 0f), new Vector3(0.5f, 0.3f, 0.5f), Color.Hex("#6FC3FF"), "Spout");
        return go;
    }

    /// <summary>An exit tagged "SweetHome": a gate whose volume removes the customers that walk into it.</summary>
    public static GameObject Exit(Scene s, Vector3 at)
    {
        var go = ModelBuilder.Root(s, "Exit", at);
        go.Tag = "SweetHome";
        Part(go.Transform, PrimitiveShape.Box, new Vector3(-1.3f, 1.2f, 0f), new Vector3(0.3f, 2.4f, 0.3f), DarkWood, "Post", castShadow: true);
        Part(go.Transform, PrimitiveShape.Box, new Vector3(1.3f, 1.2f, 0f), new Vector3(0.3f, 2.4f, 0.3f), DarkWood, "Post", castShadow: true);
        Part(go.Transform, PrimitiveShape.Box, new Vector3(0f, 2.5f, 0f), new Vector3(3.2f, 0.35f, 0.35f), Wood, "Lintel", castShadow: true);
        var zone = go.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0f, 1f, 0f);
        zone.Size = new Vector3(2.4f, 2f, 2.4f);
        return go;
    }

    /// <summary>The spawner with one spawn point per position and the two customer looks.</summary>
    public static CustomerSpawner Spawner(Scene s, Vector3[] points)
    {
        var go = s.CreateObject("Customer spawner");
        var locations = new GameObject?[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            locations[i] = s.CreateObject("Spawn point " + i, go.Transform);
            locations[i]!.Transform.Position = points[i];
        }

        var spawner = go.AddComponent<CustomerSpawner>();
        spawner.customerPrefab = new Template?[] { Customer("Customer", ShopperA), Customer("Customer", ShopperB) };
        spawner.spawnLocations = locations;
        return spawner;
    }

    // Gives a deposit spot a row of slots, keeping the items it holds.
    private static void Reslot(Scene s, MatPlace spot, int slots)
    {
        if (spot.pos.Length >= slots) return;
        var column = new GameObject[slots];
        for (int i = 0; i < slots; i++)
        {
            column[i] = i < spot.pos.Length ? spot.pos[i] : s.CreateObject("Slot " + i, spot.Transform);
            column[i].Transform.LocalPosition = new Vector3((i % 5 - 2f) * 0.36f, 0.05f + i / 5 * 0.3f, 0f);
        }

        spot.pos = column;
    }
}
