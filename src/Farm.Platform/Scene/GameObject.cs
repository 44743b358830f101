namespace Farm.Platform;

/// <summary>
/// A scene object: a name, a tag, an active flag, a <see cref="Transform"/> and components.
/// Objects are made by <see cref="Scene.CreateObject"/> or copied from a <see cref="Template"/>;
/// <see cref="Engine.Destroy(GameObject, float)"/> removes them at the end of the frame.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private string _tag = Tags.Untagged;
    private string _name;
    private bool _activeSelf = true;

    internal GameObject(Engine engine, Scene scene, string name)
    {
        Engine = engine;
        Scene = scene;
        _name = name;
        Transform = new Transform(this);
    }

    public Engine Engine { get; }

    /// <summary>The scene the object belongs to (the persistent one after <see cref="Engine.DontDestroyOnLoad"/>).</summary>
    public Scene Scene { get; internal set; }

    public Transform Transform { get; }

    /// <summary>Creation order across the engine.</summary>
    public long Id { get; internal set; }

    public string Name
    {
        get => _name;
        set
        {
            if (_name == value) return;
            Engine.Index.Rename(this, _name, value);
            _name = value;
        }
    }

    /// <summary>The object's tag; "Untagged" by default.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            value ??= Tags.Untagged;
            if (_tag == value) return;
            Engine.Index.Retag(this, _tag, value);
            _tag = value;
        }
    }

    /// <summary>A free layer number that renderers and cameras may use to sort or filter.</summary>
    public int Layer;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued;

    internal bool InBuild;

    public IReadOnlyList<Component> Components => _components;

    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>Activates or deactivates the object and, through it, its children.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        if (Rect != null) Engine.UiTreeVersion++;
        _activeSelf = value;
        RefreshHierarchy();
    }

    internal void OnParentChanged(bool wasActive) => RefreshHierarchy();

    /// <summary>Sets the scene of this object and its children (a child always lives in its parent's scene).</summary>
    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        Scene = scene;
        var children = Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.MoveToScene(scene);
    }

    internal void RefreshAfterCreate()
    {
        var p = Transform.Parent;
        ActiveInHierarchy = _activeSelf && (p == null || p.GameObject.ActiveInHierarchy);
    }

    private void RefreshHierarchy()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent == null || parent.GameObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now) Engine.Lifecycle.ObjectActivated(this);
        else Engine.Lifecycle.ObjectDeactivated(this);
        var children = Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshHierarchy();
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>. A behaviour on an active object wakes at once, unless a build is in progress.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>Adds an existing, unattached component instance.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{_name}'.");
        component.Attach(this);
        _components.Add(component);
        _componentsVersion++;
        if (component is Behaviour b && (Lifecycle.MaskOf(b.GetType()) & UpdateMask.Trigger) != 0) LinkTriggerListener(b);
        if (Rect != null) Engine.UiTreeVersion++;
        Engine.RegisterComponent(component);
        return component;
    }

    internal void RemoveComponentInternal(Component c)
    {
        // A rectangle being removed is already marked destroyed, so Rect no longer finds it.
        if (c is RectTransform || Rect != null) Engine.UiTreeVersion++;
        _components.Remove(c);
        _componentsVersion++;
        if (c is Behaviour b) UnlinkTriggerListener(b);
    }

    /// <summary>
    /// The first behaviour, in component order, whose class has trigger callbacks of its own; the rest follow through
    /// <see cref="Behaviour.NextTriggerListener"/>. The physics tells a pair to these alone, without a look at the
    /// other components.
    /// </summary>
    internal Behaviour? FirstTriggerListener { get; private set; }

    // Components are only ever appended, so linking at the end keeps component order. An object has few listeners,
    // so the end is walked to rather than kept in every object.
    private void LinkTriggerListener(Behaviour b)
    {
        if (FirstTriggerListener == null)
        {
            FirstTriggerListener = b;
            return;
        }

        var last = FirstTriggerListener;
        while (last.NextTriggerListener != null) last = last.NextTriggerListener;
        last.NextTriggerListener = b;
    }

    private void UnlinkTriggerListener(Behaviour b)
    {
        Behaviour? before = null;
        for (var l = FirstTriggerListener; l != null; before = l, l = l.NextTriggerListener)
        {
            if (l != b) continue;
            if (before == null) FirstTriggerListener = b.NextTriggerListener;
            else before.NextTriggerListener = b.NextTriggerListener;
            b.NextTriggerListener = null;
            return;
        }
    }

    private int _componentsVersion;

    /// <summary>Bumped whenever a component is added or removed.</summary>
    internal int ComponentsVersion => _componentsVersion;
    private RectTransform? _rect;
    private int _rectVersion = -1;

    /// <summary>
    /// <c>GetComponent&lt;RectTransform&gt;()</c>, kept until the components change: the UI looks it up for every
    /// widget several times a frame. A kept one that has since been destroyed is looked up again.
    /// </summary>
    internal RectTransform? Rect
    {
        get
        {
            if (_rectVersion != _componentsVersion || (_rect != null && _rect.IsDestroyed))
            {
                _rect = GetComponent<RectTransform>();
                _rectVersion = _componentsVersion;
            }

            return _rect;
        }
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Fills <paramref name="results"/> with this object's components of type <typeparamref name="T"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
        }
    }

    /// <summary>Depth-first: this object, then its children in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }

        return null;
    }

    /// <summary>Fills <paramref name="results"/> depth-first from this object down.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }

        return null;
    }

    public override string ToString() => _name;
}

/// <summary>Tags the engine itself knows.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
}

/// <summary>Null-and-destroyed checks, since a destroyed object stays referenced by whoever held it.</summary>
public static class SceneObjectExtensions
{
    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool Alive(this GameObject? obj) => obj != null && !obj.IsDestroyed;

    /// <summary>True when the component exists and has not been destroyed.</summary>
    public static bool Alive(this Component? c) => c != null && !c.IsDestroyed && c.GameObject.Alive();
}
