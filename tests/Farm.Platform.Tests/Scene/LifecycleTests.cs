namespace Farm.Platform.Tests;

public class LifecycleTests
{
    [Fact]
    public void Scene_objects_wake_after_the_whole_scene_is_built_then_start_before_the_first_update()
    {
        var journal = new List<string>();
        string? fieldSeenInAwake = null;
        var host = Fixture.Host(s =>
        {
            var a = Fixture.Add(s.CreateObject("a"), "a", journal);
            var b = Fixture.Add(s.CreateObject("b"), "b", journal);
            a.OnAwake = r => fieldSeenInAwake = b.Label;
            journal.Add("built");
        });

        Assert.Equal("b", fieldSeenInAwake);
        Assert.Equal(new[] { "built", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, journal);

        journal.Clear();
        host.RunFrame();
        // 1/60 s is less than one 1/50-s step, so no FixedUpdate yet.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, journal);

        journal.Clear();
        host.RunFrame();
        Assert.Equal(new[] { "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, journal);
    }

    [Fact]
    public void Objects_created_during_update_wake_at_once_and_start_on_the_next_frame()
    {
        var journal = new List<string>();
        Recorder? child = null;
        var host = Fixture.Host(s =>
        {
            var spawner = Fixture.Add(s.CreateObject("spawner"), "s", journal);
            spawner.OnUpdate = r =>
            {
                if (child != null) return;
                var t = new Template("new", sc =>
                {
                    var o = sc.CreateObject("new");
                    Fixture.Add(o, "n", journal);
                    return o;
                });
                child = r.Instantiate(t).GetComponent<Recorder>();
            };
        });
        host.RunFrame();
        Assert.Equal(new[] { "s.Awake", "s.OnEnable", "s.Start", "s.Update", "n.Awake", "n.OnEnable", "s.LateUpdate" }, journal);

        journal.Clear();
        host.RunFrame();
        Assert.Equal(new[] { "s.FixedUpdate", "n.Start", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate" }, journal);
    }

    [Fact]
    public void Inactive_objects_wake_only_when_activated_and_disabled_behaviours_never_start_until_enabled()
    {
        var journal = new List<string>();
        GameObject? hidden = null;
        Recorder? off = null;
        var host = Fixture.Host(s =>
        {
            hidden = s.CreateObject("hidden");
            Fixture.Add(hidden, "h", journal);
            hidden.SetActive(false);
            off = Fixture.Add(s.CreateObject("off"), "o", journal);
            off.Enabled = false;
        });

        Assert.Equal(new[] { "o.Awake" }, journal);
        host.RunFrames(2);
        Assert.Equal(new[] { "o.Awake" }, journal);

        journal.Clear();
        hidden!.SetActive(true);
        off!.Enabled = true;
        host.RunFrame();
        Assert.Equal(new[] { "h.Awake", "h.OnEnable", "o.OnEnable", "h.Start", "o.Start", "h.Update", "o.Update", "h.LateUpdate", "o.LateUpdate" },
            journal.Where(l => !l.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them_without_a_second_awake()
    {
        var journal = new List<string>();
        GameObject? parent = null;
        var host = Fixture.Host(s =>
        {
            parent = s.CreateObject("p");
            Fixture.Add(parent, "p", journal);
            var child = s.CreateObject("c", parent.Transform);
            Fixture.Add(child, "c", journal);
        });
        host.RunFrame();
        journal.Clear();

        parent!.SetActive(false);
        Assert.False(parent.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        Assert.True(parent.Transform.GetChild(0).GameObject.ActiveSelf);
        parent.SetActive(true);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnEnable", "c.OnEnable" }, journal);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_takes_the_children()
    {
        var journal = new List<string>();
        GameObject? parent = null;
        bool aliveAfterDestroyCall = false;
        var host = Fixture.Host(s =>
        {
            parent = s.CreateObject("p");
            var r = Fixture.Add(parent, "p", journal);
            Fixture.Add(s.CreateObject("c", parent.Transform), "c", journal);
            r.OnUpdate = me =>
            {
                if (me.Engine.Time.FrameCount != 2) return;
                me.Destroy(me.GameObject);
                aliveAfterDestroyCall = me.GameObject.Alive();
            };
        });
        host.RunFrame();
        journal.Clear();
        host.RunFrame();

        Assert.True(aliveAfterDestroyCall);
        Assert.Equal(new[] { "p.FixedUpdate", "c.FixedUpdate", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate",
            "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, journal);
        Assert.False(parent.Alive());
        Assert.Null(host.Engine.Find("c"));
        Assert.Empty(host.Engine.Scenes.Active.RootObjects);
    }

    [Fact]
    public void An_object_shown_again_while_its_tree_is_destroyed_is_disabled_before_it_goes()
    {
        // A panel that shows a button again as it closes: the button, destroyed with the panel, must still hear
        // OnDisable, or whatever it registered on enable (the UI's button list) holds the dead scene for good.
        var journal = new List<string>();
        GameObject? root = null;
        var host = Fixture.Host(s =>
        {
            root = s.CreateObject("root");
            var button = s.CreateObject("button", root.Transform);
            Fixture.Add(button, "button", journal);
            button.SetActive(false);
            var panel = Fixture.Add(s.CreateObject("panel", root.Transform), "panel", journal);
            panel.OnDisabled = _ => button.SetActive(true);
        });
        host.RunFrame();
        journal.Clear();

        host.Engine.Destroy(root);
        host.RunFrame();

        journal.RemoveAll(e => e.EndsWith("Update"));
        Assert.Equal(new[] { "panel.OnDisable", "button.Awake", "button.OnEnable", "button.OnDisable", "button.OnDestroy", "panel.OnDestroy" },
            journal);
    }

    [Fact]
    public void Delayed_destruction_counts_game_time()
    {
        var host = Fixture.Host();
        var obj = host.Engine.Scenes.Active.CreateObject("x");
        host.Engine.Destroy(obj, 1f);
        host.Engine.Time.TimeScale = 0f;
        host.RunSeconds(3f);
        Assert.True(obj.Alive());
        host.Engine.Time.TimeScale = 1f;
        host.RunSeconds(0.9f);
        Assert.True(obj.Alive());
        host.RunSeconds(0.2f);
        Assert.False(obj.Alive());
    }

    [Fact]
    public void Pause_and_quit_reach_woken_behaviours_on_active_objects()
    {
        var journal = new List<string>();
        var host = Fixture.Host(s =>
        {
            Fixture.Add(s.CreateObject("on"), "on", journal);
            var off = s.CreateObject("off");
            Fixture.Add(off, "off", journal);
            off.SetActive(false);
        });
        journal.Clear();
        host.Pause(true);
        host.Pause(false);
        host.Engine.SendQuit();
        Assert.Equal(new[] { "on.Pause(True)", "on.Pause(False)", "on.Quit" }, journal);
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_and_the_others_still_run()
    {
        var journal = new List<string>();
        var host = Fixture.Host(s =>
        {
            var bad = Fixture.Add(s.CreateObject("bad"), "bad", journal);
            bad.OnUpdate = _ => throw new InvalidOperationException("boom");
            Fixture.Add(s.CreateObject("good"), "good", journal);
        });
        host.RunFrame();
        Assert.Contains("good.Update", journal);
        Assert.Contains(host.Engine.Log.ErrorLines, l => l.Contains("boom"));
    }
}
