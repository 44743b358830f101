namespace Farm.Platform;

/// <summary>
/// Lookup tables kept up to date on creation, renaming, re-tagging and destruction, so that queries never walk the scene.
/// Lists are kept in creation order, which is the order every query returns.
/// <para>A destroyed component leaves its type lists lazily: the lists it was in are marked and swept of destroyed
/// entries in one pass when next asked for. Removing each one at once cost a linear search of lists that hold every
/// component of the scene (the <see cref="Component"/> and <see cref="Behaviour"/> lists), for every component of
/// every object destroyed.</para>
/// </summary>
internal sealed class SceneIndex
{
    private static readonly Comparer<GameObject> ById = Comparer<GameObject>.Create((a, b) => a.Id.CompareTo(b.Id));
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GameObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, TypeList> _byType = new();
    private readonly Dictionary<Type, Type[]> _typeChains = new();

    public void AddObject(GameObject obj)
    {
        Insert(_byTag, obj.Tag, obj);
        Insert(_byName, obj.Name, obj);
    }

    public void RemoveObject(GameObject obj)
    {
        Remove(_byTag, obj.Tag, obj);
        Remove(_byName, obj.Name, obj);
    }

    public void Retag(GameObject obj, string oldTag, string newTag)
    {
        if (obj.IsDestroyed) return;
        Remove(_byTag, oldTag, obj);
        Insert(_byTag, newTag, obj);
    }

    public void Rename(GameObject obj, string oldName, string newName)
    {
        if (obj.IsDestroyed) return;
        Remove(_byName, oldName, obj);
        Insert(_byName, newName, obj);
    }

    public void AddComponent(Component c)
    {
        foreach (var t in Chain(c.GetType()))
        {
            if (!_byType.TryGetValue(t, out var list)) _byType[t] = list = new TypeList();
            list.Items.Add(c);
        }
    }

    /// <summary>
    /// Marks the lists of <paramref name="c"/>, which must already be flagged destroyed, for a sweep. A list nobody
    /// asks for is swept once its destroyed entries reach half of it, so it never holds on to much dead weight.
    /// </summary>
    public void RemoveComponent(Component c)
    {
        foreach (var t in Chain(c.GetType()))
        {
            if (!_byType.TryGetValue(t, out var list)) continue;
            if (++list.Stale > 64 && list.Stale * 2 > list.Items.Count) list.Sweep();
        }
    }

    public List<GameObject>? Tagged(string tag) => _byTag.TryGetValue(tag, out var l) ? l : null;

    public List<GameObject>? Named(string name) => _byName.TryGetValue(name, out var l) ? l : null;

    public List<Component>? OfType(Type t)
    {
        if (!_byType.TryGetValue(t, out var list)) return null;
        if (list.Stale > 0) list.Sweep();
        return list.Items;
    }

    private Type[] Chain(Type t)
    {
        if (_typeChains.TryGetValue(t, out var chain)) return chain;
        var list = new List<Type>();
        for (var x = t; x != null && x != typeof(object); x = x.BaseType) list.Add(x);
        foreach (var i in t.GetInterfaces()) list.Add(i);
        chain = list.ToArray();
        _typeChains[t] = chain;
        return chain;
    }

    private static void Insert(Dictionary<string, List<GameObject>> map, string key, GameObject obj)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<GameObject>();
        if (list.Count == 0 || list[^1].Id < obj.Id)
        {
            list.Add(obj);
            return;
        }

        int at = list.BinarySearch(obj, ById);
        if (at < 0) list.Insert(~at, obj);
    }

    private static void Remove(Dictionary<string, List<GameObject>> map, string key, GameObject obj)
    {
        if (!map.TryGetValue(key, out var list)) return;
        int at = list.BinarySearch(obj, ById);
        if (at >= 0) list.RemoveAt(at);
    }

    private sealed class TypeList
    {
        private static readonly Predicate<Component> Gone = static c => c.IsDestroyed;

        public readonly List<Component> Items = new();

        /// <summary>Destroyed entries still in <see cref="Items"/>.</summary>
        public int Stale;

        public void Sweep()
        {
            Items.RemoveAll(Gone);
            Stale = 0;
        }
    }
}
