using System.Globalization;

namespace Farm;

// The level-up panel's labels and its plain choice. Minimal form; completed with the level-up flow.
public sealed partial class UIManager
{
    public void UpdateLevelUpUI(int oldCart, int newCart, float reward, float bonusExp)
    {
        if (this.oldCart != null) this.oldCart.Value = oldCart.ToString(CultureInfo.InvariantCulture);
        if (this.newCart != null) this.newCart.Value = newCart.ToString(CultureInfo.InvariantCulture);
        if (this.reward != null) this.reward.Value = "+" + FormatNumber(MathF.Ceiling(reward));
        if (expBonus != null) expBonus.Value = "+" + FormatNumber(MathF.Ceiling(bonusExp));
        if (bonusMoneyText != null) bonusMoneyText.Value = "+" + FormatNumber(MathF.Ceiling(reward + reward));
        oldReward = reward;
    }

    /// <summary>Takes the level reward plainly and slides the panel out.</summary>
    public void GetLevelUpRewardFree(RectTransform canvas)
    {
        if (GameManager.instance is { } gm) StartSequence(gm.GetLevelUpRewardAdsCoroutine(oldReward, gm.maxExp * 1.3f / 10f, false));
        TurnOffPopUp(canvas);
    }
}
