/*
 * Turns a sprite key and a point into a distance and a shade, with Sample choosing the formula and
 * the private helpers measuring boxes, segments and polygons. Shapes are combined by taking the
 * smaller of two distances, which unites them, and strokes are made by subtracting half their
 * width from the distance to a line. The vertex tables are built once and only read afterwards, so
 * a result depends on the arguments alone.
 */
namespace Farm.Desktop.Rendering;

/// <summary>
/// The procedural pictures as signed distance fields over a unit square (x right, y down, −0.5 … 0.5), so each can be
/// rasterised with soft, anti-aliased edges at any texture size. Negative inside.
/// </summary>
internal static class SpriteShapes
{
    private static readonly Vector2[] StarPoints = Star(5, 0.5f, 0.22f);
    private static readonly Vector2[] ArrowPoints =
    {
        new(-0.42f, -0.13f), new(0.05f, -0.13f), new(0.05f, -0.34f), new(0.45f, 0f), new(0.05f, 0.34f), new(0.05f, 0.13f), new(-0.42f, 0.13f),
    };

    /// <summary>Distance to the shape's edge (pixels of a unit square) and the shade inside (1 white, less for detail).</summary>
    public static (float Distance, float Shade) Sample(string key, Vector2 p)
    {
        switch (key)
        {
            case SpriteKeys.Square:
                return (Box(p, new Vector2(0.5f)), 1f);
            case SpriteKeys.Circle or SpriteKeys.Rounded or SpriteKeys.Pill or SpriteKeys.Glow:
                return (p.Length() - 0.5f, 1f);
            case SpriteKeys.Ring:
                // A band 0.07 to either side of radius 0.43, so it runs from 0.36 to 0.5.
                return (MathF.Abs(p.Length() - 0.43f) - 0.07f, 1f);
            case SpriteKeys.Coin:
            {
                float r = p.Length();
                // White rim beyond 0.4, a darker groove from 0.305 to 0.355, and a middle tone
                // elsewhere.
                float shade = r > 0.4f ? 1f : (MathF.Abs(r - 0.33f) < 0.025f ? 0.72f : 0.86f);
                return (r - 0.5f, shade);
            }
            case SpriteKeys.Star:
                return (Polygon(p, StarPoints), 1f);
            case SpriteKeys.Arrow:
                return (Polygon(p, ArrowPoints), 1f);
            case SpriteKeys.Check:
                // Both strokes share the point (-0.08, 0.26), so they join there without a gap;
                // each is 0.18 wide with round ends.
                return (MathF.Min(Segment(p, new(-0.32f, 0.02f), new(-0.08f, 0.26f)), Segment(p, new(-0.08f, 0.26f), new(0.34f, -0.24f))) - 0.09f, 1f);
            case SpriteKeys.Cross:
                return (MathF.Min(Segment(p, new(-0.3f, -0.3f), new(0.3f, 0.3f)), Segment(p, new(-0.3f, 0.3f), new(0.3f, -0.3f))) - 0.09f, 1f);
            case SpriteKeys.Diamond:
                // The sum grows √2 times faster than distance across an edge; 0.7071 corrects
                // that, so (0.5, 0.5) gives 0.354.
                return ((MathF.Abs(p.X) + MathF.Abs(p.Y) - 0.5f) * 0.7071f, 1f);
            case SpriteKeys.Heart:
            {
                float left = Vector2.Distance(p, new Vector2(-0.19f, -0.16f)) - 0.23f;
                float right = Vector2.Distance(p, new Vector2(0.19f, -0.16f)) - 0.23f;
                var tip = new[] { new Vector2(-0.4f, -0.06f), new Vector2(0.4f, -0.06f), new Vector2(0f, 0.42f) };
                // Two discs form the lobes and a triangle pointing down, towards positive y, forms
                // the tip.
                return (MathF.Min(MathF.Min(left, right), Polygon(p, tip)), 1f);
            }
            default:
                return (Box(p, new Vector2(0.5f)), 1f);
        }
    }

    private static float Box(Vector2 p, Vector2 half)
    {
        // With half 0.5, the point (0.7, 0) gives 0.2 from the first term, and (0.4, 0) gives -0.1
        // from the second.
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping keeps the nearest point between the ends; a and b must differ, or this divides
        // zero by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    /// <summary>Signed distance to a simple polygon (negative inside).</summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        // Holds the squared distance until the return, so one square root is enough.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // The sign flips for each edge crossed by a horizontal ray from p, so an odd count
            // means inside, whichever way the vertices wind. Pairing >= with < counts a shared
            // vertex once.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }

        return s * MathF.Sqrt(d);
    }

    private static Vector2[] Star(int points, float outer, float inner)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            // Starts straight up, as y points down, and alternates outer and inner vertices, 36°
            // apart for five points.
            float a = -MathF.PI / 2f + i * MathF.PI / points;
            float r = (i & 1) == 0 ? outer : inner;
            v[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r + 0.03f);
        }

        return v;
    }
}
