namespace Farm;

/// <summary>
/// An endless pulse that draws attention to <see cref="target"/>: up to <see cref="scaleFactor"/> and back to 1,
/// each half over <see cref="scaleDuration"/> s of game time, built before the first frame. A click ends it.
/// </summary>
public sealed class ScaleLoop : Behaviour
{
    public Transform? target;
    public float scaleDuration = 1f;
    public float scaleFactor = 2f;
    public TweenSequence sequence;

    protected override void Start()
    {
        if (target == null) return;
        sequence = Tweens.Of(Engine).Sequence()
            .Append(target.DOScale(scaleFactor, scaleDuration).SetEase(Ease.InOutQuad))
            .Append(target.DOScale(1f, scaleDuration).SetEase(Ease.InOutQuad))
            .SetLoops(-1)
            .SetTarget(target);
    }

    /// <summary>Ends this element's pulse. Other tweens (icons and goods in flight, panel moves) keep running.</summary>
    public void OnClick() => sequence.Kill();
}
