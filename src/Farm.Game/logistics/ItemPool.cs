namespace Farm;

/// <summary>
/// Spare copies of the goods items that fly between piles, carriers, deposit spots and shelves, so that moving goods
/// does not build and destroy an object tree per item. <see cref="Rent"/> hands out a spare copy of a template (or
/// builds one); <see cref="Release"/> takes an item back where the game used to destroy it: like a destruction, the
/// item leaves at the end of the frame (moved behind its siblings at once, so "first child" is the next one), its
/// tweens are stopped, and it waits under the pool's inactive "Spares" object for its next flight.
/// <para>An object the pool did not hand out is destroyed by <see cref="Release"/> as before.</para>
/// </summary>
public sealed class ItemPool : Behaviour
{
    /// <summary>Spare copies kept per template; more are destroyed. Whole stacks come back at once (a truck's cargo is 80).</summary>
    public const int MostSpares = 256;

    [ThreadStatic]
    private static ItemPool? _current;

    private readonly Dictionary<Template, Stack<GameObject>> _spares = new();
    private readonly List<GameObject> _leaving = new();
    private readonly List<GameObject> _flushing = new();
    private readonly EndOfFrameCall _atEndOfFrame;
    private bool _flushQueued;
    private Transform? _parked;

    public ItemPool() => _atEndOfFrame = new EndOfFrameCall(Flush);

    /// <summary>A copy of <paramref name="template"/> at a world position and rotation, at the scene's root, active.</summary>
    public static GameObject Rent(Component owner, Template template, Vector3 position, Quaternion rotation) =>
        Spare(owner.Engine, template, position, rotation, asBuilt: false) ?? Made(owner.Instantiate(template, position, rotation), template);

    /// <summary>A copy of <paramref name="template"/> at the placement the template gives it, at the scene's root, active.</summary>
    public static GameObject Rent(Component owner, Template template) =>
        Spare(owner.Engine, template, default, default, asBuilt: true) ?? Made(owner.Instantiate(template), template);

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/> at the local placement the template gives it, active.</summary>
    public static GameObject Rent(Component owner, Template template, Transform parent) =>
        Spare(owner.Engine, template, default, default, asBuilt: true, parent) ?? Made(owner.Instantiate(template, parent), template);

    private static GameObject? Spare(Engine engine, Template template, Vector3 position, Quaternion rotation, bool asBuilt, Transform? parent = null)
    {
        var pool = Of(engine);
        if (pool == null || !pool._spares.TryGetValue(template, out var spares)) return null;
        while (spares.Count > 0)
        {
            var item = spares.Pop();
            var mark = item.Alive() ? item.GetComponent<PooledItem>() : null;
            if (mark == null) continue;
            var t = item.Transform;
            if (parent != null)
            {
                t.SetParent(parent, worldPositionStays: false);
                t.LocalPosition = mark.position;
                t.LocalRotation = mark.rotation;
            }
            else
            {
                t.SetParent(null);
                if (asBuilt) t.SetPositionAndRotation(mark.position, mark.rotation);
                else t.SetPositionAndRotation(position, rotation);
            }

            t.LocalScale = mark.scale;
            mark.spare = false;
            item.SetActive(true);
            return item;
        }

        return null;
    }

    private static GameObject Made(GameObject copy, Template template)
    {
        var mark = copy.AddComponent<PooledItem>();
        mark.template = template;
        // The template's own placement: at the root the world one, under a parent the local one.
        mark.position = copy.Transform.LocalPosition;
        mark.rotation = copy.Transform.LocalRotation;
        mark.scale = copy.Transform.LocalScale;
        return copy;
    }

    /// <summary>Takes <paramref name="item"/> back at the end of this frame, or destroys it when the pool did not make it.</summary>
    public static void Release(GameObject? item)
    {
        if (!item.Alive()) return;
        var mark = item!.GetComponent<PooledItem>();
        var pool = Of(item.Engine);
        if (mark == null || mark.template == null || pool == null)
        {
            item.Engine.Destroy(item);
            return;
        }

        if (mark.spare) return;
        mark.spare = true;
        item.Transform.SetAsLastSibling();
        pool._leaving.Add(item);
        if (!pool._flushQueued)
        {
            pool._flushQueued = true;
            pool._atEndOfFrame.Start(pool);
        }
    }

    private static ItemPool? Of(Engine engine)
    {
        var pool = _current;
        if (pool.Alive() && pool!.Engine == engine && pool.GameObject.Scene == engine.Scenes.Active) return pool;
        pool = engine.FindObjectOfType<ItemPool>(includeInactive: true);
        pool ??= engine.Scenes.Active.CreateObject("Item pool").AddComponent<ItemPool>();

        _current = pool;
        return pool;
    }

    private void Flush()
    {
        _flushQueued = false;
        _flushing.AddRange(_leaving);
        _leaving.Clear();
        if (_parked == null || !_parked.GameObject.Alive())
        {
            var spares = Engine.Scenes.Active.CreateObject("Spares", Transform);
            spares.SetActive(false);
            _parked = spares.Transform;
        }

        var tweens = Tweens.Of(Engine);
        foreach (var item in _flushing)
        {
            var mark = item.Alive() ? item.GetComponent<PooledItem>() : null;
            if (mark?.template == null || !mark.spare) continue;
            tweens.Kill(item.Transform);
            if (!_spares.TryGetValue(mark.template, out var spares)) _spares[mark.template] = spares = new Stack<GameObject>();
            if (spares.Count >= MostSpares)
            {
                Destroy(item);
                continue;
            }

            item.SetActive(false);
            item.Transform.SetParent(_parked);
            spares.Push(item);
        }

        _flushing.Clear();
    }

    protected override void OnDestroy()
    {
        if (_current == this) _current = null;
    }
}
