using Farm.Desktop.Rendering;

namespace Farm.Desktop.Tests;

/// <summary>
/// The merged-parts pass leaves out triangles that light no pixel. Leaving out one that does would punch a hole in the
/// picture, so every triangle dropped is checked against the pixel centres it covers, worked out the long way.
/// </summary>
public sealed class PixelCoverTests
{
    private static readonly Vector2 Screen = new(540f, 960f);
    private static readonly Vector2 Half = Screen * 0.5f;

    public static TheoryData<string, Vector2, Vector2, Vector2, bool> Cases => new()
    {
        { "wholly left of the view", new(-30f, 100f), new(-5f, 120f), new(-12f, 300f), true },
        { "wholly above the view", new(100f, 970f), new(140f, 1000f), new(120f, 990f), true },
        { "between four pixel centres", new(10.6f, 20.6f), new(11.4f, 20.6f), new(11f, 21.4f), true },
        { "a thin sliver between two rows", new(5f, 30.6f), new(300f, 30.7f), new(150f, 31.4f), true },
        { "over one pixel centre", new(10.4f, 20.4f), new(11.2f, 20.4f), new(10.8f, 21.2f), false },
        { "a pixel centre on a corner", new(10.5f, 20.5f), new(10.9f, 20.6f), new(10.7f, 20.9f), false },
        { "a sliver along a row of centres", new(5f, 30.5f), new(300f, 30.5f), new(150f, 30.52f), false },
        { "reaching across a side", new(-30f, 100f), new(40f, 120f), new(-12f, 300f), false },
        { "the whole view", new(-100f, -100f), new(2000f, -100f), new(-100f, 2000f), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Window_triangles(string name, Vector2 a, Vector2 b, Vector2 c, bool dropped)
    {
        Assert.True(dropped == Drops(Clip(a), Clip(b), Clip(c)), name);
        Assert.Equal(dropped, !CoversAPixelCentre(a, b, c));
    }

    [Fact]
    public void A_corner_behind_the_eye_is_left_to_the_clipper()
    {
        var behind = new Vector4(0f, 0f, 0f, -1f);
        Assert.False(Drops(Clip(new(10.6f, 20.6f)), Clip(new(11.4f, 20.6f)), behind));
        // Beyond one side all three, even so.
        Assert.True(Drops(new Vector4(-3f, 0f, 0f, 1f), new Vector4(-2f, 1f, 0f, 1f), new Vector4(0.5f, 0f, 0f, -1f)));
    }

    [Fact]
    public void No_triangle_of_a_scene_that_covers_a_pixel_centre_is_dropped()
    {
        // Through a camera placed as the game's: sizes from a hundredth of a pixel to a good part of the view, some
        // beside or behind it.
        var view = FrameView.Fallback(Screen);
        var random = new Random(11);
        int dropped = 0, checkedCount = 0;
        for (int n = 0; n < 20000; n++)
        {
            var centre = new Vector3(Range(random, -25f, 25f), Range(random, -1f, 8f), Range(random, -16f, 45f));
            float size = MathF.Pow(10f, Range(random, -3.5f, 0.3f));
            var p = new Vector3[3];
            for (int k = 0; k < 3; k++) p[k] = centre + new Vector3(Range(random, -1f, 1f), Range(random, -1f, 1f), Range(random, -1f, 1f)) * size;
            var clip = new Vector4[3];
            var window = new Vector2[3];
            var outside = new int[3];
            for (int k = 0; k < 3; k++)
            {
                clip[k] = Vector4.Transform(p[k], view.ViewProjection);
                outside[k] = PixelCover.Locate(clip[k], Half, out window[k]);
            }

            if (!PixelCover.LightsNone(outside[0], outside[1], outside[2], window[0], window[1], window[2])) continue;
            dropped++;
            // What the rasteriser sees: the corners divided through in double precision.
            if (clip[0].W <= 0f || clip[1].W <= 0f || clip[2].W <= 0f) continue;
            checkedCount++;
            Assert.False(CoversAPixelCentre(Window(clip[0]), Window(clip[1]), Window(clip[2])), $"triangle {n} ({string.Join(", ", p)}) lights a pixel");
        }

        // Tiny and off-screen triangles come up often enough for the check to mean something.
        Assert.True(checkedCount > 5000, $"only {checkedCount} of {dropped} dropped triangles checked");
    }

    private static bool Drops(Vector4 a, Vector4 b, Vector4 c)
    {
        int oa = PixelCover.Locate(a, Half, out var wa), ob = PixelCover.Locate(b, Half, out var wb), oc = PixelCover.Locate(c, Half, out var wc);
        return PixelCover.LightsNone(oa, ob, oc, wa, wb, wc);
    }

    private static Vector4 Clip(Vector2 window) => new(window.X / Half.X - 1f, window.Y / Half.Y - 1f, 0f, 1f);

    private static (double X, double Y) Window(Vector4 clip) =>
        (((double)clip.X / clip.W + 1.0) * Half.X, ((double)clip.Y / clip.W + 1.0) * Half.Y);

    private static bool CoversAPixelCentre(Vector2 a, Vector2 b, Vector2 c) => CoversAPixelCentre((a.X, a.Y), (b.X, b.Y), (c.X, c.Y));

    /// <summary>Whether a pixel centre of the window lies inside the triangle or on its edges.</summary>
    private static bool CoversAPixelCentre((double X, double Y) a, (double X, double Y) b, (double X, double Y) c)
    {
        int x0 = Math.Max(0, (int)Math.Floor(Math.Min(a.X, Math.Min(b.X, c.X)) - 0.5)), x1 = Math.Min((int)Screen.X - 1, (int)Math.Ceiling(Math.Max(a.X, Math.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)Math.Floor(Math.Min(a.Y, Math.Min(b.Y, c.Y)) - 0.5)), y1 = Math.Min((int)Screen.Y - 1, (int)Math.Ceiling(Math.Max(a.Y, Math.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                double px = x + 0.5, py = y + 0.5;
                double e0 = Edge(a, b, px, py), e1 = Edge(b, c, px, py), e2 = Edge(c, a, px, py);
                if ((e0 >= 0 && e1 >= 0 && e2 >= 0) || (e0 <= 0 && e1 <= 0 && e2 <= 0)) return true;
            }
        }

        return false;
    }

    private static double Edge((double X, double Y) a, (double X, double Y) b, double x, double y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);

    private static float Range(Random r, float low, float high) => low + (float)r.NextDouble() * (high - low);
}
