/*
 * Turns a command-line flag into a page number and fills a scene with that page's models. PageOf
 * reads the flags and gives null when no showcase is wanted; Build then takes the page, adds
 * ground, sun and the page's models, and places the camera last because its distance depends on
 * the page. The camera stands on the -Z side and looks at the origin, so pages are laid out around
 * the origin and models that face +Z are turned by about 180° to show their fronts.
 */
namespace Farm;

/// <summary>
/// A development scene that lays the model builders out on pages, for looking at them in the window
/// ("--showcase N" picks page N): 0 people and animals, 1 crops by growth stage, 2 machines, 3 goods and the shop,
/// 4 scenery and buildings, 5 the truck and the floor markings.
/// </summary>
public static class ModelShowcase
{
    /// <summary>
    /// Upper bound for PageOf's clamp. A new page needs this count raised as well as a case in
    /// Build, or its number is clamped to the last page.
    /// </summary>
    public const int Pages = 6;

    /// <summary>The page asked for by the flag "showcase" (page 0) or "showcase=N"; none without the flag.</summary>
    public static int? PageOf(IReadOnlySet<string> flags)
    {
        // Flags are matched without leading dashes and with the number after an equals sign. A
        // null set throws.
        ArgumentNullException.ThrowIfNull(flags);
        // The bare flag wins over "showcase=N" when both are present.
        if (flags.Contains("showcase")) return 0;
        foreach (var flag in flags)
        {
            if (!flag.StartsWith("showcase=", StringComparison.Ordinal)) continue;
            // The first flag with the prefix decides. "showcase=3" gives 3, "showcase=9" is
            // clamped to 5 and "showcase=-2" to 0; a missing, malformed or overflowing number
            // gives page 0 rather than an error.
            return int.TryParse(flag.AsSpan("showcase=".Length), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n)
                ? Math.Clamp(n, 0, Pages - 1)
                : 0;
        }

        return null;
    }

    /// <summary>
    /// Adds its objects to the given scene without clearing what is there. Page numbers without a
    /// case, negative ones included, show the vehicles.
    /// </summary>
    public static void Build(Scene s, int page)
    {
        var root = ModelBuilder.Root(s, "Showcase");
        var t = root.Transform;
        Shapes.Plane(t, Vector3.Zero, new Vector2(80f, 80f), Paint.GrassGround, "Ground");
        var sun = s.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(Light.DefaultDirection);
        sun.AddComponent<Light>();

        // Sets how far the camera stands back; pages that cover more ground raise it.
        float span = 14f;
        switch (page)
        {
            case 0: People(t); break;
            case 1: Crops(t); break;
            case 2: Machines(t); span = 16f; break;
            case 3: Goods(t); break;
            case 4: Scenery(t); span = 22f; break;
            default: Vehicles(t); break;
        }

        // Height and distance grow together, so the viewing angle stays at about 49° downwards. A
        // span of 14 gives (0, 15.4, -13.3) and one of 22 gives (0, 24.2, -20.9).
        var eye = new Vector3(0f, span * 1.1f, -span * 0.95f);
        var camera = s.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = eye;
        // The direction from the eye to the origin is the negated eye position.
        camera.Transform.Rotation = Rotations.LookRotation(-eye);
        camera.AddComponent<Camera>().FieldOfView = 45f;
    }

    private static void People(Transform t)
    {
        var looks = new List<PersonLook> { PeopleModels.Farmer, PeopleModels.FieldHand, PeopleModels.Keeper, PeopleModels.Mechanic, PeopleModels.Shipper, PeopleModels.Cashier };
        // Appends to the new list, so the shared Customers array is left alone.
        looks.AddRange(PeopleModels.Customers);
        for (int i = 0; i < looks.Count; i++)
        {
            // Rows of four, each 3.4 nearer to the camera. The twelve looks fill three rows at z
            // 7, 3.6 and 0.2, clear of the animals at -4.
            var at = new Vector3(-4.2f + 2.8f * (i % 4), 0f, 7f - 3.4f * (i / 4));
            var f = PeopleModels.Person(t, "Person", looks[i], at);
            f.Model.Transform.LocalRotation = Shapes.Yaw(180f);
            // Person hands tools over hidden, so they are switched on here; Tool is null for a
            // look without one.
            f.Tool?.SetActive(true);
        }

        AnimalModels.Animal(t, AnimalKind.Cow, "Cow", new Vector3(-3f, 0f, -4f)).Model.Transform.LocalRotation = Shapes.Yaw(150f);
        AnimalModels.Animal(t, AnimalKind.Sheep, "Sheep", new Vector3(1.2f, 0f, -4f)).Model.Transform.LocalRotation = Shapes.Yaw(200f);
        AnimalModels.Animal(t, AnimalKind.Chicken, "Chicken", new Vector3(3.8f, 0f, -4f)).Model.Transform.LocalRotation = Shapes.Yaw(160f);
    }

    private static void Crops(Transform t)
    {
        var kinds = new[] { CropKind.Wheat, CropKind.Corn, CropKind.Carrot, CropKind.Pumpkin };
        for (int k = 0; k < kinds.Length; k++)
        {
            for (int stage = 0; stage < 4; stage++)
            {
                var plant = CropModels.Plant(t, kinds[k], new Vector3(-3.3f + 2.2f * stage, 0f, 9f - 2.4f * k));
                // Growth is shown by scale alone: stages 0 to 3 give 0.25, 0.5, 0.75 and 1.
                plant.Transform.LocalScale = new Vector3(0.25f + 0.25f * stage);
            }
        }

        var bed = CropModels.FieldBed(t, "Field", new Vector2(4.4f, 3.2f), 2, new Vector3(-2f, 0f, -1.5f));
        // The plants are children of the bed, so their positions are relative to it: three columns
        // in two rows.
        for (int i = 0; i < 6; i++) CropModels.Plant(bed.Transform, CropKind.Corn, new Vector3(-1.4f + 1.4f * (i % 3), 0.15f, i < 3 ? -0.8f : 0.8f));

        for (int stage = 0; stage < 3; stage++)
        {
            // A fresh list for each tree, so the scaling below touches just the fruits that
            // FruitTree put in for this one.
            var fruits = new List<GameObject>();
            var crown = CropModels.FruitTree(t, stage == 2 ? CropKind.Orange : CropKind.Apple, new Vector3(-3.5f + 3.5f * stage, 0f, -6.5f), 5, fruits);
            // Stage 0 is an unripe apple tree with a small crown and tiny fruits; stages 1 and 2
            // are a ripe apple and a ripe orange tree.
            crown.Transform.LocalScale = new Vector3(stage == 0 ? 0.6f : CropModels.CrownRipe);
            foreach (var f in fruits) f.Transform.LocalScale = new Vector3(stage == 0 ? 0.1f : 0.975f);
        }
    }

    private static void Machines(Transform t)
    {
        // Taken from the enum, so a new kind appears without a change here. Two machines stand in
        // each row; the seventh (i = 6) is at x -2.6, z -3.8.
        var kinds = Enum.GetValues<MachineKind>();
        for (int i = 0; i < kinds.Length; i++)
        {
            var m = MachineModels.Build(t, kinds[i], kinds[i].ToString(), new Vector3(i % 2 == 0 ? -2.6f : 2.6f, 0f, 10f - 4.6f * (i / 2)), 180f);
            // Nothing clears "Work" again, so the machines keep running while the page is shown.
            m.Animator.SetBool("Work", true);
        }
    }

    private static void Goods(Transform t)
    {
        var shapes = Enum.GetValues<ItemShape>();
        for (int i = 0; i < shapes.Length; i++)
        {
            var holder = Shapes.Group(t, "Item", new Vector3(-3.6f + 1.8f * (i % 5), 0f, 9f - 1.8f * (i / 5)));
            // The holder is enlarged, not the item, so ItemModels.Build works at its usual size.
            holder.Transform.LocalScale = new Vector3(1.6f);
            ItemModels.Build(holder.Transform, shapes[i], Paint.Gold, Paint.Leaf);
        }

        // Shelf and Pallet fill the lists passed to them with slot objects, which must happen
        // before the loops below put goods into those slots.
        var slots = new List<GameObject>();
        ShopModels.Shelf(t, new Vector3(-2.2f, 0f, 2f), 180f, Paint.Red, 3, 4, slots);
        var pallet = new List<GameObject>();
        ShopModels.Pallet(t, new Vector3(2.5f, 0f, 2f), 0f, 3, 3, 2, pallet);
        foreach (var p in pallet) ItemModels.Build(p.Transform, ItemShape.Sack, Paint.Cream, Paint.Blue);
        foreach (var p in slots) ItemModels.Build(p.Transform, ItemShape.Fruit, Color.Hex("#E8393F"), Paint.Leaf);
        ShopModels.Counter(t, new Vector3(-2f, 0f, -2f), 180f, Paint.Teal);
        ShopModels.MarketHall(t, new Vector3(1f, 0f, -6.5f), 7f, 4f).Transform.LocalRotation = Shapes.Yaw(180f);
    }

    private static void Scenery(Transform t)
    {
        for (int i = 0; i < 6; i++) SceneryModels.Tree(t, new Vector3(-12f + 2.6f * i, 0f, 12f), i);
        SceneryModels.Bush(t, new Vector3(5f, 0f, 12f), 1, Paint.Red);
        SceneryModels.Rock(t, new Vector3(7f, 0f, 12f), 2);
        SceneryModels.Flowers(t, new Vector3(9f, 0f, 12f), 3, Paint.Pink);
        SceneryModels.Flowers(t, new Vector3(10.5f, 0f, 12f), 4, Paint.Yellow);
        SceneryModels.Tuft(t, new Vector3(12f, 0f, 12f), 5);
        SceneryModels.Fence(t, new Vector3(-12f, 0f, 8f), new Vector3(-4f, 0f, 8f));
        SceneryModels.Fence(t, new Vector3(-4f, 0f, 8f), new Vector3(-1f, 0f, 4f));
        SceneryModels.PathStrip(t, new Vector3(0f, 0f, 8f), new Vector3(12f, 0f, 8f), 2.5f, Paint.Paving);
        SceneryModels.Lamp(t, new Vector3(2f, 0f, 5f));
        SceneryModels.Bench(t, new Vector3(4.5f, 0f, 5f), 180f);
        SceneryModels.HayBale(t, new Vector3(7.5f, 0f, 5f), 30f);
        SceneryModels.Crate(t, new Vector3(9.5f, 0f, 5f), 10f);
        SceneryModels.Barrel(t, new Vector3(11f, 0f, 5f));
        SceneryModels.Sign(t, new Vector3(-8f, 0f, 5f), 180f, Paint.Blue);
        SceneryModels.Scarecrow(t, new Vector3(-5.5f, 0f, 5f), 180f);
        SceneryModels.Pond(t, new Vector3(-1f, 0f, 0f), 4f);
        BuildingModels.House(t, new Vector3(-10f, 0f, -2f), 180f, Paint.Cream, Paint.RoofBlue);
        BuildingModels.Barn(t, new Vector3(6f, 0f, -2f), 180f);
        BuildingModels.Silo(t, new Vector3(11f, 0f, -2f));
        BuildingModels.Windmill(t, new Vector3(-9f, 0f, -10f), 180f, out _);
        BuildingModels.Well(t, new Vector3(-3f, 0f, -8f));
        BuildingModels.Arch(t, new Vector3(3f, 0f, -9f), 180f, 3f, Paint.Leaf);
    }

    private static void Vehicles(Transform t)
    {
        var truck = Shapes.Group(t, "PlayerWithCar", new Vector3(-2f, 0f, 3f), 200f);
        var parts = TruckModels.Build(truck.Transform, Paint.Red, Paint.White);
        parts.Driver.Model.SetActive(true);
        // Cargo needs at least 24 places, since the loop indexes it without asking for its length.
        for (int i = 0; i < 24; i++) ItemModels.Build(parts.Cargo[i].Transform, ItemShape.Sheaf, Color.Hex("#D9B44A"), Color.Hex("#F2CF62"));

        var pad = Shapes.Group(t, "Pad", new Vector3(3.5f, 0f, 3f));
        // PadLook returns the price label, which has no text until a value is set; this one is a
        // sample.
        PadModels.PadLook(pad.Transform, out _).Value = "1.25k";
        PadModels.ZoneBorder(t, "Border", new Vector2(3f, 3f), new Vector3(3.5f, 0.05f, -2f), Paint.White);
        var arrow = PadModels.GuideArrow(t);
        arrow.Transform.LocalPosition = new Vector3(-2f, 0f, -3f);
        arrow.Transform.LocalRotation = Shapes.Yaw(30f);
    }
}
