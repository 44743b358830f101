namespace Farm;

/// <summary>
/// Where the colony's fixed places are, in world units (x east, z north; the camera looks north). The town street
/// runs along the south with the market and the checkouts north of it; the farm lies north of the market, with
/// the areas bought later to the north (orchard hill, then the sunny fields) and to the east (the meadow).
/// What the unlock order adds stands where the unlock table says.
/// </summary>
public static class ColonyLayout
{
    /// <summary>A rectangle of ground: x from <see cref="Min"/>.X to <see cref="Max"/>.X, z likewise.</summary>
    public readonly record struct Region(string Name, Vector2 Min, Vector2 Max)
    {
        public Vector2 Centre => (Min + Max) / 2f;

        public Vector2 Size => Max - Min;
    }

    /// <summary>A fence line; <see cref="Area"/> names the area whose opening removes it, or none for a lasting one.</summary>
    public readonly record struct FenceLine(Vector2 From, Vector2 To, string? Area);

    /// <summary>A path on the ground; <see cref="Area"/> names the area it belongs to, or none for the open colony.</summary>
    public readonly record struct Way(Vector2 From, Vector2 To, float Width, string? Area);

    public static readonly Vector3 PlayerStart = new(0f, 0f, -2.6f);

    /// <summary>The town centre customers stroll around while they wait for stock.</summary>
    public static readonly Vector3 TownCentre = new(-4f, 0f, -19f);

    /// <summary>Exits where customers go home, at the two ends of the street.</summary>
    public static readonly Vector3[] Exits = { new(-30f, 0f, -20f), new(30f, 0f, -20f) };

    public static readonly Vector3[] SpawnPoints = { new(-18f, 0f, -20.4f), new(-12f, 0f, -20.4f), new(-4f, 0f, -20.4f), new(1f, 0f, -20.4f) };

    /// <summary>The open-air market where the shelves stand, three rows of five.</summary>
    public static readonly Region Market = new("Market", new Vector2(-14.8f, -16f), new Vector2(3.8f, -3.6f));

    /// <summary>The checkout counters at the market's north-east corner, facing south down their lines; the first stands from the start.</summary>
    public static readonly Vector3[] Counters = { new(6.0f, 0f, -4.6f), new(12.5f, 0f, -4.6f) };

    /// <summary>Turn of the counters: their customer side faces south.</summary>
    public const float CounterTurn = 180f;

    /// <summary>Where the cashier (or the player) stands, behind each counter on the farm side.</summary>
    public static readonly Vector3[] WorkPlaces = { new(6.0f, 0f, -3.2f), new(12.5f, 0f, -3.2f) };

    /// <summary>Each counter's cash pile, beside it to the west.</summary>
    public static readonly Vector3[] CashPiles = { new(3.7f, 0f, -5.0f), new(10.25f, 0f, -4.6f) };

    /// <summary>
    /// Each counter's queue: a straight lane from the place at the counter south to its open far end by the street,
    /// sampled every <see cref="LineSpacing"/>. Newcomers walk in at the far end to the last place, past nobody.
    /// Beside the first place the rail on the exit side (<see cref="LineExitSides"/>) leaves a gap into an exit lane
    /// running back alongside, closed at the counter, so a served customer leaves by the far end too and nobody
    /// takes the gap as a short cut past the customer being billed.
    /// </summary>
    public static readonly Vector2[][] LinePaths =
    {
        new Vector2[] { new(6.0f, -6.3f), new(6.0f, -20.55f) },
        new Vector2[] { new(12.5f, -6.3f), new(12.5f, -20.55f) },
    };

    /// <summary>The side of each lane with the exit gap and the exit lane: +1 is the right of the lane (west, as it runs south), −1 its left (east).</summary>
    public static readonly float[] LineExitSides = { -1f, -1f };

    /// <summary>Width of the exit lane beside a queue.</summary>
    public const float ExitLaneWidth = 2.0f;

    public const float LineSpacing = 0.95f;

    /// <summary>Half the width of the lane between a queue's rails.</summary>
    public const float LineHalfWidth = 1.1f;

    /// <summary>Line places per counter, more than the most customers present at once.</summary>
    public const int LinePlaces = 16;

    public static readonly Vector3 TruckParking = new(-18.5f, 0f, -10f);

    public static readonly Vector3 UnloadingPoint = new(-17f, 0f, -5f);

    /// <summary>Where the development pad that opens everything lies (with --dev only).</summary>
    public static readonly Vector3 UnlockAllSpot = new(3.6f, 0f, -0.2f);

    /// <summary>The walkable rectangle of the whole colony, opened or not.</summary>
    public static readonly Region World = new("World", new Vector2(-31.5f, -27.5f), new Vector2(36.5f, 47f));

    /// <summary>The ground open from the start: the town band and the farm above it.</summary>
    public static readonly Region Town = new("Town", new Vector2(-31f, -27f), new Vector2(31f, -2f));

    public static readonly Region Farm = new("Farm", new Vector2(-20f, -2f), new Vector2(20f, 14.5f));

    /// <summary>The areas the unlock order opens, by the name in the table's model column.</summary>
    public static readonly Region[] Areas =
    {
        new("Orchard", new Vector2(-20f, 14.5f), new Vector2(20f, 30.5f)),
        new("Meadow", new Vector2(20f, -2f), new Vector2(36f, 30.5f)),
        new("Fields", new Vector2(-20f, 30.5f), new Vector2(20f, 46.5f)),
    };

    public static readonly FenceLine[] Fences =
    {
        new(new(-31f, -27f), new(31f, -27f), null),
        new(new(31f, -27f), new(31f, -2f), null),
        new(new(31f, -2f), new(36f, -2f), null),
        new(new(36f, -2f), new(36f, 30.5f), null),
        new(new(36f, 30.5f), new(20f, 30.5f), null),
        new(new(20f, 30.5f), new(20f, 46.5f), null),
        new(new(20f, 46.5f), new(-20f, 46.5f), null),
        new(new(-20f, 46.5f), new(-20f, -2f), null),
        new(new(-20f, -2f), new(-31f, -2f), null),
        new(new(-31f, -2f), new(-31f, -27f), null),
        new(new(-20f, 14.5f), new(20f, 14.5f), "Orchard"),
        new(new(20f, -2f), new(20f, 30.5f), "Meadow"),
        new(new(20f, -2f), new(31f, -2f), "Meadow"),
        new(new(-20f, 30.5f), new(20f, 30.5f), "Fields"),
    };

    public static readonly Way[] Ways =
    {
        new(new(-31f, -20f), new(31f, -20f), 4f, null),
        new(new(-16f, -2.2f), new(20f, -2.2f), 2.4f, null),
        new(new(0f, -2.2f), new(0f, 14.5f), 2.6f, null),
        new(new(-16f, 6f), new(20f, 6f), 2.2f, null),
        new(new(10.25f, -2.2f), new(10.25f, -18f), 2.2f, null),
        new(new(-16.6f, -2.2f), new(-16.6f, -18f), 2.2f, null),
        new(new(0f, 14.5f), new(0f, 30.5f), 2.6f, "Orchard"),
        new(new(-16f, 24f), new(16f, 24f), 2.2f, "Orchard"),
        new(new(20f, 6f), new(34f, 6f), 2.2f, "Meadow"),
        new(new(22f, -1f), new(22f, 29f), 2.2f, "Meadow"),
        new(new(0f, 30.5f), new(0f, 46f), 2.6f, "Fields"),
        new(new(-16f, 39.5f), new(16f, 39.5f), 2.2f, "Fields"),
    };

    /// <summary>The region an area's name stands for; none for an unknown name.</summary>
    public static Region? AreaNamed(string name)
    {
        foreach (var a in Areas)
        {
            if (string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase)) return a;
        }

        return null;
    }

    /// <summary>The <paramref name="count"/> line places along a counter's queue path, the first at the counter.</summary>
    public static Vector3[] LinePlacesOf(int counter, int count = LinePlaces)
    {
        var path = LinePaths[counter];
        var places = new Vector3[count];
        int seg = 0;
        float along = 0f;
        for (int i = 0; i < count; i++)
        {
            while (seg < path.Length - 2 && along > Vector2.Distance(path[seg], path[seg + 1]))
            {
                along -= Vector2.Distance(path[seg], path[seg + 1]);
                seg++;
            }

            var a = path[seg];
            var b = path[seg + 1];
            var p = a + Vector2.Normalize(b - a) * along;
            places[i] = new Vector3(p.X, 0f, p.Y);
            along += LineSpacing;
        }

        return places;
    }
}
