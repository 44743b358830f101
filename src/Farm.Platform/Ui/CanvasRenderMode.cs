namespace Farm.Platform;

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the 3D view, in window pixels; scaled by the canvas's <see cref="CanvasScaler"/>; takes pointer presses.</summary>
    ScreenSpaceOverlay,

    /// <summary>In the 3D world at its transform (canvas units are world units before the transform's scale); drawn, not clicked.</summary>
    WorldSpace,
}
