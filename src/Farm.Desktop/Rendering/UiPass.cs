/*
 * Turns the engine's UI draw items and world texts into textured quads in window pixels, as a
 * bracket around the 3D pass. MaskOpaque runs before that pass and writes depth alone; Draw runs
 * after it and paints world canvases, then world texts, then the overlay, so later stages cover
 * earlier ones. Both gather items afresh into the same scratch list, which is valid until the next
 * stage refills it. Images and texts map their rectangles to the window through ToScreen or the
 * rectangle's own screen values, then go to the shared quad batch or the text painter. The current
 * scissor is mirrored in fields so that it changes, and flushes the batch, as rarely as possible.
 */
using Raylib_cs;
using EngineColor = Farm.Platform.Color;
using Image = Farm.Platform.Image;
using RlColor = Raylib_cs.Color;

namespace Farm.Desktop.Rendering;

/// <summary>
/// Draws the UI after the 3D view: world-space canvases and world texts (projected with the camera, far ones first),
/// then the overlay canvases in sorting order, clipping scroll views with the scissor.
/// </summary>
internal sealed class UiPass : IDisposable
{
    /// <summary>
    /// Primitive mode for Rlgl.Begin: every four vertices make one quad.
    /// </summary>
    private const int RlQuads = 0x0007;
    /// <summary>
    /// Scratch list reused by MaskOpaque, DrawWorldCanvases and DrawOverlay; each clears it before
    /// collecting, so no index into it outlives its stage.
    /// </summary>
    private readonly List<UiDrawItem> _items = new(256);
    /// <summary>
    /// Sort keys for world canvas items: Index points into _items, so the items themselves stay
    /// where they were collected.
    /// </summary>
    private readonly List<(float Depth, int Index)> _order = new(256);
    private readonly List<(float Depth, WorldText Text)> _worldTexts = new(64);
    private readonly FontLibrary _fonts;
    private readonly TextPainter _text;
    private readonly QuadBatch _quads;
    /// <summary>
    /// Picture textures by relative path, owned here and unloaded in Dispose. A null value records
    /// a file that could not be loaded.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _files = new(StringComparer.Ordinal);
    private readonly string _assets;
    /// <summary>
    /// Mirrors whether Raylib's scissor mode is on, so it must change through SetScissor alone; a
    /// direct Raylib call would make the early return there wrong.
    /// </summary>
    private bool _scissor;
    private Rect _scissorRect;

    public UiPass(FontLibrary fonts, TextPainter text, QuadBatch quads, string assetsFolder)
    {
        _fonts = fonts;
        _text = text;
        _quads = quads;
        _assets = assetsFolder;
    }

    /// <summary>
    /// Items and world texts handed on for drawing in the last frame. An item still counts when its
    /// image or text then returns early, for instance because it is too small.
    /// </summary>
    public int Drawn { get; private set; }

    /// <summary>Opaque overlay rectangles marked in the last frame's depth buffer before the 3D pass.</summary>
    public int Masked { get; private set; }

    /// <summary>
    /// Marks in the depth buffer, as nearer than anything in the 3D view, the window pixels that opaque overlay panels
    /// will cover: the 3D pass's depth test then skips them instead of shading pixels the HUD hides. Call after the clear
    /// and before the 3D pass, in window pixels.
    /// </summary>
    public void MaskOpaque(Engine engine, in FrameView view)
    {
        // Reset before the null check, so a frame without a UI system reports zero instead of the
        // previous count.
        Masked = 0;
        var ui = engine.GetSystem<UiSystem>();
        if (ui == null) return;
        _items.Clear();
        ui.CollectDrawItems(_items);
        bool begun = false;
        Span<Rect> bands = stackalloc Rect[2];
        for (int i = 0; i < _items.Count; i++)
        {
            // The span is reused for each item and holds at most two rectangles, which is the most
            // OpaqueBands returns.
            int n = OpaqueBands(_items[i], view, bands);
            for (int k = 0; k < n; k++)
            {
                if (!begun)
                {
                    // Flush what is already queued first, because queued vertices are drawn with
                    // the state in force at the flush, and these would lose their colour. Doing
                    // this at the first band leaves the state untouched when nothing can be
                    // masked.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableDepthTest();
                    Rlgl.ColorMask(false, false, false, false);
                    begun = true;
                }

                // Just inside the 2D view's near plane, in front of every 3D depth; colour writes are off.
                var box = bands[k];
                // Makes room for the quad's four vertices before Begin, so that a full batch is
                // not split in the middle of a quad.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(RlQuads);
                Rlgl.Color4ub(255, 255, 255, 255);
                Rlgl.Vertex3f(box.X, box.Y, -1e-4f);
                Rlgl.Vertex3f(box.X, box.YMax, -1e-4f);
                Rlgl.Vertex3f(box.XMax, box.YMax, -1e-4f);
                Rlgl.Vertex3f(box.XMax, box.Y, -1e-4f);
                Rlgl.End();
                Masked++;
            }
        }

        if (!begun) return;
        // The mask quads must be flushed while colour writes are still off; restoring the mask
        // first would paint them white on the window.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// The parts of an overlay image drawn wholly opaque, in window pixels: a flat-coloured panel's full width between its
    /// rounded corners' rows, and its full height between their columns, each kept off the soft edge.
    /// </summary>
    private static int OpaqueBands(in UiDrawItem item, in FrameView view, Span<Rect> bands)
    {
        // Anything that might let the 3D view show through is refused: translucent colour, partial
        // fills, and turned rectangles, whose bounding box is larger than what they cover.
        if (item.Graphic is not Image image || item.Color.A < 0.999f || image.Type != ImageType.Simple || !IsUpright(item.Rect)) return 0;
        var key = image.Sprite?.DrawKey;
        // A picture file or any other sprite shape may have clear texels, so just plain colour,
        // the square and the nine-slice keys qualify.
        if (image.Sprite?.TexturePath != null || (image.Sprite != null && key != SpriteKeys.Square && !SpriteKeys.IsNineSlice(key))) return 0;
        var b = ScreenBox(image.GetDrawRect(), item.Rect.Transform.LocalToWorld, view, world: false);
        // Pixels outside the clip are not drawn by the overlay, so masking them would leave holes
        // in the 3D view.
        if (item.Clipped) b = Rect.Intersect(b, item.Clip);
        float unit = MathF.Abs(item.Rect.Transform.LossyScale.Y);
        // The same corner radius as DrawImage uses; if the two differ, the mask can reach under a
        // rounded corner. A 200 by 100 pill gets 50, and another nine-slice key at scale 1 gets
        // 24.
        float corner = key == SpriteKeys.Pill ? MathF.Min(b.Width, b.Height) * 0.5f
            : SpriteKeys.IsNineSlice(key) ? MathF.Min(24f * unit, MathF.Min(b.Width, b.Height) * 0.5f) : 0f;
        // Filtering at small mip levels softens an edge by a pixel or two.
        const float soft = 2f;
        // For a 200 by 100 panel at the origin with corner 24, the first band is x 2 to 198, y 24
        // to 76, and the second x 24 to 176, y 2 to 98. They overlap, which does no harm in a
        // depth mask. For a pill with corner 50 the first band has no height and is dropped, so
        // the second takes slot 0.
        int n = 0;
        n += Band(b.X + soft, b.Y + MathF.Max(corner, soft), b.XMax - soft, b.YMax - MathF.Max(corner, soft), bands[n..]);
        if (corner > soft) n += Band(b.X + corner, b.Y + soft, b.XMax - corner, b.YMax - soft, bands[n..]);
        return n;
    }

    /// <summary>
    /// Writes one band to the first slot and returns 1, or returns 0 and leaves the slot alone.
    /// Edges round inwards, so a pixel that is only partly covered is never masked: 2.3 to 40.7
    /// becomes 3 to 40.
    /// </summary>
    private static int Band(float x0, float y0, float x1, float y1, Span<Rect> into)
    {
        x0 = MathF.Ceiling(x0);
        y0 = MathF.Ceiling(y0);
        x1 = MathF.Floor(x1);
        y1 = MathF.Floor(y1);
        // Small ones are not worth a quad.
        if (x1 - x0 < 16f || y1 - y0 < 16f) return 0;
        into[0] = new Rect(x0, y0, x1 - x0, y1 - y0);
        return 1;
    }

    /// <summary>
    /// Expects the 3D view to be finished. It sets the culling, batch and scissor state it needs
    /// and leaves culling on and the scissor off.
    /// </summary>
    public void Draw(Engine engine, in FrameView view)
    {
        Drawn = 0;
        var ui = engine.GetSystem<UiSystem>();
        if (ui == null) return;
        // Mirrored or turned rectangles, and world canvases seen from behind, wind the other way
        // in the window and would vanish with culling on.
        Rlgl.DisableBackfaceCulling();
        _quads.Reset();
        _quads.Begin();
        DrawWorldCanvases(ui, view);
        DrawWorldTexts(ui, view);
        DrawOverlay(ui, view);
        // Must come before the batch ends, since SetScissor begins the batch again whenever it
        // changes anything. It also keeps the last scroll view's clip from cutting later drawing.
        SetScissor(false, default);
        _quads.End();
        // Flush before culling returns, or the quads still queued would be drawn with it on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawOverlay(UiSystem ui, in FrameView view)
    {
        _items.Clear();
        ui.CollectDrawItems(_items);
        for (int i = 0; i < _items.Count; i++) DrawItem(_items[i], view, world: false);
    }

    private void DrawWorldCanvases(UiSystem ui, in FrameView view)
    {
        _items.Clear();
        ui.CollectDrawItems(_items, worldSpace: true);
        if (_items.Count == 0) return;
        _order.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            // Distance along the view direction, measured to the canvas and not to the item, so
            // all items of one canvas share a depth and stay together in the sort.
            float depth = Vector3.Dot(_items[i].Canvas.Transform.Position - view.Eye, view.Forward);
            _order.Add((depth, i));
        }

        // Far canvases first; within a canvas, its own order.
        _order.Sort(static (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Index.CompareTo(b.Index));
        for (int i = 0; i < _order.Count; i++)
        {
            // Skips canvases behind the eye or almost at it, where projection breaks down.
            if (_order[i].Depth <= 0.05f) continue;
            DrawItem(_items[_order[i].Index], view, world: true);
        }
    }

    private void DrawWorldTexts(UiSystem ui, in FrameView view)
    {
        _worldTexts.Clear();
        var texts = ui.WorldTexts;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (string.IsNullOrEmpty(t.Value) || !t.IsActiveAndEnabled) continue;
            float depth = Vector3.Dot(t.Transform.Position - view.Eye, view.Forward);
            if (depth > 0.05f) _worldTexts.Add((depth, t));
        }

        _worldTexts.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        // World texts are never clipped, and the painter does not go through DrawItem, so the
        // scissor is cleared once here.
        SetScissor(false, default);
        for (int i = 0; i < _worldTexts.Count; i++)
        {
            var t = _worldTexts[i].Text;
            var tr = t.Transform;
            var pos = tr.Position;
            float height = t.Size * MathF.Abs(tr.LossyScale.Y);
            var up = t.Billboard ? view.Up : tr.Up;
            var right = t.Billboard ? view.Right : tr.Right;
            // Projects the anchor and two points one text height away along up and right; their
            // window distances give the size in pixels. A text with any of the three off the
            // projection is skipped whole.
            if (!view.WorldToScreen(pos, out var at, out _) || !view.WorldToScreen(pos + up * height, out var top, out _)
                || !view.WorldToScreen(pos + right * height, out var side, out _)) continue;
            var face = _fonts.For(t.Font);
            // The outline as a share of the text size, which holds at any distance: width 0.02 on
            // size 0.2 is 0.1, so a text 40 pixels high gets 4 pixels. An explicit width wins over
            // the font's default.
            var share = t.OutlineWidth > 0f ? t.OutlineWidth / MathF.Max(t.Size, 1e-4f) : t.Font.Outline ? GameFonts.DefaultOutlineShare : 0f;
            if (t.Billboard)
            {
                float size = Vector2.Distance(at, top);
                if (size < 3f) continue;
                _text.Draw(face, t.Value, new Rectangle(at.X, at.Y, 0f, 0f), size, ToRl(t.Color), Anchor(t.Alignment), wrap: false,
                    ToRl(t.OutlineColor), share * size);
            }
            else
            {
                // Lying in its own right-up plane: lay the text out at the width scale and map it through the projected axes.
                float size = Vector2.Distance(at, side);
                // Too small to read, or seen so nearly edge-on that its height collapses.
                if (size < 3f || Vector2.Distance(at, top) < 0.5f) continue;
                // The first axis has length 1 because size is the projected width; the down axis
                // keeps the foreshortening. With 40 pixels across and 20 down it has length 0.5,
                // so glyphs come out half as high.
                _text.DrawTurned(face, t.Value, at, (side - at) / size, (at - top) / size, Vector2.Zero, size, ToRl(t.Color),
                    Anchor(t.Alignment), wrap: false, ToRl(t.OutlineColor), share * size);
            }

            Drawn++;
        }
    }

    private void DrawItem(in UiDrawItem item, in FrameView view, bool world)
    {
        // Overlay clips are in window pixels and go straight to the scissor; world items are drawn
        // without one.
        if (!world) SetScissor(item.Clipped, item.Clip);
        else SetScissor(false, default);
        // An item scrolled wholly out of its view has an empty clip and is dropped before any
        // layout work.
        if (item.Clipped && (item.Clip.Width <= 0f || item.Clip.Height <= 0f)) return;
        switch (item.Graphic)
        {
            case Image image:
                DrawImage(image, item, view, world);
                break;
            case Text text:
                DrawText(text, item, view, world);
                break;
        }

        Drawn++;
    }

    // ---- images ----

    private void DrawImage(Image image, in UiDrawItem item, in FrameView view, bool world)
    {
        // Fill points are fractions of the draw rectangle, from 0 to 1 with y upwards. Fewer than
        // three enclose no area, as with an empty fill.
        Span<Vector2> shape = stackalloc Vector2[Image.MaxFillPoints];
        int n = image.GetFillShape(shape);
        if (n < 3) return;
        var rect = image.GetDrawRect();
        var key = image.Sprite?.DrawKey;
        var color = ToRl(item.Color);
        var toWorld = item.Rect.Transform.LocalToWorld;

        // Upright overlay panels take the nine-slice path, which keeps corners round at any size.
        // A radial fill through 360 degrees cannot be cut out by a rectangular scissor, so it goes
        // to the polygon path below, as do turned and world images.
        if (!world && SpriteKeys.IsNineSlice(key) && IsUpright(item.Rect) && (image.Type == ImageType.Simple || image.FillMethod != FillMethod.Radial360))
        {
            var box = ScreenBox(rect, toWorld, view, world);
            var fill = ScreenBox(Sub(rect, shape[..n]), toWorld, view, world);
            float unit = MathF.Abs(item.Rect.Transform.LossyScale.Y);
            float corner = key == SpriteKeys.Pill ? MathF.Min(box.Width, box.Height) * 0.5f : MathF.Min(24f * unit, MathF.Min(box.Width, box.Height) * 0.5f);
            // A partial fill draws the full panel and cuts it with the scissor, so its corners
            // keep their shape: a 200 pixel bar filled to 0.4 shows its first 80 pixels with a
            // straight cut end. The half pixel absorbs rounding.
            bool partial = fill.Width < box.Width - 0.5f || fill.Height < box.Height - 0.5f;
            if (partial)
            {
                var clip = item.Clipped ? Rect.Intersect(item.Clip, fill) : fill;
                SetScissor(true, clip);
            }

            _quads.Atlas.TryGet(SpriteKeys.Circle, out var circle);
            NineSlice(circle, box, corner, color);
            // Puts the item's own clip back, so the state matches what DrawItem set.
            if (partial) SetScissor(item.Clipped, item.Clip);
            return;
        }

        var region = _quads.Atlas.WhiteRect;
        // An unknown or null key yields the white patch, so such a sprite is drawn as plain
        // colour. The same happens when its picture file fails to load.
        if (image.Sprite != null) _quads.Atlas.TryGet(key, out region);
        var file = image.Sprite?.TexturePath is { } path ? File(path) : null;
        Span<Vector2> screen = stackalloc Vector2[Image.MaxFillPoints];
        Span<Vector2> uv = stackalloc Vector2[Image.MaxFillPoints];
        for (int i = 0; i < n; i++)
        {
            var local = new Vector2(rect.X + shape[i].X * rect.Width, rect.Y + shape[i].Y * rect.Height);
            // One corner that cannot be projected drops the whole image, since a polygon with a
            // missing point would be distorted.
            if (!ToScreen(local, toWorld, item, view, world, out screen[i])) return;
            // Shape y runs upwards and texture v downwards, so the top edge, y 1, reads v 0.
            var unit = new Vector2(shape[i].X, 1f - shape[i].Y);
            uv[i] = file != null ? unit : _quads.Uv(region, unit);
        }

        // A fan of triangles, each sent as a quad that repeats its last corner, so everything stays in one quad batch.
        uint texture = file?.Id ?? _quads.Atlas.Texture.Id;
        // Every triangle shares point 0, which needs the fill polygon to be convex or at least
        // visible whole from that point. Four points give two quads: 0, 1, 2, 2 and 0, 2, 3, 3.
        for (int i = 1; i + 1 < n; i++)
            _quads.Quad(texture, screen[0], uv[0], screen[i], uv[i], screen[i + 1], uv[i + 1], screen[i + 1], uv[i + 1], color);
    }

    /// <summary>A picture file under the assets folder, loaded on first use; null when it cannot be read.</summary>
    private Texture2D? File(string relative)
    {
        if (_files.TryGetValue(relative, out var t)) return t;
        var full = Path.Combine(_assets, relative);
        Texture2D? loaded = null;
        if (System.IO.File.Exists(full))
        {
            var texture = Raylib.LoadTexture(full);
            if (texture.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                loaded = texture;
            }
        }

        // Failures are stored too, so a missing picture costs one disk check and not one per
        // frame; a file added later is not noticed.
        _files[relative] = loaded;
        return loaded;
    }

    /// <summary>
    /// Frees the picture textures alone; the fonts, painter and quad batch were passed in and are
    /// left to their owner. Needs the graphics context still open.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _files.Values)
        {
            if (t is { } texture) Raylib.UnloadTexture(texture);
        }

        _files.Clear();
    }

    /// <summary>A rounded rectangle: the circle sprite's quarters as corners of <paramref name="corner"/> pixels, its middle stretched.</summary>
    private void NineSlice(Rectangle circle, Rect box, float corner, RlColor color)
    {
        Span<float> xs = stackalloc float[] { box.X, box.X + corner, box.XMax - corner, box.XMax };
        Span<float> ys = stackalloc float[] { box.Y, box.Y + corner, box.YMax - corner, box.YMax };
        // The middle slice has no width in the source: it stretches the circle's centre line
        // across the panel. The same shares serve the rows.
        Span<float> us = stackalloc float[] { 0f, 0.5f, 0.5f, 1f };
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                // A pill's corner is half its shorter side, so its middle row or column is empty
                // and is skipped.
                if (xs[col + 1] - xs[col] <= 0f || ys[row + 1] - ys[row] <= 0f) continue;
                var dst = new Rectangle(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                var src = new Rectangle(circle.X + us[col] * circle.Width, circle.Y + us[row] * circle.Height,
                    (us[col + 1] - us[col]) * circle.Width, (us[row + 1] - us[row]) * circle.Height);
                _quads.Rect(dst, src, color);
            }
        }
    }

    // ---- texts ----

    private void DrawText(Text text, in UiDrawItem item, in FrameView view, bool world)
    {
        if (text.Value.Length == 0) return;
        Rect box;
        float pixelsPerUnit;
        var rt = item.Rect;
        if (!world)
        {
            pixelsPerUnit = MathF.Abs(text.PixelScale);
            // A turned label cannot use an axis-aligned box, so it is laid out along its own edges
            // instead.
            if (MathF.Abs(rt.ScreenRotationDegrees % 360f) > 0.01f)
            {
                DrawTurnedText(text, item, pixelsPerUnit);
                return;
            }

            box = rt.ScreenRect;
        }
        else
        {
            var local = rt.Rect;
            box = ScreenBox(local, rt.Transform.LocalToWorld, view, world: true, item);
            // Scale from the projected height: a label 50 units high that covers 100 pixels gives
            // 2, so font size 14 is drawn at 28. A failed projection returns an empty box, which
            // gives 0 and ends at the size check below.
            pixelsPerUnit = local.Height > 0f ? box.Height / local.Height : 0f;
        }

        float size = text.FontSize * pixelsPerUnit;
        if (size < 2f) return;
        float outline = text.OutlineWidth > 0f ? text.OutlineWidth * pixelsPerUnit : text.Font.Outline ? size * GameFonts.DefaultOutlineShare : 0f;
        // The outline fades with the item: outline alpha 0.8 on an item at 0.5 is drawn at 0.4.
        var outlineColor = text.OutlineColor.WithAlpha(text.OutlineColor.A * item.Color.A);
        _text.Draw(_fonts.For(text.Font), text.Value, new Rectangle(box.X, box.Y, box.Width, box.Height), size, ToRl(item.Color),
            Anchor(text.Alignment), text.Wrap, ToRl(outlineColor), outline);
    }

    /// <summary>A label on a turned rectangle (the wheel's prizes): glyphs laid out along the rectangle's own edges.</summary>
    private void DrawTurnedText(Text text, in UiDrawItem item, float pixelsPerUnit)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        item.Rect.GetScreenCorners(c);
        // Corner 1 is the text's top left, corner 2 its top right and corner 0 its bottom left.
        // Their differences give both the box size and, divided by their lengths, the unit axes;
        // the length check guards that division.
        var across = c[2] - c[1];
        var down = c[0] - c[1];
        float w = across.Length(), h = down.Length();
        if (w < 1e-3f || h < 1e-3f) return;
        float size = text.FontSize * pixelsPerUnit;
        if (size < 2f) return;
        float outline = text.OutlineWidth > 0f ? text.OutlineWidth * pixelsPerUnit : text.Font.Outline ? size * GameFonts.DefaultOutlineShare : 0f;
        var outlineColor = text.OutlineColor.WithAlpha(text.OutlineColor.A * item.Color.A);
        _text.DrawTurned(_fonts.For(text.Font), text.Value, c[1], across / w, down / h, new Vector2(w, h), size, ToRl(item.Color),
            Anchor(text.Alignment), text.Wrap, ToRl(outlineColor), outline);
    }

    // ---- helpers ----

    private static bool IsUpright(RectTransform rt)
    {
        // Accepts any quarter turn, since the rectangle's sides then still follow the window's.
        // The remainder can land just under 90, as 89.995 does, so both ends are tested.
        float r = rt.ScreenRotationDegrees % 90f;
        return MathF.Abs(r) < 0.01f || MathF.Abs(MathF.Abs(r) - 90f) < 0.01f;
    }

    /// <summary>The part of <paramref name="rect"/> the fill polygon covers (its bounds), in the rectangle's space.</summary>
    private static Rect Sub(Rect rect, ReadOnlySpan<Vector2> shape)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in shape)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return new Rect(rect.X + min.X * rect.Width, rect.Y + min.Y * rect.Height, (max.X - min.X) * rect.Width, (max.Y - min.Y) * rect.Height);
    }

    /// <summary>
    /// Bounds of the four projected corners, or an empty rectangle if one fails. All four are
    /// needed because the y flip, a turn or perspective can make any of them the extreme one. The
    /// item matters for world canvases alone, so overlay callers may leave it out.
    /// </summary>
    private static Rect ScreenBox(Rect local, in Matrix4x4 toWorld, in FrameView view, bool world, in UiDrawItem item = default)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector2> corners = stackalloc Vector2[] { local.Min, new(local.X, local.YMax), local.Max, new(local.XMax, local.Y) };
        for (int i = 0; i < 4; i++)
        {
            if (!ToScreen(corners[i], toWorld, item, view, world, out var s)) return default;
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }

        return Rect.FromMinMax(min, max);
    }

    /// <summary>A point of a rectangle's own space in window pixels (overlay: UI-world pixels flipped; world canvas: projected).</summary>
    private static bool ToScreen(Vector2 local, in Matrix4x4 toWorld, in UiDrawItem item, in FrameView view, bool world, out Vector2 screen)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), toWorld);
        if (!world)
        {
            screen = new Vector2(w.X, view.Screen.Y - w.Y);
            return true;
        }

        var canvas = item.Canvas;
        if (canvas != null && canvas.Billboard)
        {
            // Turn the canvas to the camera about its pivot: its own x, y become the camera's right and up.
            var ct = canvas.Transform;
            Matrix4x4.Invert(ct.LocalToWorld, out var inv);
            // The inverse undoes the canvas scale as well as its turn, so the scale is multiplied
            // back in. At scale 0.01, a point 50 units to the right becomes 0.5 world units along
            // the camera's right. Depth within the canvas is dropped, which flattens it to face
            // the camera.
            var inCanvas = Vector3.Transform(w, inv) * ct.LossyScale;
            w = ct.Position + view.Right * inCanvas.X + view.Up * inCanvas.Y;
        }

        return view.WorldToScreen(w, out screen, out _);
    }

    /// <summary>
    /// The anchor as fractions from the left and top, y downwards; any alignment not listed is
    /// centred.
    /// </summary>
    private static Vector2 Anchor(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft => new(0f, 0f),
        TextAlignment.UpperCenter => new(0.5f, 0f),
        TextAlignment.UpperRight => new(1f, 0f),
        TextAlignment.MiddleLeft => new(0f, 0.5f),
        TextAlignment.MiddleRight => new(1f, 0.5f),
        TextAlignment.LowerLeft => new(0f, 1f),
        TextAlignment.LowerCenter => new(0.5f, 1f),
        TextAlignment.LowerRight => new(1f, 1f),
        _ => new(0.5f, 0.5f),
    };

    private void SetScissor(bool on, Rect clip)
    {
        // An unchanged scissor returns without a flush; when it is off, the clip passed in is
        // irrelevant.
        if (on == _scissor && (!on || clip == _scissorRect)) return;
        if (_scissor) Raylib.EndScissorMode();
        _scissor = on;
        _scissorRect = clip;
        if (on)
        {
            // Rounds outwards so that partly covered edge pixels stay: 10.4 to 20.2 starts at 10
            // and is 11 wide. An inverted clip gives size 0, not a negative one.
            int x = (int)MathF.Floor(clip.X), y = (int)MathF.Floor(clip.Y);
            Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x), Math.Max(0, (int)MathF.Ceiling(clip.YMax) - y));
        }

        // Changing the scissor flushes Raylib's batch, which forgets the bound texture.
        _quads.Begin();
    }

    private static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
