namespace Farm.Platform;

/// <summary>
/// A template ("prefab") is a builder: each copy is exactly what the builder makes in the given scene.
/// The builder returns the root of a fresh tree; references to shared scene objects are captured plainly.
/// Behaviours of a copy wake only after the builder has returned and the copy is placed.
/// </summary>
public sealed class Template
{
    private readonly Func<Scene, GameObject> _build;

    public Template(string name, Func<Scene, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal GameObject Build(Scene scene) => _build(scene);

    public override string ToString() => Name;
}
