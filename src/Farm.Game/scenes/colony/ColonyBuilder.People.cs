namespace Farm;

public sealed partial class ColonyBuilder
{
    /// <summary>Carry slots on the player's back: more than the capacity at any level the colony reaches on foot.</summary>
    public const int PlayerSlots = 60;

    public const int HandSlots = 10;

    public const float PlayerSpeed = 6.5f;
    public const float TruckSpeed = 9f;
    public const float CustomerSpeed = 4.4f;
    public const float WorkerSpeed = 4f;

    /// <summary>The walking farmer, named and tagged "Player", whose model is "Player_001@Breathing Idle".</summary>
    private PlayerControl BuildPlayer()
    {
        var body = _s.CreateObject("Player");
        body.Tag = "Player";
        body.Transform.Position = ColonyLayout.PlayerStart;
        var figure = PeopleModels.Person(body.Transform, AnimationEvents.PlayerModel, PeopleModels.Farmer);
        figure.Model.AddComponent<AnimationEvents>();
        var controller = body.AddComponent<CharacterController>();
        controller.Radius = 0.45f;
        var cart = Carrier(body, PlayerSlots, new Vector3(0f, 1.05f, -0.62f), ItemModels.StackStep);

        var pc = body.AddComponent<PlayerControl>();
        pc._characterController = controller;
        pc._joystick = Joystick;
        pc.speed = PlayerSpeed;
        pc.cart = cart;
        pc.money = TownTemplates.CashBundle;
        pc.animator = figure.Animator;
        pc.tool = figure.Tool;
        pc.ZZZ = Sleep(body.Transform, figure.Height + 0.6f);
        pc.Speedy = Speed(body.Transform);
        return pc;
    }

    /// <summary>
    /// The delivery truck "PlayerWithCar" at its parking place: its own controller (off until boarded), a carrier over
    /// the bed covering the truck's capacity, the driver figure three children down, the fuel gauge above it, the
    /// engine and horn, and the unloading point where a finished drive's cargo is sold.
    /// </summary>
    private PlayerControl BuildTruck(PlayerControl walker)
    {
        var root = _s.CreateObject("PlayerWithCar");
        root.Transform.Position = ColonyLayout.TruckParking;
        var parts = TruckModels.Build(root.Transform, Paint.Red, Paint.White);
        var offer = root.AddComponent<BoxCollider>();
        offer.IsTrigger = true;
        offer.Center = new Vector3(0f, 1f, 0f);
        offer.Size = new Vector3(3.2f, 2f, 5.4f);
        var controller = root.AddComponent<CharacterController>();
        controller.Radius = 1.1f;
        controller.Enabled = false;
        var cart = root.AddComponent<Cart>();
        cart.CartPos = parts.Cargo;

        var drive = root.AddComponent<PlayerControl>();
        drive.car = true;
        drive._characterController = controller;
        drive._joystick = Joystick;
        drive.speed = TruckSpeed;
        drive.rotationSpeed = 220f;
        drive.cart = cart;
        drive.mainPlayer = walker.GameObject;
        drive.driver = parts.Driver.Model;
        drive.money = TownTemplates.CashBundle;
        drive.Enabled = false;

        var looks = parts.Looks.AddComponent<CarAnimation>();
        looks.wheel1 = Wheel(parts.FrontAxle);
        looks.wheel2 = Wheel(parts.RearAxle);
        looks.scaleAmount = 0.12f / TruckModels.LooksScale;
        looks.trailEffect = TownTemplates.DustTrail;
        looks.truckCart = parts.Bed;
        looks.truckBody = parts.Body;
        var engine = parts.Looks.AddComponent<AudioSource>();
        engine.Clip = SoundSlots.Engine;
        engine.Loop = true;
        engine.PlayOnAwake = true;
        engine.Volume = 0f;
        looks.engineSound = engine;
        var horn = Shapes.Group(root.Transform, "Horn").AddComponent<AudioSource>();
        horn.Clip = SoundSlots.Horn;
        horn.PlayOnAwake = false;
        looks.bimbimSound = horn;
        (looks.fuelImage, looks.fuelText) = FuelGauge(root.Transform);

        walker.seat = parts.Seat.Transform;
        walker.carCart = cart;
        var unloading = _s.CreateObject("TapKetHang");
        unloading.Transform.Position = ColonyLayout.UnloadingPoint;
        unloading.AddComponent<TapKetHang>();
        return drive;
    }

    /// <summary>A farm hand for the slots tagged <paramref name="tag"/>, waiting where its entry stands.</summary>
    private void FarmHand(GameObject content, string tag)
    {
        var look = tag switch
        {
            "Farm2" => PeopleModels.Keeper,
            "Farm3" => PeopleModels.Mechanic,
            _ => PeopleModels.FieldHand,
        };
        var (body, figure) = Townsperson(content.Transform, "Farm hand " + tag, look, "Farmer", WorkerSpeed);
        body.Transform.LocalRotation = Shapes.Yaw(180f);
        var ai = body.AddComponent<AIController>();
        ai.famer = true;
        ai.tagFarm = tag;
        ai.cart = Carrier(body, HandSlots, new Vector3(0f, 1.05f, -0.6f), ItemModels.StackStep);
        ai.tool = figure.Tool;
        ai.animator = figure.Animator;
    }

    /// <summary>A shipper who restocks the shelves from the piles and waits at its entry's spot when there is nothing to carry.</summary>
    private void ShipperHand(GameObject content, int index)
    {
        var spot = Shapes.Group(content.Transform, "Waiting spot", Vector3.Zero, 180f);
        var (body, figure) = Townsperson(content.Transform, "Shipper " + index, PeopleModels.Shipper, "Shipper", WorkerSpeed);
        var ai = body.AddComponent<AIController>();
        ai.shipper = true;
        ai.waitingSpot = spot;
        ai.cart = Carrier(body, HandSlots, new Vector3(0f, 1.05f, -0.6f), ItemModels.StackStep);
        ai.animator = figure.Animator;
    }

    /// <summary>
    /// The town's customers: two templates (each copy in one of its outfits), the spawner with its spawn points, and
    /// the town centre they stroll around while a shelf is empty.
    /// </summary>
    private void Townsfolk()
    {
        var centre = _s.CreateObject("Center");
        centre.Tag = "Center";
        centre.Transform.Position = ColonyLayout.TownCentre;

        var spawner = _s.CreateObject("CustomerSpawner").AddComponent<CustomerSpawner>();
        spawner.makers = new CustomerMaker?[] { CustomerMaker(0), CustomerMaker(1) };
        spawner.customerPrefab = new Template?[] { spawner.makers[0]!.Template, spawner.makers[1]!.Template };
        var points = new GameObject?[ColonyLayout.SpawnPoints.Length];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = _s.CreateObject("Spawn point " + (i + 1));
            points[i]!.Transform.Position = ColonyLayout.SpawnPoints[i];
        }

        spawner.spawnLocations = points;
    }

    /// <summary>The maker of customer template <paramref name="which"/>: each copy in one of the template's three outfits.</summary>
    private CustomerMaker CustomerMaker(int which)
    {
        var catalog = Catalog;
        var looks = PeopleModels.Customers;
        return new CustomerMaker("Customer " + (which + 1), looks.Length / 2, (s, outfit) =>
        {
            var look = looks[(which + 2 * outfit) % looks.Length];
            var body = s.CreateObject("Customer");
            body.Tag = "Customer";
            var figure = PeopleModels.Person(body.Transform, "Model", look);
            var slots = CarrySlots(body, HandSlots, new Vector3(0f, 1.0f, 0.55f), ItemModels.StackStep * 0.9f);
            var (bubble, picture) = WishBubble(body.Transform, figure.Height + 0.7f, catalog);
            var kept = body.AddComponent<CustomerBody>();
            kept.model = figure.Model;
            kept.animator = figure.Animator;
            kept.slots = slots;
            kept.bubble = bubble;
            kept.picture = picture;
            kept.firstPicture = picture.Sprite;
            kept.firstTint = picture.Color;
            return kept;
        }, kept =>
        {
            var body = kept.GameObject;
            kept.Wear<AnimationEvents>(kept.model!);
            Walker(kept.Wear<NavMeshAgent>(body), kept.Wear<CapsuleCollider>(body), CustomerSpeed);
            var ai = kept.Wear<AIController>(body);
            ai.customer = true;
            ai.cart = kept.Wear<Cart>(body);
            ai.cart.CartPos = kept.slots;
            ai.animator = kept.animator;
            ai.wishes = catalog.Wishes;
            ai.bongBong = kept.bubble;
            ai.customerWishPop = kept.picture;
            Tint(kept.Wear<WishTint>(kept.picture!.GameObject), kept.picture, catalog);
        });
    }

    private (GameObject Body, Figure Figure) Townsperson(Transform parent, string name, PersonLook look, string tag, float speed) =>
        Townsperson(parent.GameObject.Scene, parent, name, look, tag, speed);

    /// <summary>A body walking on its navigation agent, its model the first child, a trigger volume for the zones it walks into.</summary>
    private static (GameObject Body, Figure Figure) Townsperson(Scene s, Transform? parent, string name, PersonLook look, string tag, float speed)
    {
        var body = s.CreateObject(name, parent);
        body.Tag = tag;
        var figure = PeopleModels.Person(body.Transform, "Model", look);
        figure.Model.AddComponent<AnimationEvents>();
        Walker(body.AddComponent<NavMeshAgent>(), body.AddComponent<CapsuleCollider>(), speed);
        return (body, figure);
    }

    private static void Walker(NavMeshAgent agent, CapsuleCollider zone, float speed)
    {
        agent.Speed = speed;
        agent.StoppingDistance = 0.35f;
        agent.Radius = 0.4f;
        zone.IsTrigger = true;
        zone.Center = new Vector3(0f, 1f, 0f);
        zone.Radius = 0.4f;
        zone.Height = 2f;
    }

    /// <summary>A carry stack: a column of <paramref name="slots"/> slots from <paramref name="bottom"/> upwards.</summary>
    private static Cart Carrier(GameObject body, int slots, Vector3 bottom, float step)
    {
        var cart = body.AddComponent<Cart>();
        cart.CartPos = CarrySlots(body, slots, bottom, step);
        return cart;
    }

    private static GameObject[] CarrySlots(GameObject body, int slots, Vector3 bottom, float step)
    {
        var column = Shapes.Group(body.Transform, "Stack", bottom).Transform;
        var at = new GameObject[slots];
        for (int i = 0; i < slots; i++) at[i] = Shapes.Group(column, "CartPos" + i, new Vector3(0f, step * i, 0f));
        return at;
    }

    /// <summary>The customer's speech bubble: a white round billboard whose picture a visit's wish tint colours.</summary>
    private static (GameObject Bubble, Image Picture) WishBubble(Transform head, float height, ColonyCatalog catalog)
    {
        var canvas = Ui.WorldCanvas(head, "Bubble", new Vector2(140f, 150f), 0.011f, new Vector3(0f, height, 0f), billboard: true);
        var rt = canvas.RectTransform;
        Ui.Image(rt, "Tail", Anchor.Bottom, new Vector2(0f, 14f), new Vector2(40f, 40f), Sprite.Procedural(SpriteKeys.Diamond), Paint.White, raycastTarget: false);
        Ui.Image(rt, "Back", Anchor.Top, new Vector2(0f, -65f), new Vector2(130f, 130f), Sprite.Procedural(SpriteKeys.Circle), Paint.White, raycastTarget: false);
        var picture = Ui.Image(rt, "Wish", Anchor.Top, new Vector2(0f, -65f), new Vector2(88f, 88f), catalog.Wishes[0], catalog.Tints[0], raycastTarget: false);
        return (canvas.GameObject, picture);
    }

    private static void Tint(WishTint tint, Image picture, ColonyCatalog catalog)
    {
        tint.image = picture;
        tint.pictures = catalog.Wishes;
        tint.tints = catalog.Tints;
    }

    private static SpinTransform Wheel(GameObject axle)
    {
        var spin = axle.AddComponent<SpinTransform>();
        spin.rotationSpeed = 540f;
        spin.Enabled = false;
        return spin;
    }

    /// <summary>The truck's fuel gauge over its roof: a bar (whose parent shows only while driving) and the time left.</summary>
    private static (Image Fill, Text Time) FuelGauge(Transform truck)
    {
        var canvas = Ui.WorldCanvas(truck, "Fuel gauge", new Vector2(260f, 90f), 0.012f, new Vector3(0f, 3.6f, 0f), billboard: true);
        var bar = Ui.Image(canvas.RectTransform, "Bar", Anchor.Center, Vector2.Zero, new Vector2(250f, 80f), Sprite.Procedural(SpriteKeys.Pill), Paint.Black.WithAlpha(0.7f), raycastTarget: false);
        var fill = Ui.Image(bar.RectTransform, "Fuel", Anchor.Left, new Vector2(62f, 0f), new Vector2(110f, 50f), Sprite.Procedural(SpriteKeys.Pill), Paint.Orange, raycastTarget: false);
        fill.Filled(FillMethod.Horizontal, FillOrigin.Left, 1f);
        var time = Ui.Text(bar.RectTransform, "Time", "03:00", Anchor.Right, new Vector2(-62f, 0f), new Vector2(120f, 70f), 44f, color: Color.White, font: GameFonts.EnglishOutline);
        bar.GameObject.SetActive(false);
        return (fill, time);
    }

    /// <summary>The sleep marker over an idle farmer.</summary>
    private static GameObject Sleep(Transform body, float height)
    {
        var zzz = Ui.WorldText(body, "ZZZ", "Z z z", new Vector3(0.4f, height, 0f), 0.6f, Color.White, GameFonts.EnglishOutline);
        zzz.OutlineColor = Paint.BlueDark;
        zzz.GameObject.SetActive(false);
        return zzz.GameObject;
    }

    /// <summary>The speed-boost marker: a glowing ring at the farmer's feet.</summary>
    private static GameObject Speed(Transform body)
    {
        var ring = Shapes.Ring(body, new Vector3(0f, 0.06f, 0f), 1.6f, 0.72f, Paint.Glow(Color.Hex("#8FD3FF")), "Speedy");
        ring.SetActive(false);
        return ring;
    }
}
