namespace Farm;

/// <summary>
/// A carrier's visible stack of goods; <see cref="inCart"/> is the carried count the HUD shows.
/// Minimal form; completed with the goods logistics subsystem.
/// </summary>
public sealed class Cart : Behaviour
{
    public List<GameObject> cart = new();
    public int inCart;
    public GameObject[] CartPos = Array.Empty<GameObject>();
    public List<string> objectUsingCart = new();
    public bool taking;
}
