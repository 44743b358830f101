namespace Farm;

/// <summary>Marks a full-screen panel as open: while it is enabled, no level completes and arrivals play no sound.</summary>
public sealed class UIOpen : Behaviour
{
    protected override void OnEnable()
    {
        if (GameManager.instance is { } gm) gm.draggable = false;
    }

    protected override void OnDisable()
    {
        if (GameManager.instance is { } gm) gm.draggable = true;
    }
}
