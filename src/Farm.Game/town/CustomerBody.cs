namespace Farm;

/// <summary>
/// What lasts of a customer's body, kept so that a customer who went home can come back for another visit
/// without building its model again: the model and its animator, the carry slots, the bubble and its picture.
/// What a visit runs on (agent, trigger volume, role, carry stack, the model's event receiver, the bubble's tint) is
/// added fresh for every visit by its <see cref="CustomerMaker"/> and listed in <see cref="worn"/>.
/// </summary>
public sealed class CustomerBody : Component
{
    public GameObject? model;
    public Animator? animator;
    public GameObject[] slots = Array.Empty<GameObject>();
    public GameObject? bubble;
    public Image? picture;

    /// <summary>The picture and colour the bubble shows as built.</summary>
    public Sprite? firstPicture;

    public Color firstTint = Color.White;

    /// <summary>The components of the current visit, removed when the customer goes home.</summary>
    public readonly List<Component> worn = new();

    internal CustomerMaker? maker;
    internal int outfit;
    internal CustomerSpawner? home;
    internal bool spare;

    /// <summary>Adds a component of this visit to <paramref name="on"/>, one of the body's objects.</summary>
    public T Wear<T>(GameObject on) where T : Component, new()
    {
        var c = on.AddComponent<T>();
        worn.Add(c);
        return c;
    }
}

/// <summary>
/// Builds one kind of customer in one of <see cref="Outfits"/> outfits: the lasting body (<see cref="CustomerBody"/>)
/// and then what a visit runs on. <see cref="Template"/> picks the outfit at random as it builds, as the spawner does
/// before it looks for a spare body in that outfit.
/// </summary>
public sealed class CustomerMaker
{
    private readonly Func<Scene, int, CustomerBody> _body;
    private readonly Action<CustomerBody> _dress;
    private readonly Template[] _outfits;

    public CustomerMaker(string name, int outfits, Func<Scene, int, CustomerBody> body, Action<CustomerBody> dress)
    {
        _body = body;
        _dress = dress;
        _outfits = new Template[outfits];
        for (int i = 0; i < outfits; i++)
        {
            int outfit = i;
            _outfits[i] = new Template(name, s => Make(s, outfit).GameObject);
        }

        Template = new Template(name, s => Make(s, s.Engine.Random.Range(0, outfits)).GameObject);
    }

    /// <summary>A customer in a random outfit.</summary>
    public Template Template { get; }

    public int Outfits => _outfits.Length;

    /// <summary>A customer in outfit <paramref name="outfit"/>.</summary>
    public Template Outfit(int outfit) => _outfits[outfit];

    /// <summary>Adds what a visit runs on to a body of this maker.</summary>
    internal void Dress(CustomerBody body) => _dress(body);

    private CustomerBody Make(Scene s, int outfit)
    {
        var body = _body(s, outfit);
        body.maker = this;
        body.outfit = outfit;
        _dress(body);
        return body;
    }
}
