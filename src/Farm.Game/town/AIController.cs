namespace Farm;

/// <summary>
/// A townsperson: customer, farm worker or shipper. Production slots and shelves read its carry stack.
/// Minimal form; completed with the townsfolk subsystem.
/// </summary>
public sealed class AIController : Behaviour
{
    public Cart? cart;
}
