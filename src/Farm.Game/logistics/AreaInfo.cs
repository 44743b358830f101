namespace Farm;

/// <summary>The marker on a shop object (tagged "Shelf"): names the shelf sold there.</summary>
public sealed class AreaInfo : Component
{
    public Shelf? shelf;
}
