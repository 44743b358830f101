/*
 * Checks which part of an image gets drawn: the clamped fill amount, the polygon a filled image is
 * cut to, and the rectangle left when a sprite keeps its aspect. The tests get their image from
 * Build, change a property or two, then read the result directly without rendering or inspecting
 * pixels. Fill shapes are in the unit square with y up, while draw rectangles are in the image's
 * own units around its pivot.
 */
using System.Globalization;

namespace Farm.Platform.Tests;

public class ImageTests
{
    /// <summary>
    /// The image is created inside the fixture's callback and captured from there, then one frame
    /// runs so that it has been laid out before a test reads its geometry.
    /// </summary>
    private static Image Build(Vector2 size, Sprite? sprite = null)
    {
        Image? image = null;
        var ui = UiFixture.Create(f => image = Ui.Image(f.Root, "img", Anchor.Center, Vector2.Zero, size, sprite));
        ui.Host.RunFrame();
        return image!;
    }

    /// <summary>
    /// NaN has its own row because a plain clamp lets it through: its comparisons with both limits
    /// are false. Here it must read back as 0, while positive infinity reads as 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(2.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void The_fill_amount_is_kept_between_zero_and_one(float set, float read)
    {
        var image = Build(new Vector2(100, 100));

        image.FillAmount = set;

        Assert.Equal(read, image.FillAmount);
    }

    /// <summary>
    /// Radial fills start at the centre and walk the square's edge from the origin. An amount of
    /// 0.125 clockwise from the top is 45 degrees and ends exactly on corner 1,1, so that corner
    /// must not appear twice. A full turn needs seven points: the centre, the start, four corners
    /// and the start again. An origin that does not suit a horizontal fill, such as Top, behaves as
    /// Left.
    /// </summary>
    [Theory]
    // method, origin, clockwise, amount -> polygon in the unit square (y up), as a triangle fan
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, 0.25f, "0,0 0,1 0.25,1 0.25,0")]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, true, 0.25f, "0.75,0 0.75,1 1,1 1,0")]
    [InlineData(FillMethod.Horizontal, FillOrigin.Top, true, 0.5f, "0,0 0,1 0.5,1 0.5,0")]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, true, 0.5f, "0,0 0,0.5 1,0.5 1,0")]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, true, 0.5f, "0,0.5 0,1 1,1 1,0.5")]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 0.25f, "0.5,0.5 0.5,1 1,1 1,0.5")]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, false, 0.25f, "0.5,0.5 0.5,1 0,1 0,0.5")]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 0.125f, "0.5,0.5 0.5,1 1,1")]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, true, 0.5f, "0.5,0.5 0.5,0 0,0 0,1 0.5,1")]
    [InlineData(FillMethod.Radial360, FillOrigin.Right, false, 0.375f, "0.5,0.5 1,0.5 1,1 0,1")]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 1f, "0.5,0.5 0.5,1 1,1 1,0 0,0 0,1 0.5,1")]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 0f, "")]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, 0f, "")]
    public void A_filled_image_shows_the_part_given_by_its_fill(FillMethod method, FillOrigin origin, bool clockwise, float amount, string expected)
    {
        var image = Build(new Vector2(100, 100)).Filled(method, origin, amount, clockwise);

        Span<Vector2> points = stackalloc Vector2[Image.MaxFillPoints];
        int n = image.GetFillShape(points);

        // A blank expectation is handled apart because splitting it still yields one piece, which
        // float.Parse rejects. The invariant culture keeps the decimal point valid on any machine.
        var want = expected.Length == 0
            ? Array.Empty<Vector2>()
            : expected.Split(' ').Select(p => p.Split(',')).Select(p => new Vector2(
                float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture))).ToArray();
        // The count is compared first so that the loop cannot index past the expected points.
        Assert.Equal(want.Length, n);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(want[i].X, points[i].X, 4);
            Assert.Equal(want[i].Y, points[i].Y, 4);
        }
    }

    /// <summary>
    /// The third point is the top right corner, so a fill of 0.2 applied by mistake would show up
    /// as a smaller x or y there.
    /// </summary>
    [Fact]
    public void A_simple_image_ignores_its_fill_amount()
    {
        var image = Build(new Vector2(100, 100));
        image.FillAmount = 0.2f;

        Span<Vector2> points = stackalloc Vector2[Image.MaxFillPoints];

        Assert.Equal(4, image.GetFillShape(points));
        Assert.Equal(new Vector2(1, 1), points[2]);
    }

    /// <summary>
    /// The sprite is scaled by the smaller of the two side ratios and centred. For a 200 by 100
    /// rect and a 400 by 100 sprite the ratios are 0.5 and 1, giving 200 by 50 at -100,-25. A
    /// sprite of zero size has no aspect, so the whole rect is used.
    /// </summary>
    [Theory]
    // rect size, sprite size -> drawn rect in the image's own space (pivot at the centre)
    [InlineData(200f, 100f, 50f, 50f, -50f, -50f, 100f, 100f)]
    [InlineData(100f, 200f, 50f, 50f, -50f, -50f, 100f, 100f)]
    [InlineData(200f, 100f, 400f, 100f, -100f, -25f, 200f, 50f)]
    [InlineData(200f, 100f, 0f, 0f, -100f, -50f, 200f, 100f)]
    public void Preserving_the_aspect_fits_the_sprite_inside_the_rect(float w, float h, float sw, float sh, float x, float y, float dw, float dh)
    {
        var image = Build(new Vector2(w, h), new Sprite("pic", size: new Vector2(sw, sh)));
        image.PreserveAspect = true;

        Assert.Equal(new Rect(x, y, dw, dh), image.GetDrawRect());
    }
}
