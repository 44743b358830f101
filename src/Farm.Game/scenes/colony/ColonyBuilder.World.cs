/*
 * Builds the colony's fixed surroundings from the ColonyLayout tables and the tables here: ground,
 * ways, fences, houses, exits, scenery and the navigation bounds. Build calls World after
 * Managers, and World hands the table rows to small helpers. Rows that name an area stay out of
 * the open colony; Barrier puts an area's own fences and growth under a separate root, kept in
 * _barriers so it can be removed alone. Layout points are Vector2 with Y standing for scene Z.
 * Looks and scatter come from seeds based on positions, names and counters, so moving or
 * reordering rows changes them.
 */
namespace Farm;

public sealed partial class ColonyBuilder
{
    /// <summary>
    /// Height of the fence collider only; the fence model is not given it.
    /// </summary>
    private const float FenceHeight = 1.2f;

    private static readonly Color TownGrass = Color.Hex("#86C95C");
    private static readonly Color WildGrass = Color.Hex("#5E9E46");

    /// <summary>Scenery of the open colony: what stands where, by kind (t tree, b bush, f flowers, r rock, h hay, l lamp, s bench, c crate, w well, p pond).</summary>
    private static readonly (char Kind, float X, float Z, float Turn)[] Decor =
    {
        ('t', -18f, 1f, 0f), ('t', -18.2f, 12.5f, 0f), ('t', 18.5f, 12.8f, 0f), ('t', -17.5f, 6.5f, 0f), ('b', 18.6f, -0.6f, 0f),
        ('f', 1.9f, 12.6f, 0f), ('f', -1.9f, 12.8f, 0f), ('f', 1.9f, 0.2f, 0f), ('f', -2f, 4.2f, 0f), ('b', -15.8f, 12.8f, 0f),
        ('h', 10.8f, 12.8f, 20f), ('h', 13f, 12.9f, -10f), ('c', 18.4f, 4.6f, 15f), ('c', 18.4f, 5.5f, -5f),
        ('l', -20f, -17.6f, 0f), ('l', -10f, -17.6f, 0f), ('l', 0f, -17.6f, 0f), ('l', 10f, -22.4f, 0f), ('l', 20f, -22.4f, 0f),
        ('s', -25f, -17.4f, 0f), ('s', 25f, -17.6f, 0f), ('w', -4f, -24.4f, 0f), ('b', -22.5f, -3.5f, 0f), ('b', -27f, -4f, 0f),
        ('t', -28.5f, -4.5f, 0f), ('t', -24.6f, -6.8f, 0f), ('t', 29.6f, -3.6f, 0f), ('f', 21.5f, -3.8f, 0f),
        ('f', -21.5f, -12f, 0f), ('f', 4.3f, -17f, 0f), ('r', 29.6f, -17.5f, 0f), ('r', -29f, -12f, 0f), ('b', 16f, -17.2f, 0f),
        ('t', -26.8f, -25.3f, 0f), ('t', 26.8f, -25.3f, 0f), ('t', -12f, -25.6f, 0f), ('t', 12f, -25.6f, 0f),
    };

    /// <summary>The houses along the south side of the street, facing the camera.</summary>
    private static readonly (float X, string Walls, string Roof)[] Houses =
    {
        (-22f, "#FFF3D6", "#4A7BD0"), (-16.5f, "#FFD9B3", "#D9534F"), (-8f, "#E3F2D9", "#8E6B4A"),
        (2.5f, "#FCE4EC", "#4A7BD0"), (17f, "#FFF3D6", "#3E9E4F"), (22.5f, "#E0ECFF", "#D9534F"),
    };

    private void World()
    {
        var world = ModelBuilder.Root(_s, "World");
        var t = world.Transform;
        var sun = _s.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(Light.DefaultDirection);
        sun.AddComponent<Light>();

        // Flat layers are kept apart in height so they don't flicker: wild grass at -0.02, town
        // and farm at 0, ways at 0.005 and road lines at 0.025.
        Shapes.Plane(t, new Vector3(5f, -0.02f, 10f), new Vector2(160f, 150f), Material.Patterned(WildGrass, SurfacePattern.Noise, Paint.Darker(WildGrass, 0.1f), 2f), "Wild");
        Ground(t, ColonyLayout.Town, TownGrass, 0f);
        Ground(t, ColonyLayout.Farm, TownGrass, 0f);
        foreach (var way in ColonyLayout.Ways)
        {
            if (way.Area == null) Way(t, way);
        }

        foreach (var line in ColonyLayout.Fences)
        {
            if (line.Area != null) continue;
            Fence(t, line.From, line.To, Color.Hex("#F4E3C1"));
        }

        foreach (var area in ColonyLayout.Areas) Barrier(area);

        var market = ColonyLayout.Market;
        ShopModels.MarketHall(t, new Vector3(market.Centre.X, 0f, market.Centre.Y), market.Size.X, market.Size.Y).Transform.LocalRotation = Shapes.Yaw(180f);

        foreach (var (x, walls, roof) in Houses)
        {
            BuildingModels.House(t, new Vector3(x, 0f, -24.6f), 180f, Color.Hex(walls), Color.Hex(roof));
            // The box needs no yaw, because the house's half turn leaves its rectangular footprint
            // unchanged.
            Solid(t, new Vector3(x, 0f, -24.6f), new Vector3(4.3f, 2.6f, 3.9f));
        }

        for (int i = 0; i < ColonyLayout.Exits.Length; i++) Exit(t, ColonyLayout.Exits[i], i);
        // The seed comes from the position, so a piece keeps its look until it is moved: the tree
        // at (-18, 1) gets -558 + 7 = -551. Seeds can be negative.
        foreach (var d in Decor) Scenery(t, d.Kind, new Vector3(d.X, 0f, d.Z), d.Turn, (int)(d.X * 31f + d.Z * 7f));
        Forest(t);

        var w = ColonyLayout.World;
        NavigationSystem.Of(_s.Engine).SetArea(w.Min.X, w.Min.Y, w.Max.X, w.Max.Y);
    }

    /// <summary>A patch of ground over <paramref name="region"/>, its top <paramref name="lift"/> above the wild grass.</summary>
    private static GameObject Ground(Transform parent, ColonyLayout.Region region, Color colour, float lift)
    {
        var c = region.Centre;
        return Shapes.Plane(parent, new Vector3(c.X, lift, c.Y), region.Size,
            Material.Patterned(colour, SurfacePattern.Noise, Paint.Darker(colour, 0.08f), 1.6f), region.Name + " ground");
    }

    /// <summary>
    /// Ways at least 3.5 wide become tarmac with a dashed centre line; narrower ones are plain
    /// paving.
    /// </summary>
    private static GameObject Way(Transform parent, ColonyLayout.Way way)
    {
        var material = way.Width >= 3.5f ? Paint.Tarmac : Paint.Paving;
        var from = new Vector3(way.From.X, 0.005f, way.From.Y);
        var to = new Vector3(way.To.X, 0.005f, way.To.Y);
        var strip = SceneryModels.PathStrip(parent, from, to, way.Width, material);
        if (way.Width >= 3.5f)
        {
            var d = Vector3.Normalize(to - from);
            float length = Vector3.Distance(from, to);
            // Dashes are centred at 1.5, 5.5, 9.5 and so on along the way. The direction's parts
            // swap the box sides: a way along X gets 1.8 by 0.25, one along Z gets 0.25 by 1.8.
            // The boxes are not rotated, so this suits ways that follow an axis.
            for (float s = 1.5f; s < length; s += 4f)
            {
                var p = from + d * s + new Vector3(0f, 0.02f, 0f);
                Shapes.Box(parent, p, new Vector3(MathF.Abs(d.Z) * 0.25f + MathF.Abs(d.X) * 1.8f, 0.01f, MathF.Abs(d.X) * 0.25f + MathF.Abs(d.Z) * 1.8f), Paint.RoadLine, "Line");
            }
        }

        return strip;
    }

    /// <summary>A fence line that blocks the player and the townsfolk.</summary>
    private GameObject Fence(Transform parent, Vector2 from, Vector2 to, Color colour)
    {
        var fence = SceneryModels.Fence(parent, new Vector3(from.X, 0f, from.Y), new Vector3(to.X, 0f, to.Y), colour);
        var box = fence.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, FenceHeight / 2f, 0f);
        // The box runs along the fence's local X around its origin, so it relies on the model
        // being centred on the line and turned to it. The extra 0.3 reaches 0.15 past each end.
        box.Size = new Vector3(Vector2.Distance(from, to) + 0.3f, FenceHeight, 0.4f);
        return fence;
    }

    /// <summary>An invisible solid box standing on the ground (a building's footprint).</summary>
    private GameObject Solid(Transform parent, Vector3 at, Vector3 size, float yaw = 0f)
    {
        var go = Shapes.Group(parent, "Solid", at, yaw);
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        box.Size = size;
        return go;
    }

    /// <summary>
    /// What closes an area until it is bought: its fence lines (green, with a sign at the gate) and wild growth
    /// over its ground. <see cref="AreaGate"/> removes it when the area's content shows.
    /// </summary>
    private void Barrier(ColonyLayout.Region area)
    {
        var barrier = ModelBuilder.Root(_s, area.Name + " barrier");
        var t = barrier.Transform;
        foreach (var line in ColonyLayout.Fences)
        {
            // This match is case-sensitive, and World skips lines that have an area, so a line
            // whose area name matches no region exactly is not built at all.
            if (line.Area != area.Name) continue;
            Fence(t, line.From, line.To, Color.Hex("#C9A46A"));
        }

        // One plant per 22 square units, rounded down: 20 by 22 gives 20, and an area under 22
        // gives none.
        int n = (int)(area.Size.X * area.Size.Y / 22f);
        for (int i = 0; i < n; i++)
        {
            // For a hash from 0 to 1, plants stay 1.5 inside the edges. The salts for X and Z
            // differ so the two don't move together; names of equal length share the same salts.
            var p = new Vector3(area.Min.X + 1.5f + (area.Size.X - 3f) * Shapes.Hash(i, area.Name.Length * 17),
                0f, area.Min.Y + 1.5f + (area.Size.Y - 3f) * Shapes.Hash(i, area.Name.Length * 23 + 1));
            float pick = Shapes.Hash(i, 99);
            if (pick < 0.35f) SceneryModels.Bush(t, p, i);
            else if (pick < 0.55f) SceneryModels.Rock(t, p, i);
            else if (pick < 0.7f) SceneryModels.Tree(t, p, i + 500);
            else SceneryModels.Tuft(t, p, i);
        }

        // Keys ignore case, and a second area with the same name would replace the first entry
        // while its barrier stays in the scene.
        _barriers[area.Name] = barrier;
    }

    /// <summary>An exit at the end of the street: a trigger tagged "SweetHome" under a bus-stop shelter.</summary>
    private void Exit(Transform parent, Vector3 at, int i)
    {
        var exit = Shapes.Group(parent, "SweetHome " + (i + 1), at);
        exit.Tag = "SweetHome";
        var zone = exit.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0f, 1f, 0f);
        zone.Size = new Vector3(2.4f, 2f, 4f);
        var t = exit.Transform;
        // Turns the arch opposite ways at the two ends of the street; X = 0 counts as the east
        // end.
        float side = at.X < 0f ? 1f : -1f;
        Shapes.Box(t, new Vector3(0f, 0.01f, 0f), new Vector3(2.2f, 0.04f, 3.8f), Paint.Cobbles, "Stop");
        BuildingModels.Arch(t, Vector3.Zero, 90f * side, 3.6f, Paint.Blue);
    }

    private static void Scenery(Transform parent, char kind, Vector3 at, float turn, int seed)
    {
        switch (kind)
        {
            case 't': SceneryModels.Tree(parent, at, seed); break;
            case 'b': SceneryModels.Bush(parent, at, seed, Shapes.Hash(seed) < 0.5f ? Paint.Red : null); break;
            // The mask drops the sign bit, since a negative remainder would be an invalid index:
            // seed -32 becomes 2147483616, and modulo 5 gives 1, yellow.
            case 'f': SceneryModels.Flowers(parent, at, seed, FlowerColours[(seed & 0x7fffffff) % FlowerColours.Length]); break;
            case 'r': SceneryModels.Rock(parent, at, seed); break;
            case 'h': SceneryModels.HayBale(parent, at, turn); break;
            case 'l': SceneryModels.Lamp(parent, at); break;
            case 's': SceneryModels.Bench(parent, at, turn); break;
            case 'c': SceneryModels.Crate(parent, at, turn); break;
            case 'w': BuildingModels.Well(parent, at); break;
            case 'p': SceneryModels.Pond(parent, at, 3.5f); break;
        }
    }

    private static readonly Color[] FlowerColours = { Paint.Pink, Paint.Yellow, Color.Hex("#FFFFFF"), Paint.Purple, Paint.Orange };

    /// <summary>Rows of trees just outside the colony's outer fence.</summary>
    private static void Forest(Transform parent)
    {
        var forest = Shapes.Group(parent, "Forest").Transform;
        int seed = 0;
        foreach (var line in ColonyLayout.Fences)
        {
            // Area fences get no forest, nor does a line lying exactly on Z = -27, on the side the
            // camera looks from. If that edge moves in the layout, this number must follow.
            if (line.Area != null || line.From.Y == -27f && line.To.Y == -27f) continue;
            var d = line.To - line.From;
            float length = d.Length();
            var dir = d / length;
            // This is the right-hand side of the line's direction: going east (1, 0) gives south
            // (0, -1). Outer fences must therefore run counter-clockwise seen from above, or their
            // trees land inside the colony.
            var outward = new Vector2(dir.Y, -dir.X);
            for (float s = 1f; s < length; s += 3.4f)
            {
                for (int row = 0; row < 2; row++)
                {
                    seed++;
                    // For a hash from 0 to 1, the first row stands 2.6 to 3.8 out and the second
                    // 6.2 to 7.4. The second is also shifted 1.7 along, half the spacing, to fill
                    // the gaps.
                    float off = 2.6f + row * 3.6f + 1.2f * Shapes.Hash(seed, 3);
                    var p = line.From + dir * (s + 1.3f * Shapes.Hash(seed, 4) + row * 1.7f) + outward * off;
                    SceneryModels.Tree(forest, new Vector3(p.X, 0f, p.Y), seed, 1.15f);
                }
            }
        }
    }
}
