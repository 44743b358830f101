using Raylib_cs;
using Image = Raylib_cs.Image;
using RlColor = Raylib_cs.Color;

namespace Farm.Desktop.Rendering;

/// <summary>
/// Bakes the outline of each glyph of a font bitmap: what eight copies of the glyph, offset by a radius in eight
/// directions, cover once blended over each other. Drawing outlined text then takes one outline quad per glyph instead
/// of eight, and the picture stays as it was.
/// </summary>
internal static unsafe class OutlineBaker
{
    private const int Gutter = 2;

    private static readonly Vector2[] Directions =
    {
        new(-0.7071f, -0.7071f), new(0, -1), new(0.7071f, -0.7071f), new(-1, 0), new(1, 0), new(-0.7071f, 0.7071f), new(0, 1), new(0.7071f, 0.7071f),
    };

    /// <summary>
    /// Cells, one per glyph of <paramref name="recs"/> (their <paramref name="padding"/> included), each grown by the returned
    /// margin on every side, shelf-packed into an image <paramref name="width"/> wide; <paramref name="radius"/> in bitmap pixels.
    /// </summary>
    public static (Rectangle[] Cells, Image Bitmap, int Margin) Bake(RlColor* source, int sourceWidth, int sourceHeight, Rectangle[] recs, int padding,
        float radius, int width)
    {
        int margin = (int)MathF.Ceiling(radius) + 1;
        var cells = new Rectangle[recs.Length];
        int x = Gutter, y = Gutter, rowHeight = 0;
        for (int i = 0; i < recs.Length; i++)
        {
            if (recs[i].Width <= 0f || recs[i].Height <= 0f) continue;
            int w = (int)recs[i].Width + 2 * (padding + margin), h = (int)recs[i].Height + 2 * (padding + margin);
            if (x + w + Gutter > width)
            {
                x = Gutter;
                y += rowHeight + Gutter;
                rowHeight = 0;
            }

            cells[i] = new Rectangle(x, y, w, h);
            x += w + Gutter;
            rowHeight = Math.Max(rowHeight, h);
        }

        int height = y + rowHeight + Gutter;
        var image = Raylib.GenImageColor(width, height, new RlColor(255, 255, 255, 0));
        var target = (RlColor*)image.Data;
        var glyph = new Glyph(source, sourceWidth, sourceHeight);
        Parallel.For(0, recs.Length, i =>
        {
            var cell = cells[i];
            if (cell.Width <= 0f) return;
            // The cell's top-left pixel in bitmap coordinates.
            float left = recs[i].X - padding - margin, top = recs[i].Y - padding - margin;
            var bounds = (recs[i].X - padding, recs[i].Y - padding, recs[i].X + recs[i].Width + padding, recs[i].Y + recs[i].Height + padding);
            for (int cy = 0; cy < (int)cell.Height; cy++)
            {
                for (int cx = 0; cx < (int)cell.Width; cx++)
                {
                    var p = new Vector2(left + cx + 0.5f, top + cy + 0.5f);
                    float clear = 1f;
                    for (int d = 0; d < Directions.Length; d++) clear *= 1f - glyph.Alpha(p - Directions[d] * radius, bounds);
                    byte a = (byte)MathF.Round((1f - clear) * 255f);
                    target[((int)cell.Y + cy) * width + (int)cell.X + cx] = new RlColor((byte)255, (byte)255, (byte)255, a);
                }
            }
        });

        return (cells, image, margin);
    }

    private readonly struct Glyph(RlColor* pixels, int width, int height)
    {
        /// <summary>Coverage at <paramref name="p"/> (pixel centres at half steps), read bilinearly inside the glyph's own cell only.</summary>
        public float Alpha(Vector2 p, (float X0, float Y0, float X1, float Y1) bounds)
        {
            float fx = p.X - 0.5f, fy = p.Y - 0.5f;
            int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
            float tx = fx - x0, ty = fy - y0;
            float a00 = At(x0, y0, bounds), a10 = At(x0 + 1, y0, bounds), a01 = At(x0, y0 + 1, bounds), a11 = At(x0 + 1, y0 + 1, bounds);
            return (a00 * (1f - tx) + a10 * tx) * (1f - ty) + (a01 * (1f - tx) + a11 * tx) * ty;
        }

        private float At(int x, int y, (float X0, float Y0, float X1, float Y1) b)
        {
            if (x < b.X0 || y < b.Y0 || x >= b.X1 || y >= b.Y1 || x < 0 || y < 0 || x >= width || y >= height) return 0f;
            return pixels[y * width + x].A / 255f;
        }
    }
}
