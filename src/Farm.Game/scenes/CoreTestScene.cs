/*
 * Assembles a small playable colony entirely in code. Register chains two scenes, where the first
 * builds nothing and only requests the second, and Build fills that second one. Build makes the
 * managers first, then the view and ground through World, the three entries through Entry and
 * Line, and last the player and HUD, whose parts are wired back into the effects manager. Entry
 * fixes a child order that Content, and through it Line and Build, depends on.
 */
namespace Farm;

/// <summary>
/// A small colony for running the game core on its own, headless or in the window: the managers, a lit ground,
/// three unlock entries in a row (a field with an upgrade line, a shop with a shelf, a barn behind a level gate),
/// a pile, the player's carry stack and the whole HUD. The A key adds money; the upgrade screen opens once the
/// field is bought. <see cref="Register"/> puts it at build index 2 behind a loading step at index 0.
/// </summary>
public static class CoreTestScene
{
    /// <summary>
    /// Equal to AppScenes.Game, the index this colony also gets when GameBoot passes Build to
    /// AppScenes.Register.
    /// </summary>
    public const int Index = 2;

    /// <summary>Registers the scene (index 2) and a loading step (index 0) that moves on to it, and loads scene 0.</summary>
    public static void Register(Engine engine)
    {
        // Runs when scene 0 is built, not at registration, so naming an index that is registered
        // on the next line works. The scene argument is ignored.
        engine.Scenes.Register(0, "Loading", _ => engine.Scenes.LoadSceneAsync(Index));
        engine.Scenes.Register(Index, "Core", Build);
        engine.Scenes.LoadScene(0);
    }

    /// <summary>
    /// Uses nothing but the scene it receives, because GameBoot can also register it without
    /// calling Register here.
    /// </summary>
    public static void Build(Scene s)
    {
        var managers = s.CreateObject("GameManager");
        var gm = managers.AddComponent<GameManager>();
        managers.AddComponent<DataManager>();
        gm.moneyPerPack = 10;
        gm.money = 0f;
        // Kept in a local because its three HUD targets can be set only after the HUD is built at
        // the end.
        var effects = s.CreateObject("Effects").AddComponent<EffectManager>();
        effects.rainbowUnlock = TownTemplates.RainbowUnlock;
        effects.dustTrail = TownTemplates.DustTrail;
        effects.money = TownTemplates.MoneyIcon;
        effects.star = TownTemplates.ExpStar;
        effects.noInternetText = TownTemplates.NoInternetNotice;
        s.CreateObject("Tweens").AddComponent<TweenPresets>();
        TownTemplates.SoundPlayer(s);
        s.CreateObject("Language").AddComponent<LanguageManager>();

        World(s);
        // Ids must differ between goods: Stack compares its product's id with each shelf's
        // productNeeded, and uses it to look up its saved count.
        var wheat = new Goods { id = 1, income = 2f, exp = 5f, productName = "Wheat" };
        var corn = new Goods { id = 2, income = 3f, exp = 6f, productName = "Corn" };
        var milk = new Goods { id = 3, income = 5f, exp = 8f, productName = "Milk" };

        var field = Entry(s, "WheatField", new Vector3(-6f, 0f, 6f), 60f, 40f, 0, Color.Hex("#E5C25A"));
        Line(field, wheat, 36, type: 0, Star);
        var slot = s.CreateObject("Wheat slot", Content(field).Transform).AddComponent<FarmSlot>();
        slot.productID = wheat.id;
        slot.isFarm = true;
        // No display slots are assigned, so this pile keeps a count but creates no items to show
        // it.
        var pile = s.CreateObject("Wheat pile", Content(field).Transform).AddComponent<Stack>();
        pile.productToShow = wheat;

        var shop = Entry(s, "CornStall", new Vector3(0f, 0f, 6f), 120f, 60f, 0, Color.Hex("#F4A236"));
        Line(shop, corn, 47, type: 3, Coin);
        var shelf = s.CreateObject("Corn shelf", Content(shop).Transform);
        shelf.Tag = "Shelf";
        var counter = shelf.AddComponent<Shelf>();
        counter.productToShow = corn;
        // Must carry the same id as productToShow, since a Stack searching for its shelf compares
        // only this number.
        counter.productNeeded = corn.id;

        var barn = Entry(s, "CowBarn", new Vector3(6f, 0f, 6f), 300f, 80f, 2, Color.Hex("#D9534F"));
        Line(barn, milk, 40, type: 1, Heart);
        // Lists the entry roots that Entry returned, not their pads or contents, from left to
        // right.
        gm.unlockOrder = new[] { field, shop, barn };

        var player = ModelBuilder.Root(s, "Player", new Vector3(0f, 0f, 0f));
        // TapKetHang looks up this tag to find where its money effects go.
        player.Tag = "Player";
        ModelBuilder.AddPart(player.Transform, Mesh.Capsule, new Vector3(0f, 1f, 0f), new Vector3(0.9f, 0.7f, 0.9f), Material.Solid(Color.Hex("#3C7DD9")), "Body", castShadow: true);
        ModelBuilder.AddPart(player.Transform, Mesh.Sphere, new Vector3(0f, 1.95f, 0f), new Vector3(0.62f, 0.62f, 0.62f), Material.Solid(Color.Hex("#F5C9A0")), "Head");
        var cart = player.AddComponent<Cart>();

        var ui = HudBuilder.Build(s);
        ui.playerCart = cart;
        var (moneyBar, levelStar) = HudBuilder.Targets(ui);
        effects.MoneyBar = moneyBar.GetComponent<RectTransform>();
        effects.starEXPBar = levelStar.GetComponent<RectTransform>();
        // The money bar must have a parent with a RectTransform-bearing object: without a parent
        // this line throws.
        effects.effectUI = moneyBar.Transform.Parent!.GameObject.GetComponent<RectTransform>();

    }

    /// <summary>
    /// Static, so each sprite is made once and shared by repeated builds.
    /// </summary>
    private static readonly Sprite Star = Sprite.Procedural(SpriteKeys.Star);
    private static readonly Sprite Coin = Sprite.Procedural(SpriteKeys.Coin);
    private static readonly Sprite Heart = Sprite.Procedural(SpriteKeys.Heart);

    private static void World(Scene s)
    {
        var eye = new Vector3(0f, 16f, -12f);
        var camera = s.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = eye;
        // The aim point minus the eye is (0, -16, 16), so the camera looks down at 45 degrees.
        camera.Transform.Rotation = Rotations.LookRotation(new Vector3(0f, 0f, 4f) - eye);
        camera.AddComponent<Camera>().FieldOfView = 45f;

        // Repeats the main camera's position, rotation and field of view, so the two describe the
        // same picture; change them together.
        var normal = s.CreateObject("Normal view");
        normal.Transform.Position = eye;
        normal.Transform.Rotation = camera.Transform.Rotation;
        normal.AddComponent<VirtualCamera>().FieldOfView = 45f;

        var focus = s.CreateObject("Focus view");
        focus.Tag = "FocusCamera";
        // This direction is the exact opposite of the follow offset (0, 9, -6) below, which keeps
        // the followed target in the centre of the view. Changing one requires changing the other.
        focus.Transform.Rotation = Rotations.LookRotation(new Vector3(0f, -9f, 6f));
        var view = focus.AddComponent<VirtualCamera>();
        view.Priority = 20;
        view.FieldOfView = 40f;
        view.FollowOffset = new Vector3(0f, 9f, -6f);
        s.CreateObject("Focus camera").AddComponent<FocusCamera>().virtualCamera = view;
        // Switched off only after it is configured. The FocusCamera component sits on a separate
        // object, so it stays active while the view is off.
        focus.SetActive(false);

        var sun = s.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(Light.DefaultDirection);
        sun.AddComponent<Light>();

        ModelBuilder.AddPart(ModelBuilder.Root(s, "Ground").Transform, Mesh.Plane, Vector3.Zero, new Vector3(60f, 1f, 60f),
            Material.Patterned(Color.Hex("#7CC357"), SurfacePattern.Noise, Color.Hex("#68AE45"), 1.6f), "Grass");
    }

    /// <summary>An unlock entry: child 0 its content (a coloured block), child 1 its pad with a price label and a trigger volume.</summary>
    private static GameObject Entry(Scene s, string name, Vector3 at, float price, float exp, int minLevel, Color colour)
    {
        var entry = ModelBuilder.Root(s, name, at);
        // Created before the pad, which is what makes it child 0 for Content.
        var content = ModelBuilder.Root(s, name + " content", default, entry.Transform);
        ModelBuilder.AddPart(content.Transform, Mesh.Box, new Vector3(0f, 0.75f, 0f), new Vector3(3.5f, 1.5f, 3.5f), Material.Solid(colour), "Block", castShadow: true);

        // Four units nearer the player's start than the block: with the entry at z 6, the pad lies
        // at z 2. The 0.03 lift keeps the rim from coinciding with the ground at y 0.
        var pad = ModelBuilder.Root(s, name + " pad", new Vector3(0f, 0.03f, -4f), entry.Transform);
        pad.Tag = "Unlock";
        var look = ModelBuilder.Root(s, "Look", default, pad.Transform);
        ModelBuilder.AddPart(look.Transform, Mesh.Ring(0.78f), Vector3.Zero, new Vector3(2.4f, 1f, 2.4f), Material.Glow(Color.Hex("#FFFFFF")), "Rim");
        var label = s.CreateObject("Price", look.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var text = label.AddComponent<WorldText>();
        text.Size = 0.8f;
        text.Font = GameFonts.EnglishOutline;

        var box = pad.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Matches the 2.4 by 2.4 scale of the rim, so the volume follows the visible ring.
        box.Size = new Vector3(2.4f, 1f, 2.4f);
        var unlock = pad.AddComponent<Unlock>();
        unlock.priceText = text;
        // The content is the pad's sibling, not its child, so switching either one off leaves the
        // other active.
        unlock.unlock = content;
        unlock.price = price;
        unlock.exp = exp;
        unlock.minLevel = minLevel;
        return entry;
    }

    /// <summary>
    /// Adds the upgrade line to the entry root and gives it two extra parts. Needs an entry that
    /// already has its content.
    /// </summary>
    private static void Line(GameObject entry, Goods goods, int title, int type, Sprite sprite)
    {
        var line = entry.AddComponent<LevelMangament>();
        line.goods = goods;
        line.titleIndex = title;
        line.type = type;
        line.multiple = 1.5f;
        line.sprite = sprite;
        var extras = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            // The two parts stand at x -1.2 for i = 0 and x 1.2 for i = 1. They hang under the
            // content, so they are hidden whenever it is.
            extras[i] = ModelBuilder.AddPart(Content(entry).Transform, Mesh.Cylinder, new Vector3(-1.2f + 2.4f * i, 2f, 1.2f), new Vector3(0.6f, 1f, 0.6f),
                Material.Solid(Color.Hex("#FFFFFF")), "Extra " + i);
        }

        line.unlocks = extras;
    }

    /// <summary>
    /// Expects an entry root from Entry. A child placed ahead of the content would silently
    /// redirect the slot, pile, shelf and extras to it.
    /// </summary>
    private static GameObject Content(GameObject entry) => entry.Transform.GetChild(0).GameObject;
}
