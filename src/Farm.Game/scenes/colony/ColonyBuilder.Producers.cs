/*
 * Builds the colony's producers, turning an unlock row and its goods into a field, an orchard, an
 * animal pen or a machine under the given content object. Each builder reads the product row for
 * its clocks and colours, places the models, then wires them into a FarmSlot with a trigger, a
 * deposit spot, a work spot and markers. Fields and orchards share Slot for that wiring, while
 * Animal and MachineSlot do their own. Producers of the same goods feed one Stack kept in _piles,
 * so the row that carries a pile position has to be built before the rows that rely on it.
 */
namespace Farm;

public sealed partial class ColonyBuilder
{
    /// <summary>Plants per field and trees per orchard: one harvested unit each.</summary>
    public const int FieldPlants = 9;

    /// <summary>
    /// Orchard lays trees in two rows of three, so this count is tied to its placement formula: a
    /// seventh tree (i = 6) would get column 0 of the back row and stand inside tree 3.
    /// </summary>
    public const int OrchardTrees = 6;
    public const int FruitsPerTree = 5;

    /// <summary>Animals per pen, by kind: each one is a production slot of its own.</summary>
    private static int AnimalsIn(AnimalKind kind) => kind switch
    {
        AnimalKind.Chicken => 4,
        AnimalKind.Cow => 2,
        _ => 3,
    };

    /// <summary>
    /// Goes to CattleAI.speed in Animal; the navigation agent's own speed is not set there.
    /// </summary>
    private static float AnimalSpeed(AnimalKind kind) => kind == AnimalKind.Chicken ? 1.6f : 1.1f;

    /// <summary>A field: a soil bed whose plants (<see cref="FieldPlants"/>) grow from a quarter of their size, tagged "Farm".</summary>
    private void Field(GameObject content, UnlockRow row, Goods goods)
    {
        // The row must name a known product: the null is only silenced here, and a missing one
        // fails later when Slot reads the clocks.
        var p = Data.Product(row.Product)!;
        // Case is ignored, but a model name that is no CropKind throws and stops the build.
        var crop = Enum.Parse<CropKind>(row.Model, true);
        var c = content.Transform;
        content.Tag = "Farm";
        var size = row.Size;
        var bed = CropModels.FieldBed(c, "Bed", size, 3);
        var plants = new GameObject[FieldPlants];
        for (int i = 0; i < plants.Length; i++)
        {
            // A three by three grid centred on the bed, a third of the size apart: i % 3 picks the
            // column and the whole-number i / 3 the row. With a size of 9 by 6, plant 5 has column
            // 2 and row 1 and lands at x = 3, z = 0.
            var at = new Vector3(-size.X / 3f + size.X / 3f * (i % 3), 0.16f, -size.Y / 3f + size.Y / 3f * (i / 3));
            plants[i] = CropModels.Plant(bed.Transform, crop, at);
            Sway(plants[i]);
            // Plants start hidden; the slot receives them as its products through the visuals
            // argument below.
            plants[i].SetActive(false);
        }

        var slot = Slot(content, row, goods, p, size, plants);
        slot.isFarm = true;
        slot.noFruit = true;
        // Just inside the edge on the negative z side: a bed 6 deep puts the worker at z = -2.2,
        // still within the trigger that Slot lays over the ground.
        slot.AIWorkingSpot = Shapes.Group(c, "Work spot", new Vector3(0f, 0f, -size.Y / 2f + 0.8f));
    }

    /// <summary>An orchard: six trees on a grass patch whose crowns and fruits grow back after every harvest, tagged "Farm".</summary>
    private void Orchard(GameObject content, UnlockRow row, Goods goods)
    {
        var p = Data.Product(row.Product)!;
        var kind = Enum.Parse<CropKind>(row.Model, true);
        var c = content.Transform;
        content.Tag = "Farm";
        var size = row.Size;
        var grove = Shapes.Group(c, "Grove");
        Shapes.Plane(grove.Transform, new Vector3(0f, 0.03f, 0f), size, Material.Patterned(Paint.Meadow, SurfacePattern.Noise, Paint.Grass, 1.2f), "Grass");
        var crowns = new GameObject[OrchardTrees];
        // One list is handed to every tree, so it gathers the fruits of the whole orchard in tree
        // order.
        var fruits = new List<GameObject>();
        for (int i = 0; i < crowns.Length; i++)
        {
            // Trees 0 to 2 form the row at minus a quarter of the depth and 3 to 5 the row at plus
            // a quarter. A grove 9 by 8 puts tree 4 at x = 0, z = 2.
            var at = new Vector3(-size.X / 3f + size.X / 3f * (i % 3), 0f, i < 3 ? -size.Y / 4f : size.Y / 4f);
            crowns[i] = CropModels.FruitTree(grove.Transform, kind, at, FruitsPerTree, fruits);
            crowns[i].SetActive(false);
        }

        var slot = Slot(content, row, goods, p, size, crowns);
        slot.isFarm = true;
        slot.noFruit = false;
        // Taken only after the loop, because ToArray copies the list and fruits added later would
        // not reach the slot.
        slot.fruits = fruits.ToArray();
        slot.AIWorkingSpot = Shapes.Group(c, "Work spot", new Vector3(0f, 0f, 0f));
    }

    /// <summary>
    /// A pen: a fenced yard open to the south with a shed and a trough, and its animals, each a slot tagged "Farm2"
    /// that eats the product's input and shows its produce until it is collected.
    /// </summary>
    private void Pen(GameObject content, UnlockRow row, Goods goods)
    {
        var p = Data.Product(row.Product)!;
        var kind = Enum.Parse<AnimalKind>(row.Model, true);
        var c = content.Transform;
        var size = row.Size;
        var yard = Shapes.Group(c, "Yard");
        var y = yard.Transform;
        Shapes.Plane(y, new Vector3(0f, 0.03f, 0f), size, Material.Patterned(Color.Hex("#D8C38A"), SurfacePattern.Noise, Color.Hex("#C7AE72"), 1.1f), "Straw");
        float hx = size.X / 2f;
        float hz = size.Y / 2f;
        // Width of the opening. The side at -hz is fenced in two pieces that stop at x = 1.2 and x
        // = -1.2, while the other three sides are whole.
        const float gate = 2.4f;
        Fence(y, new Vector2(-hx, -hz), new Vector2(-hx, hz), Paint.White);
        Fence(y, new Vector2(-hx, hz), new Vector2(hx, hz), Paint.White);
        Fence(y, new Vector2(hx, hz), new Vector2(hx, -hz), Paint.White);
        Fence(y, new Vector2(hx, -hz), new Vector2(gate / 2f, -hz), Paint.White);
        Fence(y, new Vector2(-gate / 2f, -hz), new Vector2(-hx, -hz), Paint.White);
        var shed = Shapes.Group(y, "Shed", new Vector3(hx - 1.6f, 0f, hz - 1.2f), 180f).Transform;
        Shapes.Box(shed, new Vector3(0f, 0.8f, 0f), new Vector3(2.4f, 1.6f, 1.8f), kind == AnimalKind.Chicken ? Paint.Yellow : Paint.Roof, "Walls", shadow: true);
        BuildingModels.Gable(shed, 1.6f, 2.4f, 1.8f, Paint.White);
        Shapes.Box(shed, new Vector3(0f, 0.55f, 0.92f), new Vector3(0.8f, 1.0f, 0.05f), Paint.WoodDark, "Door");
        // Placed in the yard's space, so it repeats the shed's position instead of using the
        // shed's turned group; keep the two in step when moving the shed.
        Solid(y, new Vector3(hx - 1.6f, 0f, hz - 1.2f), new Vector3(2.5f, 1.6f, 1.9f));
        var trough = Shapes.Group(y, "Trough", new Vector3(-hx + 1.6f, 0f, hz - 0.7f)).Transform;
        Shapes.Box(trough, new Vector3(0f, 0.3f, 0f), new Vector3(1.8f, 0.5f, 0.6f), Paint.Wood, "Trough");
        Shapes.Box(trough, new Vector3(0f, 0.52f, 0f), new Vector3(1.6f, 0.05f, 0.45f), Color.Hex("#E9C46A"), "Feed");

        var centre = Shapes.Group(c, "Pen centre", new Vector3(0f, 0f, -0.4f));
        int count = AnimalsIn(kind);
        // Fetched once before the loop so that all animals share it. Calling PileFor for each
        // animal would build a new pile every time when the row has a pile position.
        var stack = PileFor(content, row, goods);
        // May be null when the product needs no input; Animal then leaves the slot's material list
        // empty and Markers shows the seedling picture.
        var feed = Data.Product(p.Needs);
        for (int i = 0; i < count; i++)
        {
            // Spreads the animals evenly over the middle 55% of the yard's width. Four chickens
            // get t = 0, 1/3, 2/3 and 1, which for hx = 4 gives x = -2.2, -0.73, 0.73 and 2.2. A
            // single animal takes the middle, as dividing by count - 1 would give 0 / 0.
            float t = count == 1 ? 0.5f : i / (count - 1f);
            var at = new Vector3(-hx * 0.55f + hx * 1.1f * t, 0f, i % 2 == 0 ? -1.1f : -0.3f);
            Animal(c, kind, i, at, goods, p, feed, stack, centre);
        }
    }

    /// <summary>
    /// Makes one animal with its own slot, trigger and deposit spot. These hang on the animal's
    /// body, so they travel with it as it walks, while the stack and the pen centre are shared with
    /// the other animals of the pen.
    /// </summary>
    private void Animal(Transform pen, AnimalKind kind, int i, Vector3 at, Goods goods, ProductRow p, ProductRow? feed, Stack? stack, GameObject centre)
    {
        // Turns neighbours 25 degrees apart so they don't all face the same way: 155, 180, 205 and
        // so on.
        var body = Shapes.Group(pen, $"{kind} {i + 1}", at, 180f + 25f * (i - 1));
        body.Tag = "Farm2";
        var figure = AnimalModels.Animal(body.Transform, kind, kind.ToString());
        var spots = AnimalModels.ProduceSpots(kind);
        // One hidden item model per produce spot, all coloured from the product row; the array
        // becomes the slot's products.
        var produce = new GameObject[spots.Length];
        for (int k = 0; k < spots.Length; k++)
        {
            produce[k] = Shapes.Group(body.Transform, "Produce", spots[k]);
            ItemModels.Build(produce[k].Transform, p.Item, p.Main, p.Accent);
            produce[k].SetActive(false);
        }

        // Scales the animal's trigger, agent radius and work spot together. The trigger reaches
        // 0.6 beyond this size on each side, so someone can work the animal without standing
        // inside it.
        float reach = AnimalModels.Size(kind);
        var zone = body.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0f, 0.6f, 0f);
        zone.Size = new Vector3(reach + 1.2f, 1.2f, reach + 1.2f);
        var agent = body.AddComponent<NavMeshAgent>();
        agent.Radius = reach * 0.3f;
        agent.StoppingDistance = 0.3f;
        var audio = body.AddComponent<AudioSource>();
        audio.Clip = SoundSlots.Moo;
        audio.PlayOnAwake = false;

        var slot = body.AddComponent<FarmSlot>();
        slot.isCattle = true;
        slot.goodsPrefabs = goods.prefab;
        slot.products = produce;
        slot.materialsNeeded = feed != null ? new[] { feed.Id } : Array.Empty<int>();
        // At least one, so a product row with a feed of 0 still gives a slot that can take a unit.
        slot.feedMax = Math.Max(1, p.Feed);
        slot.plantTime = p.Plant;
        slot.growTime = p.Grow;
        slot.harvestTime = p.Harvest;
        slot.stack = stack;
        slot.matPlace = Deposit(body.Transform, new Vector3(0f, 0.5f, 0f), 1);
        slot.AIWorkingSpot = Shapes.Group(body.Transform, "Work spot", new Vector3(0f, 0f, -reach * 0.4f));
        Markers(slot, body.Transform, figure.Height + 0.9f, feed);

        var cattle = body.AddComponent<CattleAI>();
        cattle.speed = AnimalSpeed(kind);
        cattle.movementRadius = kind == AnimalKind.Cow ? 1.4f : 1.2f;
        // All animals of a pen get the same centre object, each with its own movement radius.
        cattle.target = centre;
        cattle.animator = figure.Animator;
    }

    /// <summary>A machine on its plinth, tagged "Farm3": loaded from the tray in front while someone stands there, converting one input at a time while nobody does.</summary>
    private void MachineSlot(GameObject content, UnlockRow row, Goods goods)
    {
        var p = Data.Product(row.Product)!;
        var kind = Enum.Parse<MachineKind>(row.Model, true);
        var c = content.Transform;
        content.Tag = "Farm3";
        var machine = MachineModels.Build(c, kind, kind.ToString());
        // The solid covers z from -1.5 to 0.4 and the trigger below z from 1.2 to 3, so the place
        // to stand stays clear of the machine. Moving either one needs a check against the other,
        // and the border and work spot share the trigger's centre.
        Solid(c, new Vector3(0.2f, 0f, -0.55f), new Vector3(2.6f, 2f, 1.9f));

        var zone = content.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(-0.5f, 0.5f, 2.1f);
        zone.Size = new Vector3(3f, 1f, 1.8f);
        PadModels.ZoneBorder(c, "Border", new Vector2(2.8f, 1.6f), new Vector3(-0.5f, 0.05f, 2.1f), Color.Hex("#FFFFFF"));

        // Unlike a pen, a machine must have an input product: its id is read unguarded a few lines
        // down, so a missing one throws.
        var feed = Data.Product(p.Needs)!;
        var slot = content.AddComponent<FarmSlot>();
        slot.isFactory = true;
        slot.goodsPrefabs = goods.prefab;
        slot.products = machine.Outputs;
        slot.materialsNeeded = new[] { feed.Id };
        slot.feedMax = Math.Max(1, p.Feed);
        slot.plantTime = p.Plant;
        slot.growTime = p.Grow;
        slot.harvestTime = p.Harvest;
        slot.animator = machine.Animator;
        slot.stack = PileFor(content, row, goods);
        // Built by hand instead of through Deposit because goods must land in the input slots of
        // the machine's own model.
        var deposit = Shapes.Group(c, "MatPlace", Vector3.Zero);
        var mat = deposit.AddComponent<MatPlace>();
        mat.pos = machine.InputSlots;
        slot.matPlace = mat;
        slot.AIWorkingSpot = Shapes.Group(c, "Work spot", new Vector3(-0.5f, 0f, 2.1f));
        Markers(slot, c, 3.4f, feed);
        // Has to follow ZoneBorder, since Interact looks the border up by name and does nothing
        // when it is absent.
        Interact(content, noMoney: true);
    }

    /// <summary>The slot of a field or orchard: its trigger over the ground, clocks from the product row, pile and deposit spot.</summary>
    private FarmSlot Slot(GameObject content, UnlockRow row, Goods goods, ProductRow p, Vector2 size, GameObject[] visuals)
    {
        var c = content.Transform;
        var zone = content.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0f, 0.5f, 0f);
        zone.Size = new Vector3(size.X, 1f, size.Y);
        // Drawn 0.25 outside the trigger on each side, because the size is widened by 0.5 in
        // total.
        PadModels.ZoneBorder(c, "Border", size + new Vector2(0.5f, 0.5f), new Vector3(0f, 0.06f, 0f), Color.Hex("#FFFFFF"));

        var slot = content.AddComponent<FarmSlot>();
        slot.goodsPrefabs = goods.prefab;
        slot.products = visuals;
        slot.plantTime = p.Plant;
        slot.growTime = p.Grow;
        slot.harvestTime = p.Harvest;
        slot.feedMax = Math.Max(1, p.Feed);
        slot.stack = PileFor(content, row, goods);
        slot.matPlace = Deposit(c, new Vector3(0f, 0.3f, 0f), 1);
        // No input is passed, so fields and orchards show the seedling picture as their need.
        Markers(slot, c, 2.6f, null);
        Interact(content, noMoney: true);
        return slot;
    }

    /// <summary>The pile of the row's product: made here for its first producer, shared by the later ones.</summary>
    private Stack? PileFor(GameObject content, UnlockRow row, Goods goods)
    {
        // A row without a pile position reuses the pile registered for its goods, or gets null if
        // none has been built yet. A row with one always builds a new pile.
        if (row.Pile is not { } at) return _piles.GetValueOrDefault(goods.id);
        var pile = Shapes.Group(content.Transform, goods.productName + " pile");
        // Set in world space after parenting: the row gives town coordinates, with its Y used as
        // z, and the identity rotation keeps the pile square even when the producer is turned.
        pile.Transform.Position = new Vector3(at.X, 0f, at.Y);
        pile.Transform.Rotation = Quaternion.Identity;
        pile.Tag = "Stack";
        var zone = pile.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0f, 0.5f, 0f);
        zone.Size = new Vector3(2.2f, 1f, 2.2f);
        var slots = new List<GameObject>();
        ShopModels.Pallet(pile.Transform, Vector3.Zero, 0f, 3, 3, 2, slots);
        PadModels.ZoneBorder(pile.Transform, "Border", new Vector2(2.1f, 2.1f), new Vector3(0f, 0.04f, 0f), Color.Hex("#FFFFFF"));
        var stack = pile.AddComponent<Stack>();
        stack.productToShow = goods;
        stack.pos = slots.ToArray();
        // Later rows for these goods find the pile here. A second row with its own position
        // replaces the entry, while producers built before it keep the stack they were given.
        _piles[goods.id] = stack;
        return stack;
    }

    /// <summary>A deposit spot of <paramref name="slots"/> slots where handed-over goods land.</summary>
    private static MatPlace Deposit(Transform parent, Vector3 at, int slots)
    {
        var spot = Shapes.Group(parent, "MatPlace", at);
        var mat = spot.AddComponent<MatPlace>();
        mat.pos = new GameObject[slots];
        // Slots run sideways from the spot itself, 0.3 apart: three of them would sit at x = 0,
        // 0.3 and 0.6.
        for (int i = 0; i < slots; i++) mat.pos[i] = Shapes.Group(spot.Transform, "MatPos" + i, new Vector3(0.3f * i, 0f, 0f));
        return mat;
    }

    /// <summary>The floating markers of a slot: what it needs (its input's picture, or a seedling) and that it is ready.</summary>
    private void Markers(FarmSlot slot, Transform parent, float height, ProductRow? needs)
    {
        var need = Bubble(parent, "Need", height, needs != null ? Catalog.Picture(needs.Id) : Seedling, needs != null ? ColonyCatalog.Readable(needs) : Paint.LeafLight, Paint.White);
        var ready = Bubble(parent, "HarvestMe", height, HarvestMark, Paint.White, Paint.Leaf);
        slot.need = need;
        slot.harvstMeIcon = ready;
        // Both markers start hidden, and the slot holds the references needed to show them.
        need.SetActive(false);
        ready.SetActive(false);
    }

    private static readonly Sprite Seedling = Sprite.Procedural(SpriteKeys.Arrow);
    private static readonly Sprite HarvestMark = Sprite.Procedural(SpriteKeys.Check);

    /// <summary>A round billboard bubble holding a picture, with a small bob.</summary>
    private static GameObject Bubble(Transform parent, string name, float height, Sprite picture, Color tint, Color back)
    {
        var canvas = Ui.WorldCanvas(parent, name, new Vector2(120f, 120f), 0.012f, new Vector3(0f, height, 0f), billboard: true);
        var rt = canvas.RectTransform;
        Ui.Image(rt, "Back", Anchor.Center, Vector2.Zero, new Vector2(120f, 120f), Sprite.Procedural(SpriteKeys.Circle), back, raycastTarget: false);
        Ui.Image(rt, "Picture", Anchor.Center, Vector2.Zero, new Vector2(78f, 78f), picture, tint, raycastTarget: false);
        // The canvas object is returned so that switching it off hides the back and the picture
        // together.
        return canvas.GameObject;
    }

    /// <summary>The border of a work zone grows while the player stands in it.</summary>
    private static void Interact(GameObject zone, bool noMoney)
    {
        var border = zone.Transform.Find("Border");
        // A zone without a border is left as it is, with no Interact component added.
        if (border == null) return;
        var interact = zone.AddComponent<Interact>();
        interact.border = border.GameObject;
        interact.noMoney = noMoney;
    }

    /// <summary>A plant's first child sways in the wind; production slots switch it off while planting.</summary>
    private static void Sway(GameObject plant)
    {
        // The plant model must have at least one child. The sway sits on that child, so it can be
        // switched off without hiding the plant itself.
        var part = plant.Transform.GetChild(0).GameObject;
        var sway = part.AddComponent<PlantSway>();
        part.AddComponent<PlantPhysic>().sway = sway;
    }
}
