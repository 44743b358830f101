namespace Farm;

/// <summary>What a person wears on the head.</summary>
public enum Headwear
{
    None,
    StrawHat,
    Cap,
    Beanie,
    Bun,
}

/// <summary>What a person holds while working.</summary>
public enum HandTool
{
    None,
    Hoe,
    Bucket,
    Wrench,
    Crate,
}

/// <summary>The colours and outfit of one person made by <see cref="PeopleModels"/>.</summary>
public sealed record PersonLook(Color Shirt, Color Trousers, Color Hair, Headwear Hat = Headwear.None, Color HatColour = default, HandTool Tool = HandTool.None)
{
    public Color Skin { get; init; } = Paint.Skin;

    /// <summary>A skirt over the legs instead of trousers showing to the hips.</summary>
    public bool Dress { get; init; }

    /// <summary>An apron over the shirt (shopkeepers).</summary>
    public Color? Apron { get; init; }

    /// <summary>Overall straps over the shirt (farm hands).</summary>
    public bool Overalls { get; init; }
}
