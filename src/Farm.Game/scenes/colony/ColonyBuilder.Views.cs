namespace Farm;

public sealed partial class ColonyBuilder
{
    /// <summary>Where the normal view sits above and behind the player: high enough in portrait to show a field and its pile around the farmer.</summary>
    public static readonly Vector3 NormalOffset = new(0f, 23f, -17.5f);

    /// <summary>The wider view inside the market and the checkout lines.</summary>
    public static readonly Vector3 MarketOffset = new(0f, 27f, -20.5f);

    /// <summary>The focus view on a new pad or the truck.</summary>
    public static readonly Vector3 FocusOffset = new(0f, 17f, -13f);

    private CamFollow? _camFollow;

    /// <summary>
    /// The views look at a point this far north of the player: in portrait this puts the farmer mid-way between the
    /// HUD's top and bottom bars, with room to the south for the piles, shop fronts and queues it works at.
    /// </summary>
    private const float LookAhead = 1.0f;

    /// <summary>The progress ring over a production slot: a world canvas whose first child is the radial fill.</summary>
    private static readonly Template Ring = new("Ring", s =>
    {
        var go = s.CreateObject("Ring");
        go.Transform.LocalScale = new Vector3(0.014f);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(100f, 100f);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Billboard = true;
        var fill = Ui.Image(rt, "Fill", Anchor.Center, Vector2.Zero, new Vector2(90f, 90f), Sprite.Procedural(SpriteKeys.Circle), Color.Hex("#7BD957"), raycastTarget: false);
        fill.Filled(FillMethod.Radial360, FillOrigin.Top, 0f);
        Ui.Image(fill.RectTransform, "Rim", Anchor.Center, Vector2.Zero, new Vector2(100f, 100f), Sprite.Procedural(SpriteKeys.Ring), Color.White, raycastTarget: false);
        return go;
    });

    /// <summary>The HUD and its panels (from the HUD builder), the ring template and the effects that fly to the HUD.</summary>
    private UIManager BuildHud()
    {
        var ui = HudBuilder.Build(_s);
        ui.timerPrefab ??= Ring;
        var effects = _s.CreateObject("EffectManager").AddComponent<EffectManager>();
        effects.dustTrail = TownTemplates.DustTrail;
        effects.rainbowUnlock = TownTemplates.RainbowUnlock;
        effects.money = TownTemplates.MoneyIcon;
        effects.star = TownTemplates.ExpStar;
        effects.noInternetText = TownTemplates.NoInternetNotice;
        var (money, level) = HudBuilder.Targets(ui);
        effects.MoneyBar = money.GetComponent<RectTransform>();
        effects.starEXPBar = level.GetComponent<RectTransform>();
        if (_s.Engine.FindWithTag("MainUI2")?.GetComponent<RectTransform>() is { } top)
        {
            effects.effectUI = Ui.Rect(top, "Notices", Anchor.Center, new Vector2(0f, 300f), new Vector2(900f, 200f));
        }

        return ui;
    }

    /// <summary>The floating joystick on a full-screen canvas under the HUD, so the HUD's buttons take their presses first.</summary>
    private FloatingJoystick BuildJoystick()
    {
        var canvas = Ui.Canvas(_s, "Joystick canvas", sortingOrder: -10);
        return Ui.Joystick(canvas.RectTransform, "Joystick", 150f, Sprite.Procedural(SpriteKeys.Ring), Sprite.Procedural(SpriteKeys.Circle));
    }

    /// <summary>
    /// The main camera under the camera brain; the normal view following the <see cref="CamFollow"/> target; the wider
    /// market view swapped in by a zone over the market and the lines; the focus view (tagged "FocusCamera", off).
    /// </summary>
    private void Cameras()
    {
        var follow = _s.CreateObject("CamFollow");
        follow.Transform.Position = ColonyLayout.PlayerStart;
        _camFollow = follow.AddComponent<CamFollow>();

        var main = _s.CreateObject("Main Camera");
        main.Tag = Camera.MainCameraTag;
        main.Transform.Position = ColonyLayout.PlayerStart + NormalOffset;
        main.Transform.Rotation = Look(NormalOffset);
        var camera = main.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.FarClip = 200f;
        CameraBrain.Of(_s.Engine).DefaultBlendTime = 0.8f;

        var normal = View("Normal view", follow.Transform, NormalOffset, 10);
        var market = View("Market view", follow.Transform, MarketOffset, 10);
        market.GameObject.SetActive(false);
        var zone = _s.CreateObject("Market zone");
        zone.Transform.Position = new Vector3(7f, 0f, -15.5f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 1f, 0f);
        box.Size = new Vector3(48f, 2f, 23f);
        var detector = zone.AddComponent<PlayerDetectorForCamera>();
        detector.normalCam = normal.GameObject;
        detector.newCam = market.GameObject;

        var focus = View("Focus view", null, FocusOffset, 20);
        focus.GameObject.Tag = "FocusCamera";
        focus.BlendInTime = 0.7f;
        _s.CreateObject("FocusCamera").AddComponent<FocusCamera>().virtualCamera = focus;
        focus.GameObject.SetActive(false);

        if (_dev) normal.GameObject.AddComponent<LookCamera>();
    }

    private VirtualCamera View(string name, Transform? follow, Vector3 offset, int priority)
    {
        var go = _s.CreateObject(name);
        go.Transform.Position = ColonyLayout.PlayerStart + offset;
        go.Transform.Rotation = Look(offset);
        var view = go.AddComponent<VirtualCamera>();
        view.Follow = follow;
        view.FollowOffset = offset;
        view.FieldOfView = 45f;
        view.Priority = priority;
        return view;
    }

    /// <summary>The fixed rotation of a view at <paramref name="offset"/> that looks a little ahead of its target.</summary>
    private static Quaternion Look(Vector3 offset) => Rotations.LookRotation(new Vector3(0f, 0f, LookAhead) - offset);

    /// <summary>Points the HUD, the counters and the camera at the player and the truck.</summary>
    private void WireHud()
    {
        if (Hud != null)
        {
            Hud.playerCart = Player.cart;
            Hud.truckCart = Truck.cart;
        }

        var first = _counters.Count > 0 ? _counters[0] : null;
        Player.cashier = first;
        Truck.cashier = first;
        foreach (var c in _counters) c.playerControl = Player;
        if (_camFollow != null) _camFollow.player = Player.GameObject;
    }

    private void Guide()
    {
        var go = _s.CreateObject("Guide");
        var arrow = go.AddComponent<GuideArrow>();
        arrow.shape = PadModels.GuideArrow(go.Transform);
        arrow.shape.SetActive(false);
    }

    /// <summary>The development pad: walking onto it gives 10000 money and opens every entry. Placed with the "dev" flag only.</summary>
    private void DevPad()
    {
        var pad = _s.CreateObject("UnlockAll");
        pad.Transform.Position = ColonyLayout.UnlockAllSpot;
        Shapes.Box(pad.Transform, new Vector3(0f, 0.03f, 0f), new Vector3(1.8f, 0.04f, 1.8f), Paint.Glow(Paint.Purple), "Look");
        var label = Ui.WorldText(pad.Transform, "Label", "DEV", new Vector3(0f, 0.1f, 0f), 0.5f, Color.White, GameFonts.EnglishOutline, billboard: false);
        label.Transform.LocalRotation = Shapes.Pitch(90f);
        var box = pad.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.Size = new Vector3(1.8f, 1f, 1.8f);
        pad.AddComponent<UnlockAll>().unlock = true;
    }
}
