using System.Numerics;

namespace Farm.Platform;

// The built-in interpolations sit together: each is a few lines, and they only make sense side by side.

/// <summary>Straight interpolation of a float.</summary>
public readonly struct FloatLerp : ITweenLerp<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float Add(float start, float by) => start + by;
}

public readonly struct Vector2Lerp : ITweenLerp<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    public static Vector2 Add(Vector2 start, Vector2 by) => start + by;
}

public readonly struct Vector3Lerp : ITweenLerp<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static Vector3 Add(Vector3 start, Vector3 by) => start + by;
}

/// <summary>Four components interpolated one by one; colours travel as RGBA in a <see cref="Vector4"/>.</summary>
public readonly struct Vector4Lerp : ITweenLerp<Vector4>
{
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;

    public static Vector4 Add(Vector4 start, Vector4 by) => start + by;
}

/// <summary>Spherical interpolation; a relative end is the start followed by the given turn.</summary>
public readonly struct QuaternionLerp : ITweenLerp<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);

    public static Quaternion Add(Quaternion start, Quaternion by) => Quaternion.Concatenate(start, by);
}
