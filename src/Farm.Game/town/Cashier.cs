namespace Farm;

/// <summary>
/// A checkout counter; <see cref="isTaking"/> is set while it bills a customer, and the player does not collect cash then.
/// Minimal form; completed with the townsfolk subsystem.
/// </summary>
public sealed class Cashier : Behaviour
{
    public bool isTaking;
}
