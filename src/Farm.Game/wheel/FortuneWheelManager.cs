namespace Farm;

/// <summary>
/// The logic of one wheel panel: a free turn every 600 s of game time, otherwise a turn for a rewarded advert.
/// The stopping sector is drawn by weight before the wheel moves; the wheel then turns for 4 s with a smooth
/// start and stop, comes to rest 20 degrees short of the sector's stopping angle and pays its prize.
/// <para>First frame: the first wheel locks its close button until it has paid. Every frame: the free-turn
/// button shows the cooldown or the free-turn text, and a running spin advances.</para>
/// </summary>
public sealed class FortuneWheelManager : Behaviour
{
    /// <summary>Length of a spin in seconds.</summary>
    public const float SpinTime = 4f;

    public Button? PaidTurnButton;
    public Button? FreeTurnButton;
    public Button? btnClose;
    public GameObject? Circle;
    public FortuneWheelSector[] Sectors = Array.Empty<FortuneWheelSector>();
    public SpinRewardControler? spinReward;

    internal bool _isStarted;
    internal float _finalAngle;
    internal float _startAngle;
    internal float _currentLerpRotationTime;
    internal FortuneWheelSector? _finalSector;

    // Whole seconds of cooldown last written to the free-turn label, so a steady frame builds no string.
    private int _shownCooldown = -1;

    protected override void Start()
    {
        if (spinReward != null && spinReward.first && btnClose != null) btnClose.Interactable = false;
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (FreeTurnButton != null && gm != null)
        {
            if (gm.freeSpinTimer > 0f)
            {
                ShowCooldown(gm.freeSpinTimer);
                FreeTurnButton.Interactable = false;
            }
            else
            {
                // A free turn that comes due during a spin waits for the spin to end, or it would restart the wheel and drop the prize.
                FreeTurnButton.Interactable = !_isStarted;
                SetFreeLabelFromTable();
            }
        }

        if (!_isStarted) return;

        _currentLerpRotationTime += Time.DeltaTime;
        if (_currentLerpRotationTime > SpinTime)
        {
            FinishSpin();
            return;
        }

        float x = _currentLerpRotationTime * 0.25f;
        float s = Math.Clamp(x * x * x * (x * (6f * x - 15f) + 10f), 0f, 1f);
        if (Circle != null) Circle.Transform.EulerAngles = new Vector3(0f, 0f, _startAngle + (_finalAngle - _startAngle) * s);
    }

    /// <summary>A turn request from the buttons: free when the cooldown is over, otherwise after a rewarded advert.</summary>
    public void TurnWheelButtonClick()
    {
        var gm = GameManager.instance;
        if (gm == null || _isStarted) return;
        if (gm.freeSpinTimer <= 0f)
        {
            gm.freeSpinTimer = GameManager.FreeSpinCooldown;
            TurnWheel(true);
            return;
        }

        var ads = AdsManager.instance;
        if (ads == null) return;
        ads.ShowReward(() => TurnWheel(false), () => EffectManager.instance?.NoInternet(), "");
    }

    /// <summary>Pays prize number <paramref name="awardCoins"/> (1 to 8); the first wheel closes itself 3 s later.</summary>
    public void RewardCoins(float awardCoins)
    {
        if (spinReward == null) return;
        var payout = spinReward.first ? spinReward.GetFirstPrice(awardCoins) : spinReward.GetPrice(awardCoins);
        payout();
        if (spinReward.first) StartSequence(CloseLater());
    }

    /// <summary>Starts a spin: draws the sector and the angle it ends on, and locks the buttons until it stops.</summary>
    internal void TurnWheel(bool isFree)
    {
        int n = Sectors.Length;
        if (n == 0) return;

        if (SoundManager.instance is { } sound) sound.CreateSound(sound.Clip(10), Transform.Position, 1f);
        _currentLerpRotationTime = 0f;

        float total = 0f;
        for (int i = 0; i < n; i++) total += Sectors[i].Probability;
        float r = Random.Range(0f, total);
        int chosen = 0;
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            sum += Sectors[i].Probability;
            if (r <= sum)
            {
                chosen = i;
                Log.Debug(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            }
        }

        _finalSector = Sectors[chosen];
        _finalAngle = StopAngle(chosen, n) + 1800 - 20;
        _isStarted = true;
        SetInteractable(FreeTurnButton, false);
        SetInteractable(PaidTurnButton, false);
        SetInteractable(btnClose, false);
    }

    /// <summary>Where sector <paramref name="index"/> of <paramref name="count"/> stops, in whole degrees (the step is truncated).</summary>
    public static int StopAngle(int index, int count) => 360 / count * (index + 1);

    private void FinishSpin()
    {
        _currentLerpRotationTime = SpinTime;
        _isStarted = false;

        if (GameManager.instance is { } gm && FreeTurnButton != null)
        {
            if (gm.freeSpinTimer <= 0f)
            {
                FreeTurnButton.Interactable = true;
                SetFreeLabelFromTable();
            }
            else
            {
                ShowCooldown(gm.freeSpinTimer);
            }
        }

        SetInteractable(PaidTurnButton, true);
        SetInteractable(btnClose, true);
        _startAngle = _finalAngle % 360f;
        _finalSector?.RewardCallback.Invoke();
    }

    private IEnumerator<Wait> CloseLater()
    {
        yield return Wait.Seconds(3f);
        GameObject.SetActive(false);
    }

    private Text? FreeLabel =>
        FreeTurnButton != null && FreeTurnButton.Transform.ChildCount > 0 ? FreeTurnButton.Transform.GetChild(0).GameObject.GetComponent<Text>() : null;

    private void ShowCooldown(float seconds)
    {
        int whole = (int)seconds;
        if (whole == _shownCooldown || FreeLabel is not { } label) return;
        _shownCooldown = whole;
        label.Value = UIManager.FormatTime(seconds);
    }

    private void SetFreeLabelFromTable()
    {
        _shownCooldown = -1;
        if (FreeLabel is { } label) LanguageManager.instance?.SetText(35, label, false);
    }

    private static void SetInteractable(Button? button, bool value)
    {
        if (button != null) button.Interactable = value;
    }
}
