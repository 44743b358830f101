namespace Farm.Platform;

/// <summary>The bones of the game's simple rigs (people and animals made of primitive shapes).</summary>
public enum BoneId
{
    Body,
    Head,
    ArmL,
    ArmR,
    LegL,
    LegR,
    Tool,
}
