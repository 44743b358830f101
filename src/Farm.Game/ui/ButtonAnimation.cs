namespace Farm;

/// <summary>
/// Press feedback for the buttons bound to it: a click sound, then the button squashes to
/// <see cref="scaleAmount"/> of its rest scale and springs back, each half over <see cref="duration"/> s of real time.
/// </summary>
public sealed class ButtonAnimation : Behaviour
{
    private const int UpgradeClickSlot = 0;
    private const int ClickSlot = 4;

    public float scaleAmount = 0.8f;
    public float duration = 0.1f;
    public Vector3 originalScale = Vector3.One;
    public bool upgrade;

    /// <summary>Bound to the click of each button this component serves, with that button.</summary>
    public void OnButtonClick(Button button)
    {
        if (SoundManager.instance is { } sound) sound.PlaySound(sound.Clip(upgrade ? UpgradeClickSlot : ClickSlot));
        var t = button.Transform;
        var rest = originalScale;
        float half = duration;
        t.DOScale(rest * scaleAmount, half).SetUpdate(true).OnComplete(() => t.DOScale(rest, half).SetUpdate(true));
    }
}
