namespace Farm;

/// <summary>
/// Makes the town's customers: 1 s after start and then every 2.5 s, while fewer bodies are tagged "Customer" than
/// three more than the open shops (never more than 15), one customer from a random template of the first two
/// appears at a random spawn point. Customers on their way home are "Untagged" and do not count.
/// </summary>
public sealed class CustomerSpawner : Behaviour
{
    public const int MostCustomers = 15;
    public const float FirstDelay = 1f;
    public const float Interval = 2.5f;

    /// <summary>The limit of customers present, recomputed before each spawn.</summary>
    public int spawnNumber;

    /// <summary>Customer templates; entries 0 and 1 are used.</summary>
    public Template?[] customerPrefab = Array.Empty<Template?>();

    public GameObject?[] spawnLocations = Array.Empty<GameObject?>();

    private readonly List<GameObject> _customers = new();

    protected override void Start() => StartSequence(Spawning());

    private IEnumerator<Wait> Spawning()
    {
        yield return Wait.Seconds(FirstDelay);
        while (true)
        {
            yield return Wait.Seconds(Interval);
            SpawnCustomer();
        }
    }

    /// <summary>One spawn step.</summary>
    public void SpawnCustomer()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        gm.UpdateCurrentShops();
        int n = gm.shops.Count;
        if (n == 0) return;
        spawnNumber = Math.Min(n + 3, MostCustomers);
        _customers.Clear();
        Engine.FindGameObjectsWithTag("Customer", _customers);
        if (_customers.Count >= spawnNumber || spawnLocations.Length == 0) return;

        int k = Random.Range(0, 2);
        var at = spawnLocations[Random.Range(0, spawnLocations.Length)];
        var template = k < customerPrefab.Length ? customerPrefab[k] : null;
        if (template == null || !at.Alive()) return;
        Instantiate(template, at!.Transform.Position, Quaternion.Identity);
    }
}
