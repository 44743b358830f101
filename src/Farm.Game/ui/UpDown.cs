namespace Farm;

/// <summary>
/// An endless bob of a HUD element: up by <see cref="movementDistance"/> canvas units and back, each half over
/// <see cref="movementDuration"/> s of game time, restarting from the bottom each time. Built before the first frame.
/// </summary>
public sealed class UpDown : Behaviour
{
    public RectTransform? uiObject;
    public float movementDistance = 100f;
    public float movementDuration = 1f;

    protected override void Start()
    {
        uiObject = GetComponent<RectTransform>();
        if (uiObject == null) return;
        float home = uiObject.AnchoredPosition.Y;
        Tweens.Of(Engine).Sequence()
            .Append(uiObject.DOAnchorPosY(home + movementDistance, movementDuration).SetEase(Ease.OutQuad))
            .Append(uiObject.DOAnchorPosY(home, movementDuration).SetEase(Ease.OutQuad))
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(uiObject.Transform);
    }
}
