/*
 * Checks where rectangles end up, given their anchors, pivot, offsets, parent, scale and rotation.
 * A typical test builds rectangles through UiFixture, runs a frame so that layout takes place, and
 * compares CanvasRect, which is in canvas units with y up, or ScreenRect, which is measured from
 * the window's top. The default window is 1080 by 1920, where one canvas unit is one pixel.
 * Several tests go the other way and check that moving a transform or changing its parent is
 * reflected in the anchored position.
 */
namespace Farm.Platform.Tests;

public class RectTransformTests
{
    /// <summary>
    /// Compares to three decimals, because scaling and rotation leave small rounding errors in the
    /// edges.
    /// </summary>
    private static void Near(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    /// <summary>
    /// The size is the anchor span plus the size delta, and the pivot sits at its own fraction of
    /// that span plus the anchored position. In the seventh row the anchors span 540 by 960 from
    /// 270,480; with the pivot at the lower left and a position of 10,20, the rect starts at
    /// 280,500. In the fifth row the delta of -100,-200 shrinks the full canvas to 980 by 1720,
    /// centred at 50,100.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta -> bounds in canvas units from the bottom-left
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 490f, 935f, 100f, 50f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 200f, 100f, 20f, 1790f, 200f, 100f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 100f, 100f, 970f, 10f, 100f, 100f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 1f, 1f, 0f, 0f, 100f, 100f, 440f, 860f, 100f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -200f, 50f, 100f, 980f, 1720f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -50f, 0f, 120f, 0f, 1750f, 1080f, 120f)]
    [InlineData(0.25f, 0.25f, 0.75f, 0.75f, 0f, 0f, 10f, 20f, 0f, 0f, 280f, 500f, 540f, 960f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, -40f, 80f, 20f, 0f, 1040f, 80f)]
    public void Anchors_pivot_position_and_size_delta_place_the_rect_in_its_parent(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        RectTransform? rt = null;
        var ui = UiFixture.Create(f =>
        {
            rt = Ui.Stretch(f.Root, "e");
            rt.Pivot = new Vector2(pivotX, pivotY);
            rt.AnchorMin = new Vector2(minX, minY);
            rt.AnchorMax = new Vector2(maxX, maxY);
            rt.SizeDelta = new Vector2(sizeX, sizeY);
            rt.AnchoredPosition = new Vector2(posX, posY);
        });
        ui.Host.RunFrame();

        Near(new Rect(x, y, w, h), rt!.CanvasRect);
        // The same rectangle seen from the top of the window. In the second row, 1920 - 1790 - 100
        // puts its upper edge 30 pixels down.
        Near(new Rect(x, UiFixture.Height - y - h, w, h), rt.ScreenRect);
        Assert.Equal(new Vector2(w, h), rt.Size);
    }

    /// <summary>
    /// The panel's lower left corner is at the canvas centre, so it reaches to 940,1360. The
    /// child's top right corner is 10 units in from there, at 930,1350, which puts its lower left
    /// at 830,1250.
    /// </summary>
    [Fact]
    public void A_child_is_laid_out_in_its_parent_panel_not_in_the_canvas()
    {
        RectTransform? child = null;
        var ui = UiFixture.Create(f =>
        {
            var panel = Ui.Rect(f.Root, "panel", Anchor.Center, Vector2.Zero, new Vector2(400, 400), pivot: Anchor.BottomLeft);
            child = Ui.Rect(panel, "child", Anchor.TopRight, new Vector2(-10, -10), new Vector2(100, 100), pivot: Anchor.TopRight);
        });
        ui.Host.RunFrame();

        Near(new Rect(830, 1250, 100, 100), child!.CanvasRect);
    }

    /// <summary>
    /// The offsets are measured from the matching parent corners, so a negative OffsetMax moves the
    /// edge inwards. The width is 1080 - 10 - 30 = 1040 and the height 1920 - 20 - 40 = 1860.
    /// </summary>
    [Fact]
    public void Offsets_move_the_edges_of_a_stretched_rect()
    {
        RectTransform? rt = null;
        var ui = UiFixture.Create(f => rt = Ui.Stretch(f.Root, "e"));
        rt!.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        ui.Host.RunFrame();

        Near(new Rect(10, 20, 1040, 1860), rt.CanvasRect);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
    }

    [Fact]
    public void Anchored_positions_hold_when_the_window_changes_shape()
    {
        RectTransform? corner = null;
        var ui = UiFixture.Create(f =>
            corner = Ui.Rect(f.Root, "corner", Anchor.TopRight, new Vector2(-20, -20), new Vector2(100, 100), pivot: Anchor.TopRight));
        ui.Host.RunFrame();

        // The width is unchanged, so the scale stays 1 and the canvas grows to 2400 units in
        // height. The corner rect keeps its distance of 20 from the top and right edges.
        ui.Engine.ScreenSize = new Vector2(1080, 2400);
        ui.Host.RunFrame();

        Assert.Equal(new Vector2(-20, -20), corner!.AnchoredPosition);
        Near(new Rect(960, 2280, 100, 100), corner.CanvasRect);
        Near(new Rect(960, 20, 100, 100), corner.ScreenRect);
    }

    [Fact]
    public void Moving_the_transform_in_ui_world_space_moves_the_anchored_position()
    {
        RectTransform? rt = null;
        var ui = UiFixture.Create(f => rt = Ui.Rect(f.Root, "e", Anchor.TopRight, new Vector2(-20, -20), new Vector2(100, 100)), screen: new Vector2(540, 960));
        ui.Host.RunFrame();

        // Half-size window: world positions are window pixels, the canvas is scaled by 0.5.
        Assert.Equal(new Vector3(530, 950, 0), rt!.Transform.Position);
        rt.Transform.Position = new Vector3(270, 480, 0);
        // No frame runs between moving the transform and reading the anchored position, nor the
        // other way round below. Pixel 270,480 is canvas point 540,960, which is 540 and 960 short
        // of the top right anchor.
        Assert.Equal(new Vector2(-540, -960), rt.AnchoredPosition);

        rt.AnchoredPosition = new Vector2(-100, -200);
        Assert.Equal(new Vector3(490, 860, 0), rt.Transform.Position);
    }

    /// <summary>
    /// The child's lower left corner is 100 units right of and above the panel's pivot at 540,960.
    /// At half scale that distance becomes 50, giving 590,1010, and the child's size halves as
    /// well.
    /// </summary>
    [Fact]
    public void Scaling_a_panel_scales_its_children_about_the_panel_pivot()
    {
        RectTransform? panel = null;
        RectTransform? child = null;
        var ui = UiFixture.Create(f =>
        {
            panel = Ui.Rect(f.Root, "panel", Anchor.Center, Vector2.Zero, new Vector2(400, 400));
            child = Ui.Rect(panel, "child", Anchor.TopRight, Vector2.Zero, new Vector2(100, 100), pivot: Anchor.TopRight);
        });
        ui.Host.RunFrame();
        Near(new Rect(640, 1060, 100, 100), child!.CanvasRect);

        panel!.Transform.LocalScale = new Vector3(0.5f);
        ui.Host.RunFrame();

        Near(new Rect(590, 1010, 50, 50), child.CanvasRect);
    }

    [Fact]
    public void Rotating_about_z_turns_the_rect_about_its_pivot()
    {
        RectTransform? rt = null;
        var ui = UiFixture.Create(f => rt = Ui.Rect(f.Root, "wheel", Anchor.Center, Vector2.Zero, new Vector2(200, 100)));
        rt!.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        ui.Host.RunFrame();

        // CanvasRect is the upright box around the turned shape, so width and height swap while
        // the centre stays at 540,960.
        Near(new Rect(490, 860, 100, 200), rt.CanvasRect);
        // Counter-clockwise in y-up space is counter-clockwise on the window too: -90 degrees clockwise.
        Assert.Equal(-90f, rt.ScreenRotationDegrees, 3);
    }

    /// <summary>
    /// The builder places the icon without naming a parent; the panel comes in only when the
    /// template is instantiated. The position must survive that step: the panel's centre is
    /// 740,1160, the offset of 30,40 leads to 770,1200, and half the icon's size less is 745,1175.
    /// </summary>
    [Fact]
    public void A_template_copy_under_a_panel_keeps_the_anchored_position_it_was_built_with()
    {
        RectTransform? panel = null;
        var ui = UiFixture.Create(f => panel = Ui.Rect(f.Root, "panel", Anchor.Center, Vector2.Zero, new Vector2(400, 400), pivot: Anchor.BottomLeft));
        var icon = new Template("icon", s =>
        {
            var go = s.CreateObject("icon");
            var rt = go.AddComponent<RectTransform>();
            rt.Place(Anchor.Center, new Vector2(30, 40), new Vector2(50, 50));
            return go;
        });

        var copy = ui.Engine.Instantiate(icon, panel!.Transform).GetComponent<RectTransform>()!;
        ui.Host.RunFrame();

        Assert.Equal(new Vector2(30, 40), copy.AnchoredPosition);
        Near(new Rect(745, 1175, 50, 50), copy.CanvasRect);
    }

    [Fact]
    public void Reparenting_with_world_position_kept_leaves_the_rect_where_it_was()
    {
        RectTransform? a = null;
        RectTransform? b = null;
        RectTransform? item = null;
        var ui = UiFixture.Create(f =>
        {
            a = Ui.Rect(f.Root, "a", Anchor.BottomLeft, new Vector2(200, 200), new Vector2(300, 300));
            b = Ui.Rect(f.Root, "b", Anchor.TopRight, new Vector2(-200, -200), new Vector2(300, 300));
            item = Ui.Rect(a, "item", Anchor.Center, new Vector2(10, 10), new Vector2(20, 20));
        });
        ui.Host.RunFrame();
        var before = item!.CanvasRect;

        // Keeps the item's centre at 210,210. Measured from the new parent's centre at 880,1720,
        // that is -670,-1510, so the anchored position has to change for the rect to stay put.
        item.Transform.SetParent(b!.Transform);
        ui.Host.RunFrame();

        Near(before, item.CanvasRect);
        Assert.Equal(new Vector2(-670, -1510), item.AnchoredPosition);
    }
    // The frame's layout pass skips UI trees that have not changed shape; each change below needs it. The widget's
    // transform, read without refreshing, must sit where the new layout puts it: the centre of the panel it belongs to,
    // or for the corner widget 100 units in from the window's top-right corner.
    [Theory]
    [InlineData("moved under the other panel", 700f, 1500f)]
    [InlineData("a new widget in the other panel", 700f, 1500f)]
    [InlineData("moved under a plain object and back", 540f, 960f)]
    [InlineData("a new widget shown later", 700f, 1500f)]
    [InlineData("window made square", 980f, 980f)]
    public void A_change_to_a_ui_tree_is_laid_out_by_the_next_frame(string change, float x, float y)
    {
        RectTransform a = null!, b = null!, widget = null!, corner = null!;
        var ui = UiFixture.Create(f =>
        {
            a = Ui.Rect(f.Root, "a", Anchor.BottomLeft, new Vector2(100f, 100f), new Vector2(400f, 400f), pivot: Anchor.BottomLeft);
            b = Ui.Rect(f.Root, "b", Anchor.BottomLeft, new Vector2(600f, 1400f), new Vector2(200f, 200f), pivot: Anchor.BottomLeft);
            widget = Ui.Stretch(a, "widget");
            corner = Ui.Rect(f.Root, "corner", Anchor.TopRight, new Vector2(-100f, -100f), new Vector2(50f, 50f), pivot: Anchor.TopRight);
        });
        // Several frames run without a change, so the tree has settled and the layout pass has
        // reason to skip it when the change arrives.
        ui.Host.RunFrames(3);
        Assert.Equal(new Vector2(300f, 300f), new Vector2(widget.Transform.Position.X, widget.Transform.Position.Y));

        switch (change)
        {
            case "moved under the other panel":
                widget.Transform.SetParent(b.Transform, worldPositionStays: false);
                break;
            case "a new widget in the other panel":
                // Nothing set: the new rectangle adopts its object's place as its anchored position at the next pass.
                widget = ui.Scene.CreateObject("fresh", b.Transform).AddComponent<RectTransform>();
                break;
            case "moved under a plain object and back":
                // A stretched panel under a plain object becomes a root of its own, laid out on the canvas again when it returns.
                var holder = ui.Scene.CreateObject("holder", ui.Root.Transform);
                var stretched = Ui.Stretch(a, "stretched");
                stretched.Transform.SetParent(holder.Transform, worldPositionStays: false);
                // A frame passes while the panel is away from the canvas, so its return is a
                // separate change that the last frame must notice.
                ui.Host.RunFrame();
                stretched.Transform.SetParent(ui.Root.Transform, worldPositionStays: false);
                widget = stretched;
                break;
            case "a new widget shown later":
                var hidden = ui.Scene.CreateObject("hidden", b.Transform);
                hidden.SetActive(false);
                widget = hidden.AddComponent<RectTransform>();
                // The rectangle is added and a frame passes while its object is inactive, which
                // leaves showing it as the only change for the last frame to pick up.
                ui.Host.RunFrame();
                hidden.SetActive(true);
                break;
            case "window made square":
                // Follows the corner widget, whose place depends on the window's height: 100 units
                // in from a 1080 by 1080 window is 980,980.
                widget = corner;
                ui.Engine.ScreenSize = new Vector2(1080f, 1080f);
                break;
        }

        ui.Host.RunFrame();
        Assert.Equal(new Vector2(x, y), new Vector2(widget.Transform.Position.X, widget.Transform.Position.Y));
    }
}
