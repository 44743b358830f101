using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// A sprite (or a plain colour when <see cref="Sprite"/> is null) drawn over its rectangle, optionally only in part:
/// a <see cref="ImageType.Filled"/> image shows <see cref="FillAmount"/> of itself, grown by <see cref="FillMethod"/>
/// from <see cref="FillOrigin"/>. <see cref="GetFillShape"/> gives the renderer the visible polygon.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Points <see cref="GetFillShape"/> may write at most.</summary>
    public const int MaxFillPoints = 7;

    private float _fillAmount = 1f;

    public Sprite? Sprite;

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Horizontal;

    public FillOrigin FillOrigin = FillOrigin.Left;

    /// <summary>Radial fills: sweep clockwise as seen on screen (else counter-clockwise).</summary>
    public bool FillClockwise = true;

    /// <summary>Shrinks the drawn area to the sprite's aspect inside the rectangle, placed by the pivot.</summary>
    public bool PreserveAspect;

    /// <summary>0 … 1 (values outside are clamped, NaN counts as 0); only filled images read it.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the image to fill by <paramref name="method"/> from <paramref name="origin"/>; returns it for chaining.</summary>
    public Image Filled(FillMethod method, FillOrigin origin, float amount = 1f, bool clockwise = true)
    {
        Type = ImageType.Filled;
        FillMethod = method;
        FillOrigin = origin;
        FillClockwise = clockwise;
        FillAmount = amount;
        return this;
    }

    /// <summary>The part of the rectangle (in its own space, pivot at the origin) the sprite is drawn over.</summary>
    public Rect GetDrawRect()
    {
        var rt = RectTransform;
        var r = rt.Rect;
        float aspect = Sprite?.Aspect ?? 0f;
        if (!PreserveAspect || aspect <= 0f || r.Width <= 0f || r.Height <= 0f) return r;
        var pivot = rt.Pivot;
        if (aspect > r.Width / r.Height)
        {
            float h = r.Width / aspect;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }

        float w = r.Height * aspect;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    /// <summary>
    /// Writes the visible polygon as a triangle fan around its first point, in coordinates of <see cref="GetDrawRect"/>
    /// normalised to 0 … 1 (0, 0 bottom-left, y up; the same numbers serve as texture coordinates). Returns the number of
    /// points (0 when nothing shows, at most <see cref="MaxFillPoints"/>).
    /// </summary>
    public int GetFillShape(Span<Vector2> points)
    {
        float f = _fillAmount;
        if (Type == ImageType.Simple || (f >= 1f && FillMethod != FillMethod.Radial360)) return Quad(points, 0f, 0f, 1f, 1f);
        if (f <= 0f) return 0;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                return FillOrigin == FillOrigin.Right ? Quad(points, 1f - f, 0f, 1f, 1f) : Quad(points, 0f, 0f, f, 1f);
            case FillMethod.Vertical:
                return FillOrigin == FillOrigin.Top ? Quad(points, 0f, 1f - f, 1f, 1f) : Quad(points, 0f, 0f, 1f, f);
            default:
                return Radial(points, f);
        }
    }

    private static int Quad(Span<Vector2> p, float x0, float y0, float x1, float y1)
    {
        p[0] = new Vector2(x0, y0);
        p[1] = new Vector2(x0, y1);
        p[2] = new Vector2(x1, y1);
        p[3] = new Vector2(x1, y0);
        return 4;
    }

    private int Radial(Span<Vector2> p, float f)
    {
        const float eps = 1e-3f;
        float a0 = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        float sweep = f * 360f;
        int n = 0;
        p[n++] = new Vector2(0.5f, 0.5f);
        p[n++] = Border(a0);
        if (FillClockwise)
        {
            float a1 = a0 - sweep;
            for (float c = 45f + 90f * (MathF.Ceiling((a0 - 45f) / 90f) - 1f); c > a1 + eps; c -= 90f) p[n++] = Border(c);
            p[n++] = Border(a1);
        }
        else
        {
            float a1 = a0 + sweep;
            for (float c = 45f + 90f * (MathF.Floor((a0 - 45f) / 90f) + 1f); c < a1 - eps; c += 90f) p[n++] = Border(c);
            p[n++] = Border(a1);
        }

        return n;
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> (counter-clockwise from +x) leaves the unit square.</summary>
    private static Vector2 Border(float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * (0.5f / m);
    }
}
