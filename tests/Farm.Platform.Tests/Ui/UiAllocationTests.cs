/*
 * Guards the UI against per-frame garbage by measuring the bytes this thread allocates while a
 * varied screen is used. The scene mixes a joystick, a faded panel, a rotated filled bar and a
 * long list, and Round plays one fixed script of input over it, then collects both draw lists.
 * Rounds run unmeasured first, then in measured windows whose smallest result must be zero. The
 * click and item counts at the end show that the script really reached the UI.
 */
namespace Farm.Platform.Tests;

public class UiAllocationTests
{
    [Fact]
    public void Steady_frames_with_presses_drags_scrolls_and_draw_lists_allocate_nothing()
    {
        int clicks = 0;
        ScrollView? list = null;
        FloatingJoystick? stick = null;
        var ui = UiFixture.Create(f =>
        {
            stick = Ui.Joystick(f.Root, "stick", anchorMin: Anchor.BottomLeft, anchorMax: Anchor.Right);
            var top = Ui.Panel(f.Root, "top", Anchor.TopLeft, Anchor.TopRight, new Vector2(0, -100), new Vector2(0, 200), Color.Gray);
            top.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
            Ui.Text(top, "money", "1.5k", Anchor.Left, new Vector2(200, 0), new Vector2(300, 100));
            Ui.Button(top, "pause", Anchor.Right, new Vector2(-100, 0), new Vector2(150, 150), () => clicks++, label: "II");
            var bar = Ui.Image(top, "bar", Anchor.Center, Vector2.Zero, new Vector2(300, 40)).Filled(FillMethod.Horizontal, FillOrigin.Left, 0.4f);
            bar.Transform.LocalEulerAngles = new Vector3(0, 0, 5);
            var frame = Ui.Rect(f.Root, "frame", Anchor.Center, new Vector2(0, 300), new Vector2(900, 500));
            // The content is 20 × 120 + 19 × 10 = 2590 units tall in a viewport of 500, so the
            // drag and the wheel have something to scroll.
            list = Ui.ScrollView(frame, "list", Anchor.BottomLeft, Anchor.TopRight, spacing: 10);
            for (int i = 0; i < 20; i++) Ui.Button(list.Content!, $"row{i}", Anchor.Center, Vector2.Zero, new Vector2(0, 120), () => clicks++);
        });
        var items = new List<UiDrawItem>(64);
        var world = new List<UiDrawItem>();
        var p = ui.Pointer;

        // Both lists are reused: Clear keeps their capacity, so once they have grown, collecting
        // into them needs no new memory.
        void Round()
        {
            // Tap the pause button, drag the list, wheel it, steer the joystick, press the arrows.
            p.Down(UiFixture.At(980, 1820)); ui.Host.RunFrame();
            p.Up(); ui.Host.RunFrame();
            p.Down(UiFixture.At(540, 1300)); ui.Host.RunFrame();
            p.MoveTo(UiFixture.At(540, 1400)); ui.Host.RunFrame();
            p.MoveTo(UiFixture.At(540, 1200)); ui.Host.RunFrame();
            p.Up(); ui.Host.RunFrame();
            p.Scroll = -1f; ui.Host.RunFrame();
            p.Down(UiFixture.At(300, 400)); ui.Host.RunFrame();
            p.MoveTo(UiFixture.At(400, 500)); ui.Host.RunFrame();
            p.Up(); ui.Host.RunFrame();
            p.Keys.Add(Key.Up); ui.Host.RunFrame();
            p.Keys.Clear(); ui.Host.RunFrame();
            items.Clear();
            ui.UiSystem.CollectDrawItems(items);
            world.Clear();
            ui.UiSystem.CollectDrawItems(world, worldSpace: true);
        }

        // Warm-up rounds take the one-time costs, such as compiling methods and growing buffers,
        // out of the measurement.
        for (int i = 0; i < 3; i++) Round();
        int before = clicks;

        // The least of a few windows: a steady allocation shows in each, while the runtime's own one-off work on this
        // thread (a method compiled again, optimised, on a busy machine) lands in one at most.
        long least = long.MaxValue;
        for (int w = 0; w < 4; w++)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5; i++) Round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - allocated);
        }

        Assert.Equal(0, least);
        // Only the pause tap clicks, once a round, because the drag cancels the row's click: 4
        // windows × 5 rounds = 20.
        Assert.Equal(20, clicks - before);
        Assert.True(items.Count > 20);
    }
}
