namespace Farm.Platform;

/// <summary>
/// Easing curves: each maps the time fraction 0 … 1 to a progress that starts at 0 and ends at 1
/// (Back and Elastic curves leave that range on the way). Tweens use <see cref="OutQuad"/> unless told
/// otherwise; sequences run their time linearly. <see cref="Eases.Evaluate"/> computes them.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InExpo,
    OutExpo,
    InOutExpo,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InBounce,
    OutBounce,
    InOutBounce,

    /// <summary>Three straight strokes: up to 1, back down to 0, up to 1 again.</summary>
    Flash,

    /// <summary>The strokes of <see cref="Flash"/>, each starting slowly.</summary>
    InFlash,

    /// <summary>The strokes of <see cref="Flash"/>, each ending slowly.</summary>
    OutFlash,

    /// <summary>The strokes of <see cref="Flash"/>, each starting and ending slowly.</summary>
    InOutFlash,

    /// <summary>3t² − 2t³: the gentle in-out used by camera blends.</summary>
    SmoothStep,
}
