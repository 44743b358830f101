namespace Farm;

/// <summary>
/// The pop-in of a panel each time it is shown. After <see cref="delay"/> s of game time it either rises from below
/// the screen, overshoots its home by a fifth of the screen height and settles (both moves in real time), or, with
/// <see cref="inplace"/>, grows from 1 ÷ <see cref="threshold"/> to <see cref="threshold"/> in real time and
/// shrinks back to 1 in game time. Each move takes 0.5 s.
/// </summary>
public sealed class PopOut : Behaviour
{
    private const float MoveTime = 0.5f;

    public RectTransform? rect;
    public float delay;
    public bool inplace;
    public float threshold = 1.2f;

    private Vector2 _home;

    protected override void OnEnable()
    {
        rect = GetComponent<RectTransform>();
        if (rect == null) return;
        if (inplace)
        {
            Transform.LocalScale = Vector3.Zero;
        }
        else
        {
            _home = rect.AnchoredPosition;
            rect.AnchoredPosition = new Vector2(_home.X, -1.5f * Engine.ScreenSize.Y);
        }

        StartSequence(Pop(rect));
    }

    private IEnumerator<Wait> Pop(RectTransform r)
    {
        yield return Wait.Seconds(delay);
        var t = r.Transform;
        if (inplace)
        {
            t.LocalScale = new Vector3(1f / threshold);
            t.DOScale(threshold, MoveTime).SetEase(Ease.OutQuad).SetUpdate(true)
                .OnComplete(() => t.DOScale(1f, MoveTime).SetEase(Ease.OutQuad));
        }
        else
        {
            float home = _home.Y;
            int lift = (int)Engine.ScreenSize.Y / 5;
            r.DOAnchorPosY(home + lift, MoveTime).SetEase(Ease.OutQuad).SetUpdate(true)
                .OnComplete(() => r.DOAnchorPosY(home, MoveTime).SetEase(Ease.OutQuad).SetUpdate(true));
        }
    }
}
