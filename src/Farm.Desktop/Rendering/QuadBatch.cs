using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Farm.Desktop.Rendering;

/// <summary>Textured quads from the UI atlas into Raylib's batch, re-binding the atlas whenever a full batch is flushed.</summary>
internal sealed class QuadBatch
{
    private const int RlQuads = 0x0007;
    private readonly UiAtlas _atlas;
    private readonly Vector2 _inv;

    public QuadBatch(UiAtlas atlas)
    {
        _atlas = atlas;
        _inv = new Vector2(1f / atlas.Size.X, 1f / atlas.Size.Y);
    }

    public UiAtlas Atlas => _atlas;

    public int Quads { get; private set; }

    /// <summary>Binds the atlas; call again after anything that flushes Raylib's batch (a scissor change).</summary>
    public void Begin() => Rlgl.SetTexture(_atlas.Texture.Id);

    /// <summary>Starts counting a frame's quads.</summary>
    public void Reset() => Quads = 0;

    public void End() => Rlgl.SetTexture(0);

    /// <summary>An axis-aligned quad: <paramref name="dst"/> on screen, <paramref name="src"/> in atlas pixels.</summary>
    public void Rect(Rectangle dst, Rectangle src, RlColor c)
    {
        float u0 = src.X * _inv.X, v0 = src.Y * _inv.Y, u1 = (src.X + src.Width) * _inv.X, v1 = (src.Y + src.Height) * _inv.Y;
        Quad(new Vector2(dst.X, dst.Y), new Vector2(u0, v0), new Vector2(dst.X, dst.Y + dst.Height), new Vector2(u0, v1),
            new Vector2(dst.X + dst.Width, dst.Y + dst.Height), new Vector2(u1, v1), new Vector2(dst.X + dst.Width, dst.Y), new Vector2(u1, v0), c);
    }

    /// <summary>A quad with screen corners top-left, bottom-left, bottom-right, top-right and an atlas source rectangle.</summary>
    public void Turned(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Rectangle src, RlColor c)
    {
        float u0 = src.X * _inv.X, v0 = src.Y * _inv.Y, u1 = (src.X + src.Width) * _inv.X, v1 = (src.Y + src.Height) * _inv.Y;
        Quad(tl, new Vector2(u0, v0), bl, new Vector2(u0, v1), br, new Vector2(u1, v1), tr, new Vector2(u1, v0), c);
    }

    /// <summary>A region point (0 … 1 across, 0 … 1 down) of an atlas region as a texture coordinate.</summary>
    public Vector2 Uv(Rectangle region, Vector2 unit) =>
        new((region.X + unit.X * region.Width) * _inv.X, (region.Y + unit.Y * region.Height) * _inv.Y);

    /// <summary>Four corners with their texture coordinates (a triangle repeats its last corner).</summary>
    public void Quad(Vector2 p0, Vector2 t0, Vector2 p1, Vector2 t1, Vector2 p2, Vector2 t2, Vector2 p3, Vector2 t3, RlColor c) =>
        Quad(_atlas.Texture.Id, p0, t0, p1, t1, p2, t2, p3, t3, c);

    /// <summary>A quad from another texture (a picture file); the atlas is bound again afterwards.</summary>
    public void Quad(uint texture, Vector2 p0, Vector2 t0, Vector2 p1, Vector2 t1, Vector2 p2, Vector2 t2, Vector2 p3, Vector2 t3, RlColor c)
    {
        bool other = texture != _atlas.Texture.Id;
        if (other) Rlgl.SetTexture(texture);
        Emit(texture, p0, t0, p1, t1, p2, t2, p3, t3, c);
        if (other) Rlgl.SetTexture(_atlas.Texture.Id);
    }

    private void Emit(uint texture, Vector2 p0, Vector2 t0, Vector2 p1, Vector2 t1, Vector2 p2, Vector2 t2, Vector2 p3, Vector2 t3, RlColor c)
    {
        if (Rlgl.CheckRenderBatchLimit(4)) Rlgl.SetTexture(texture);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(t0.X, t0.Y);
        Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(t1.X, t1.Y);
        Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(t2.X, t2.Y);
        Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(t3.X, t3.Y);
        Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
        Quads++;
    }
}
