namespace Farm;

public sealed partial class ColonyBuilder
{
    /// <summary>How far in front of its stand a shelf's customers stand.</summary>
    private const float ShopperDistance = 2.1f;

    private static readonly Color[] CounterColours = { Color.Hex("#3CC7B4"), Color.Hex("#FF8A3D") };

    /// <summary>
    /// A shelf in the market: the tiered stand (content, facing the street) with its display slots, and in front of it
    /// the shop: the body customers walk to (tagged "Shelf", facing the stand), whose trigger volume also takes the
    /// deliveries of the player and the shippers.
    /// </summary>
    private void ShelfStand(GameObject content, Goods goods)
    {
        var p = Data.Product(goods.productName)!;
        var c = content.Transform;
        var slots = new List<GameObject>();
        var stand = ShopModels.Shelf(c, Vector3.Zero, 0f, p.Main, 3, 4, slots);

        var shop = Shapes.Group(c, goods.productName + " shop", new Vector3(0f, 0f, ShopperDistance), 180f);
        shop.Tag = "Shelf";
        var zone = shop.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0f, 1f, 0.6f);
        zone.Size = new Vector3(3f, 2f, 3f);
        var shelf = shop.AddComponent<Shelf>();
        shelf.productNeeded = goods.id;
        shelf.productToShow = goods;
        shelf.pos = slots.ToArray();
        shelf.matPlace = Deposit(stand.Transform, new Vector3(0f, 1.2f, 0f), 1);
        shop.AddComponent<AreaInfo>().shelf = shelf;

        var label = Ui.WorldText(stand.Transform, "Count", "x0", new Vector3(0f, 2.25f, -0.25f), 0.55f, Color.White, GameFonts.EnglishOutline);
        label.OutlineColor = Paint.Darker(p.Main, 0.5f);
        var count = label.GameObject.AddComponent<shelfNumbers>();
        count.text = label;
        count.shelf = shelf;
        var badge = Shapes.Group(stand.Transform, "Badge", new Vector3(0f, 1.55f, -0.3f));
        badge.Transform.LocalScale = new Vector3(0.9f);
        ItemModels.Build(badge.Transform, p.Item, p.Main, p.Accent);
        Solid(c, new Vector3(0f, 0f, -0.1f), new Vector3(2.6f, 1.4f, 1.6f));
    }

    /// <summary>
    /// Checkout <paramref name="index"/>: the counter (tagged "Cashier" while open) at the head of its railed lane of line
    /// places, the work place behind it where a clerk or the player stands, and its cash pile. The first stands in
    /// the world from the start; the second is the content of its entry.
    /// </summary>
    private Cashier Checkout(int index, GameObject? content)
    {
        var at = ColonyLayout.Counters[index];
        var parent = content?.Transform ?? ModelBuilder.Root(_s, "Checkout " + (index + 1)).Transform;
        if (content != null)
        {
            content.Transform.Position = Vector3.Zero;
            content.Transform.Rotation = Quaternion.Identity;
        }

        var counter = Shapes.Group(parent, "Counter " + (index + 1), at, ColonyLayout.CounterTurn);
        ShopModels.Counter(counter.Transform, Vector3.Zero, 0f, CounterColours[index % CounterColours.Length]);
        var body = counter.AddComponent<BoxCollider>();
        body.IsTrigger = true;
        body.Center = new Vector3(0f, 1f, 1.7f);
        body.Size = new Vector3(2.4f, 2f, 1.6f);
        Solid(counter.Transform, Vector3.Zero, new Vector3(2.8f, 1.1f, 1.2f));

        var places = ColonyLayout.LinePlacesOf(index);
        var line = new GameObject[places.Length];
        var queue = Shapes.Group(parent, "Line " + (index + 1)).Transform;
        for (int i = 0; i < places.Length; i++)
        {
            // Each place faces the one ahead of it, the first faces the counter.
            var ahead = i == 0 ? at : places[i - 1];
            line[i] = Shapes.Group(queue, "LinePos" + i, places[i], Heading(places[i], ahead));
            Shapes.Box(line[i].Transform, new Vector3(0f, 0.02f, 0f), new Vector3(0.9f, 0.02f, 0.9f), Material.Solid(Color.Hex("#FFFFFF").WithAlpha(0.35f)), "Spot");
        }

        Rails(queue, ColonyLayout.LinePaths[index], ColonyLayout.LineExitSides[index], at);

        var cashier = counter.AddComponent<Cashier>();
        cashier.linePos = line;
        cashier.exitLane = ExitLaneEnd(queue, ColonyLayout.LinePaths[index], ColonyLayout.LineExitSides[index]);
        cashier.moneyPrefab = TownTemplates.CashBundle;
        var audio = counter.AddComponent<AudioSource>();
        audio.Clip = SoundSlots.Counter;
        audio.PlayOnAwake = false;
        cashier.audioSource = audio;

        var pileAt = ColonyLayout.CashPiles[index];
        var pile = TownTemplates.CashPile(_s, "MoneyPile " + (index + 1), pileAt, 20, parent);
        PadModels.ZoneBorder(pile.Transform, "Border", new Vector2(1.9f, 1.5f), new Vector3(0f, 0.04f, 0f), Paint.Gold);
        cashier.moneyPile = pile;

        var work = Shapes.Group(parent, "CashierWorkPlace " + (index + 1), ColonyLayout.WorkPlaces[index]);
        var zone = work.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0f, 1f, 0f);
        zone.Size = new Vector3(1.5f, 2f, 1.7f);
        PadModels.ZoneBorder(work.Transform, "Border", new Vector2(1.4f, 1.6f), new Vector3(0f, 0.05f, 0f), Color.Hex("#FFFFFF"));
        work.AddComponent<CashierWorkPlace>().cashier = cashier;
        Interact(work, noMoney: true);

        _counters.Add(cashier);
        return cashier;
    }

    /// <summary>A clerk in an apron standing at counter <paramref name="counter"/>'s work place: a body tagged "Farmer".</summary>
    private void CashierWorker(GameObject content, int counter)
    {
        content.Transform.Position = ColonyLayout.WorkPlaces[counter];
        content.Transform.Rotation = Shapes.Yaw(ColonyLayout.CounterTurn);
        var clerk = Shapes.Group(content.Transform, "Cashier");
        clerk.Tag = "Farmer";
        var figure = PeopleModels.Person(clerk.Transform, "Model", PeopleModels.Cashier);
        clerk.AddComponent<MovingBody>();
        var body = clerk.AddComponent<CapsuleCollider>();
        body.IsTrigger = true;
        body.Center = new Vector3(0f, 1f, 0f);
        body.Radius = 0.4f;
        body.Height = 2f;
        if (counter < _counters.Count) _counters[counter].cashierAnimator = figure.Animator;
    }

    /// <summary>
    /// The rails of a straight queue lane, each a solid the townsfolk walk around. The far end stays open. At the head
    /// one rail reaches the counter; the other (<paramref name="exitSide"/>) stops behind the first place, leaving the
    /// gap into the exit lane beside it, whose outer rail and a short rail at the counter close it everywhere but at
    /// the far end.
    /// </summary>
    private void Rails(Transform parent, Vector2[] path, float exitSide, Vector3 counter)
    {
        var head = path[0];
        var end = path[^1];
        var dir = Vector2.Normalize(end - head);
        var n = Normal(dir);
        float w = ColonyLayout.LineHalfWidth;
        float back = Vector2.Dot(new Vector2(counter.X, counter.Z) - head, dir) - 0.3f;
        Rail(parent, head + dir * -1.0f - n * (exitSide * w), end - n * (exitSide * w));
        Rail(parent, head + dir * (ColonyLayout.LineSpacing * 0.6f) + n * (exitSide * w), end + n * (exitSide * w));
        float outer = w + ColonyLayout.ExitLaneWidth;
        Rail(parent, head + dir * back + n * (exitSide * outer), end + n * (exitSide * outer));
        Rail(parent, head + dir * back + n * (exitSide * (w + 0.1f)), head + dir * back + n * (exitSide * outer));
    }

    /// <summary>
    /// A point in the middle of the exit lane just past its open far end, out in the street: leaving customers walk
    /// there before they turn for their exit, clear of the mouth of the queue lane beside it.
    /// </summary>
    private static GameObject ExitLaneEnd(Transform parent, Vector2[] path, float exitSide)
    {
        var end = path[^1];
        var dir = Vector2.Normalize(end - path[0]);
        var at = end + dir * 0.8f + Normal(dir) * (exitSide * (ColonyLayout.LineHalfWidth + ColonyLayout.ExitLaneWidth * 0.5f));
        return Shapes.Group(parent, "ExitLane", new Vector3(at.X, 0f, at.Y));
    }

    private static void Rail(Transform parent, Vector2 a, Vector2 b)
    {
        var from = new Vector3(a.X, 0f, a.Y);
        var to = new Vector3(b.X, 0f, b.Y);
        var model = ShopModels.QueueRail(parent, from, to);
        var box = model.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.Size = new Vector3(Vector3.Distance(from, to) + 0.1f, 1f, 0.15f);
    }

    private static Vector2 Normal(Vector2 d)
    {
        var n = Vector2.Normalize(d);
        return new Vector2(n.Y, -n.X);
    }

    /// <summary>Heading in degrees from <paramref name="from"/> towards <paramref name="to"/> on the ground.</summary>
    private static float Heading(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;
}
