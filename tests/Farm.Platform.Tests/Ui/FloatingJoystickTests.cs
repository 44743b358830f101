/*
 * Drives an on-screen stick with a simulated pointer and keys and checks its direction, its ring
 * and knob, and who owns a press. Setup builds the stick and a button, and Drag presses in one
 * frame and moves in the next, leaving the pointer down, so a test has to release it itself.
 * UiFixture.At turns canvas positions, with y up, into window positions. Input set on the pointer
 * takes effect with the next RunFrame, which is why each change is followed by one.
 */
namespace Farm.Platform.Tests;

public class FloatingJoystickTests
{
    private const float Radius = 100f;

    /// <summary>A joystick over the lower half of the window and one button in the upper half.</summary>
    private static (UiFixture Ui, FloatingJoystick Stick) Setup(Vector2? screen = null, Action? onButton = null)
    {
        FloatingJoystick? stick = null;
        var ui = UiFixture.Create(f =>
        {
            // The anchors run from the bottom left corner to the middle of the right edge, so the
            // touch area spans the full width and half the height, up to y = 960 on a 1080 x 1920
            // canvas.
            stick = Ui.Joystick(f.Root, "stick", Radius, anchorMin: Anchor.BottomLeft, anchorMax: Anchor.Right);
            // Measured from the bottom left, (540, 300) lies within the stick's touch area, so a
            // press there has to go to one of the two.
            Ui.Button(f.Root, "button", Anchor.BottomLeft, new Vector2(540, 300), new Vector2(200, 200), onButton);
        }, screen);
        return (ui, stick!);
    }

    /// <summary>
    /// The press needs a frame of its own: it fixes the point from which the second frame measures
    /// the drag.
    /// </summary>
    private static void Drag(UiFixture ui, Vector2 fromWindow, Vector2 toWindow)
    {
        ui.Pointer.Down(fromWindow);
        ui.Host.RunFrame();
        ui.Pointer.MoveTo(toWindow);
        ui.Host.RunFrame();
    }

    /// <summary>
    /// A drag of (300, 400) is 500 long, so it is cut to length 1 and keeps its direction: (0.6,
    /// 0.8). 3 units, or 0.03, fall into the dead zone, while 6 units give 0.06 unchanged: the zone
    /// is cut off, not subtracted.
    /// </summary>
    [Theory]
    // drag offset in canvas units (y up) -> horizontal, vertical
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(0f, -100f, 0f, -1f)]
    [InlineData(300f, 0f, 1f, 0f)]
    [InlineData(300f, 400f, 0.6f, 0.8f)]
    [InlineData(-30f, 40f, -0.3f, 0.4f)]
    [InlineData(3f, 0f, 0f, 0f)]
    [InlineData(6f, 0f, 0.06f, 0f)]
    public void The_values_are_the_drag_over_the_radius_clamped_to_length_one_with_a_dead_zone(float dx, float dy, float h, float v)
    {
        var (ui, stick) = Setup();
        var start = new Vector2(300, 600);
        Drag(ui, UiFixture.At(start.X, start.Y), UiFixture.At(start.X + dx, start.Y + dy));

        Assert.True(stick.IsDragging);
        Assert.Equal(h, stick.Horizontal, 4);
        Assert.Equal(v, stick.Vertical, 4);
        // The small allowance is for rounding when the direction is scaled to length 1.
        Assert.True(stick.Direction.Length() <= 1.0001f);
    }

    [Fact]
    public void The_ring_appears_at_the_press_and_the_knob_stays_within_the_radius()
    {
        var (ui, stick) = Setup();
        Assert.False(stick.Background!.GameObject.ActiveSelf);

        Drag(ui, UiFixture.At(300, 600), UiFixture.At(900, 600));

        Assert.True(stick.Background.GameObject.ActiveSelf);
        // The ring stays centred on the press although the pointer went 600 units away; the knob
        // stops at the radius, 100 to the right.
        Assert.Equal(new Vector2(300, 600), stick.Background.CanvasRect.Center);
        Assert.Equal(new Vector2(Radius, 0), stick.Handle!.AnchoredPosition);
    }

    [Fact]
    public void Releasing_the_pointer_resets_the_values_and_hides_the_ring()
    {
        var (ui, stick) = Setup();
        Drag(ui, UiFixture.At(300, 600), UiFixture.At(400, 700));
        Assert.NotEqual(Vector2.Zero, stick.Direction);

        ui.Pointer.Up();
        ui.Host.RunFrame();

        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.Background!.GameObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, stick.Handle!.AnchoredPosition);
    }

    [Fact]
    public void A_press_on_a_button_leaves_the_joystick_at_rest_however_far_it_is_dragged()
    {
        int clicks = 0;
        var (ui, stick) = Setup(onButton: () => clicks++);

        // The drag ends off the button but inside the stick's area, so it would steer if the area
        // took over a press that began elsewhere.
        Drag(ui, UiFixture.At(540, 300), UiFixture.At(800, 600));

        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.True(ui.Engine.Input.PointerOverUi);
        ui.Pointer.Up();
        ui.Host.RunFrame();
        // A release away from the button is no click.
        Assert.Equal(0, clicks);
        // The release frame still belongs to the UI press; the frame after, the pointer is over nothing.
        Assert.True(ui.Engine.Input.PointerOverUi);
        ui.Host.RunFrame();
        Assert.False(ui.Engine.Input.PointerOverUi);
    }

    [Fact]
    public void A_press_outside_the_touch_area_does_not_start_the_stick()
    {
        var (ui, stick) = Setup();

        // 1500 is above the touch area's upper edge at 960 and meets no other element, so the
        // pointer does not count as over the UI.
        Drag(ui, UiFixture.At(300, 1500), UiFixture.At(400, 1500));

        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(ui.Engine.Input.PointerOverUi);
    }

    [Fact]
    public void On_a_scaled_canvas_the_radius_is_in_canvas_units()
    {
        // Half-size window: 100 canvas units are 50 pixels.
        var (ui, stick) = Setup(screen: new Vector2(540, 960));

        // Plain window pixels with y down: 700 of 960 is in the lower half. The 25 pixels are 50
        // canvas units, half the radius; taken as units they would give 0.25.
        Drag(ui, new Vector2(150, 700), new Vector2(175, 700));

        Assert.Equal(0.5f, stick.Horizontal, 4);
    }

    /// <summary>
    /// Two arrows at right angles give 1 / √2 on each axis, so a diagonal is no faster than a
    /// straight push. Opposite arrows cancel out, and letter keys have no effect.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Up }, 0f, 1f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.Up, Key.Right }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.Down, Key.Left }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.Up, Key.Down }, 0f, 0f)]
    [InlineData(new[] { Key.A }, 0f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0f, 0f)]
    public void Arrow_keys_steer_the_stick_when_no_press_does(Key[] keys, float h, float v)
    {
        var (ui, stick) = Setup();
        foreach (var k in keys) ui.Pointer.Keys.Add(k);

        ui.Host.RunFrame();

        Assert.Equal(h, stick.Horizontal, 5);
        Assert.Equal(v, stick.Vertical, 5);

        // Keys leave nothing behind: the stick is at rest in the first frame without them.
        ui.Pointer.Keys.Clear();
        ui.Host.RunFrame();
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void A_pointer_drag_overrides_the_arrow_keys()
    {
        var (ui, stick) = Setup();
        ui.Pointer.Keys.Add(Key.Up);

        Drag(ui, UiFixture.At(300, 600), UiFixture.At(500, 600));

        // Exactly (1, 0): the held key adds no vertical part, so the drag replaces the keys and is
        // not mixed with them.
        Assert.Equal(new Vector2(1, 0), stick.Direction);
    }

    [Fact]
    public void Values_are_fresh_when_behaviours_update_in_the_same_frame()
    {
        var (ui, stick) = Setup();
        var seen = new List<float>();
        var reader = ui.Scene.CreateObject("reader").AddComponent<Recorder>();
        reader.OnUpdate = _ => seen.Add(stick.Horizontal);

        Drag(ui, UiFixture.At(300, 600), UiFixture.At(350, 600));

        // One value per frame of the drag: 0 at the press, then 50 / 100 = 0.5 in the very frame
        // of the move. A stick updated after the behaviours would give 0 twice.
        Assert.Equal(new[] { 0f, 0.5f }, seen);
    }
}
