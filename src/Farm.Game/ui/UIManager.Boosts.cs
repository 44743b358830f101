namespace Farm;

/// <summary>The boost buttons and the rewarded offers: double income, double speed, paying off the pad on sale and the truck.</summary>
public sealed partial class UIManager
{
    /// <summary>Length of a boost bought with an advert, in seconds.</summary>
    public const float AdBoostTime = 30f;

    /// <summary>Wait between an advert closing and its reward.</summary>
    public const float RewardDelay = 0.2f;

    // Whole seconds last written to each boost label (-1: "30s"), so a steady frame builds no strings.
    private int _shownIncomeBoost = int.MinValue;
    private int _shownSpeedBoost = int.MinValue;

    private Func<bool>? _gameRuns;

    /// <summary>Remaining-time labels and the state of the two boost buttons; called every frame.</summary>
    public void UpdateBoostButton()
    {
        if (GameManager.instance is not { } gm) return;
        ShowBoost(incomeRemain, gm.incomeBoostTime, ref _shownIncomeBoost);
        ShowBoost(speedRemain, gm.speedBoostTime, ref _shownSpeedBoost);
    }

    /// <summary>Schedules the unlock offer once the player, armed by stepping onto a pad, has no money left and still owes some.</summary>
    public void ShowUnlockReward()
    {
        if (!shouldShowUnlockReward || GameManager.instance is not { } gm) return;
        if (gm.money != 0f || gm.currentUnlocked == 0) return;
        if (ActivePad() is not { remain: >= 1f }) return;
        StartSequence(DelayUnlock());
        shouldShowUnlockReward = false;
    }

    /// <summary>One frame later, shows the offer if the money is still gone, unless the pad has just come up untouched.</summary>
    public IEnumerator<Wait> DelayUnlock()
    {
        yield return Wait.NextFrame;
        // Shown over the pause panel it could not be closed (its slide runs on game time) and would hide Resume.
        if (Time.TimeScale == 0f) yield return Wait.Until(_gameRuns ??= () => Time.TimeScale > 0f);
        if (GameManager.instance is not { money: 0f }) yield break;
        if (ActivePad() is not { } pad || (pad.unlockTime <= 1f && pad.remain == pad.price)) yield break;
        unlockRewardUI?.SetActive(true);
    }

    /// <summary>A boost button: 0 double income, 1 double speed, each for 30 s after a rewarded advert.</summary>
    public void BoostReward(int type)
    {
        if (AdsManager.instance is not { } ads) return;
        if (type == 0)
        {
            ads.ShowReward(() => AfterAdvert(static () => SetBoost(income: true)), NoInternet, "income");
        }
        else if (type == 1)
        {
            ads.ShowReward(() => AfterAdvert(static () => SetBoost(income: false)), NoInternet, "speed");
        }
    }

    /// <summary>The unlock offer's button: after an advert the pad on sale is paid off and the offer closes.</summary>
    public void RewardUnlock()
    {
        if (AdsManager.instance is not { } ads) return;
        ads.ShowReward(() => AfterAdvert(() =>
        {
            if (ActivePad() is { } pad) pad.remain = 0f;
            unlockRewardUI?.SetActive(false);
        }), NoInternet, "speed");
    }

    /// <summary>The truck offer's button: after an advert the player boards the parked truck.</summary>
    public void RewardCar()
    {
        if (AdsManager.instance is not { } ads) return;
        ads.ShowReward(() => AfterAdvert(() =>
        {
            var player = Engine.Find("Player")?.GetComponent<PlayerControl>();
            var truck = Engine.Find("PlayerWithCar")?.GetComponent<Collider>();
            if (player != null && truck != null) player.GetCar(truck);
        }), NoInternet, "Car");
    }

    private void AfterAdvert(Action grant) => StartSequence(Delay(grant, RewardDelay));

    private static void NoInternet() => EffectManager.instance?.NoInternet();

    private static void SetBoost(bool income)
    {
        if (GameManager.instance is not { } gm) return;
        if (income) gm.incomeBoostTime = AdBoostTime;
        else gm.speedBoostTime = AdBoostTime;
    }

    /// <summary>The pad of the entry on sale: the one active pad of the scene.</summary>
    private Unlock? ActivePad() => Engine.FindObjectOfType<Unlock>();

    private static void ShowBoost(Text? label, float time, ref int shown)
    {
        if (label == null) return;
        bool running = time > 0f;
        int whole = running ? (int)time : -1;
        if (whole != shown)
        {
            shown = whole;
            label.Value = running ? FormatTime(time) : "30s";
        }

        var holder = label.Transform.Parent;
        if (holder == null) return;
        if (holder.GameObject.GetComponent<Button>() is { } button) button.Enabled = !running;
        for (int i = Math.Min(2, holder.ChildCount - 1); i >= 0; i--) holder.GetChild(i).GameObject.SetActive(!running);
    }
}
