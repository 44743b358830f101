namespace Farm.Platform;

public sealed partial class UiSystem
{
    /// <summary>
    /// Appends what the renderer draws, in order (later items on top): the overlay canvases by ascending sorting order,
    /// or, with <paramref name="worldSpace"/>, the world-space canvases; within a canvas depth first, a parent before
    /// its children, earlier siblings first. Inactive objects, disabled graphics and canvases and fully transparent
    /// items are left out. Clips come from <see cref="RectMask"/>s (overlay canvases only).
    /// </summary>
    public void CollectDrawItems(List<UiDrawItem> results, bool worldSpace = false)
    {
        RebuildRoots();
        var mode = worldSpace ? CanvasRenderMode.WorldSpace : CanvasRenderMode.ScreenSpaceOverlay;
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i];
            if (c.RenderMode != mode || !c.IsActiveAndEnabled) continue;
            var rt = c.Rect;
            if (rt == null) continue;
            RefreshTree(rt);
            Collect(rt, c, 1f, false, default, results, !worldSpace);
        }
    }

    private static void Collect(RectTransform rt, Canvas canvas, float alpha, bool clipped, Rect clip, List<UiDrawItem> results, bool overlay)
    {
        var obj = rt.GameObject;
        if (!obj.ActiveInHierarchy) return;
        rt.CacheComponents();
        if (rt.CanvasHere != null && !rt.CanvasHere.Enabled) return;
        var group = rt.GroupHere;
        if (group != null) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        var g = rt.GraphicHere;
        if (g != null && g.Enabled)
        {
            var color = g.Color * g.Tint;
            color = color.WithAlpha(color.A * alpha);
            if (color.A > 0f) results.Add(new UiDrawItem(g, rt, canvas, color, clipped, clip));
        }

        var mask = rt.MaskHere;
        if (overlay && mask != null && mask.Enabled)
        {
            var r = rt.ScreenRect;
            clip = clipped ? Rect.Intersect(clip, r) : r;
            clipped = true;
        }

        var children = obj.Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject.Rect;
            if (child != null) Collect(child, canvas, alpha, clipped, clip, results, overlay);
        }
    }
}
