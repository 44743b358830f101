/*
 * Builds the props and working stations of the logistics test colony from primitive shapes: goods
 * models, ground, piles, shelves, three production slots, an unlock pad and the player. Build, in
 * this partial class, makes the piles first, because Field, Pen and Bakery each take the pile that
 * their slot is linked to. Those three start from Slot, which wires the common parts, and then add
 * their own model, timings and product objects. Part, Zone, Column and Border are the shared
 * helpers beneath them. The methods only create objects and fill component fields; what happens in
 * play is up to components such as FarmSlot, Stack and Shelf.
 */
namespace Farm;

public static partial class LogisticsTestScene
{
    private static readonly Color Wood = Color.Hex("#C98A4B");
    private static readonly Color DarkWood = Color.Hex("#9C6433");
    private static readonly Color Soil = Color.Hex("#8A5A34");
    private static readonly Color Leaf = Color.Hex("#58B947");
    private static readonly Color Metal = Color.Hex("#9AA5B1");

    /// <summary>
    /// Shadows are off unless asked for, so a new large part has to pass castShadow: true, as the
    /// cabinet, the trunk and the cow's body do.
    /// </summary>
    private static GameObject Part(Transform parent, PrimitiveShape shape, Vector3 at, Vector3 scale, Color colour, string name,
        Quaternion? rotation = null, bool castShadow = false) =>
        ModelBuilder.AddPart(parent, Mesh.Primitive(shape), at, scale, Material.Solid(colour), name, rotation, castShadow);

    /// <summary>
    /// Product wraps this method in the template of the goods. The sheaf is 0.3 high and centred at
    /// 0.15, so the model stands on its own origin and can be put on a slot without an offset. The
    /// band is 0.02 wider than the sheaf so that it shows around it.
    /// </summary>
    private static GameObject WheatItem(Scene s, Goods g)
    {
        var root = ModelBuilder.Root(s, g.productName);
        Part(root.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(0.3f, 0.3f, 0.3f), Color.Hex("#E5C25A"), "Sheaf");
        Part(root.Transform, PrimitiveShape.Box, new Vector3(0f, 0.15f, 0f), new Vector3(0.32f, 0.05f, 0.32f), Color.Hex("#B8862F"), "Band");
        return root;
    }

    /// <summary>
    /// Serves both as the milk template and, called directly by Pen, as the bottles beside the cow,
    /// so a change of shape shows in both places. The cap is centred at 0.33 and 0.06 high, so it
    /// begins at 0.30, where the bottle ends.
    /// </summary>
    private static GameObject MilkItem(Scene s, Goods g)
    {
        var root = ModelBuilder.Root(s, g.productName);
        Part(root.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(0.22f, 0.3f, 0.22f), Color.Hex("#F7F7F2"), "Bottle");
        Part(root.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 0.33f, 0f), new Vector3(0.12f, 0.06f, 0.12f), Color.Hex("#3C7DD9"), "Cap");
        return root;
    }

    private static GameObject BreadItem(Scene s, Goods g)
    {
        var root = ModelBuilder.Root(s, g.productName);
        // The quarter turn about Z lays the capsule along X. Its 0.24 thickness is then vertical,
        // and the centre at 0.12 puts the underside at height 0.
        Part(root.Transform, PrimitiveShape.Capsule, new Vector3(0f, 0.12f, 0f), new Vector3(0.24f, 0.14f, 0.24f), Color.Hex("#D08A3C"), "Loaf",
            Rotations.FromEuler(0f, 0f, 90f));
        return root;
    }

    private static void World(Scene s)
    {
        var ground = ModelBuilder.Root(s, "Ground");
        ModelBuilder.AddPart(ground.Transform, Mesh.Plane, Vector3.Zero, new Vector3(60f, 1f, 60f),
            Material.Patterned(Color.Hex("#7CC357"), SurfacePattern.Noise, Color.Hex("#68AE45"), 1.6f), "Grass");
    }

    /// <summary>
    /// Adds a trigger box, which reports overlaps without blocking movement. Half the height goes
    /// into the centre, so the box rises from the object's origin instead of straddling it: a
    /// height of 1 gives a centre at 0.5 and a span from 0 to 1.
    /// </summary>
    private static BoxCollider Zone(GameObject obj, Vector3 size)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        return box;
    }

    /// <summary>
    /// Creates n empty slot objects in a square grid, filled row by row and then layer by layer, so
    /// the array index is also the stacking order from the bottom up. The last layer may be partly
    /// filled. A perLayer of 0 would divide by zero.
    /// </summary>
    private static GameObject[] Column(Scene s, Transform parent, int n, int perLayer, float spacing, float layerHeight, float y0)
    {
        var slots = new GameObject[n];
        // The root is cut to a whole number, so perLayer should be a square such as 4 or 9. With 8
        // the side would be 2 and the cells would run to four rows, off centre in Z.
        int side = (int)MathF.Sqrt(perLayer);
        for (int i = 0; i < n; i++)
        {
            int layer = i / perLayer;
            int cell = i % perLayer;
            slots[i] = s.CreateObject("Slot " + i, parent);
            // Subtracting (side - 1) / 2 centres the grid on the parent. With 9 per layer and
            // spacing 0.45, slot 13 is layer 1, cell 4, the middle one, so x and z are 0 and y is
            // y0 plus one layerHeight.
            slots[i].Transform.LocalPosition = new Vector3((cell % side - (side - 1) / 2f) * spacing, y0 + layer * layerHeight, (cell / side - (side - 1) / 2f) * spacing);
        }

        return slots;
    }

    /// <summary>A border ring on the ground that pulses while the player stands in the zone.</summary>
    private static void Border(Scene s, GameObject zone, float size, bool noMoney)
    {
        var ring = ModelBuilder.AddPart(zone.Transform, Mesh.Ring(0.9f), new Vector3(0f, 0.02f, 0f), Vector3.One, Material.Glow(Color.White.WithAlpha(0.8f)), "Border");
        var holder = s.CreateObject("BorderScale", zone.Transform);
        holder.Transform.LocalScale = Interact.Rest;
        // The ring keeps its local values when it moves under the holder, so the holder's scale
        // multiplies the ring's own. Interact is given the holder, which leaves the size set on
        // the ring untouched when the holder is rescaled.
        ring.Transform.SetParent(holder.Transform, worldPositionStays: false);
        ring.Transform.LocalScale = new Vector3(size, size, 1f);
        ring.Transform.LocalRotation = Rotations.FromEuler(-90f, 0f, 0f);
        // This quarter turn cancels the opposite one on the ring, so the ring ends up facing the
        // way its mesh was made, while the holder's own axes are turned.
        holder.Transform.LocalRotation = Rotations.FromEuler(90f, 0f, 0f);
        var interact = zone.AddComponent<Interact>();
        interact.border = holder;
        interact.noMoney = noMoney;
    }

    /// <summary>
    /// The pallet is 0.1 thick with its underside on the ground, so the slots begin at 0.1, on its
    /// top. There are 18 of them in two layers of 3 by 3. The count goes into currentQuantity only;
    /// no goods are created here.
    /// </summary>
    private static Stack Pile(Scene s, Goods goods, Vector3 at, int count)
    {
        var go = s.CreateObject(goods.productName + " pile");
        go.Tag = "Stack";
        go.Transform.Position = at;
        Part(go.Transform, PrimitiveShape.Box, new Vector3(0f, 0.05f, 0f), new Vector3(1.6f, 0.1f, 1.6f), DarkWood, "Pallet");
        Zone(go, new Vector3(2f, 1f, 2f));
        var pile = go.AddComponent<Stack>();
        pile.productToShow = goods;
        pile.currentQuantity = count;
        pile.pos = Column(s, go.Transform, 18, 9, 0.45f, 0.32f, 0.1f);
        return pile;
    }

    /// <summary>
    /// Builds the cabinet with two trigger zones: a large one on the shelf itself and a smaller one
    /// on a child in front of it. The Shelf component gets the goods twice, as an id in
    /// productNeeded and as the object in productToShow, and both must name the same product.
    /// </summary>
    private static void ShelfAt(Scene s, Goods goods, Vector3 at, int count)
    {
        var go = s.CreateObject(goods.productName + " shelf");
        go.Transform.Position = at;
        Part(go.Transform, PrimitiveShape.Box, new Vector3(0f, 0.5f, 0f), new Vector3(2.4f, 1f, 1f), Wood, "Cabinet", castShadow: true);
        Part(go.Transform, PrimitiveShape.Box, new Vector3(0f, 1.02f, 0f), new Vector3(2.5f, 0.05f, 1.1f), DarkWood, "Top");
        Zone(go, new Vector3(3f, 1.5f, 2.6f));
        var shelf = go.AddComponent<Shelf>();
        shelf.productNeeded = goods.id;
        shelf.productToShow = goods;
        shelf.currentQuantity = count;
        // Eight slots in two layers of 2 by 2, starting at 1.05, just above the top board, whose
        // upper face is at 1.045.
        shelf.pos = Column(s, go.Transform, 8, 4, 0.5f, 0.35f, 1.05f);
        // Shifts each slot right by its place in the layer, so the 2 by 2 block spreads along the
        // counter. The x values -0.25, 0.25, -0.25, 0.25 become -0.25, 0.5, 0.25, 1.0, while z
        // stays as it was.
        for (int i = 0; i < shelf.pos.Length; i++) shelf.pos[i].Transform.LocalPosition += new Vector3(0.25f * (i % 4), 0f, 0f);
        var spot = s.CreateObject("MatPlace", go.Transform);
        spot.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        shelf.matPlace = spot.AddComponent<MatPlace>();
        shelf.matPlace.pos = new[] { s.CreateObject("Deposit", spot.Transform) };

        var label = go.AddComponent<shelfNumbers>();
        label.shelf = shelf;
        label.text = Ui.WorldText(go.Transform, "Count", "x0", new Vector3(0f, 2.4f, 0f), 0.6f, Color.White);
        // The child has its own tag and trigger, so contact with it can be told from contact with
        // the shelf, and AreaInfo leads from it back to the shelf. It reaches from z -2.1 to -1.1
        // and the shelf's zone ends at -1.3, so the two overlap by 0.2.
        var shop = s.CreateObject(goods.productName + " shop", go.Transform);
        shop.Tag = "Shelf";
        shop.Transform.LocalPosition = new Vector3(0f, 0f, -1.6f);
        Zone(shop, new Vector3(2f, 1f, 1f));
        shop.AddComponent<AreaInfo>().shelf = shelf;
    }

    /// <summary>
    /// Makes what field, pen and bakery have in common. The Model child must be created before the
    /// others, since the callers fetch it with GetChild(0). The caller still has to set the kind
    /// flag, the times, products and matPlace.pos, none of which is filled here.
    /// </summary>
    private static FarmSlot Slot(Scene s, string name, Vector3 at, Stack pile, Goods goods, Vector3 zone)
    {
        var go = s.CreateObject(name);
        go.Tag = "Farm";
        go.Transform.Position = at;
        // The first child carries the progress ring.
        ModelBuilder.Root(s, "Model", default, go.Transform);
        Zone(go, zone);
        var slot = go.AddComponent<FarmSlot>();
        slot.goodsPrefabs = goods.prefab;
        slot.stack = pile;
        slot.feedMax = 10;
        slot.need = Ui.WorldText(go.Transform, "Need", "!", new Vector3(0f, 2.6f, 0f), 1f, Color.Hex("#FFC83D")).GameObject;
        slot.harvstMeIcon = Ui.WorldText(go.Transform, "Harvest", "Harvest!", new Vector3(0f, 2.6f, 0f), 0.6f, Color.Hex("#7BD957")).GameObject;
        slot.AIWorkingSpot = s.CreateObject("Work spot", go.Transform);
        var spot = s.CreateObject("MatPlace", go.Transform);
        slot.matPlace = spot.AddComponent<MatPlace>();
        // The ring follows the longer side of the zone: the 4 by 3.5 field gives 4 * 0.55 = 2.2.
        Border(s, go, MathF.Max(zone.X, zone.Z) * 0.55f, noMoney: true);
        return slot;
    }

    /// <summary>
    /// Lays out six plants and starts them partway through growth. products[i] is the whole plant
    /// and fruits[i] is the ear on that same plant, so the two arrays must keep the same length and
    /// order.
    /// </summary>
    private static void Field(Scene s, Goods wheat, Stack pile, Vector3 at)
    {
        var slot = Slot(s, "Wheat field", at, pile, wheat, new Vector3(4f, 1f, 3.5f));
        slot.isFarm = true;
        slot.plantTime = 1.5f;
        slot.growTime = 8f;
        slot.harvestTime = 1.5f;
        var model = slot.Transform.GetChild(0);
        Part(model, PrimitiveShape.Box, new Vector3(0f, 0.05f, 0f), new Vector3(3.6f, 0.1f, 3f), Soil, "Soil");
        slot.products = new GameObject[6];
        slot.fruits = new GameObject[6];
        for (int i = 0; i < 6; i++)
        {
            // Three columns and two rows around the centre, using whole-number division for the
            // row. Plant 4 has column 1 and row 1, so it stands at x 0 and z 0.6.
            var plant = ModelBuilder.Root(s, "Plant " + i, new Vector3((i % 3 - 1) * 1.1f, 0.1f, (i / 3 - 0.5f) * 1.2f), model);
            var stem = Part(plant.Transform, PrimitiveShape.Cone, new Vector3(0f, 0.4f, 0f), new Vector3(0.35f, 0.8f, 0.35f), Leaf, "Stem");
            stem.AddComponent<PlantSway>().Enabled = false;
            stem.AddComponent<PlantPhysic>().sway = stem.GetComponent<PlantSway>();
            // Keeps the stem at child index 0, ahead of the ear that is added next.
            stem.Transform.SetAsFirstSibling();
            var ear = Part(plant.Transform, PrimitiveShape.Sphere, new Vector3(0f, 0.85f, 0f), new Vector3(0.3f, 0.45f, 0.3f), Color.Hex("#E5C25A"), "Ear");
            plant.SetActive(false);
            slot.products[i] = plant;
            slot.fruits[i] = ear;
        }

        slot.matPlace!.pos = new[] { s.CreateObject("Deposit", slot.matPlace.Transform) };

        // The colony opens with the wheat half grown.
        foreach (var plant in slot.products) plant.SetActive(true);
        // Status, visible plants and time belong together: the plants were switched off as they
        // were built and are switched on just above to match this state. The 4 is half of
        // growTime, so it has to change when growTime does.
        slot.farmStatus = 1;
        slot.time = 4f;
    }

    /// <summary>
    /// Here feed is the id of the goods the slot needs, not an amount; Build passes the wheat id.
    /// The slot has noFruit set and no fruits array, and its three bottles are the products.
    /// </summary>
    private static void Pen(Scene s, Goods milk, Stack pile, Vector3 at, int feed)
    {
        var slot = Slot(s, "Cow pen", at, pile, milk, new Vector3(4f, 1f, 3f));
        slot.isCattle = true;
        slot.materialsNeeded = new[] { feed };
        slot.plantTime = 1.5f;
        slot.growTime = 6f;
        slot.harvestTime = 1.5f;
        slot.noFruit = true;
        var model = slot.Transform.GetChild(0);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            // Even steps give the sides at x 1.9 and -1.9 with panels running along Z, odd steps
            // the front and back at z 1.5 and -1.5 with panels along X. Sizes and distances match,
            // so the panels meet at the corners.
            Part(model, PrimitiveShape.Box, new Vector3(MathF.Cos(a) * 1.9f, 0.4f, MathF.Sin(a) * 1.5f),
                i % 2 == 0 ? new Vector3(0.12f, 0.8f, 3f) : new Vector3(3.8f, 0.8f, 0.12f), Wood, "Fence");
        }

        var cow = ModelBuilder.Root(s, "Cow", new Vector3(0f, 0f, 0.3f), model);
        Part(cow.Transform, PrimitiveShape.Box, new Vector3(0f, 0.8f, 0f), new Vector3(0.8f, 0.7f, 1.4f), Color.White, "Body", castShadow: true);
        Part(cow.Transform, PrimitiveShape.Box, new Vector3(0f, 1f, 0.85f), new Vector3(0.5f, 0.5f, 0.45f), Color.Hex("#3A3A3A"), "Head");
        for (int i = 0; i < 4; i++)
        {
            Part(cow.Transform, PrimitiveShape.Box, new Vector3(i % 2 == 0 ? -0.28f : 0.28f, 0.22f, i < 2 ? -0.5f : 0.5f), new Vector3(0.16f, 0.45f, 0.16f),
                Color.Hex("#3A3A3A"), "Leg");
        }

        slot.products = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var bottle = MilkItem(s, milk);
            // MilkItem creates the bottle outside the pen. Dropping its world position lets the
            // local values below place it in front of the cow, at x -0.6, 0 and 0.6.
            bottle.Transform.SetParent(model, worldPositionStays: false);
            bottle.Transform.LocalPosition = new Vector3(-0.6f + 0.6f * i, 0f, -1f);
            bottle.Transform.LocalScale = new Vector3(1.6f);
            bottle.SetActive(false);
            slot.products[i] = bottle;
        }

        var trough = s.CreateObject("Trough", slot.matPlace!.Transform);
        trough.Transform.LocalPosition = new Vector3(1.2f, 0.2f, -0.9f);
        slot.matPlace.pos = new[] { trough };
    }

    /// <summary>
    /// Like Pen, it takes the id of the goods it uses up, here called flour, for which Build passes
    /// wheat. It sets no harvestTime, so that field keeps its default.
    /// </summary>
    private static void Bakery(Scene s, Goods bread, Stack pile, Vector3 at, int flour)
    {
        var slot = Slot(s, "Bakery", at, pile, bread, new Vector3(3.5f, 1f, 3.5f));
        slot.isFactory = true;
        slot.materialsNeeded = new[] { flour };
        slot.plantTime = 0.4f;
        slot.growTime = 3f;
        var model = slot.Transform.GetChild(0);
        var oven = ModelBuilder.Root(s, "Oven", default, model);
        Part(oven.Transform, PrimitiveShape.Box, new Vector3(0f, 0.9f, 0.4f), new Vector3(2.2f, 1.8f, 1.6f), Color.Hex("#D9534F"), "Walls", castShadow: true);
        Part(oven.Transform, PrimitiveShape.Cylinder, new Vector3(0.6f, 2.2f, 0.6f), new Vector3(0.35f, 1f, 0.35f), Metal, "Chimney");
        Part(oven.Transform, PrimitiveShape.Box, new Vector3(0f, 0.6f, -0.41f), new Vector3(0.9f, 0.6f, 0.02f), Color.Hex("#3A2A20"), "Door");
        // The single product is an empty, inactive object that marks a place. It hangs under the
        // model rather than the oven, so the oven's animation does not move it.
        var output = s.CreateObject("Output", model);
        output.Transform.LocalPosition = new Vector3(0f, 0.5f, -1f);
        output.SetActive(false);
        slot.products = new[] { output };
        slot.matPlace!.Transform.LocalPosition = new Vector3(-1.5f, 0f, -1.2f);
        // Four slots at four per layer fill one layer only, so the layer height of 0.3 has no
        // effect until more slots are added.
        slot.matPlace.pos = Column(s, slot.matPlace.Transform, 4, 4, 0.4f, 0.3f, 0.05f);
        slot.animator = Working(oven);
    }

    // The oven breathes while it bakes.
    private static Animator Working(GameObject oven)
    {
        var controller = new AnimationController().AddParameter("Work", AnimationParameterType.Bool);
        var layer = controller.AddLayer("Base");
        layer.AddState(new AnimationState("Idle", 1f, true, null));
        // The height follows one sine wave per cycle and the tilt two. At phase 0.125 the oven is
        // about 0.057 up and tilted 2 degrees; at 0.25 it is 0.08 up and level. Both are 0 at
        // phase 0 and 1, so the loop closes without a jump.
        layer.AddState(new AnimationState("Working", 0.5f, true, static (phase, _, pose) =>
            pose[(int)BoneId.Body] = new BonePose(new Vector3(0f, 0.08f * MathF.Sin(phase * MathF.Tau), 0f), Rotations.FromEuler(0f, 0f, 2f * MathF.Sin(phase * MathF.Tau * 2f)))));
        // The state names and the parameter name are matched as text, so renaming one means
        // changing the states, both transitions and whatever sets "Work".
        layer.AddTransition(new AnimationTransition("Idle", "Working", 0.1f, AnimationCondition.If("Work")));
        layer.AddTransition(new AnimationTransition("Working", "Idle", 0.2f, AnimationCondition.IfNot("Work")));
        var animator = oven.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Bind(BoneId.Body, oven.Transform);
        return animator;
    }

    /// <summary>
    /// The pad and the content are siblings under one entry, so the content can be switched on or
    /// off without touching the pad. The entry is returned because Build puts it into the unlock
    /// order.
    /// </summary>
    private static GameObject PadEntry(Scene s, Vector3 at, float price)
    {
        var entry = s.CreateObject("Orchard");
        entry.Transform.Position = at;
        var content = ModelBuilder.Root(s, "Content", default, entry.Transform);
        Part(content.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.35f, 1.6f, 0.35f), DarkWood, "Trunk", castShadow: true);
        Part(content.Transform, PrimitiveShape.Sphere, new Vector3(0f, 2.2f, 0f), new Vector3(1.8f, 1.6f, 1.8f), Leaf, "Crown", castShadow: true);
        var padObj = s.CreateObject("Pad", entry.Transform);
        padObj.Tag = "Unlock";
        ModelBuilder.AddPart(padObj.Transform, Mesh.Ring(0.78f), new Vector3(0f, 0.03f, 0f), new Vector3(2.2f, 1f, 2.2f), Material.Glow(Color.White), "Rim");
        Zone(padObj, new Vector3(2f, 1f, 2f));
        var pad = padObj.AddComponent<Unlock>();
        pad.unlock = content;
        pad.price = price;
        pad.exp = 20f;
        Border(s, padObj, 1.4f, noMoney: false);
        return entry;
    }

    /// <summary>
    /// Person makes the figure and Walker makes it controllable; this adds the speed, the tag and
    /// three helper objects that start hidden. Build links the seat and truck cart later, through
    /// Truck.
    /// </summary>
    private static PlayerControl Player(Scene s, FloatingJoystick stick, Vector3 at)
    {
        var body = Person(s, "Player", at, Color.Hex("#3C7DD9"));
        body.Tag = "Player";
        var pc = Walker(s, body, stick, 20, -0.55f);
        pc.speed = 6f;
        pc.ZZZ = Ui.WorldText(body.Transform, "ZZZ", "Zzz", new Vector3(0.4f, 2.9f, 0f), 0.5f, Color.Hex("#BFD7FF")).GameObject;
        pc.ZZZ.SetActive(false);
        pc.Speedy = Ui.WorldText(body.Transform, "Speedy", ">>", new Vector3(0f, 3f, 0f), 0.6f, Color.Hex("#FF7A3D")).GameObject;
        pc.Speedy.SetActive(false);
        pc.tool = Part(body.Transform, PrimitiveShape.Cylinder, new Vector3(0.45f, 1f, 0.3f), new Vector3(0.08f, 0.8f, 0.08f), DarkWood, "Hoe");
        pc.tool.SetActive(false);
        pc.money = TownTemplates.CashBundle;
        return pc;
    }

    private static GameObject Person(Scene s, string name, Vector3 at, Color shirt)
    {
        var body = ModelBuilder.Root(s, name, at);
        Part(body.Transform, PrimitiveShape.Capsule, new Vector3(0f, 1f, 0f), new Vector3(0.9f, 0.7f, 0.9f), shirt, "Body", castShadow: true);
        Part(body.Transform, PrimitiveShape.Sphere, new Vector3(0f, 1.95f, 0f), new Vector3(0.62f, 0.62f, 0.62f), Color.Hex("#F5C9A0"), "Head");
        Part(body.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 2.28f, 0f), new Vector3(0.7f, 0.08f, 0.7f), Color.Hex("#F1C232"), "Hat");
        return body;
    }

    /// <summary>
    /// Sets up movement and carrying for both the player and the truck. The number of slots is the
    /// length of CartPos, 20 for the player and 40 for the truck, and back is their z offset,
    /// negative behind the body.
    /// </summary>
    private static PlayerControl Walker(Scene s, GameObject body, FloatingJoystick stick, int slots, float back)
    {
        var controller = body.AddComponent<CharacterController>();
        var cart = body.AddComponent<Cart>();
        cart.CartPos = new GameObject[slots];
        for (int i = 0; i < slots; i++)
        {
            cart.CartPos[i] = s.CreateObject("CartPos " + i, body.Transform);
            // One column with 0.32 between slots, so slot 0 is at 0.9 and the player's slot 19 at
            // 6.98. Truck replaces these positions with its own grid.
            cart.CartPos[i].Transform.LocalPosition = new Vector3(0f, 0.9f + 0.32f * i, back);
        }

        var pc = body.AddComponent<PlayerControl>();
        pc._characterController = controller;
        pc._joystick = stick;
        pc.cart = cart;
        return pc;
    }
}
