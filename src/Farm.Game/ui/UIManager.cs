using System.Globalization;

namespace Farm;

/// <summary>
/// The heads-up display and menu front: writes the player's figures every frame, owns the number and time
/// formats, the sound, music and language switches, the upgrade tabs, pop-ups, pause, reload and quit.
/// <para>Creation reads the switches from the settings store; every frame schedules the first wheel of a new game,
/// writes money, level, experience and the carried count, the switch icons and the badges, then the boost buttons
/// and the unlock offer.</para>
/// </summary>
public sealed partial class UIManager : Behaviour
{
    public static UIManager? instance;

    public bool sound = true;
    public bool music = true;
    public Text? moneyText;
    public Image? EXPBarImage;
    public Text? levelText;
    public Text? expText;
    public Text? cartText;
    public Text? bonusMoneyText;
    public Cart? playerCart;
    public Cart? truckCart;
    public GameObject[] tabs = Array.Empty<GameObject>();
    public GameObject[] tabBtnImages = Array.Empty<GameObject>();
    public Text? oldCart;
    public Text? newCart;
    public Text? reward;
    public Text? expBonus;
    public Transform? musicUI;
    public Transform? soundUI;
    public GameObject? UpgradeIcon;
    public GameObject? SpinNotice;
    public GameObject? FirstSpinWheel;
    public GameObject? unlockRewardUI;
    public Text? incomeRemain;
    public Text? speedRemain;
    public GameObject? vnmeseImage;
    public GameObject? BottomUI;
    public GameObject? UILevelUp;
    public GameObject? CarUI;
    public Template? timerPrefab;
    public bool shouldShowUnlockReward;
    public float oldReward;

    // Last figures written, so a steady frame builds no strings.
    private float _shownMoney = float.NaN;
    private int _shownLevel = -1;
    private float _shownExp = float.NaN;
    private float _shownMaxExp = float.NaN;
    private int _shownCarried = -1;
    private int _shownMaxCart = -1;

    protected override void Awake()
    {
        instance = this;
        var settings = Engine.Settings;
        music = settings.GetFloat("music", 1f) == 1f;
        sound = settings.GetFloat("sound", 1f) == 1f;
        vnmeseImage?.SetActive(settings.GetFloat("language", 1f) == 0f);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null) return;

        if (!gm.firstRolled && DataManager.instance?.gameData == null)
        {
            StartSequence(Delay(OpenFirstWheel, 1.5f));
            BottomUI?.SetActive(false);
            gm.firstRolled = true;
        }

        if (UpgradeIcon != null && !UpgradeIcon.ActiveSelf && Engine.FindObjectOfType<FarmSlot>() != null) UpgradeIcon.SetActive(true);

        float money = MathF.Ceiling(gm.money);
        if (moneyText != null && !Same(money, _shownMoney))
        {
            _shownMoney = money;
            // Large sums change much more often than their short text does.
            Span<char> text = stackalloc char[64];
            Show(moneyText, text[..FormatNumber(money, text)]);
        }

        if (EXPBarImage != null) EXPBarImage.FillAmount = gm.currentExp / gm.maxExp;

        if (levelText != null && gm.level != _shownLevel)
        {
            _shownLevel = gm.level;
            levelText.Value = gm.level.ToString(CultureInfo.InvariantCulture);
        }

        float exp = MathF.Ceiling(gm.currentExp), maxExp = MathF.Ceiling(gm.maxExp);
        if (expText != null && (!Same(exp, _shownExp) || !Same(maxExp, _shownMaxExp)))
        {
            _shownExp = exp;
            _shownMaxExp = maxExp;
            Span<char> text = stackalloc char[130];
            exp.TryFormat(text, out int n, "0", CultureInfo.InvariantCulture);
            text[n++] = '/';
            maxExp.TryFormat(text[n..], out int m, "0", CultureInfo.InvariantCulture);
            Show(expText, text[..(n + m)]);
        }

        var carrier = gm.truckTime > 0f ? truckCart : playerCart;
        int carried = carrier?.inCart ?? 0;
        if (cartText != null && (carried != _shownCarried || gm.maxCart != _shownMaxCart))
        {
            _shownCarried = carried;
            _shownMaxCart = gm.maxCart;
            cartText.Value = carried.ToString(CultureInfo.InvariantCulture) + "/" + gm.maxCart.ToString(CultureInfo.InvariantCulture);
        }

        UpdateSoundIcons();
        SpinNotice?.SetActive(gm.freeSpinTimer <= 0f);
        UpdateBoostButton();
        ShowUnlockReward();
    }

    /// <summary>The "off" mark (child 1) of each switch shows while its channel is off.</summary>
    public void UpdateSoundIcons()
    {
        Mark(musicUI)?.SetActive(!music);
        Mark(soundUI)?.SetActive(!sound);
    }

    /// <summary>Shows page <paramref name="tabIndex"/> of the upgrade screen, scrolled to the top; its tab button stops taking presses.</summary>
    public void OpenTab(int tabIndex)
    {
        if (tabIndex < 0 || tabIndex >= tabs.Length) return;
        foreach (var page in tabs) page?.SetActive(false);
        foreach (var mark in tabBtnImages)
        {
            if (mark == null) continue;
            mark.SetActive(false);
            if (TabButton(mark) is { } button) button.Interactable = true;
        }

        var open = tabs[tabIndex];
        open?.SetActive(true);
        if (open?.GetComponentInChildren<ScrollView>() is { } scroll) scroll.NormalizedPosition = 1f;

        if (tabIndex < tabBtnImages.Length && tabBtnImages[tabIndex] is { } selected)
        {
            selected.SetActive(true);
            if (TabButton(selected) is { } button) button.Interactable = false;
        }
    }

    public void PauseGame() => Time.TimeScale = 0f;

    public void ResumeGame() => Time.TimeScale = 1f;

    public void QuitGame()
    {
        Time.TimeScale = 1f;
        Engine.RequestQuit();
    }

    /// <summary>The app starts over from its first scene, running: a reload from the pause panel must not stay paused.</summary>
    public void ReloadGame()
    {
        Time.TimeScale = 1f;
        Engine.Scenes.LoadScene(0);
    }

    public void ButtonMusicClick(Transform? clicked)
    {
        bool wasOn = music;
        music = !music;
        Store("music", wasOn ? 0f : 1f);
    }

    public void ButtonSoundClick(Transform? clicked)
    {
        bool wasOn = sound;
        sound = !sound;
        Store("sound", wasOn ? 0f : 1f);
    }

    /// <summary>Switches between English and Vietnamese; the flag shows while Vietnamese is chosen.</summary>
    public void ChangeLanguage()
    {
        float x;
        if (vnmeseImage != null)
        {
            vnmeseImage.SetActive(!vnmeseImage.ActiveSelf);
            x = vnmeseImage.ActiveSelf ? 0f : 1f;
        }
        else
        {
            x = LanguageManager.instance is { language: 0f } ? 1f : 0f;
        }

        Store("language", x);
        if (LanguageManager.instance is { } lm)
        {
            lm.language = x;
            lm.SetTextAll();
        }
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public IEnumerator<Wait> Delay(Action action, float seconds)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    private void OpenFirstWheel() => FirstSpinWheel?.SetActive(true);

    private void Store(string key, float value)
    {
        Engine.Settings.SetFloat(key, value);
        Engine.Settings.Save();
    }

    private static GameObject? Mark(Transform? toggle) => toggle != null && toggle.ChildCount > 1 ? toggle.GetChild(1).GameObject : null;

    private static Button? TabButton(GameObject mark) => mark.Transform.Parent?.GameObject.GetComponent<Button>();

    private static bool Same(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));
}
