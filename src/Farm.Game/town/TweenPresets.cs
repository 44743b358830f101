namespace Farm;

/// <summary>
/// The stock tweens: a pop-out with a hop and a pulse.
/// Minimal form; completed with the effects subsystem.
/// </summary>
public sealed class TweenPresets : Behaviour
{
    public static TweenPresets? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void PopOut(Transform targetTransform, Vector3 maxSize, float duration)
    {
        var t = targetTransform;
        var p = t.Position;
        t.LocalScale = Vector3.One;
        t.DOScale(maxSize, duration * 0.7f).SetEase(Ease.OutQuad).OnComplete(() => t.DOScale(Vector3.One, duration * 0.7f));
        t.DOJump(p + new Vector3(0f, 0.5f, 0f), 1f, 1, duration * 1.5f).SetEase(Ease.OutQuad);
        t.DOMove(p, duration).SetDelay(duration * 1.2f);
    }

    public void ScaleBig(GameObject go, float amount, float duration)
    {
        var t = go.Transform;
        t.DOScale(amount, duration).SetEase(Ease.OutQuad).OnComplete(() => t.DOScale(1f, duration).SetEase(Ease.OutQuad));
    }
}
