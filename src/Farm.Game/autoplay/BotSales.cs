namespace Farm;

/// <summary>
/// What each product has been selling: every fall of a shelf's count is goods taken by customers (deliveries only
/// raise it). The rate is the goods taken per second since the shelf was first seen, once it has been watched for a
/// couple of minutes.
/// </summary>
internal sealed class BotSales
{
    private const float MinWatch = 120f;

    private readonly List<Shelf> _shelves = new();
    private readonly Dictionary<Shelf, int> _last = new();
    private readonly Dictionary<int, float> _since = new();
    private readonly Dictionary<int, int> _sold = new();

    public void Watch(Engine engine, float now)
    {
        _shelves.Clear();
        engine.FindObjectsOfType(_shelves);
        for (int i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            int id = shelf.productNeeded;
            if (!_since.ContainsKey(id)) _since[id] = now;
            if (_last.TryGetValue(shelf, out int before) && shelf.currentQuantity < before)
            {
                _sold[id] = _sold.GetValueOrDefault(id) + before - shelf.currentQuantity;
            }

            _last[shelf] = shelf.currentQuantity;
        }
    }

    /// <summary>Goods of <paramref name="id"/> sold per second so far; 0 until watched long enough.</summary>
    public float Rate(int id, float now)
    {
        if (!_since.TryGetValue(id, out float since) || now - since < MinWatch) return 0f;
        return _sold.GetValueOrDefault(id) / (now - since);
    }
}
