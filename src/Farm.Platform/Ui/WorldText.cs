namespace Farm.Platform;

/// <summary>
/// A label in the 3D world (prices on pads, counts on shelves), drawn at its object's position.
/// <see cref="Size"/> is the line height in world units, multiplied by the transform's scale. With
/// <see cref="Billboard"/> it faces the camera; otherwise it lies in the transform's right-up plane and reads
/// correctly for a viewer looking along the transform's forward axis.
/// </summary>
public sealed class WorldText : Behaviour
{
    private string _value = "";
    private UiSystem? _system;

    /// <summary>The text shown; null reads as empty.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public FontAsset Font = FontAsset.Default;

    /// <summary>Line height in world units.</summary>
    public float Size = 0.5f;

    public Color Color = Color.White;

    public bool Billboard = true;

    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    public Color OutlineColor = Color.Black;

    /// <summary>Outline thickness in world units; 0 draws none.</summary>
    public float OutlineWidth;

    protected override void OnEnable()
    {
        _system = UiSystem.Of(Engine);
        _system.Register(this);
    }

    protected override void OnDisable() => _system?.Unregister(this);

    public override string ToString() => $"WorldText '{_value}' on {Name}";
}
