/*
 * Checks the draw lists the UI system hands to a renderer: which graphics are in them, in what
 * order, and with what colour, clip and corners. The tests build a scene through the fixture, run
 * frames so that layout and state settle, then call CollectDrawItems and compare the items, often
 * by name through Names. Overlay and world-space canvases are collected by separate calls, and
 * world texts are read from a list of their own.
 */
namespace Farm.Platform.Tests;

public class UiDrawTests
{
    /// <summary>
    /// Keeps the order of the items, which is what the order tests compare.
    /// </summary>
    private static List<string> Names(List<UiDrawItem> items) => items.Select(i => i.Graphic.Name).ToList();

    [Fact]
    public void Canvases_draw_by_sorting_order_and_trees_parent_first_then_siblings_in_order()
    {
        // The fixture's canvas exists first but has order 2, so its hud comes after everything on
        // back, which has order 1. Within back, label follows its parent second. The inactive
        // object, the disabled image and the fully transparent one yield no item.
        var ui = UiFixture.Create(f =>
        {
            f.Canvas.SortingOrder = 2;
            Ui.Image(f.Root, "hud", Anchor.Center, Vector2.Zero, new Vector2(10, 10));
            var back = Ui.Canvas(f.Scene, "back", sortingOrder: 1);
            var panel = Ui.Panel(back.RectTransform, "panel", Anchor.BottomLeft, Anchor.TopRight, color: Color.Gray);
            Ui.Image(panel, "first", Anchor.Center, Vector2.Zero, new Vector2(10, 10));
            var second = Ui.Image(panel, "second", Anchor.Center, Vector2.Zero, new Vector2(10, 10));
            Ui.Text(second.GetComponent<RectTransform>()!, "label", "hi", Anchor.Center, Vector2.Zero, new Vector2(10, 10));
            Ui.Image(panel, "hidden", Anchor.Center, Vector2.Zero, new Vector2(10, 10)).GameObject.SetActive(false);
            Ui.Image(panel, "off", Anchor.Center, Vector2.Zero, new Vector2(10, 10)).Enabled = false;
            Ui.Image(panel, "clear", Anchor.Center, Vector2.Zero, new Vector2(10, 10), color: Color.Clear);
        });
        ui.Host.RunFrame();

        var items = new List<UiDrawItem>();
        ui.UiSystem.CollectDrawItems(items);

        Assert.Equal(new[] { "panel", "first", "second", "label", "hud" }, Names(items));
    }

    /// <summary>
    /// The canvases start with orders 1, 2 and 3. Raising a to 5 gives b c a. Nesting c in a gives
    /// a c b, because a nested canvas draws with its parent's tree and its own order of 3 no longer
    /// places it after b.
    /// </summary>
    [Theory]
    [InlineData("order raised", "b c a")]
    [InlineData("order lowered", "c a b")]
    [InlineData("nested in another canvas", "a c b")]
    [InlineData("taken out of another canvas", "a b c")]
    [InlineData("its parent's rectangle removed", "a b c")]
    [InlineData("disabled", "a b")]
    [InlineData("disabled and enabled again", "a b c")]
    [InlineData("a new canvas", "a b c d")]
    public void The_drawing_order_follows_changes_made_after_frames_were_drawn(string change, string order)
    {
        Canvas a = null!, b = null!, c = null!;
        RectTransform holder = null!;
        var ui = UiFixture.Create(f =>
        {
            // The fixture's own canvas is switched off, so only the canvases made here take part.
            f.Canvas.GameObject.SetActive(false);
            a = Ui.Canvas(f.Scene, "a", sortingOrder: 1);
            b = Ui.Canvas(f.Scene, "b", sortingOrder: 2);
            c = Ui.Canvas(f.Scene, "c", sortingOrder: 3);
            // These two cases need c nested before the first frames are drawn, so that the later
            // change has a nested state to undo.
            if (change == "taken out of another canvas") c.Transform.SetParent(a.Transform, worldPositionStays: false);
            if (change == "its parent's rectangle removed")
            {
                holder = Ui.Stretch(a.RectTransform, "holder");
                c.Transform.SetParent(holder.Transform, worldPositionStays: false);
            }
            // Each image bears its canvas's name, so the names of the items spell out the canvas
            // order.
            foreach (var canvas in new[] { a, b, c })
                Ui.Image(canvas.RectTransform, canvas.Name, Anchor.Center, Vector2.Zero, new Vector2(10, 10));
        });
        var items = new List<UiDrawItem>();
        // Drawing and collecting before the change matters: an order remembered from these frames
        // would show up as a stale result below.
        ui.Host.RunFrames(3);
        ui.UiSystem.CollectDrawItems(items);

        switch (change)
        {
            case "order raised": a.SortingOrder = 5; break;
            case "order lowered": c.SortingOrder = 0; break;
            case "nested in another canvas": c.Transform.SetParent(a.Transform, worldPositionStays: false); break;
            case "taken out of another canvas": c.Transform.SetParent(null, worldPositionStays: false); break;
            case "disabled": c.Enabled = false; break;
            case "its parent's rectangle removed":
                // Left under a plain object, the canvas is a root of its own again.
                ui.Engine.Destroy(holder);
                ui.Host.RunFrame();
                break;
            case "disabled and enabled again":
                // A frame runs while c is off, so the system passes through a state without c and
                // has to take it back in.
                c.Enabled = false;
                ui.Host.RunFrame();
                c.Enabled = true;
                break;
            case "a new canvas":
                var d = Ui.Canvas(ui.Scene, "d", sortingOrder: 4);
                Ui.Image(d.RectTransform, "d", Anchor.Center, Vector2.Zero, new Vector2(10, 10));
                break;
        }

        ui.Host.RunFrame();
        items.Clear();
        ui.UiSystem.CollectDrawItems(items);
        Assert.Equal(order, string.Join(' ', Names(items)));
    }

    /// <summary>
    /// Each channel is the button's colour times the disabled tint, and the group's alpha scales
    /// only the alpha: 0.8 × 0.5 = 0.4, times the tint's own alpha. Red and green are not dimmed by
    /// the group.
    /// </summary>
    [Fact]
    public void Group_alpha_and_button_tint_are_folded_into_the_item_colour()
    {
        Button? button = null;
        var ui = UiFixture.Create(f =>
        {
            var panel = Ui.Panel(f.Root, "panel", Anchor.BottomLeft, Anchor.TopRight);
            panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            button = Ui.Button(panel, "b", Anchor.Center, Vector2.Zero, new Vector2(100, 100), color: new Color(1, 0.5f, 0, 0.8f));
            button.Interactable = false;
        });
        ui.Host.RunFrame();

        var items = new List<UiDrawItem>();
        ui.UiSystem.CollectDrawItems(items);

        // The panel was given no colour and the button no label, so the button's background is the
        // only item.
        var item = Assert.Single(items);
        var d = ColorBlock.Default.Disabled;
        Assert.Equal(1f * d.R, item.Color.R, 5);
        Assert.Equal(0.5f * d.G, item.Color.G, 5);
        Assert.Equal(0.8f * d.A * 0.5f, item.Color.A, 5);
        // The graphic's own answer has to agree with the collected item, so that both ways of
        // asking give one colour.
        Assert.Equal(item.Color, button!.TargetGraphic!.GetDrawColor());
    }

    /// <summary>
    /// Clips are in window pixels with y down, and nested masks intersect. The view covers x 100 to
    /// 300 and y 100 to 200. The inner mask is centred 150 to the right of the view's centre, at
    /// (350, 150), and covers x 250 to 450 and y 50 to 250. What they share is x 250 to 300 and y
    /// 100 to 200, the expected 50 × 100 rectangle.
    /// </summary>
    [Fact]
    public void Graphics_under_a_mask_carry_its_window_rect_as_their_clip()
    {
        var ui = UiFixture.Create(f =>
        {
            var view = Ui.Rect(f.Root, "view", Anchor.TopLeft, new Vector2(100, -100), new Vector2(200, 100), pivot: Anchor.TopLeft);
            view.GameObject.AddComponent<RectMask>();
            var inner = Ui.Rect(view, "inner", Anchor.Center, new Vector2(150, 0), new Vector2(200, 200));
            inner.GameObject.AddComponent<RectMask>();
            Ui.Image(inner, "row", Anchor.Center, Vector2.Zero, new Vector2(500, 20));
            Ui.Image(f.Root, "free", Anchor.Center, Vector2.Zero, new Vector2(10, 10));
        });
        ui.Host.RunFrame();

        var items = new List<UiDrawItem>();
        ui.UiSystem.CollectDrawItems(items);

        var row = items.Single(i => i.Graphic.Name == "row");
        Assert.True(row.Clipped);
        Assert.Equal(new Rect(250, 100, 50, 100), row.Clip);
        Assert.False(items.Single(i => i.Graphic.Name == "free").Clipped);
    }

    [Fact]
    public void World_space_canvases_are_collected_apart_from_the_overlay()
    {
        Canvas? world = null;
        var ui = UiFixture.Create(f =>
        {
            var field = f.Scene.CreateObject("field");
            // 100 canvas units at a scale of 0.01 make a square one world unit wide, centred on
            // (0, 3.5, -1). Its corners therefore lie half a unit away, at (-0.5, 3, -1) and (0.5,
            // 4, -1).
            world = Ui.WorldCanvas(field.Transform, "ring", new Vector2(100, 100), 0.01f, new Vector3(0, 3.5f, -1));
            Ui.Image(world.RectTransform, "fill", Anchor.Center, Vector2.Zero, new Vector2(100, 100)).Filled(FillMethod.Radial360, FillOrigin.Top, 0.5f);
            Ui.Image(f.Root, "hud", Anchor.Center, Vector2.Zero, new Vector2(10, 10));
        });
        ui.Host.RunFrame();

        var overlay = new List<UiDrawItem>();
        var inWorld = new List<UiDrawItem>();
        ui.UiSystem.CollectDrawItems(overlay);
        ui.UiSystem.CollectDrawItems(inWorld, worldSpace: true);

        Assert.Equal(new[] { "hud" }, Names(overlay));
        Assert.Equal(new[] { "fill" }, Names(inWorld));
        // Corner 0 is the bottom left and corner 2 the top right, so these two fix both the size
        // and the place.
        Span<Vector3> corners = stackalloc Vector3[4];
        inWorld[0].Rect.GetWorldCorners(corners);
        Assert.True(Vector3.Distance(new Vector3(-0.5f, 3f, -1f), corners[0]) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 4f, -1f), corners[2]) < 1e-4f);
    }

    [Fact]
    public void Only_enabled_world_texts_on_active_objects_are_listed()
    {
        WorldText? shown = null, off = null, hidden = null;
        var ui = UiFixture.Create(f =>
        {
            var shelf = f.Scene.CreateObject("shelf");
            shown = Ui.WorldText(shelf.Transform, "count", "3", Vector3.UnitY);
            off = Ui.WorldText(shelf.Transform, "price", "10", Vector3.UnitY);
            hidden = Ui.WorldText(shelf.Transform, "tag", "x", Vector3.UnitY);
        });
        // No frame runs between these switches and the read, so the list has to reflect them at
        // once.
        off!.Enabled = false;
        hidden!.GameObject.SetActive(false);

        Assert.Equal(new[] { shown! }, ui.UiSystem.WorldTexts.ToArray());
    }
}
