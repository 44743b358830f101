using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// Stacks the active children of its object from the top down, in child order, each keeping its height, with
/// padding and spacing between them; optionally stretches them to the width and fits its own height to them (a scroll
/// list's content). It sets the children's anchors, pivot-relative positions and widths at every UI layout.
/// Its own rectangle should have equal vertical anchors when <see cref="FitContentHeight"/> is set.
/// </summary>
public sealed class VerticalLayout : Behaviour
{
    private UiSystem? _system;

    public float PaddingLeft;
    public float PaddingRight;
    public float PaddingTop;
    public float PaddingBottom;
    public float Spacing;

    /// <summary>Children span the width between the side paddings; otherwise they keep their width and sit at the left.</summary>
    public bool StretchChildWidth = true;

    /// <summary>Sets this rectangle's height to the stacked children plus padding.</summary>
    public bool FitContentHeight = true;

    /// <summary>Lays the children out now (the UI system does it in every late section).</summary>
    public void Apply()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var children = Transform.ChildrenList;
        float y = PaddingTop;
        int placed = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveSelf) continue;
            var c = go.GetComponent<RectTransform>();
            if (c == null) continue;
            float h = c.Size.Y;
            var pivot = c.Pivot;
            float x;
            if (StretchChildWidth)
            {
                c.AnchorMin = Anchor.TopLeft;
                c.AnchorMax = Anchor.TopRight;
                c.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), h);
                x = PaddingLeft - pivot.X * (PaddingLeft + PaddingRight);
            }
            else
            {
                c.AnchorMin = Anchor.TopLeft;
                c.AnchorMax = Anchor.TopLeft;
                c.SizeDelta = new Vector2(c.SizeDelta.X, h);
                x = PaddingLeft + pivot.X * c.SizeDelta.X;
            }

            c.AnchoredPosition = new Vector2(x, -y - (1f - pivot.Y) * h);
            y += h + Spacing;
            placed++;
        }

        if (placed > 0) y -= Spacing;
        if (FitContentHeight) rt.SizeDelta = new Vector2(rt.SizeDelta.X, y + PaddingBottom);
    }

    protected override void OnEnable()
    {
        _system = UiSystem.Of(Engine);
        _system.Register(this);
    }

    protected override void OnDisable() => _system?.Unregister(this);
}
