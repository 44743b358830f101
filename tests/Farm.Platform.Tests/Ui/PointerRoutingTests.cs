/*
 * Checks which UI element receives a pointer press, and what a button does with it. The tests
 * build a small tree through UiFixture, drive a simulated pointer over it, and then compare click
 * counts, noted events or button state. Plain clicks go through the fixture's Click; gestures that
 * must be inspected or moved halfway are spelled out as pointer changes with a frame after each,
 * so that press, move and release are seen one at a time. Positions are in canvas units from the
 * bottom-left corner, with 540,960 as the centre.
 */
namespace Farm.Platform.Tests;

/// <summary>
/// Siblings created later lie on top, and many layouts here depend on that: the order of the
/// creation calls is part of what is being tested.
/// </summary>
public class PointerRoutingTests
{
    /// <summary>Notes the pointer events it receives.</summary>
    private sealed class Listener : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Kept in order of arrival, so a test can compare the sequence as well as the number of
        /// events.
        /// </summary>
        public readonly List<string> Events = new();

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
    }

    /// <summary>
    /// Creates a button that counts its clicks under its own name. The count is set to zero up
    /// front so that a button nobody clicks still has an entry to compare; names must differ within
    /// a test or two buttons would share one count. The position is the button's centre, measured
    /// from the parent's bottom-left corner.
    /// </summary>
    private static Button CountingButton(RectTransform parent, string name, Vector2 position, Vector2 size, Dictionary<string, int> clicks)
    {
        clicks[name] = 0;
        return Ui.Button(parent, name, Anchor.BottomLeft, position, size, () => clicks[name]++);
    }

    /// <summary>
    /// Along y = 500, early spans x 150 to 450, late 250 to 550 and child 380 to 420. The click at
    /// 360 lies on early and late and goes to late, the one at 200 lies on early alone, and the one
    /// at 400 lies on all three and goes to child. One click each therefore proves both rules.
    /// </summary>
    [Fact]
    public void Overlapping_siblings_the_later_one_takes_the_press_and_a_child_beats_its_parent()
    {
        var clicks = new Dictionary<string, int>();
        var ui = UiFixture.Create(f =>
        {
            CountingButton(f.Root, "early", new Vector2(300, 500), new Vector2(300, 300), clicks);
            var late = CountingButton(f.Root, "late", new Vector2(400, 500), new Vector2(300, 300), clicks);
            CountingButton(late.GetComponent<RectTransform>()!, "child", new Vector2(150, 150), new Vector2(40, 40), clicks);
        });

        ui.Click(360, 500);
        ui.Click(200, 500);
        ui.Click(400, 500);

        Assert.Equal(new Dictionary<string, int> { ["early"] = 1, ["late"] = 1, ["child"] = 1 }, clicks);
    }

    /// <summary>
    /// Both buttons cover the same spot, so the canvas order alone decides. With equal orders of 0
    /// the canvas created second wins.
    /// </summary>
    [Theory]
    // sorting order of a second canvas created after the first (order 0) -> which button is clicked
    [InlineData(-1, "first")]
    [InlineData(0, "second")]
    [InlineData(3, "second")]
    public void Between_canvases_the_higher_sorting_order_wins_and_equal_orders_go_by_creation(int secondOrder, string winner)
    {
        var clicks = new Dictionary<string, int>();
        var ui = UiFixture.Create(f =>
        {
            CountingButton(f.Root, "first", new Vector2(540, 960), new Vector2(200, 200), clicks);
            var second = Ui.Canvas(f.Scene, "second", secondOrder);
            CountingButton(second.RectTransform, "second", new Vector2(540, 960), new Vector2(200, 200), clicks);
        });

        ui.Click(540, 960);

        Assert.Equal(1, clicks[winner]);
        // The sum shows that the losing button was not clicked as well.
        Assert.Equal(1, clicks.Values.Sum());
    }

    /// <summary>
    /// Opaque is the control case: it has no branch in the switch below, so the cover stays as
    /// created and must stop the press.
    /// </summary>
    public enum SeeThrough { RaycastTargetOff, GraphicDisabled, ObjectInactive, GroupNotBlocking, Opaque }

    [Theory]
    [InlineData(SeeThrough.RaycastTargetOff, true)]
    [InlineData(SeeThrough.GraphicDisabled, true)]
    [InlineData(SeeThrough.ObjectInactive, true)]
    [InlineData(SeeThrough.GroupNotBlocking, true)]
    [InlineData(SeeThrough.Opaque, false)]
    public void A_cover_over_a_button_lets_the_press_through_only_when_it_does_not_take_presses(SeeThrough cover, bool reachesButton)
    {
        int clicks = 0;
        var ui = UiFixture.Create(f =>
        {
            Ui.Button(f.Root, "button", Anchor.Center, Vector2.Zero, new Vector2(200, 200), () => clicks++);
            // Created after the button and larger than it, so the cover lies over the whole
            // button.
            var image = Ui.Image(f.Root, "cover", Anchor.Center, Vector2.Zero, new Vector2(600, 600));
            switch (cover)
            {
                case SeeThrough.RaycastTargetOff: image.RaycastTarget = false; break;
                case SeeThrough.GraphicDisabled: image.Enabled = false; break;
                case SeeThrough.ObjectInactive: image.GameObject.SetActive(false); break;
                case SeeThrough.GroupNotBlocking: image.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            }
        });

        // The press is driven by hand because PointerOverUi has to be read while the pointer is
        // still down. It is true in every case, since either the cover or the button beneath takes
        // the press.
        ui.Pointer.Down(UiFixture.At(540, 960));
        ui.Host.RunFrame();
        Assert.True(ui.Engine.Input.PointerOverUi);
        ui.Pointer.Up();
        ui.Host.RunFrame();

        Assert.Equal(reachesButton ? 1 : 0, clicks);
    }

    /// <summary>
    /// The ways a button can be made unresponsive while its image stays visible and still takes
    /// presses.
    /// </summary>
    public enum Dead { NotInteractable, ComponentDisabled, GroupNotInteractable }

    /// <summary>
    /// A dead button still takes the press: the button beneath it is not clicked and the world sees the pointer over
    /// UI for the whole press, so the joystick stays at rest. Only a disabled component loses its pointer events.
    /// </summary>
    [Theory]
    [InlineData(Dead.NotInteractable, true)]
    [InlineData(Dead.ComponentDisabled, false)]
    [InlineData(Dead.GroupNotInteractable, true)]
    public void A_dead_button_takes_the_press_but_never_clicks(Dead how, bool getsPointerEvents)
    {
        int below = 0, top = 0;
        Listener? listener = null;
        FloatingJoystick? stick = null;
        var ui = UiFixture.Create(f =>
        {
            // Created first, so the joystick lies beneath both buttons and would receive the press
            // if they let it through.
            stick = Ui.Joystick(f.Root, "stick");
            Ui.Button(f.Root, "below", Anchor.Center, Vector2.Zero, new Vector2(400, 400), () => below++);
            var button = Ui.Button(f.Root, "dead", Anchor.Center, Vector2.Zero, new Vector2(200, 200), () => top++);
            // The listener sits on the same object as the button, so it shows whether events are
            // still delivered there even though the button does not act on them.
            listener = button.GameObject.AddComponent<Listener>();
            switch (how)
            {
                case Dead.NotInteractable: button.Interactable = false; break;
                // The listener is switched off too, because events are withheld per component:
                // with it left on, it could still note them and the empty list expected below
                // would not hold.
                case Dead.ComponentDisabled: button.Enabled = false; listener.Enabled = false; break;
                case Dead.GroupNotInteractable: button.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            }
        });

        ui.Pointer.Down(UiFixture.At(540, 960));
        ui.Host.RunFrame();
        // The move of 20 units stays within the dead button, which spans x 440 to 640. It gives
        // the joystick a drag to react to, should the press have leaked through to it.
        ui.Pointer.MoveTo(UiFixture.At(560, 960));
        ui.Host.RunFrame();
        Assert.True(ui.Engine.Input.PointerOverUi);
        ui.Pointer.Up();
        ui.Host.RunFrame();

        Assert.Equal(0, top);
        Assert.Equal(0, below);
        Assert.False(stick!.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(getsPointerEvents ? new[] { "down", "up", "click" } : Array.Empty<string>(), listener!.Events);
    }

    /// <summary>
    /// Three gestures share one pair of buttons. Button a spans 100 to 300 on both axes and b spans
    /// x 700 to 900, so the point 500,1000 lies on neither.
    /// </summary>
    [Fact]
    public void A_click_needs_the_press_to_go_down_and_up_over_the_same_button()
    {
        var clicks = new Dictionary<string, int>();
        var ui = UiFixture.Create(f =>
        {
            CountingButton(f.Root, "a", new Vector2(200, 200), new Vector2(200, 200), clicks);
            CountingButton(f.Root, "b", new Vector2(800, 200), new Vector2(200, 200), clicks);
        });

        // Down on a, up on b.
        ui.Pointer.Down(UiFixture.At(200, 200));
        ui.Host.RunFrame();
        ui.Pointer.MoveTo(UiFixture.At(800, 200));
        ui.Host.RunFrame();
        ui.Pointer.Up();
        ui.Host.RunFrame();

        // Down on empty canvas, up on a.
        ui.Pointer.Down(UiFixture.At(500, 1000));
        ui.Host.RunFrame();
        ui.Pointer.MoveTo(UiFixture.At(200, 200));
        ui.Host.RunFrame();
        ui.Pointer.Up();
        ui.Host.RunFrame();
        // Checked before the third gesture, so that the zero covers exactly the two gestures that
        // must not click.
        Assert.Equal(0, clicks["a"] + clicks["b"]);

        // Down on a, out and back in, up on a.
        ui.Pointer.Down(UiFixture.At(200, 200));
        ui.Host.RunFrame();
        ui.Pointer.MoveTo(UiFixture.At(500, 1000));
        ui.Host.RunFrame();
        ui.Pointer.MoveTo(UiFixture.At(210, 210));
        ui.Host.RunFrame();
        ui.Pointer.Up();
        ui.Host.RunFrame();
        // Leaving the button does not cancel the press: what counts is where it went down and
        // where it came up.
        Assert.Equal(1, clicks["a"]);
    }

    /// <summary>
    /// The icon is hit but has no handler, so the events climb to the listener on its parent panel.
    /// </summary>
    [Fact]
    public void Pointer_events_bubble_from_a_plain_image_to_the_nearest_handler_above_it()
    {
        Listener? listener = null;
        var ui = UiFixture.Create(f =>
        {
            var panel = Ui.Panel(f.Root, "panel", Anchor.BottomLeft, Anchor.TopRight);
            listener = panel.GameObject.AddComponent<Listener>();
            Ui.Image(panel, "icon", Anchor.Center, Vector2.Zero, new Vector2(100, 100));
        });

        ui.Click(540, 960);
        Assert.Equal(new[] { "down", "up", "click" }, listener!.Events);

        // The panel has no graphic of its own: outside the icon nothing takes the press.
        ui.Click(100, 100);
        // The count is still the three events of the first click, so the second one delivered
        // nothing.
        Assert.Equal(3, listener.Events.Count);
        Assert.False(ui.Engine.Input.PointerOverUi);
    }

    /// <summary>
    /// At zero scale the button has no area, and its matrix has no inverse with which to map a
    /// point back into the rect. The second click at the same place, with the scale restored, shows
    /// that the scale alone caused the miss.
    /// </summary>
    [Fact]
    public void A_panel_scaled_to_zero_takes_no_presses()
    {
        int clicks = 0;
        RectTransform? panel = null;
        var ui = UiFixture.Create(f =>
        {
            panel = Ui.Rect(f.Root, "panel", Anchor.Center, Vector2.Zero, new Vector2(600, 600));
            Ui.Button(panel, "ok", Anchor.Center, Vector2.Zero, new Vector2(200, 200), () => clicks++);
        });
        panel!.Transform.LocalScale = Vector3.Zero;

        ui.Click(540, 960);
        Assert.Equal(0, clicks);

        panel.Transform.LocalScale = Vector3.One;
        ui.Click(540, 960);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The bar is 400 by 40 before turning, so it would cover x 340 to 740. Turned by 90 degrees it
    /// covers x 520 to 560 and y 760 to 1160. The first click lies only on the unturned shape and
    /// the second only on the turned one.
    /// </summary>
    [Fact]
    public void A_rotated_button_is_hit_on_its_turned_shape()
    {
        int clicks = 0;
        var ui = UiFixture.Create(f =>
        {
            var b = Ui.Button(f.Root, "bar", Anchor.Center, Vector2.Zero, new Vector2(400, 40), () => clicks++);
            b.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        });

        ui.Click(700, 960);
        Assert.Equal(0, clicks);
        ui.Click(540, 1120);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("rest", SelectionState.Normal)]
    [InlineData("hover", SelectionState.Highlighted)]
    [InlineData("held", SelectionState.Pressed)]
    [InlineData("held, dragged off", SelectionState.Normal)]
    [InlineData("not interactable", SelectionState.Disabled)]
    public void The_button_tints_its_image_for_its_state(string situation, SelectionState expected)
    {
        Button? button = null;
        var ui = UiFixture.Create(f => button = Ui.Button(f.Root, "b", Anchor.Center, Vector2.Zero, new Vector2(200, 200)));
        // Parks the pointer off the button, which spans x 440 to 640, so that the cases without a
        // hover do not depend on where the pointer starts.
        ui.Pointer.MoveTo(UiFixture.At(100, 100));
        switch (situation)
        {
            case "hover": ui.Pointer.MoveTo(UiFixture.At(540, 960)); break;
            case "held": ui.Pointer.Down(UiFixture.At(540, 960)); break;
            case "held, dragged off":
                ui.Pointer.Down(UiFixture.At(540, 960));
                // The press must be registered on the button before the pointer leaves, or this
                // would be no more than a press on empty canvas.
                ui.Host.RunFrame();
                ui.Pointer.MoveTo(UiFixture.At(100, 100));
                break;
            case "not interactable": button!.Interactable = false; break;
        }

        ui.Host.RunFrame();

        Assert.Equal(expected, button!.State);
        // The tint is compared with the colour for the expected state straight after the frame, so
        // the change must be complete by then and not fade in over later frames.
        Assert.Equal(button.Colors.For(expected), button.TargetGraphic!.Tint);
    }

    /// <summary>
    /// The exception must not escape from the frame, or the first Click would end the test. The
    /// second button shows that input still works afterwards, and the log shows that the error was
    /// not lost.
    /// </summary>
    [Fact]
    public void A_throwing_click_listener_is_logged_and_the_next_frames_run_on()
    {
        int later = 0;
        var ui = UiFixture.Create(f =>
        {
            var b = Ui.Button(f.Root, "b", Anchor.Center, Vector2.Zero, new Vector2(200, 200), () => throw new InvalidOperationException("boom"));
            Ui.Button(f.Root, "c", Anchor.Bottom, new Vector2(0, 200), new Vector2(200, 200), () => later++);
        });

        ui.Click(540, 960);
        ui.Click(540, 200);

        Assert.Contains(ui.Engine.Log.ErrorLines, l => l.Contains("boom"));
        Assert.Equal(1, later);
    }
}
