namespace Farm;

public sealed partial class UIManager
{
    // Panels whose close has been asked for and not yet finished; a second press in the first 0.2 s
    // would start a second slide from a moving position and leave the panel off its place.
    private readonly HashSet<RectTransform> _closing = new();

    /// <summary>Slides a panel up from below the screen; it overshoots by a fifth of the screen and settles.</summary>
    public void OpenPopUp(RectTransform rect)
    {
        var home = rect.AnchoredPosition;
        int screen = (int)Engine.ScreenSize.Y;
        rect.AnchoredPosition = new Vector2(home.X, -screen);
        MoveY(rect, home.Y + screen / 5, 0.5f, unscaled: false)
            .SetDelay(0.5f)
            .OnComplete(() => MoveY(rect, home.Y, 0.5f, unscaled: false));
    }

    /// <summary>Slides a panel out and closes its parent; a panel still moving cannot be closed.</summary>
    public void TurnOffPopUp(RectTransform rect)
    {
        if (Tweens.IsTweening(rect.Transform) || _closing.Contains(rect)) return;
        _closing.Add(rect);
        StartSequence(TurnOffPopUpCr(rect));
    }

    public IEnumerator<Wait> TurnOffPopUpCr(RectTransform rect)
    {
        try
        {
            yield return Wait.Seconds(0.2f);
        }
        finally
        {
            _closing.Remove(rect);
        }

        var parent = rect.Transform.Parent?.GameObject;
        var home = rect.AnchoredPosition;
        var image = rect.GetComponent<Image>();
        var color = image?.Color ?? Color.White;
        if (image != null) image.Color = color.WithAlpha(0f);

        int screen = (int)Engine.ScreenSize.Y;
        MoveY(rect, home.Y + screen / 5, 0.5f, unscaled: true).OnComplete(() =>
            MoveY(rect, home.Y - 1.5f * screen, 1f, unscaled: true).OnComplete(() =>
            {
                parent?.SetActive(false);
                if (image != null) image.Color = color;
                rect.AnchoredPosition = home;
                if (GameManager.instance is { } gm) gm.gainExp = true;
            }));
    }

    private static Tween MoveY(RectTransform rect, float y, float duration, bool unscaled) =>
        Tweens.Of(rect.Engine)
            .To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, v), y, duration)
            .SetTarget(rect.Transform)
            .SetEase(Ease.OutQuad)
            .SetUpdate(unscaled);
}
