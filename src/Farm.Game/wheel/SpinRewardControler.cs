namespace Farm;

/// <summary>
/// The prize side of a wheel panel: writes the eight prize labels and turns a prize number into its payout.
/// Money prizes follow the price of the pad on offer, experience prizes the experience the level needs; both arrive
/// as icons that fly from the wheel to the HUD and pay their share on landing. Boosts and the free turn are set at once.
/// <para>Enabled: snapshots the pad's price and the level's target and writes the labels. First frame: the first
/// wheel writes its own labels over them. Disabled: the first wheel hands the game over to the normal flow.</para>
/// </summary>
public sealed class SpinRewardControler : Behaviour
{
    /// <summary>Icons start this far above the wheel, in canvas units.</summary>
    private const float IconLift = 350f;

    /// <summary>Spread of an icon's curve, in canvas units.</summary>
    private const float IconSpread = 300f;

    /// <summary>Remaining time a boost prize sets, in seconds.</summary>
    private const float BoostPrize = 150f;

    public Text? prizeText1;
    public Text? prizeText2;
    public Text? prizeText3;
    public Text? prizeText4;
    public Text? prizeText5;
    public Text? prizeText6;
    public Text? prizeText7;
    public Text? prizeText8;
    public Template? money;
    public Template? exp;
    public GameObject? moneyPos;
    public GameObject? expPos;
    public float price;
    public float maxExp;
    public GameManager? gameManager;
    public bool first;

    protected override void OnEnable() => UpdatePrize();

    protected override void Start()
    {
        gameManager = GameManager.instance;
        if (first) FirstPrize();
    }

    protected override void OnDisable()
    {
        if (!first) return;
        if (GameManager.instance is { } gm && gm.Alive()) gm.UpdateUnlocked();
        if (UIManager.instance is { } ui && ui.Alive()) ui.BottomUI?.SetActive(true);
    }

    /// <summary>The payout of prize <paramref name="prize"/> on the ordinary wheel; running the action pays.</summary>
    public Action GetPrice(float prize)
    {
        if (prize == 1f) return () => Fly(exp, expPos, 5, CurrentMaxExp() / 10f, 1);
        if (prize == 2f) return () => Fly(money, moneyPos, 10, price / 5f, 0);
        if (prize == 3f) return () => Fly(exp, expPos, 15, CurrentMaxExp() * 0.3f, 1);
        if (prize == 4f) return () => Fly(money, moneyPos, 20, price * 0.5f, 0);
        if (prize == 5f) return () => Fly(exp, expPos, 25, CurrentMaxExp() * 0.5f, 1);
        return Boost(prize);
    }

    /// <summary>The payout of prize <paramref name="prize"/> on the first wheel: fixed money amounts.</summary>
    public Action GetFirstPrice(float prize)
    {
        if (prize == 2f) return () => Fly(money, moneyPos, 10, 120f, 0);
        if (prize == 4f) return () => Fly(money, moneyPos, 20, 150f, 0);
        return GetPrice(prize);
    }

    /// <summary>Snapshots the pad's price and the level's target and writes the ordinary labels.</summary>
    internal void UpdatePrize()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        if (PadOnOffer(gm) is { } pad) price = pad.price;
        maxExp = gm.maxExp;

        Write(prizeText1, Plus(maxExp / 10f));
        Write(prizeText2, Plus(price / 5f));
        Write(prizeText3, Plus(maxExp * 0.3f));
        Write(prizeText4, Plus(price * 0.5f));
        Write(prizeText5, Plus(maxExp * 0.5f));
        Write(prizeText6, Entry(55) + " + 150s");
        Write(prizeText7, Entry(56) + " +150s");
        Write(prizeText8, Entry(34));
    }

    /// <summary>The first wheel's labels.</summary>
    internal void FirstPrize()
    {
        Write(prizeText1, Plus(maxExp / 10f));
        Write(prizeText2, Plus(price * 0.5f));
        Write(prizeText3, Plus(maxExp * 0.3f));
        Write(prizeText4, "+150");
        Write(prizeText5, Plus(maxExp * 0.5f));
        Write(prizeText6, Entry(55) + " +150s");
        Write(prizeText7, Entry(56) + " +150s");
        Write(prizeText8, Entry(34));
    }

    /// <summary>Flies <paramref name="times"/> icons, one per frame, each paying <paramref name="amount"/> ÷ <paramref name="times"/> on landing; <paramref name="type"/> 0 is money, 1 experience.</summary>
    internal IEnumerator<Wait> MakePrize(Template? template, GameObject? destination, int times, float amount, int type)
    {
        float share = amount / times;
        for (int i = 0; i < times; i++)
        {
            yield return Wait.NextFrame;
            if (template == null || !destination.Alive())
            {
                // Without an icon to fly, the share is paid at once rather than lost.
                Pay(share, type);
                continue;
            }

            var icon = Instantiate(template, Transform.Parent);
            var own = Transform.Position;
            if (icon.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(own.X, own.Y + IconLift);
            float duration = Random.Range(1f, 1.5f);
            ParabolicMovement.Screen(icon, icon.Transform.Position, destination!.Transform.Position, duration, IconSpread, Random,
                () => Land(icon, share, type));
        }
    }

    private void Fly(Template? template, GameObject? destination, int times, float amount, int type)
    {
        if (GameObject.ActiveInHierarchy) StartSequence(MakePrize(template, destination, times, amount, type));
    }

    private void Land(GameObject icon, float share, int type)
    {
        Destroy(icon);
        if (type == 1 && expPos.Alive()) TweenPresets.instance?.ScaleBig(expPos!, 1.2f, 0.1f);
        Pay(share, type);
        if (Random.Range(0, 2) == 0 && SoundManager.instance is { } sound)
        {
            sound.CreateSound(sound.Clip(type == 0 ? 5 : 9), Transform.Position, 0.5f);
        }
    }

    private static void Pay(float share, int type)
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        if (type == 0) gm.money += share;
        else gm.currentExp += share;
    }

    private static Action Boost(float prize)
    {
        if (prize == 6f) return static () => { if (GameManager.instance is { } gm) gm.incomeBoostTime = BoostPrize; };
        if (prize == 7f) return static () => { if (GameManager.instance is { } gm) gm.speedBoostTime = BoostPrize; };
        return static () => { if (GameManager.instance is { } gm) gm.freeSpinTimer = 0f; };
    }

    private static float CurrentMaxExp() => GameManager.instance?.maxExp ?? 0f;

    /// <summary>The pad on child 1 of the entry on sale.</summary>
    private static Unlock? PadOnOffer(GameManager gm)
    {
        int i = gm.currentUnlocked;
        if (i < 0 || i >= gm.unlockOrder.Length || !gm.unlockOrder[i].Alive()) return null;
        var entry = gm.unlockOrder[i].Transform;
        return entry.ChildCount > 1 ? entry.GetChild(1).GameObject.GetComponent<Unlock>() : null;
    }

    private static string Plus(float value) => "+" + UIManager.FormatNumber(MathF.Ceiling(value));

    private static string Entry(int index) => LanguageManager.instance?.GetText(index) ?? "";

    private static void Write(Text? label, string value)
    {
        if (label != null) label.Value = value;
    }
}
