using System.Numerics;
using System.Runtime.CompilerServices;

namespace Farm.Platform;

/// <summary>Closest points, overlap tests and ray casts between collider shapes (boxes, capsules, spheres).</summary>
internal static class ShapeMath
{
    private const float Tiny = 1e-12f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Tiny) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static Vector3 ClosestOnBox(in ColliderShape box, Vector3 p) =>
        box.ToWorld(Vector3.Clamp(box.ToLocal(p), -box.Half, box.Half));

    /// <summary>The point of the shape's volume nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public static Vector3 ClosestPoint(in ColliderShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return ClosestOnBox(s, p);
        var q = ClosestOnSegment(p, s.P0, s.P1);
        var d = p - q;
        float len2 = d.LengthSquared();
        if (len2 <= s.Radius * s.Radius) return p;
        return q + d * (s.Radius / MathF.Sqrt(len2));
    }

    /// <summary>Squared distance between two segments, with the closest point on each.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny)
        {
            s = t = 0f;
        }
        else if (a <= Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments: any s works, pick the start and let t follow.
                s = denom > 1e-9f * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>
    /// Squared distance between a segment and a box. The squared distance to a box along a segment is convex and
    /// piecewise quadratic, with pieces split where the segment crosses a face plane, so each piece is minimised exactly.
    /// </summary>
    public static float SegmentBox(Vector3 a, Vector3 b, in ColliderShape box, out Vector3 onSegment) =>
        SegmentBox(a, b, box, float.NegativeInfinity, out onSegment);

    /// <summary>
    /// As <see cref="SegmentBox(Vector3, Vector3, in ColliderShape, out Vector3)"/>, but stops at the first piece
    /// whose distance is within <paramref name="enough"/>: the minimum then can only be within it too.
    /// </summary>
    [SkipLocalsInit]
    private static float SegmentBox(Vector3 a, Vector3 b, in ColliderShape box, float enough, out Vector3 onSegment)
    {
        var p = box.ToLocal(a);
        var d = box.ToLocalDirection(b - a);
        var h = box.Half;
        // A buffer in the frame, not a stackalloc: no cookie to check, nothing to clear.
        Floats8 buffer;
        Unsafe.SkipInit(out buffer);
        Span<float> ts = buffer;
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        AddCrossings(ts, ref n, p.X, d.X, h.X);
        AddCrossings(ts, ref n, p.Y, d.Y, h.Y);
        AddCrossings(ts, ref n, p.Z, d.Z, h.Z);
        for (int i = 1; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v)
            {
                ts[j + 1] = ts[j];
                j--;
            }

            ts[j + 1] = v;
        }

        float best = float.MaxValue;
        float bestT = 0f;
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = ts[k];
            float t1 = ts[k + 1];
            float tm = (t0 + t1) * 0.5f;
            float qa = 0f;
            float qb = 0f;
            Piece(p.X, d.X, h.X, tm, ref qa, ref qb);
            Piece(p.Y, d.Y, h.Y, tm, ref qa, ref qb);
            Piece(p.Z, d.Z, h.Z, tm, ref qa, ref qb);
            float t = qa > Tiny ? Math.Clamp(-qb / qa, t0, t1) : t0;
            float f = DistSqLocal(p + d * t, h);
            if (f < best)
            {
                best = f;
                bestT = t;
                if (best <= enough) break;
            }
        }

        onSegment = a + (b - a) * bestT;
        return best;
    }

    private static void AddCrossings(Span<float> ts, ref int n, float p, float d, float h)
    {
        if (MathF.Abs(d) < Tiny) return;
        float t = (h - p) / d;
        if (t > 0f && t < 1f) ts[n++] = t;
        t = (-h - p) / d;
        if (t > 0f && t < 1f) ts[n++] = t;
    }

    // On one piece an axis is either inside its slab (adds nothing) or beyond one face: (p + t d - face)^2.
    private static void Piece(float p, float d, float h, float tm, ref float qa, ref float qb)
    {
        float x = p + d * tm;
        float face;
        if (x > h) face = h;
        else if (x < -h) face = -h;
        else return;
        qa += d * d;
        qb += (p - face) * d;
    }

    private static float DistSqLocal(Vector3 l, Vector3 h)
    {
        var c = Vector3.Clamp(l, -h, h);
        return (l - c).LengthSquared();
    }

    /// <summary>Separating-axis test of two oriented boxes (3 + 3 face axes, 9 edge axes).</summary>
    [SkipLocalsInit]
    public static bool BoxBox(in ColliderShape a, in ColliderShape b)
    {
        Floats9 rBuffer;
        Unsafe.SkipInit(out rBuffer);
        Floats9 absBuffer;
        Unsafe.SkipInit(out absBuffer);
        Floats3 haBuffer;
        Unsafe.SkipInit(out haBuffer);
        Floats3 hbBuffer;
        Unsafe.SkipInit(out hbBuffer);
        Floats3 tBuffer;
        Unsafe.SkipInit(out tBuffer);
        Span<float> r = rBuffer;
        Span<float> abs = absBuffer;
        Span<float> ha = haBuffer;
        Span<float> hb = hbBuffer;
        Span<float> t = tBuffer;
        ha[0] = a.Half.X; ha[1] = a.Half.Y; ha[2] = a.Half.Z;
        hb[0] = b.Half.X; hb[1] = b.Half.Y; hb[2] = b.Half.Z;
        var local = a.ToLocal(b.Center);
        t[0] = local.X; t[1] = local.Y; t[2] = local.Z;
        for (int i = 0; i < 3; i++)
        {
            var ai = Axis(a, i);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, Axis(b, j));
                r[i * 3 + j] = v;
                // The epsilon keeps near-parallel edge axes from reporting a false separation.
                abs[i * 3 + j] = MathF.Abs(v) + 1e-6f;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            float rb = hb[0] * abs[i * 3] + hb[1] * abs[i * 3 + 1] + hb[2] * abs[i * 3 + 2];
            if (MathF.Abs(t[i]) > ha[i] + rb) return false;
        }

        for (int j = 0; j < 3; j++)
        {
            float ra = ha[0] * abs[j] + ha[1] * abs[3 + j] + ha[2] * abs[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + hb[j]) return false;
        }

        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3;
            int i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3;
                int j2 = (j + 2) % 3;
                float ra = ha[i1] * abs[i2 * 3 + j] + ha[i2] * abs[i1 * 3 + j];
                float rb = hb[j1] * abs[i * 3 + j2] + hb[j2] * abs[i * 3 + j1];
                float tt = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tt) > ra + rb) return false;
            }
        }

        return true;
    }

    private static Vector3 Axis(in ColliderShape s, int i) => i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;

    /// <summary>True when the two volumes overlap or touch.</summary>
    public static bool Overlap(in ColliderShape a, in ColliderShape b)
    {
        if (a.Kind == ShapeKind.Box)
        {
            if (b.Kind == ShapeKind.Box) return BoxBox(a, b);
            float br = b.Radius * b.Radius;
            return SegmentBox(b.P0, b.P1, a, br, out _) <= br;
        }

        float ar = a.Radius * a.Radius;
        if (b.Kind == ShapeKind.Box) return SegmentBox(a.P0, a.P1, b, ar, out _) <= ar;
        float rr = a.Radius + b.Radius;
        return SegmentSegment(a.P0, a.P1, b.P0, b.P1, out _, out _) <= rr * rr;
    }

    /// <summary>True when <paramref name="p"/> lies inside the volume.</summary>
    public static bool Contains(in ColliderShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box)
        {
            var l = Vector3.Abs(s.ToLocal(p));
            return l.X <= s.Half.X && l.Y <= s.Half.Y && l.Z <= s.Half.Z;
        }

        return (p - ClosestOnSegment(p, s.P0, s.P1)).LengthSquared() <= s.Radius * s.Radius;
    }

    /// <summary>
    /// First hit of a ray (unit <paramref name="dir"/>) on the surface within <paramref name="maxDistance"/>.
    /// A ray that starts inside the volume does not hit it.
    /// </summary>
    public static bool Raycast(in ColliderShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (Contains(s, origin)) return false;
        float best = float.MaxValue;
        if (s.Kind == ShapeKind.Box)
        {
            if (!RayBox(s, origin, dir, out best, out normal)) return false;
        }
        else
        {
            RaySphere(s.P0, s.Radius, origin, dir, ref best, ref normal);
            RaySphere(s.P1, s.Radius, origin, dir, ref best, ref normal);
            RayCylinder(s, origin, dir, ref best, ref normal);
        }

        if (best > maxDistance) return false;
        distance = best;
        return true;
    }

    private static bool RayBox(in ColliderShape s, Vector3 origin, Vector3 dir, out float tNear, out Vector3 normal)
    {
        var o = s.ToLocal(origin);
        var d = s.ToLocalDirection(dir);
        tNear = float.MinValue;
        float tFar = float.MaxValue;
        normal = default;
        var localNormal = Vector3.Zero;
        if (!Slab(o.X, d.X, s.Half.X, Vector3.UnitX, ref tNear, ref tFar, ref localNormal)) return false;
        if (!Slab(o.Y, d.Y, s.Half.Y, Vector3.UnitY, ref tNear, ref tFar, ref localNormal)) return false;
        if (!Slab(o.Z, d.Z, s.Half.Z, Vector3.UnitZ, ref tNear, ref tFar, ref localNormal)) return false;
        if (tNear < 0f || tNear > tFar) return false;
        normal = s.ToWorldDirection(localNormal);
        return true;
    }

    private static bool Slab(float o, float d, float h, Vector3 axis, ref float tNear, ref float tFar, ref Vector3 normal)
    {
        if (MathF.Abs(d) < Tiny) return o >= -h && o <= h;
        float t0 = (-h - o) / d;
        float t1 = (h - o) / d;
        var n = -axis;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
            n = axis;
        }

        if (t0 > tNear)
        {
            tNear = t0;
            normal = n;
        }

        if (t1 < tFar) tFar = t1;
        return true;
    }

    private static void RaySphere(Vector3 c, float radius, Vector3 origin, Vector3 dir, ref float best, ref Vector3 normal)
    {
        var m = origin - c;
        float b = Vector3.Dot(m, dir);
        float cc = m.LengthSquared() - radius * radius;
        if (cc > 0f && b > 0f) return;
        float disc = b * b - cc;
        if (disc < 0f) return;
        float t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t >= best) return;
        best = t;
        normal = radius > 0f ? (origin + dir * t - c) / radius : -dir;
    }

    private static void RayCylinder(in ColliderShape s, Vector3 origin, Vector3 dir, ref float best, ref Vector3 normal)
    {
        var axis = s.P1 - s.P0;
        float len = axis.Length();
        if (len < 1e-6f) return;
        var u = axis / len;
        var m = origin - s.P0;
        var dp = dir - u * Vector3.Dot(dir, u);
        var mp = m - u * Vector3.Dot(m, u);
        float qa = dp.LengthSquared();
        if (qa < Tiny) return;
        float qb = 2f * Vector3.Dot(mp, dp);
        float qc = mp.LengthSquared() - s.Radius * s.Radius;
        float disc = qb * qb - 4f * qa * qc;
        if (disc < 0f) return;
        float t = (-qb - MathF.Sqrt(disc)) / (2f * qa);
        if (t < 0f || t >= best) return;
        float along = Vector3.Dot(m + dir * t, u);
        if (along < 0f || along > len) return;
        best = t;
        var hit = origin + dir * t;
        normal = Vector3.Normalize(hit - (s.P0 + u * along));
    }

    [InlineArray(3)]
    private struct Floats3
    {
        private float _first;
    }

    [InlineArray(8)]
    private struct Floats8
    {
        private float _first;
    }

    [InlineArray(9)]
    private struct Floats9
    {
        private float _first;
    }
}
