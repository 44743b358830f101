namespace Farm;

/// <summary>The machines that turn one product into another.</summary>
public enum MachineKind
{
    Mill,
    Oven,
    Juicer,
    CheesePress,
    Popper,
    Loom,
    CakeOven,
}
