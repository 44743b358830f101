namespace Farm;

/// <summary>
/// The player's progress while the game runs: money, experience and level, how far the unlock order has got,
/// the carrying capacity and every timer of the game. Other components reach it through <see cref="instance"/>
/// and read or write its fields directly.
/// <para>Creation registers the instance; the first-frame set-up hides all unlockable content; every frame
/// advances the clocks, applies the save record once (<see cref="LoadGame"/>) and notices a completed level.</para>
/// </summary>
public sealed partial class GameManager : Behaviour
{
    /// <summary>Cooldown the wheel sets after a free turn; a restored wait never exceeds it.</summary>
    internal const float FreeSpinCooldown = 600f;

    public static GameManager? instance;

    public float money;
    public List<GameObject> shops = new();
    public int moneyPerPack;
    public GameObject[] unlockOrder = Array.Empty<GameObject>();
    public int currentUnlocked;
    public int maxCart;
    public int level;
    public float currentExp;
    public float maxExp;
    public float reward;
    public bool gainExp = true;
    public bool draggable = true;
    public float incomeBoostTime;
    public float speedBoostTime;
    public float truckTime;
    public float incomeBoost = 1f;
    public float speedBoost = 1f;
    public float freeSpinTimer;
    public bool firstRolled;
    public float totalPlayTime;
    public bool load;
    public int some1Taking;
    public float playTime;

    private readonly List<FocusCamera> _focusCameras = new();

    protected override void Awake()
    {
        freeSpinTimer = 0f;
        instance = this;
        shops = new List<GameObject>();
    }

    protected override void Start()
    {
        level = 1;
        gainExp = true;
        UpdateStats();
        draggable = true;
        UpdateCurrentShops();
        for (int i = 0; i < unlockOrder.Length; i++) Content(i)?.SetActive(false);
        StartSequence(Delay());
    }

    protected override void Update()
    {
        TimerManage();
        if (!load) LoadGame();
        if (currentExp >= maxExp && draggable) LevelUp();
        if (!gainExp) currentExp = maxExp;

        if (truckTime > 0f) maxCart = level + 9 >= 30 ? 80 : 40;
        else maxCart = level + 9;

        if (Input.GetKeyDown(Key.A)) money += 1000f;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Recomputes the carrying capacity, the experience target and the level reward from <see cref="level"/>.</summary>
    public void UpdateStats()
    {
        maxCart = Math.Min(level + 9, 40);
        maxExp = MaxExpAt(level);
        reward = maxExp * 0.3f;
    }

    internal static float MaxExpAt(int level) =>
        level < 5 ? 100f * MathF.Pow(1.3f, level - 1) : 219.69998f * MathF.Pow(1.3f, level - 4);

    /// <summary>Rebuilds <see cref="shops"/> from the active objects tagged "Shelf".</summary>
    public void UpdateCurrentShops()
    {
        shops.Clear();
        Engine.FindGameObjectsWithTag("Shelf", shops);
    }

    /// <summary>Advances play time, the boosts, the truck and the wheel's free turn by this frame's game time.</summary>
    public void TimerManage()
    {
        float dt = Time.DeltaTime;
        playTime += dt;
        totalPlayTime += dt;

        if (incomeBoostTime > 0f)
        {
            incomeBoostTime -= dt;
            incomeBoost = 2f;
        }
        else
        {
            incomeBoost = 1f;
        }

        if (truckTime > 0f) truckTime -= dt;

        if (speedBoostTime > 0f)
        {
            speedBoostTime -= dt;
            speedBoost = 2f;
        }
        else
        {
            speedBoost = 1f;
        }

        if (freeSpinTimer > 0f) freeSpinTimer -= dt;
    }

    /// <summary>Opens the level-up panel and pins experience at the target until the reward is taken.</summary>
    public void LevelUp()
    {
        if (SoundManager.instance is { } sm) sm.PlaySound(sm.Clip(SoundSlots.LevelOrArea));
        gainExp = false;
        var ui = UIManager.instance;
        if (ui == null) return;
        ui.UILevelUp?.SetActive(true);
        ui.UpdateLevelUpUI(level + 9, level + 10, reward, maxExp * 1.3f / 10f);
    }

    /// <summary>After 1 s, every active focus camera shows <paramref name="focus"/>.</summary>
    public IEnumerator<Wait> DelayFocus(GameObject focus)
    {
        yield return Wait.Seconds(1f);
        _focusCameras.Clear();
        Engine.FindObjectsOfType(_focusCameras);
        for (int i = 0; i < _focusCameras.Count; i++) _focusCameras[i].SetCameraFocus(focus);
    }

    /// <summary>Takes the level reward: the next level begins and the money and bonus experience fly in.</summary>
    public IEnumerator<Wait> GetLevelUpRewardAdsCoroutine(float money, float exp, bool reward)
    {
        level += 1;
        gainExp = true;
        currentExp = 0f;
        if (level == 3 && Engine.Find("PlayerWithCar") is { } truck) StartSequence(DelayFocus(truck));
        UpdateStats();

        var player = Engine.FindWithTag("Player")?.Transform;
        for (int i = 0; i < 5; i++)
        {
            EffectManager.instance?.GetMoneyEffect(money / 5f, player);
            EffectManager.instance?.GetExpEffect(exp / 5f, player);
            yield return Wait.NextFrame;
        }

        if (!reward) yield break;
        for (int i = 0; i < 10; i++)
        {
            EffectManager.instance?.GetMoneyEffect(money / 5f, player);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>The start-up scene step: after 2 s the game scene is the active one.</summary>
    public IEnumerator<Wait> Delay()
    {
        yield return Wait.Seconds(2f);
        Log.Debug("Current active : " + Engine.Scenes.Active.Name);
    }

    private GameObject? Entry(int i) => i >= 0 && i < unlockOrder.Length && unlockOrder[i].Alive() ? unlockOrder[i] : null;

    private GameObject? Content(int i) => Child(Entry(i), 0);

    private GameObject? Pad(int i) => Child(Entry(i), 1);

    private static GameObject? Child(GameObject? entry, int index) =>
        entry != null && entry.Transform.ChildCount > index ? entry.Transform.GetChild(index).GameObject : null;
}
