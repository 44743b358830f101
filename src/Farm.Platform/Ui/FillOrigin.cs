namespace Farm.Platform;

/// <summary>
/// The edge a fill starts from. Horizontal fills read Left or Right (Bottom and Top count as Left);
/// vertical fills read Bottom or Top (Left and Right count as Bottom); radial fills start at the middle of the edge.
/// </summary>
public enum FillOrigin
{
    Left,
    Bottom,
    Right,
    Top,
}
