namespace Farm;

/// <summary>
/// Keeps an area's barrier (its fence line and the wild growth behind it) up until the area's content shows:
/// buying the area, or restoring a game that bought it, takes the barrier away, colliders and all.
/// </summary>
public sealed class AreaGate : Behaviour
{
    /// <summary>The area entry's content (tagged "Area").</summary>
    public GameObject? content;

    /// <summary>What stands in the way until then.</summary>
    public GameObject? barrier;

    protected override void Update()
    {
        if (content == null || barrier == null) return;
        bool open = content.ActiveInHierarchy;
        if (barrier.ActiveSelf == open) barrier.SetActive(!open);
    }
}
