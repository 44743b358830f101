namespace Farm.Platform;

/// <summary>A set of bones, for layers that only drive part of a rig.</summary>
[Flags]
public enum BoneMask
{
    None = 0,
    Body = 1 << BoneId.Body,
    Head = 1 << BoneId.Head,
    ArmL = 1 << BoneId.ArmL,
    ArmR = 1 << BoneId.ArmR,
    LegL = 1 << BoneId.LegL,
    LegR = 1 << BoneId.LegR,
    Tool = 1 << BoneId.Tool,
    Arms = ArmL | ArmR,
    Legs = LegL | LegR,
    All = Body | Head | Arms | Legs | Tool,
}
