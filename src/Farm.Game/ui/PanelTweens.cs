namespace Farm;

/// <summary>Tweens of a rectangle's anchored position; they target its transform, so killing or querying the transform's tweens finds them.</summary>
internal static class PanelTweens
{
    /// <summary>Tweens the anchored y to <paramref name="end"/>, leaving x where it is.</summary>
    public static Tween DOAnchorPosY(this RectTransform rect, float end, float duration) =>
        Tweens.Of(rect.Engine)
            .To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y), end, duration)
            .SetTarget(rect.Transform);
}
