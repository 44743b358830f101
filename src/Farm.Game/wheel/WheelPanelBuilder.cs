namespace Farm;

/// <summary>The widgets of a wheel panel.</summary>
public sealed class WheelPanel
{
    public required GameObject Root;
    public required RectTransform Window;
    public required FortuneWheelManager Manager;
    public required SpinRewardControler Rewards;
    public required GameObject Circle;
    public required Text[] PrizeTexts;
    public required Button FreeTurnButton;
    public required Button PaidTurnButton;
    public required Button CloseButton;
}

/// <summary>
/// Builds a lucky-wheel panel: eight coloured sectors with their prize labels and icons on a wheel that turns, a
/// fixed pointer at the top, a free-turn button, an advert-turn button and a close button. Sector i pays prize i + 1.
/// The panel is left inactive; the HUD opens it.
/// </summary>
public static class WheelPanelBuilder
{
    public const int SectorCount = 8;

    private const float Radius = 400f;
    private static readonly Vector2 WindowSize = new(980f, 1420f);
    private static readonly Vector2 WheelCentre = new(0f, 60f);

    /// <summary>Weights of the eight sectors, prize 1 first: small prizes come up more often than large ones.</summary>
    public static readonly float[] DefaultWeights = { 120f, 120f, 80f, 70f, 40f, 80f, 80f, 50f };

    public static readonly Color[] SectorColors =
    {
        Color.Hex("#FF6B6B"), Color.Hex("#FFA94D"), Color.Hex("#FFD43B"), Color.Hex("#69DB7C"),
        Color.Hex("#38D9A9"), Color.Hex("#4DABF7"), Color.Hex("#9775FA"), Color.Hex("#F783AC"),
    };

    /// <summary>The flying money icon of the prizes.</summary>
    public static readonly Template MoneyIcon = Icon("WheelMoney", PanelStyle.Coin);

    /// <summary>The flying experience icon of the prizes.</summary>
    public static readonly Template ExpIcon = Icon("WheelExp", PanelStyle.Star);

    /// <summary>
    /// Builds a wheel panel under <paramref name="parent"/>, which stays active so icons in flight still land. Money icons
    /// fly to <paramref name="moneyTarget"/> and experience icons to <paramref name="expTarget"/>. With <paramref name="first"/>
    /// it is the first wheel a new player gets.
    /// </summary>
    public static WheelPanel Build(RectTransform parent, bool first, GameObject? moneyTarget, GameObject? expTarget, float[]? weights = null)
    {
        var (root, window, card) = PanelStyle.Popup(parent, first ? "FirstSpinWheel" : "SpinWheel", WindowSize, new Vector2(0f, 20f));
        // Icons start from this panel's world position, its bottom-left corner: 350 units above the parent's centre.
        root.Pivot = Anchor.BottomLeft;
        root.Stretch(Anchor.BottomLeft, Anchor.TopRight);
        PanelStyle.Title(card, 23);

        var wheel = Ui.Rect(card, "Wheel", Anchor.Center, WheelCentre, new Vector2(Radius * 2f, Radius * 2f));
        Ui.Image(wheel, "Halo", Anchor.Center, Vector2.Zero, new Vector2(Radius * 2.5f, Radius * 2.5f), PanelStyle.Glow, PanelStyle.Gold.WithAlpha(0.55f), raycastTarget: false);
        var rays = Ui.Image(wheel, "Rays", Anchor.Center, Vector2.Zero, new Vector2(Radius * 2.4f, Radius * 2.4f), PanelStyle.Star, Color.White.WithAlpha(0.35f), raycastTarget: false);
        var spin = rays.GameObject.AddComponent<SpinAnimation>();
        spin.spinAxis = new Vector3(0f, 0f, 1f);
        spin.spinDuration = 12f;
        spin.isLooping = true;
        Ui.Image(wheel, "Rim", Anchor.Center, Vector2.Zero, new Vector2(Radius * 2f + 60f, Radius * 2f + 60f), PanelStyle.Circle, Color.Hex("#B5651D"), raycastTarget: false);
        Ui.Image(wheel, "RimGold", Anchor.Center, Vector2.Zero, new Vector2(Radius * 2f + 36f, Radius * 2f + 36f), PanelStyle.Circle, PanelStyle.Gold, raycastTarget: false);

        var circle = Ui.Rect(wheel, "Circle", Anchor.Center, Vector2.Zero, new Vector2(Radius * 2f, Radius * 2f));
        var prizeTexts = new Text[SectorCount];
        for (int i = 0; i < SectorCount; i++) prizeTexts[i] = Sector(circle, i);
        for (int i = 0; i < SectorCount; i++) Divider(circle, i);
        for (int i = 0; i < 16; i++) Bulb(wheel, i);

        Ui.Image(wheel, "Hub", Anchor.Center, Vector2.Zero, new Vector2(150f, 150f), PanelStyle.Circle, PanelStyle.Gold, raycastTarget: false);
        Ui.Image(wheel, "HubStar", Anchor.Center, Vector2.Zero, new Vector2(96f, 96f), PanelStyle.Star, Color.White, raycastTarget: false);
        Pointer(wheel);

        var manager = root.GameObject.AddComponent<FortuneWheelManager>();
        var rewards = root.GameObject.AddComponent<SpinRewardControler>();
        rewards.first = first;
        rewards.money = MoneyIcon;
        rewards.exp = ExpIcon;
        rewards.moneyPos = moneyTarget;
        rewards.expPos = expTarget;
        rewards.prizeText1 = prizeTexts[0];
        rewards.prizeText2 = prizeTexts[1];
        rewards.prizeText3 = prizeTexts[2];
        rewards.prizeText4 = prizeTexts[3];
        rewards.prizeText5 = prizeTexts[4];
        rewards.prizeText6 = prizeTexts[5];
        rewards.prizeText7 = prizeTexts[6];
        rewards.prizeText8 = prizeTexts[7];

        var (free, _) = PanelStyle.PillButton(card, "FreeTurn", Anchor.Bottom, new Vector2(-225f, 140f), new Vector2(410f, 150f), PanelStyle.Green, -1,
            manager.TurnWheelButtonClick);
        var (paid, _) = PanelStyle.PillButton(card, "PaidTurn", Anchor.Bottom, new Vector2(225f, 140f), new Vector2(410f, 150f), PanelStyle.Purple, 24,
            manager.TurnWheelButtonClick);
        AdvertTag(paid.GetComponent<RectTransform>()!);
        var close = PanelStyle.Close(card, () => UIManager.instance?.TurnOffPopUp(window));
        PanelStyle.Press(root.GameObject, free, paid, close);

        var sectors = new FortuneWheelSector[SectorCount];
        for (int i = 0; i < SectorCount; i++)
        {
            float prize = i + 1;
            var sector = new FortuneWheelSector { Probability = weights != null && i < weights.Length ? weights[i] : DefaultWeights[i] };
            sector.RewardCallback.AddListener(() => manager.RewardCoins(prize));
            sectors[i] = sector;
        }

        manager.Sectors = sectors;
        manager.Circle = circle.GameObject;
        manager.FreeTurnButton = free;
        manager.PaidTurnButton = paid;
        manager.btnClose = close;
        manager.spinReward = rewards;

        root.GameObject.SetActive(false);
        return new WheelPanel
        {
            Root = root.GameObject,
            Window = window,
            Manager = manager,
            Rewards = rewards,
            Circle = circle.GameObject,
            PrizeTexts = prizeTexts,
            FreeTurnButton = free,
            PaidTurnButton = paid,
            CloseButton = close,
        };
    }

    /// <summary>
    /// Sector <paramref name="i"/> spans 45 degrees clockwise from 45 × i past the top of the unturned wheel, so the
    /// pointer at the top sits inside it when the wheel rests at its stopping angle less 20 degrees.
    /// </summary>
    private static Text Sector(RectTransform circle, int i)
    {
        float step = 360f / SectorCount;
        var wedge = Ui.Image(circle, "Sector" + (i + 1), Anchor.Center, Vector2.Zero, new Vector2(Radius * 2f, Radius * 2f), PanelStyle.Circle, SectorColors[i], raycastTarget: false);
        wedge.Filled(FillMethod.Radial360, FillOrigin.Top, 1f / SectorCount);
        wedge.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, -step * i);

        // Labels and icons stand upright along the sector's middle, reading from the rim inwards.
        float middle = step * i + step * 0.5f;
        var slot = Ui.Rect(circle, "Prize" + (i + 1), Anchor.Center, Vector2.Zero, new Vector2(10f, 10f));
        slot.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, -middle);
        Ui.Image(slot, "Icon", Anchor.Center, new Vector2(0f, Radius * 0.8f), new Vector2(84f, 84f), PrizePicture(i), PrizeTint(i), raycastTarget: false);
        var label = PanelStyle.Label(slot, "prizeText" + (i + 1), new Vector2(0f, Radius * 0.53f), new Vector2(170f, 120f), 32f, Color.White);
        label.Wrap = true;
        return label;
    }

    private static Sprite PrizePicture(int i) => (i + 1) switch
    {
        1 or 3 or 5 => PanelStyle.Star,
        2 or 4 => PanelStyle.Coin,
        6 => PanelStyle.Coin,
        7 => PanelStyle.Arrow,
        _ => PanelStyle.Ring,
    };

    private static Color PrizeTint(int i) => (i + 1) switch
    {
        2 or 4 or 6 => PanelStyle.Gold,
        _ => Color.White,
    };

    private static void Divider(RectTransform circle, int i)
    {
        var line = Ui.Rect(circle, "Divider" + (i + 1), Anchor.Center, Vector2.Zero, new Vector2(8f, Radius), new Vector2(0.5f, 0f));
        line.GameObject.AddComponent<Image>().Color = Color.White;
        line.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        line.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, -360f / SectorCount * i);
    }

    /// <summary>Small lights around the rim.</summary>
    private static void Bulb(RectTransform wheel, int i)
    {
        float a = i * (MathF.PI * 2f / 16f);
        var at = new Vector2(MathF.Sin(a), MathF.Cos(a)) * (Radius + 18f);
        Ui.Image(wheel, "Bulb" + i, Anchor.Center, at, new Vector2(22f, 22f), PanelStyle.Circle, i % 2 == 0 ? Color.White : Color.Hex("#FFF3BF"), raycastTarget: false);
    }

    /// <summary>A red arrow over the top of the wheel, pointing down into it.</summary>
    private static void Pointer(RectTransform wheel)
    {
        var at = new Vector2(0f, Radius + 30f);
        var back = Ui.Image(wheel, "PointerBack", Anchor.Center, at, new Vector2(150f, 130f), PanelStyle.Arrow, Color.White, raycastTarget: false);
        back.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, -90f);
        var arrow = Ui.Image(wheel, "Pointer", Anchor.Center, at, new Vector2(120f, 100f), PanelStyle.Arrow, PanelStyle.Ribbon, raycastTarget: false);
        arrow.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, -90f);
    }

    /// <summary>The "watch an advert" mark on the paid-turn button.</summary>
    private static void AdvertTag(RectTransform button)
    {
        var tag = Ui.Image(button, "Ad", Anchor.TopRight, new Vector2(-30f, -10f), new Vector2(90f, 60f), PanelStyle.Pill, PanelStyle.Gold, raycastTarget: false);
        var label = PanelStyle.Label(tag.RectTransform, "AdText", Vector2.Zero, new Vector2(80f, 50f), 34f, Color.White);
        label.Value = "AD";
    }

    private static Template Icon(string name, Sprite picture) => new(name, scene =>
    {
        var go = scene.CreateObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(90f, 90f);
        var image = go.AddComponent<Image>();
        image.Sprite = picture;
        image.Color = PanelStyle.Gold;
        image.RaycastTarget = false;
        return go;
    });
}
