/*
 * Checks how the camera brain picks one virtual camera and moves the main camera to it. Each test
 * builds a Rig with a headless host and one main camera, adds views, and runs frames, because the
 * brain's choice takes effect in a frame's late update. Changes to activity or priority therefore
 * need a RunFrame before LiveCamera or the camera's transform is read. Blends are checked at times
 * where the expected pose is easy to work out.
 */
namespace Farm.Platform.Tests;

public class CameraBrainTests
{
    /// <summary>
    /// A power of two is exact in floating point, so frame times add up without drift: 0.5 s is
    /// exactly 32 frames and a blend can be checked at its midpoint.
    /// </summary>
    private const float Frame = 1f / 64f;

    private sealed class Rig
    {
        public Rig()
        {
            Host = new HeadlessHost(new EngineOptions { Seed = 1 }, Frame);
            // The callback builds the scene and assigns Main, so it has to be registered before
            // scene 0 is loaded.
            Host.Engine.Scenes.Register(0, "Cameras", s =>
            {
                var main = s.CreateObject("Main Camera");
                main.Tag = Camera.MainCameraTag;
                Main = main.AddComponent<Camera>();
            });
            Host.Engine.Scenes.LoadScene(0);
        }

        public HeadlessHost Host { get; }

        public Camera Main { get; private set; } = null!;

        public CameraBrain Brain => CameraBrain.Of(Host.Engine);

        /// <summary>
        /// The active state is set before the component is added, so a view made inactive never
        /// counts as activated. Priority comes after, which is early enough because the brain only
        /// chooses when a frame runs.
        /// </summary>
        public VirtualCamera View(string name, Vector3 position, int priority, bool active = true)
        {
            var obj = Host.Engine.Scenes.Active.CreateObject(name);
            obj.Transform.Position = position;
            obj.SetActive(active);
            var v = obj.AddComponent<VirtualCamera>();
            v.Priority = priority;
            return v;
        }

        public void Run(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Frame));
    }

    [Fact]
    public void The_first_view_is_a_cut_to_the_highest_priority()
    {
        var rig = new Rig();
        rig.View("low", new Vector3(1f, 0f, 0f), 10);
        var high = rig.View("high", new Vector3(0f, 5f, 0f), 20);
        // Has the highest priority of the three but is inactive, so it must be passed over.
        rig.View("off", new Vector3(9f, 9f, 9f), 99, active: false);

        rig.Host.RunFrame();
        Assert.Same(high, rig.Brain.LiveCamera);
        Assert.Equal(new Vector3(0f, 5f, 0f), rig.Main.Transform.Position);
        Assert.False(rig.Brain.IsBlending);
    }

    [Fact]
    public void A_new_winner_is_blended_to_over_two_seconds_with_an_in_out_ease()
    {
        var rig = new Rig();
        var normal = rig.View("normal", Vector3.Zero, 10);
        normal.FieldOfView = 40f;
        rig.Host.RunFrame();

        // The priority equals that of the normal view, so focus wins by being activated later. It
        // starts inactive so its lens and rotation are set before it can be chosen.
        var focus = rig.View("focus", new Vector3(10f, 0f, 0f), 10, active: false);
        focus.FieldOfView = 60f;
        focus.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        focus.GameObject.SetActive(true);

        // The brain sees the new winner in the next late update and blends from there.
        rig.Host.RunFrame();
        Assert.Equal(Vector3.Zero, rig.Main.Transform.Position);
        Assert.True(rig.Brain.IsBlending);
        rig.Run(0.5f);
        // A quarter of the way through, a straight blend would stand at 2.5; the slow start of the
        // ease must keep the camera clearly behind that.
        Assert.InRange(rig.Main.Transform.Position.X, 0.1f, 2.5f - 0.1f);
        rig.Run(0.5f);
        // After 1 of 2 s the symmetric ease is half way: position 5, field of view (40 + 60) / 2 =
        // 50 and a turn of 45 degrees.
        Assert.Equal(5f, rig.Main.Transform.Position.X, 1e-3f);
        Assert.Equal(50f, rig.Main.FieldOfView, 1e-3f);
        Assert.Equal(45f, rig.Main.Transform.EulerAngles.Y, 1e-2f);
        rig.Run(1f);
        Assert.Equal(new Vector3(10f, 0f, 0f), rig.Main.Transform.Position);
        Assert.False(rig.Brain.IsBlending);

        // Switching the focus off returns to the normal view the same way.
        focus.GameObject.SetActive(false);
        // One frame lets the brain notice the change, then 1 s brings it half way back. LiveCamera
        // already names the view being blended to.
        rig.Host.RunFrame();
        rig.Run(1f);
        Assert.Same(normal, rig.Brain.LiveCamera);
        Assert.Equal(5f, rig.Main.Transform.Position.X, 1e-3f);
    }

    [Fact]
    public void On_equal_priority_the_most_recently_activated_view_wins()
    {
        var rig = new Rig();
        // Without a blend, a switch shows in the camera's position after a single frame.
        rig.Brain.DefaultBlendTime = 0f;
        var a = rig.View("a", new Vector3(1f, 0f, 0f), 10);
        var b = rig.View("b", new Vector3(2f, 0f, 0f), 10);
        rig.Host.RunFrame();
        Assert.Same(b, rig.Brain.LiveCamera);

        // Switching off and on renews the activation order, so a passes b. Prioritize then does
        // the same for b without a toggle, and a priority of 11 finally beats any order.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        rig.Host.RunFrame();
        Assert.Same(a, rig.Brain.LiveCamera);
        Assert.Equal(new Vector3(1f, 0f, 0f), rig.Main.Transform.Position);

        b.Prioritize();
        rig.Host.RunFrame();
        Assert.Same(b, rig.Brain.LiveCamera);

        a.Priority = 11;
        rig.Host.RunFrame();
        Assert.Same(a, rig.Brain.LiveCamera);
    }

    [Fact]
    public void A_view_follows_its_target_with_an_offset_and_looks_at_its_look_target()
    {
        var rig = new Rig();
        var player = rig.Host.Engine.Scenes.Active.CreateObject("player").Transform;
        var view = rig.View("follow", Vector3.Zero, 10);
        view.Follow = player;
        view.FollowOffset = new Vector3(0f, 10f, -10f);
        view.LookAt = player;
        rig.Host.RunFrame();

        player.Position = new Vector3(3f, 0f, 4f);
        rig.Host.RunFrame();
        // The player at (3, 0, 4) plus the offset (0, 10, -10) gives this position. From there the
        // player lies along (0, -10, 10), the direction checked below.
        Assert.Equal(new Vector3(3f, 10f, -6f), rig.Main.Transform.Position);
        var forward = rig.Main.Transform.Forward;
        Assert.Equal(0f, Vector3.Distance(Vector3.Normalize(new Vector3(0f, -1f, 1f)), forward), 1e-4f);

        // Once its target is gone, the view falls back to its own position, zero, so following
        // must not have overwritten that position.
        rig.Host.Engine.Destroy(player.GameObject);
        rig.Host.RunFrames(2);
        Assert.Equal(Vector3.Zero, rig.Main.Transform.Position);
    }

    [Fact]
    public void With_no_live_view_the_camera_stays_put()
    {
        var rig = new Rig();
        var only = rig.View("only", new Vector3(0f, 3f, 0f), 10);
        rig.Host.RunFrame();

        only.Enabled = false;
        // Moved by hand after the only view is disabled; a brain that kept applying its last view
        // would pull the camera back to (0, 3, 0).
        rig.Main.Transform.Position = new Vector3(7f, 7f, 7f);
        rig.Host.RunFrames(3);
        Assert.Null(rig.Brain.LiveCamera);
        Assert.Equal(new Vector3(7f, 7f, 7f), rig.Main.Transform.Position);
    }
}
