namespace Farm.Platform;

/// <summary>
/// A label drawn in its rectangle: <see cref="Value"/> in <see cref="Font"/> at <see cref="FontSize"/> canvas units,
/// placed by <see cref="Alignment"/>, wrapped at the rectangle's width when <see cref="Wrap"/> is set, with an optional
/// outline. Texts do not take presses unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";

    public Text()
    {
        RaycastTarget = false;
        Color = Color.Black;
    }

    /// <summary>The text shown; null reads as empty.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public FontAsset Font = FontAsset.Default;

    /// <summary>Line height in canvas units.</summary>
    public float FontSize = 40f;

    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    public bool Wrap = true;

    public Color OutlineColor = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth;

    /// <summary>Pixels per canvas unit at this text (canvas scale and every transform scale above it, vertical axis).</summary>
    public float PixelScale
    {
        get
        {
            var rt = RectTransform;
            rt.Refresh();
            return rt.Transform.LossyScale.Y;
        }
    }

    public override string ToString() => $"Text '{_value}' on {Name}";
}
