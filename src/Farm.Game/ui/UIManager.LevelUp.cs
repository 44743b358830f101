using System.Globalization;

namespace Farm;

/// <summary>The level-up panel: its labels, and the two ways to take the reward (plainly, or three times the money after an advert).</summary>
public sealed partial class UIManager
{
    /// <summary>Writes the capacity before and after, the reward, the bonus experience and the advert bonus; keeps the reward for the choice.</summary>
    public void UpdateLevelUpUI(int oldCart, int newCart, float reward, float bonusExp)
    {
        if (this.oldCart != null) this.oldCart.Value = oldCart.ToString(CultureInfo.InvariantCulture);
        if (this.newCart != null) this.newCart.Value = newCart.ToString(CultureInfo.InvariantCulture);
        if (this.reward != null) this.reward.Value = "+" + FormatNumber(MathF.Ceiling(reward));
        if (expBonus != null) expBonus.Value = "+" + FormatNumber(MathF.Ceiling(bonusExp));
        if (bonusMoneyText != null) bonusMoneyText.Value = "+" + FormatNumber(MathF.Ceiling(reward + reward));
        oldReward = reward;
    }

    /// <summary>The panel's plain button: takes the reward and slides the panel out.</summary>
    public void GetLevelUpRewardFree(RectTransform canvas)
    {
        if (!TakeLevelReward(advert: false)) return;
        TurnOffPopUp(canvas);
    }

    /// <summary>The panel's advert button: after the advert the reward is paid three times over and the panel slides out.</summary>
    public void GetLevelUpRewardAds(RectTransform canvas)
    {
        if (AdsManager.instance is not { } ads || !LevelRewardDue) return;
        ads.ShowReward(() => AfterAdvert(() =>
        {
            if (TakeLevelReward(advert: true)) TurnOffPopUp(canvas);
        }), NoInternet, "income");
    }

    // A level pays once: a second press, or an advert closing after the plain reward, finds the next level already running.
    private static bool LevelRewardDue => GameManager.instance is { gainExp: false };

    private bool TakeLevelReward(bool advert)
    {
        if (!LevelRewardDue) return false;
        var gm = GameManager.instance!;
        StartSequence(gm.GetLevelUpRewardAdsCoroutine(oldReward, gm.maxExp * 1.3f / 10f, advert));
        return true;
    }
}
