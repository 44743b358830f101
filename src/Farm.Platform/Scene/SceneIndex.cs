namespace Farm.Platform;

/// <summary>
/// Lookup tables kept up to date on creation, renaming, re-tagging and destruction, so that queries never walk the scene.
/// Lists are kept in creation order, which is the order every query returns.
/// <para>A list is made on the first query of its tag, name or type, from one walk over the live objects, and kept from
/// then on. Most keys are never asked for (every part's name, "Untagged", <see cref="Component"/> itself), and keeping
/// them would cost each object's creation and destruction their upkeep, and a busy colony lists of tens of thousands
/// that reallocate as it grows.</para>
/// </summary>
internal sealed class SceneIndex
{
    private static readonly Comparer<GameObject> ById = Comparer<GameObject>.Create((a, b) => a.Id.CompareTo(b.Id));
    private static readonly Comparer<Component> ComponentsById = Comparer<Component>.Create((a, b) => a.Id.CompareTo(b.Id));
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GameObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private readonly Dictionary<Type, Type[]> _typeChains = new();
    private readonly Action<List<GameObject>> _collectLive;
    private readonly List<GameObject> _walk = new();

    /// <param name="collectLive">Appends every live object (not yet destroyed), in any order.</param>
    public SceneIndex(Action<List<GameObject>> collectLive) => _collectLive = collectLive;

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
            if (_byType.TryGetValue(t, out var list)) list.Add(c);
        }
    }

    public void RemoveComponent(Component c)
    {
        foreach (var t in Chain(c.GetType()))
        {
            if (_byType.TryGetValue(t, out var list)) RemoveLast(list, c);
        }
    }

    // Most destroyed components are short-lived ones near the end of their lists (flying goods, cash bundles), so the
    // search runs from the end and by reference; the order of the rest is kept.
    private static void RemoveLast(List<Component> list, Component c)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], c)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    public List<GameObject> Tagged(string tag) => _byTag.TryGetValue(tag, out var l) ? l : FirstTagged(tag);

    public List<GameObject> Named(string name) => _byName.TryGetValue(name, out var l) ? l : FirstNamed(name);

    // Apart from the lookups above, so that their captures are made only on a first query.
    private List<GameObject> FirstTagged(string tag) => _byTag[tag] = Build(o => o.Tag == tag);

    private List<GameObject> FirstNamed(string name) => _byName[name] = Build(o => o.Name == name);

    public List<Component> OfType(Type t)
    {
        if (_byType.TryGetValue(t, out var list)) return list;
        list = new List<Component>();
        Walk();
        foreach (var o in _walk)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (!comps[i].IsDestroyed && t.IsInstanceOfType(comps[i])) list.Add(comps[i]);
        }

        _walk.Clear();
        list.Sort(ComponentsById);
        _byType[t] = list;
        return list;
    }

    private List<GameObject> Build(Predicate<GameObject> match)
    {
        Walk();
        var list = _walk.FindAll(match);
        _walk.Clear();
        list.Sort(ById);
        return list;
    }

    private void Walk()
    {
        _walk.Clear();
        _collectLive(_walk);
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
        if (!map.TryGetValue(key, out var list)) return;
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
}
