using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// The scene's light: one directional light shining along its object's forward axis, plus an even ambient term.
/// The renderer uses the first active light; without one it uses <see cref="Default"/> values.
/// </summary>
public sealed class Light : Component
{
    public Color Color = new(1f, 0.97f, 0.9f);

    public float Intensity = 0.85f;

    public Color Ambient = new(0.62f, 0.66f, 0.75f);

    public float AmbientIntensity = 0.55f;

    /// <summary>The direction light travels in (unit length), from the object's rotation.</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    /// <summary>Light travelling down and forward-left, as from an afternoon sun behind the camera.</summary>
    public static Vector3 DefaultDirection { get; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));

    /// <summary>Light values used when a scene has no light.</summary>
    public static (Color Color, float Intensity, Color Ambient, float AmbientIntensity, Vector3 Direction) Default { get; } =
        (new Color(1f, 0.97f, 0.9f), 0.85f, new Color(0.62f, 0.66f, 0.75f), 0.55f, DefaultDirection);
}
