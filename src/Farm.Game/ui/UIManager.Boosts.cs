namespace Farm;

// The boost buttons and the unlock offer, as the HUD's frame step calls them.
// Minimal form; completed with the boosts subsystem.
public sealed partial class UIManager
{
    /// <summary>Remaining boost time on each boost button; completed with the boosts subsystem.</summary>
    public void UpdateBoostButton()
    {
    }

    /// <summary>The offer to pay off the pad on sale; completed with the boosts subsystem.</summary>
    public void ShowUnlockReward()
    {
    }
}
