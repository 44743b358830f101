using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// Anything attached to a <see cref="GameObject"/>. Plain components hold data (a mesh, a light);
/// <see cref="Behaviour"/> adds the enabled flag and the engine's callbacks.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    protected Component() => MarksBody = this is IMovingBody;

    /// <summary>An <see cref="IMovingBody"/>, known without a type test: the physics looks for them up every moving collider's chain.</summary>
    internal readonly bool MarksBody;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    public Engine Engine => GameObject.Engine;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Creation order across the engine; queries and updates run in this order.</summary>
    public long Id { get; internal set; }

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Called by the engine when the component is removed or its object destroyed.</summary>
    internal virtual void OnRemovedInternal()
    {
    }

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name ?? "(detached)"}";

    // Shortcuts so behaviours read like the game's design: Instantiate(...), Destroy(...).
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Instantiate(template, position, rotation, parent);

    public GameObject Instantiate(Template template, Transform? parent = null) => Engine.Instantiate(template, parent);

    public void Destroy(GameObject? obj, float delay = 0f) => Engine.Destroy(obj, delay);

    public void Destroy(Component? component) => Engine.Destroy(component);
}
