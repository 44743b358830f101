namespace Farm;

/// <summary>
/// An upgrade line on an entry of the unlock order: its level (0 … 2) raises what its product sells for
/// and switches on the first <see cref="level"/> objects of <see cref="unlocks"/>.
/// </summary>
public sealed class LevelMangament : Behaviour
{
    public int level;
    public GameObject[] unlocks = Array.Empty<GameObject>();
    public Goods? goods;
    public float multiple;
    public List<float> prices = new();
    public int titleIndex;
    public int type;
    public bool load;

    /// <summary>Bought: the entry's content (child 0) shows.</summary>
    public bool IsBought => Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.ActiveInHierarchy;
}
