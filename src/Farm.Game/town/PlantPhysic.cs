namespace Farm;

/// <summary>Holds a plant's sway, which production slots switch off while planting and on once the crop has grown.</summary>
public sealed class PlantPhysic : Behaviour
{
    /// <summary>The plant's procedural sway.</summary>
    public PlantSway? sway;
}
