using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// A picture a renderer can map to a texture: either a procedural drawing named by <see cref="DrawKey"/>
/// (a rounded panel, a ring, an icon drawn from a model) or a file at <see cref="TexturePath"/> (relative to the assets).
/// <see cref="Size"/> gives the aspect for <see cref="Image.PreserveAspect"/>; zero means unknown.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string? drawKey = null, string? texturePath = null, Vector2 size = default)
    {
        Name = name;
        DrawKey = drawKey;
        TexturePath = texturePath;
        Size = size;
    }

    public string Name { get; }

    public string? DrawKey { get; }

    public string? TexturePath { get; }

    /// <summary>Pixel size of the picture (its aspect is what matters).</summary>
    public Vector2 Size { get; }

    /// <summary>Width over height, or 0 when unknown.</summary>
    public float Aspect => Size.X > 0f && Size.Y > 0f ? Size.X / Size.Y : 0f;

    /// <summary>A procedural picture whose name is also its drawing key.</summary>
    public static Sprite Procedural(string key, Vector2 size = default) => new(key, drawKey: key, size: size);

    /// <summary>A picture from a file.</summary>
    public static Sprite FromFile(string name, string texturePath, Vector2 size = default) => new(name, texturePath: texturePath, size: size);

    public override string ToString() => Name;
}
