using Raylib_cs;
using Image = Raylib_cs.Image;
using RlColor = Raylib_cs.Color;

namespace Farm.Desktop.Rendering;

/// <summary>
/// One texture for everything the UI draws: a white block for plain colours, the procedural sprite keys (white on
/// transparent, tinted when drawn), both fonts' glyphs and the bold face's baked outlines. On a software renderer each texture switch costs a draw
/// call, so a HUD drawn from one texture goes out in a handful of calls.
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    public const int SpriteSize = 128;
    private const int Gutter = 8;
    public const int Width = 2048;
    private readonly Dictionary<string, Rectangle> _sprites = new(StringComparer.Ordinal);

    public UiAtlas(FontLibrary fonts)
    {
        var faces = new[] { fonts.Bold, fonts.Regular };
        // Outlined fonts are bold ones; a regular face drawn outlined falls back to eight copies per glyph.
        fonts.Bold.BakeOutline(GameFonts.DefaultOutlineShare, Width);
        int fontsHeight = fonts.Bold.OutlineBitmap.Height + Gutter;
        foreach (var f in faces)
        {
            if (f.Bitmap.Width > Width) throw new InvalidOperationException($"A font bitmap of {f.Bitmap.Width} pixels is wider than the UI atlas.");
            fontsHeight += f.Bitmap.Height + Gutter;
        }

        int perRow = (Width - Gutter) / (SpriteSize + Gutter);
        int spriteRows = (SpriteKeys.All.Length + 1 + perRow - 1) / perRow;
        int height = fontsHeight + spriteRows * (SpriteSize + Gutter) + Gutter;
        var atlas = Raylib.GenImageColor(Width, height, new RlColor(0, 0, 0, 0));

        int y0 = 0;
        foreach (var f in faces)
        {
            var bmp = f.Bitmap;
            Place(atlas, bmp, y0);
            f.Placed(new Vector2(0, y0));
            y0 += bmp.Height + Gutter;
        }

        Place(atlas, fonts.Bold.OutlineBitmap, y0);
        fonts.Bold.OutlinePlaced(new Vector2(0, y0));

        int slot = 0;
        int top = fontsHeight;
        var pixels = (RlColor*)atlas.Data;
        Rectangle Next()
        {
            int sx = Gutter + slot % perRow * (SpriteSize + Gutter);
            int sy = top + slot / perRow * (SpriteSize + Gutter);
            slot++;
            return new Rectangle(sx, sy, SpriteSize, SpriteSize);
        }

        var white = Next();
        for (int y = (int)white.Y; y < white.Y + white.Height; y++)
            for (int px = (int)white.X; px < white.X + white.Width; px++) pixels[y * Width + px] = new RlColor(255, 255, 255, 255);
        // Sample the middle of the block only, so filtering never reaches the transparent gutter.
        WhiteRect = new Rectangle(white.X + SpriteSize / 2 - 2, white.Y + SpriteSize / 2 - 2, 4, 4);
        foreach (var key in SpriteKeys.All)
        {
            var r = Next();
            Paint(pixels, r, key);
            _sprites[key] = r;
        }

        var grey = GreyAlpha(atlas);
        Raylib.UnloadImage(atlas);
        Texture = Raylib.LoadTextureFromImage(grey);
        Raylib.UnloadImage(grey);
        var t = Texture;
        Raylib.GenTextureMipmaps(ref t);
        Texture = t;
        // On a mipmapped texture this samples the nearest level bilinearly: the same picture to the eye as blending
        // two levels, at about half the sampling work per UI pixel.
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
        Size = new Vector2(Width, height);
    }

    public Texture2D Texture { get; }

    /// <summary>Atlas size in pixels (texture coordinates are pixel positions divided by it).</summary>
    public Vector2 Size { get; }

    /// <summary>A patch of solid white, for plain colours.</summary>
    public Rectangle WhiteRect { get; }

    /// <summary>The atlas region of a sprite key; false for keys it does not know.</summary>
    public bool TryGet(string? key, out Rectangle region)
    {
        if (key != null && _sprites.TryGetValue(key, out region)) return true;
        region = WhiteRect;
        return false;
    }

    /// <summary>
    /// Puts RGBA <paramref name="source"/> at the left edge, row <paramref name="top"/>, of the still transparent atlas, as
    /// drawing it over the atlas with Raylib's image blend would (a clear texel stays transparent black, a partly covered
    /// one gains one step of alpha), at the cost of a copy: the blend ran for a tenth of a second at start-up.
    /// </summary>
    private static void Place(Image atlas, Image source, int top)
    {
        if (source.Format != PixelFormat.UncompressedR8G8B8A8) throw new InvalidOperationException("The atlas takes RGBA bitmaps only.");
        var from = (RlColor*)source.Data;
        var to = (RlColor*)atlas.Data;
        int rows = Math.Min(source.Height, atlas.Height - top), columns = Math.Min(source.Width, atlas.Width);
        Parallel.For(0, rows, y =>
        {
            var src = from + (long)y * source.Width;
            var dst = to + (long)(top + y) * atlas.Width;
            for (int x = 0; x < columns; x++)
            {
                var c = src[x];
                dst[x] = c.A switch
                {
                    0 => default,
                    255 => c,
                    _ => new RlColor(c.R, c.G, c.B, (byte)(c.A + 1)),
                };
            }
        });
    }

    /// <summary>
    /// The atlas as grey and alpha, two bytes a texel: everything on it is white or grey (glyphs, outlines, the white
    /// block, the sprite keys, tinted when drawn), and the texture shows each grey texel with its grey in red, green and
    /// blue, so the picture is the same at half the memory and upload.
    /// </summary>
    private static Image GreyAlpha(Image rgba)
    {
        int texels = rgba.Width * rgba.Height;
        var grey = new Image
        {
            Width = rgba.Width,
            Height = rgba.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
            Data = Raylib.MemAlloc((uint)(texels * 2)),
        };
        var from = (RlColor*)rgba.Data;
        var to = (byte*)grey.Data;
        Parallel.For(0, rgba.Height, y =>
        {
            for (long i = (long)y * rgba.Width, end = i + rgba.Width; i < end; i++)
            {
                var c = from[i];
                if (c.R != c.G || c.G != c.B) throw new InvalidOperationException("The UI atlas holds a coloured texel.");
                to[i * 2] = c.R;
                to[i * 2 + 1] = c.A;
            }
        });
        return grey;
    }

    private static void Paint(RlColor* pixels, Rectangle r, string key)
    {
        for (int y = 0; y < SpriteSize; y++)
        {
            for (int x = 0; x < SpriteSize; x++)
            {
                var p = new Vector2((x + 0.5f) / SpriteSize - 0.5f, (y + 0.5f) / SpriteSize - 0.5f);
                var (d, shade) = SpriteShapes.Sample(key, p);
                float alpha = key == SpriteKeys.Glow
                    ? MathF.Pow(Math.Clamp(1f - p.Length() / 0.5f, 0f, 1f), 1.6f)
                    : Math.Clamp(0.5f - d * SpriteSize, 0f, 1f);
                byte v = (byte)(255f * shade);
                pixels[((int)r.Y + y) * Width + (int)r.X + x] = new RlColor(v, v, v, (byte)(255f * alpha));
            }
        }
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
