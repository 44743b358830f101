using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// A solid body as a character controller sees it: its outline on the ground (XZ) plane and its vertical span.
/// Upright boxes keep their turned rectangle; tilted boxes fall back to their world box. Capsules and spheres
/// are a rounded segment.
/// </summary>
internal struct Footprint
{
    private const float Slop = 1e-4f;

    public bool Round;
    public Vector2 Center;
    public Vector2 U;
    public Vector2 V;
    public float HalfU;
    public float HalfV;
    public Vector2 A;
    public Vector2 B;
    public float Radius;
    public float Bottom;
    public float Top;

    public static Footprint Of(in ColliderShape s)
    {
        var f = new Footprint { Bottom = s.Bounds.Min.Y, Top = s.Bounds.Max.Y };
        if (s.Kind == ShapeKind.Capsule)
        {
            f.Round = true;
            f.A = Flat(s.P0);
            f.B = Flat(s.P1);
            f.Radius = s.Radius;
            return f;
        }

        f.Center = Flat(s.Center);
        float ax = MathF.Abs(s.AxisX.Y);
        float ay = MathF.Abs(s.AxisY.Y);
        float az = MathF.Abs(s.AxisZ.Y);
        if (ay >= ax && ay >= az && ay > 0.999f) SetRect(ref f, s.AxisX, s.Half.X, s.AxisZ, s.Half.Z);
        else if (ax >= az && ax > 0.999f) SetRect(ref f, s.AxisY, s.Half.Y, s.AxisZ, s.Half.Z);
        else if (az > 0.999f) SetRect(ref f, s.AxisX, s.Half.X, s.AxisY, s.Half.Y);
        else
        {
            var size = s.Bounds.Size;
            f.Center = Flat(s.Bounds.Center);
            f.U = Vector2.UnitX;
            f.V = Vector2.UnitY;
            f.HalfU = size.X * 0.5f;
            f.HalfV = size.Z * 0.5f;
        }

        return f;
    }

    private static void SetRect(ref Footprint f, Vector3 u, float hu, Vector3 v, float hv)
    {
        f.U = Vector2.Normalize(Flat(u));
        f.V = Vector2.Normalize(Flat(v));
        f.HalfU = hu;
        f.HalfV = hv;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The push that moves a circle out of the outline; false when they do not overlap.</summary>
    public readonly bool Separate(Vector2 c, float r, out Vector2 push)
    {
        push = default;
        if (Round)
        {
            var q = ClosestOnSegment(c);
            var d = c - q;
            float dist = d.Length();
            float reach = r + Radius;
            if (dist >= reach - Slop) return false;
            Vector2 dir;
            if (dist > 1e-6f) dir = d / dist;
            else
            {
                var ab = B - A;
                dir = ab.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(-ab.Y, ab.X)) : Vector2.UnitX;
            }

            push = dir * (reach - dist);
            return true;
        }

        var rel = c - Center;
        float lu = Vector2.Dot(rel, U);
        float lv = Vector2.Dot(rel, V);
        float cu = Math.Clamp(lu, -HalfU, HalfU);
        float cv = Math.Clamp(lv, -HalfV, HalfV);
        if (cu != lu || cv != lv)
        {
            float du = lu - cu;
            float dv = lv - cv;
            float dist = MathF.Sqrt(du * du + dv * dv);
            if (dist >= r - Slop) return false;
            float k = (r - dist) / dist;
            push = U * (du * k) + V * (dv * k);
            return true;
        }

        // Centre inside the outline: leave by the nearest side.
        float penU = HalfU - MathF.Abs(lu);
        float penV = HalfV - MathF.Abs(lv);
        if (penU <= penV) push = U * ((lu < 0f ? -1f : 1f) * (penU + r));
        else push = V * ((lv < 0f ? -1f : 1f) * (penV + r));
        return true;
    }

    /// <summary>True when a circle of radius <paramref name="r"/> at <paramref name="c"/> overlaps the outline.</summary>
    public readonly bool Overlaps(Vector2 c, float r)
    {
        if (Round)
        {
            float reach = r + Radius;
            return (c - ClosestOnSegment(c)).LengthSquared() < reach * reach;
        }

        var rel = c - Center;
        float lu = Vector2.Dot(rel, U);
        float lv = Vector2.Dot(rel, V);
        float du = lu - Math.Clamp(lu, -HalfU, HalfU);
        float dv = lv - Math.Clamp(lv, -HalfV, HalfV);
        return du * du + dv * dv < r * r;
    }

    private readonly Vector2 ClosestOnSegment(Vector2 p)
    {
        var ab = B - A;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return A;
        float t = Math.Clamp(Vector2.Dot(p - A, ab) / len2, 0f, 1f);
        return A + ab * t;
    }
}
