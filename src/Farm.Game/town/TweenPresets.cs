namespace Farm;

/// <summary>
/// The stock tweens: a pop-out with a hop (unlocked content) and a pulse (the experience bar, wheel prizes).
/// </summary>
public sealed class TweenPresets : Behaviour
{
    public static TweenPresets? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Grows <paramref name="targetTransform"/> to <paramref name="maxSize"/> and back over 1.4 × <paramref name="duration"/>
    /// while it hops half a unit up and settles back where it was by 2.2 × <paramref name="duration"/>.
    /// </summary>
    public void PopOut(Transform targetTransform, Vector3 maxSize, float duration)
    {
        var t = targetTransform;
        var p = t.Position;
        t.LocalScale = Vector3.One;
        t.DOScale(maxSize, duration * 0.7f).SetEase(Ease.OutQuad).OnComplete(() => t.DOScale(Vector3.One, duration * 0.7f));
        t.DOJump(p + new Vector3(0f, 0.5f, 0f), 1f, 1, duration * 1.5f).SetEase(Ease.OutQuad);
        t.DOMove(p, duration).SetDelay(duration * 1.2f);
    }

    /// <summary>Scales <paramref name="go"/> to <paramref name="amount"/> and back to 1, each half over <paramref name="duration"/>.</summary>
    public void ScaleBig(GameObject go, float amount, float duration)
    {
        var t = go.Transform;
        t.DOScale(amount, duration).SetEase(Ease.OutQuad).OnComplete(ScaleBack.Rent(this, t, duration));
    }

    private readonly Stack<ScaleBack> _scaleBacks = new();

    // The second half of a pulse, as a pooled object with one cached delegate instead of a closure per pulse.
    private sealed class ScaleBack
    {
        private readonly TweenPresets _owner;
        private Transform? _target;
        private float _duration;

        private ScaleBack(TweenPresets owner)
        {
            _owner = owner;
            Done = Run;
        }

        private Action Done { get; }

        public static Action Rent(TweenPresets owner, Transform target, float duration)
        {
            var b = owner._scaleBacks.Count > 0 ? owner._scaleBacks.Pop() : new ScaleBack(owner);
            b._target = target;
            b._duration = duration;
            return b.Done;
        }

        private void Run()
        {
            var t = _target!;
            float duration = _duration;
            _target = null;
            _owner._scaleBacks.Push(this);
            t.DOScale(1f, duration).SetEase(Ease.OutQuad);
        }
    }
}
