namespace Farm.Platform;

/// <summary>
/// Settings for a whole UI subtree: its alpha multiplies every graphic below it (for fades), <see cref="Interactable"/>
/// false makes its buttons non-interactable, <see cref="BlocksRaycasts"/> false lets presses pass through its graphics.
/// Nested groups combine unless <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0 … 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable = true;

    public bool BlocksRaycasts = true;

    public bool IgnoreParentGroups;
}
