namespace Farm;

/// <summary>What grows in a field or an orchard.</summary>
public enum CropKind
{
    Wheat,
    Corn,
    Carrot,
    Pumpkin,
    Apple,
    Orange,
}
