using System.Numerics;
using System.Runtime.InteropServices;

namespace Farm.Platform;

public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _queryScratch = new();
    private readonly List<Collider> _solidScratch = new();

    // Scratch of a controller's move; moves never nest.
    internal readonly List<Footprint> Footprints = new();

    /// <summary>
    /// Casts a ray and reports the nearest collider it hits within <paramref name="maxDistance"/> (ties go to the older
    /// collider). Triggers are skipped unless <paramref name="includeTriggers"/>. A ray that starts inside a collider
    /// does not hit that collider. The ground plane is not a collider.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var dir = direction / len;
        Sync();
        Collider? best = null;
        float bestT = float.MaxValue;
        var bestNormal = Vector3.Zero;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.InWorld || (c.IsTrigger && !includeTriggers)) continue;
            ref readonly var s = ref c.Shape;
            if (!RayMeetsBox(s.Bounds, origin, dir, MathF.Min(maxDistance, bestT))) continue;
            if (!ShapeMath.Raycast(s, origin, dir, maxDistance, out float t, out var normal)) continue;
            if (t > bestT || (t == bestT && best != null && best.Id < c.Id)) continue;
            best = c;
            bestT = t;
            bestNormal = normal;
        }

        if (best == null) return false;
        hit = new RaycastHit(best, origin + dir * bestT, bestNormal, bestT);
        return true;
    }

    /// <summary>
    /// Appends to <paramref name="results"/> every live collider that overlaps the sphere, in creation order, and
    /// returns how many were added. Triggers are skipped unless <paramref name="includeTriggers"/>.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f)) return 0;
        Sync();
        var probe = ColliderShape.Capsule(center, center, radius);
        _queryScratch.Clear();
        _grid.Query(probe.Bounds, _queryScratch, null);
        int start = results.Count;
        for (int i = 0; i < _queryScratch.Count; i++)
        {
            var c = _queryScratch[i];
            if (c.IsTrigger && !includeTriggers) continue;
            ref readonly var s = ref c.Shape;
            if (probe.Bounds.Intersects(s.Bounds) && ShapeMath.Overlap(probe, s)) results.Add(c);
        }

        // Emptied after use as well: the world outlives scenes, and one collider kept here holds its whole tree.
        _queryScratch.Clear();
        SortById(results, start);
        return results.Count - start;
    }

    /// <summary>The point of <paramref name="collider"/>'s volume nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Collider collider, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(collider);
        return collider.ClosestPoint(point);
    }

    /// <summary>The outlines of the solid bodies near <paramref name="region"/> that can block <paramref name="self"/>, oldest first.</summary>
    internal void GatherSolids(CharacterController self, in Aabb region, List<Footprint> into)
    {
        _solidScratch.Clear();
        _grid.Query(region, _solidScratch, self);
        SortById(_solidScratch, 0);
        var body = self.BodyObject;
        for (int i = 0; i < _solidScratch.Count; i++)
        {
            var c = _solidScratch[i];
            if (c.IsTrigger || !c.InWorld || c.GameObject == self.GameObject) continue;
            if (body != null && c.BodyObject == body) continue;
            into.Add(Footprint.Of(c.Shape));
        }
    }

    private static bool RayMeetsBox(in Aabb b, Vector3 o, Vector3 d, float maxT)
    {
        float t0 = 0f;
        float t1 = maxT;
        return Slab(o.X, d.X, b.Min.X, b.Max.X, ref t0, ref t1)
            && Slab(o.Y, d.Y, b.Min.Y, b.Max.Y, ref t0, ref t1)
            && Slab(o.Z, d.Z, b.Min.Z, b.Max.Z, ref t0, ref t1);
    }

    private static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float inv = 1f / d;
        float a = (min - o) * inv;
        float b = (max - o) * inv;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    // Sorting a list through an IComparer wraps it in a new delegate each time; a cached Comparison does not.
    private static readonly Comparison<Collider> ById = static (a, b) => a.Id.CompareTo(b.Id);

    private static void SortById(List<Collider> list, int start) => CollectionsMarshal.AsSpan(list)[start..].Sort(ById);
}
