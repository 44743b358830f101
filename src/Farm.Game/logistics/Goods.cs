namespace Farm;

/// <summary>
/// One product of the colony, shared by every slot, pile, shelf and upgrade line that handles it.
/// Every item of the product is a copy of <see cref="prefab"/>, whose <see cref="Product"/> names this definition.
/// </summary>
public sealed class Goods
{
    /// <summary>Product id, from 1 without gaps; saved per-product lists are read at index id − 1.</summary>
    public int id;

    /// <summary>Money one unit earns when sold.</summary>
    public float income;

    /// <summary>Display name; no game rule reads it.</summary>
    public string productName = "";

    /// <summary>The template every item of this product is made from.</summary>
    public Template? prefab;

    /// <summary>Experience awarded for one harvest of this product.</summary>
    public float exp;

    public override string ToString() => $"{productName} ({id})";
}
