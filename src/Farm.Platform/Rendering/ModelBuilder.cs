using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// Composes models from primitive parts: each part is a child object with a <see cref="MeshRenderer"/>,
/// placed and scaled relative to its parent, so a whole model moves, hides and is destroyed through its root.
/// </summary>
public static class ModelBuilder
{
    /// <summary>An empty root object for a model.</summary>
    public static GameObject Root(Scene scene, string name, Vector3 position = default, Transform? parent = null)
    {
        var root = scene.CreateObject(name, parent);
        root.Transform.LocalPosition = position;
        return root;
    }

    /// <summary>Adds a solid-coloured primitive part under <paramref name="parent"/>.</summary>
    public static GameObject AddPart(Transform parent, PrimitiveShape shape, Vector3 localPos, Vector3 localScale, Color colour, string? name = null) =>
        AddPart(parent, Mesh.Primitive(shape), localPos, localScale, new Material(colour), name);

    public static GameObject AddPart(GameObject parent, PrimitiveShape shape, Vector3 localPos, Vector3 localScale, Color colour, string? name = null) =>
        AddPart(parent.Transform, shape, localPos, localScale, colour, name);

    /// <summary>Adds a part with any mesh and material, optionally turned by <paramref name="localRotation"/>.</summary>
    public static GameObject AddPart(Transform parent, Mesh mesh, Vector3 localPos, Vector3 localScale, Material material, string? name = null,
        Quaternion? localRotation = null, bool castShadow = false)
    {
        var part = parent.GameObject.Scene.CreateObject(name ?? mesh.Name, parent);
        part.Transform.LocalPosition = localPos;
        part.Transform.LocalScale = localScale;
        if (localRotation is { } r) part.Transform.LocalRotation = r;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastShadow = castShadow;
        return part;
    }

    /// <summary>Shows or hides every part below <paramref name="root"/> without deactivating objects.</summary>
    public static void SetVisible(GameObject root, bool visible)
    {
        var r = root.GetComponent<MeshRenderer>();
        if (r != null) r.Visible = visible;
        for (int i = 0; i < root.Transform.ChildCount; i++) SetVisible(root.Transform.GetChild(i).GameObject, visible);
    }

    /// <summary>Tints every part below <paramref name="root"/> (a picked-up highlight, a locked grey).</summary>
    public static void SetColour(GameObject root, Color colour)
    {
        var r = root.GetComponent<MeshRenderer>();
        if (r != null) r.Color = colour;
        for (int i = 0; i < root.Transform.ChildCount; i++) SetColour(root.Transform.GetChild(i).GameObject, colour);
    }
}
