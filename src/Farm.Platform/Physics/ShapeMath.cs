/*
 * Answers geometric queries on collider shapes in world space. A box is handled in its own axes,
 * where it becomes a range of plus or minus Half on each axis; other shapes are treated as the
 * segment P0 to P1 thickened by Radius, so equal ends make a sphere. Overlap therefore reduces to
 * a separating-axis test for two boxes, or to a squared segment distance compared with a squared
 * radius. Raycast first rejects origins inside the shape, then keeps the nearest entry among the
 * surfaces it tries. The methods hold no shared state, and results travel through return values
 * and out or ref parameters.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Farm.Platform;

/// <summary>Closest points, overlap tests and ray casts between collider shapes (boxes, capsules, spheres).</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Guards divisions. It is mostly compared with squared lengths, where 1e-12 means a length of
    /// 1e-6, but AddCrossings and Slab compare it with a plain direction component.
    /// </summary>
    private const float Tiny = 1e-12f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Coincident ends would divide by zero below, and either end is then the answer.
        if (len2 < Tiny) return a;
        // Projects p onto the line as a fraction of its length; clamping moves a projection beyond
        // an end back to that end. For a = 0, b = 4 and p = 6 on one axis, 24 / 16 = 1.5 becomes
        // 1, giving b.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Clamping in box axes moves only the coordinates that lie outside, so a point already inside
    /// comes back unchanged apart from rounding.
    /// </summary>
    public static Vector3 ClosestOnBox(in ColliderShape box, Vector3 p) =>
        box.ToWorld(Vector3.Clamp(box.ToLocal(p), -box.Half, box.Half));

    /// <summary>The point of the shape's volume nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public static Vector3 ClosestPoint(in ColliderShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return ClosestOnBox(s, p);
        var q = ClosestOnSegment(p, s.P0, s.P1);
        var d = p - q;
        float len2 = d.LengthSquared();
        // Returning here also keeps the square root below from being zero, since a p lying on the
        // segment has len2 = 0 and passes even with a zero radius.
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
        // A segment shorter than the threshold counts as a point. Each such case is split off
        // because a and e are divisors further down.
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
                // Best t on the second line for the chosen s. If it falls outside 0..1 it is
                // clamped to an end, and s must then be solved again for that end, otherwise the
                // pair would not be the closest one.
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
        // Distances measured in local space are returned as world distances, so this relies on the
        // box transform preserving lengths.
        var p = box.ToLocal(a);
        var d = box.ToLocalDirection(b - a);
        var h = box.Half;
        // A buffer in the frame, not a stackalloc: no cookie to check, nothing to clear.
        Floats8 buffer;
        Unsafe.SkipInit(out buffer);
        // Eight slots are exactly enough: the two ends plus at most two face crossings on each of
        // three axes. The buffer starts uninitialised, so only the first n entries may be read.
        Span<float> ts = buffer;
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        AddCrossings(ts, ref n, p.X, d.X, h.X);
        AddCrossings(ts, ref n, p.Y, d.Y, h.Y);
        AddCrossings(ts, ref n, p.Z, d.Z, h.Z);
        // Insertion sort, so that neighbouring entries bound one piece each. Duplicate values
        // merely give pieces of zero width.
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
            // The midpoint decides which side of each face the whole piece lies on; an end may sit
            // exactly on a face plane and be ambiguous.
            float tm = (t0 + t1) * 0.5f;
            float qa = 0f;
            float qb = 0f;
            Piece(p.X, d.X, h.X, tm, ref qa, ref qb);
            Piece(p.Y, d.Y, h.Y, tm, ref qa, ref qb);
            Piece(p.Z, d.Z, h.Z, tm, ref qa, ref qb);
            // The piece's squared distance is qa t² + 2 qb t plus a constant, lowest at -qb / qa.
            // With qa near zero it is flat, so the start serves. Example: half size 1, p = (-3, 2,
            // 0), d = (6, 0, 0). The first piece ends at 1/3 and has qa = 36, qb = -12, so t = 1/3
            // and the squared distance is 1.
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

    /// <summary>
    /// Adds the fractions where one axis crosses its two face planes. Crossings at or beyond the
    /// ends are dropped because 0 and 1 are already in the list, and an axis with no movement
    /// crosses nothing.
    /// </summary>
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
        // Half of the linear coefficient, which is why the caller divides by qa and not by 2 qa.
        qb += (p - face) * d;
    }

    /// <summary>
    /// Clamping gives the nearest point of the box, so the result is zero for a point inside.
    /// </summary>
    private static float DistSqLocal(Vector3 l, Vector3 h)
    {
        var c = Vector3.Clamp(l, -h, h);
        return (l - c).LengthSquared();
    }

    /// <summary>Separating-axis test of two oriented boxes (3 + 3 face axes, 9 edge axes).</summary>
    public static bool BoxBox(in ColliderShape a, in ColliderShape b)
    {
        // Written out in locals rather than looped over arrays: rij is a's axis i against b's axis j.
        var ax0 = a.AxisX;
        var ax1 = a.AxisY;
        var ax2 = a.AxisZ;
        var bx0 = b.AxisX;
        var bx1 = b.AxisY;
        var bx2 = b.AxisZ;
        float r00 = Vector3.Dot(ax0, bx0);
        float r01 = Vector3.Dot(ax0, bx1);
        float r02 = Vector3.Dot(ax0, bx2);
        float r10 = Vector3.Dot(ax1, bx0);
        float r11 = Vector3.Dot(ax1, bx1);
        float r12 = Vector3.Dot(ax1, bx2);
        float r20 = Vector3.Dot(ax2, bx0);
        float r21 = Vector3.Dot(ax2, bx1);
        float r22 = Vector3.Dot(ax2, bx2);
        // The epsilon keeps near-parallel edge axes from reporting a false separation.
        float e00 = MathF.Abs(r00) + 1e-6f;
        float e01 = MathF.Abs(r01) + 1e-6f;
        float e02 = MathF.Abs(r02) + 1e-6f;
        float e10 = MathF.Abs(r10) + 1e-6f;
        float e11 = MathF.Abs(r11) + 1e-6f;
        float e12 = MathF.Abs(r12) + 1e-6f;
        float e20 = MathF.Abs(r20) + 1e-6f;
        float e21 = MathF.Abs(r21) + 1e-6f;
        float e22 = MathF.Abs(r22) + 1e-6f;
        float ha0 = a.Half.X;
        float ha1 = a.Half.Y;
        float ha2 = a.Half.Z;
        float hb0 = b.Half.X;
        float hb1 = b.Half.Y;
        float hb2 = b.Half.Z;
        // Centre offset in a's axes. Every test below compares its projection on a candidate axis
        // with the summed reach of both boxes; one gap proves separation, and touching boxes do
        // not count as separated.
        var local = a.ToLocal(b.Center);
        float t0 = local.X;
        float t1 = local.Y;
        float t2 = local.Z;
        // Face axes of a. For aligned boxes of half size 1 with centres 3 apart on X, 3 exceeds a
        // reach of about 2, so they are apart.
        if (MathF.Abs(t0) > ha0 + (hb0 * e00 + hb1 * e01 + hb2 * e02)) return false;
        if (MathF.Abs(t1) > ha1 + (hb0 * e10 + hb1 * e11 + hb2 * e12)) return false;
        if (MathF.Abs(t2) > ha2 + (hb0 * e20 + hb1 * e21 + hb2 * e22)) return false;
        // Face axes of b: the offset is projected onto them through the columns of r.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > (ha0 * e00 + ha1 * e10 + ha2 * e20) + hb0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > (ha0 * e01 + ha1 * e11 + ha2 * e21) + hb1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > (ha0 * e02 + ha1 * e12 + ha2 * e22) + hb2) return false;
        // Cross products of one edge from each box, in the order a0 with b0, b1, b2, then a1, then
        // a2. They are not normalised, which is harmless because both sides scale by the same
        // length.
        if (MathF.Abs(t2 * r10 - t1 * r20) > (ha1 * e20 + ha2 * e10) + (hb1 * e02 + hb2 * e01)) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > (ha1 * e21 + ha2 * e11) + (hb2 * e00 + hb0 * e02)) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > (ha1 * e22 + ha2 * e12) + (hb0 * e01 + hb1 * e00)) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > (ha2 * e00 + ha0 * e20) + (hb1 * e12 + hb2 * e11)) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > (ha2 * e01 + ha0 * e21) + (hb2 * e10 + hb0 * e12)) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > (ha2 * e02 + ha0 * e22) + (hb0 * e11 + hb1 * e10)) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > (ha0 * e10 + ha1 * e00) + (hb1 * e22 + hb2 * e21)) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > (ha0 * e11 + ha1 * e01) + (hb2 * e20 + hb0 * e22)) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > (ha0 * e12 + ha1 * e02) + (hb0 * e21 + hb1 * e20)) return false;
        return true;
    }

    /// <summary>True when the two volumes overlap or touch.</summary>
    public static bool Overlap(in ColliderShape a, in ColliderShape b)
    {
        if (a.Kind == ShapeKind.Box)
        {
            if (b.Kind == ShapeKind.Box) return BoxBox(a, b);
            float br = b.Radius * b.Radius;
            // The radius goes in as the early-out limit too: any piece within it already settles
            // the answer, so the exact minimum is not needed.
            return SegmentBox(b.P0, b.P1, a, br, out _) <= br;
        }

        float ar = a.Radius * a.Radius;
        if (b.Kind == ShapeKind.Box) return SegmentBox(a.P0, a.P1, b, ar, out _) <= ar;
        // Two thickened segments touch when their core segments come within the sum of the radii.
        // Comparing squares avoids a root.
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
        // The helpers below count on an origin outside the volume. Callers should read distance
        // and normal only when the result is true.
        if (Contains(s, origin)) return false;
        float best = float.MaxValue;
        if (s.Kind == ShapeKind.Box)
        {
            if (!RayBox(s, origin, dir, out best, out normal)) return false;
        }
        else
        {
            // A capsule's surface is covered by its two end spheres and the side wall. Each helper
            // replaces best only with a nearer hit, so the order of calls does not affect the
            // distance, and sphere parts buried inside the capsule lose to the outer surface.
            RaySphere(s.P0, s.Radius, origin, dir, ref best, ref normal);
            RaySphere(s.P1, s.Radius, origin, dir, ref best, ref normal);
            RayCylinder(s, origin, dir, ref best, ref normal);
        }

        if (best > maxDistance) return false;
        distance = best;
        return true;
    }

    /// <summary>
    /// Intersects the ray's intervals inside the three slabs: tNear is the latest entry and tFar
    /// the earliest exit. The ray misses if entry comes after exit or lies behind the origin.
    /// </summary>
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
        // A ray parallel to the slab never crosses its faces, so it stays inside for its whole
        // length or misses the box.
        if (MathF.Abs(d) < Tiny) return o >= -h && o <= h;
        float t0 = (-h - o) / d;
        float t1 = (h - o) / d;
        var n = -axis;
        // A ray travelling in the negative direction meets the +h face first, so the times swap
        // and the normal flips. For o = 3, d = -1, h = 1 the times 4 and 2 become 2 and 4, with
        // the normal along +axis.
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
            n = axis;
        }

        // Only the latest entry sets the normal, since that is the face where the ray finally
        // enters the box.
        if (t0 > tNear)
        {
            tNear = t0;
            normal = n;
        }

        if (t1 < tFar) tFar = t1;
        return true;
    }

    /// <summary>
    /// Solves |m + t dir|² = radius² with the t² coefficient taken as 1, so dir must be unit
    /// length. From 5 away, aimed at the centre of a sphere of radius 1: b = -5, cc = 24, disc = 1,
    /// t = 4.
    /// </summary>
    private static void RaySphere(Vector3 c, float radius, Vector3 origin, Vector3 dir, ref float best, ref Vector3 normal)
    {
        var m = origin - c;
        float b = Vector3.Dot(m, dir);
        float cc = m.LengthSquared() - radius * radius;
        // Outside the sphere and heading away from it.
        if (cc > 0f && b > 0f) return;
        float disc = b * b - cc;
        if (disc < 0f) return;
        float t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t >= best) return;
        best = t;
        // A zero radius has no outward direction to divide out, so the normal faces back along the
        // ray.
        normal = radius > 0f ? (origin + dir * t - c) / radius : -dir;
    }

    /// <summary>
    /// Tests the side wall only. Removing the axis component from the ray leaves a circle problem
    /// in the plane across the axis; hits beyond either end are rejected because the end spheres
    /// cover them.
    /// </summary>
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
        // A ray along the axis cannot cross the side wall, and qa is a divisor below.
        if (qa < Tiny) return;
        float qb = 2f * Vector3.Dot(mp, dp);
        float qc = mp.LengthSquared() - s.Radius * s.Radius;
        float disc = qb * qb - 4f * qa * qc;
        if (disc < 0f) return;
        float t = (-qb - MathF.Sqrt(disc)) / (2f * qa);
        // A negative entry time means the wall was entered behind the origin.
        if (t < 0f || t >= best) return;
        float along = Vector3.Dot(m + dir * t, u);
        if (along < 0f || along > len) return;
        best = t;
        var hit = origin + dir * t;
        normal = Vector3.Normalize(hit - (s.P0 + u * along));
    }

    /// <summary>
    /// Inline storage for eight floats, viewed as a span by SegmentBox; the length must cover the
    /// most crossings it can add.
    /// </summary>
    [InlineArray(8)]
    private struct Floats8
    {
        private float _first;
    }
}
