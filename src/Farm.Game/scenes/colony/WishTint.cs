namespace Farm;

/// <summary>
/// Colours a wish bubble's picture after the picture it shows: the renderer's pictures are white shapes, so the
/// product's own colour is what tells a wheat wish from a milk wish.
/// </summary>
public sealed class WishTint : Behaviour
{
    public Image? image;

    /// <summary>The pictures the bubble may show, and the colour of each, in the same order.</summary>
    public Sprite[] pictures = Array.Empty<Sprite>();

    public Color[] tints = Array.Empty<Color>();

    private Sprite? _shown;

    protected override void LateUpdate()
    {
        if (image == null || ReferenceEquals(image.Sprite, _shown)) return;
        _shown = image.Sprite;
        int i = Array.IndexOf(pictures, _shown);
        image.Color = i >= 0 && i < tints.Length ? tints[i] : Color.White;
    }
}
