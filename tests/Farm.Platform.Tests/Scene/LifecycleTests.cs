/*
 * Pins down the order in which the engine calls behaviours: waking, starting, the fixed, normal
 * and late updates, disabling and destruction. The tests build scenes of Recorder components
 * through Fixture, which write into a shared journal, then run frames by hand and compare the
 * journal with the expected sequence. Hooks such as OnUpdate and OnDisabled let a recorder change
 * the scene in the middle of a pass. Building a scene already writes wake entries, so a test that
 * looks at later calls clears the journal first.
 */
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
        // "built" comes first because waking waits for the build callback to return. Each object
        // then gets Awake and OnEnable together before the next object wakes.
        Assert.Equal(new[] { "built", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, journal);

        journal.Clear();
        host.RunFrame();
        // 1/60 s is less than one 1/50-s step, so no FixedUpdate yet.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, journal);

        journal.Clear();
        // Two frames make 2/60 s, about 0.033 s, which holds one step of 0.02 s but not two, so
        // each recorder gets a single FixedUpdate.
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
                // Without this guard the spawner would create another object in every frame, and
                // the second journal would hold more than "n".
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
        // The new object wakes inside the spawner's Update, before Instantiate returns. It has not
        // started yet, so it gets no LateUpdate in this frame.
        Assert.Equal(new[] { "s.Awake", "s.OnEnable", "s.Start", "s.Update", "n.Awake", "n.OnEnable", "s.LateUpdate" }, journal);

        journal.Clear();
        host.RunFrame();
        // Start runs after the fixed step, so the new object misses this frame's FixedUpdate but
        // takes part in everything that follows.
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

        // Switching off the object holds back even Awake, while disabling just the behaviour holds
        // back OnEnable and Start but lets Awake run.
        Assert.Equal(new[] { "o.Awake" }, journal);
        host.RunFrames(2);
        Assert.Equal(new[] { "o.Awake" }, journal);

        journal.Clear();
        // Both switches call back at once, before the frame runs, so their entries come in the
        // order of these two lines. The second object is not woken again.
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
        // Only the parent's own flag was changed: the child counts as inactive through the
        // hierarchy but keeps its own flag, which is what lets it come back with the parent.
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
                // The first frame is left to Start and an ordinary update, so the destruction
                // falls in a frame whose journal holds nothing else unusual.
                if (me.Engine.Time.FrameCount != 2) return;
                me.Destroy(me.GameObject);
                aliveAfterDestroyCall = me.GameObject.Alive();
            };
        });
        host.RunFrame();
        journal.Clear();
        host.RunFrame();

        Assert.True(aliveAfterDestroyCall);
        // The doomed objects finish the whole frame, the child's Update included, although Destroy
        // was called before it. Then the whole tree is disabled before the first OnDestroy.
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
            // Hidden during the build, the button has never woken. Its first Awake therefore
            // happens in the middle of the destruction.
            button.SetActive(false);
            var panel = Fixture.Add(s.CreateObject("panel", root.Transform), "panel", journal);
            // The button is created before the panel, so a single walk over the tree has already
            // gone past it when this hook shows it again.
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
        // At time scale 0 three real seconds add nothing to the one-second delay. Afterwards 0.9 s
        // is still short of it, and 0.2 s more makes 1.1 s and passes it.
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
            // Hidden before the build ends, this recorder never wakes, so neither the pause nor
            // the quit may reach it.
            off.SetActive(false);
        });
        journal.Clear();
        host.Pause(true);
        host.Pause(false);
        host.Engine.SendQuit();
        Assert.Equal(new[] { "on.Pause(True)", "on.Pause(False)", "on.Quit" }, journal);
    }

    // What "c" does in its update, and who updates that frame and the next, in creation order.
    public static TheoryData<string, Action<Behaviour[]>, string, string> ChangesDuringTheUpdatePass => new()
    {
        { "disables a later one", r => r[3].Enabled = false, "a b c e", "a b c e" },
        { "disables and enables a later one", r => { r[3].Enabled = false; r[3].Enabled = true; }, "a b c d e", "a b c d e" },
        { "disables an earlier one", r => r[0].Enabled = false, "a b c d e", "b c d e" },
        { "enables an earlier one again", r => { r[0].Enabled = false; r[0].Enabled = true; }, "a b c d e", "a b c d e" },
        { "disables itself", r => r[2].Enabled = false, "a b c d e", "a b d e" },
        { "disables itself and an earlier one, enables both", r =>
            {
                // Both "b" and "c" have had their turn when this runs, so enabling them again must
                // not give either a second update in the same frame.
                r[2].Enabled = false;
                r[1].Enabled = false;
                r[1].Enabled = true;
                r[2].Enabled = true;
            }, "a b c d e", "a b c d e" },
        { "hides the last one's object", r => r[4].GameObject.SetActive(false), "a b c d", "a b c d" },
        { "hides and shows the next one's object", r => { r[3].GameObject.SetActive(false); r[3].GameObject.SetActive(true); }, "a b c d e", "a b c d e" },
        { "disables every later one, then enables the last", r =>
            {
                // Neither "d" nor "e" has had its turn yet. "e" is back before the pass reaches it
                // and still updates this frame; "d" stays out.
                r[3].Enabled = false;
                r[4].Enabled = false;
                r[4].Enabled = true;
            }, "a b c e", "a b c e" },
        { "pauses a later one", r => Pause(r[3], true), "a b c e", "a b c e" },
        { "pauses and wakes a later one", r => { Pause(r[3], true); Pause(r[3], false); }, "a b c d e", "a b c d e" },
        { "pauses an earlier one", r => Pause(r[0], true), "a b c d e", "b c d e" },
        { "pauses and wakes an earlier one", r => { Pause(r[0], true); Pause(r[0], false); }, "a b c d e", "a b c d e" },
        { "pauses itself", r => Pause(r[2], true), "a b c d e", "a b d e" },
        { "pauses itself and the next, wakes both", r =>
            {
                // Covers one behaviour whose turn is under way and one whose turn is still to
                // come, woken in the reverse order of pausing. Each must update exactly once.
                Pause(r[2], true);
                Pause(r[3], true);
                Pause(r[3], false);
                Pause(r[2], false);
            }, "a b c d e", "a b c d e" },
        { "pauses a later one, disables and enables it: it stays paused", r =>
            {
                // Pausing and enabling are separate states: going through disabled and back does
                // not clear the pause.
                Pause(r[3], true);
                r[3].Enabled = false;
                r[3].Enabled = true;
            }, "a b c e", "a b c e" },
        { "wakes a later one paused while disabled", r =>
            {
                // The pause comes and goes while "d" is disabled, so nothing of it may be left
                // when "d" is enabled again before its turn.
                r[3].Enabled = false;
                Pause(r[3], true);
                Pause(r[3], false);
                r[3].Enabled = true;
            }, "a b c d e", "a b c d e" },
    };

    /// <summary>
    /// The test data is public and Recorder is internal, so C# does not let the signatures name it.
    /// They use Behaviour, and the cast here gets back to the recorder.
    /// </summary>
    private static void Pause(Behaviour b, bool paused) => ((Recorder)b).Paused = paused;

    [Theory]
    [MemberData(nameof(ChangesDuringTheUpdatePass))]
    public void A_change_during_the_update_pass_counts_for_whoever_has_not_had_its_turn(
        string what, Action<Behaviour[]> act, string updated, string updatedNext)
    {
        var journal = new List<string>();
        var all = new Recorder[5];
        bool acted = false;
        var host = Fixture.Host(s => Row(s, all, journal));
        // Starts all five and gives them one ordinary update, so the frames compared below differ
        // only by the change itself.
        host.RunFrame();
        all[2].OnUpdate = _ =>
        {
            // The change is made once; the second frame then shows what lasts of it, not the
            // effect of doing it again.
            if (acted) return;
            acted = true;
            act(all);
        };

        // Runs one frame and returns the labels of those that updated, in order, such as "a b c
        // e". The dot in ".Update" keeps out "a.FixedUpdate" and "a.LateUpdate".
        string Updates()
        {
            journal.Clear();
            host.RunFrame();
            return string.Join(" ", journal.Where(l => l.EndsWith(".Update")).Select(l => l[..l.IndexOf('.')]));
        }

        // The two calls must stay in this order: the first runs the frame in which "c" acts, the
        // second the frame after it.
        Assert.True(updated == Updates(), what);
        Assert.True(updatedNext == Updates(), what + ", next frame");
    }

    /// <summary>
    /// The pause holds back Update alone. Start and LateUpdate still come in the first two frames,
    /// and clearing the pause brings Update back in the next one.
    /// </summary>
    [Fact]
    public void A_behaviour_paused_before_its_first_frame_starts_and_late_updates_but_updates_only_once_woken()
    {
        var journal = new List<string>();
        Recorder r = null!;
        var host = Fixture.Host(s =>
        {
            r = Fixture.Add(s.CreateObject("a"), "a", journal);
            r.Paused = true;
        });
        host.RunFrames(2);
        Assert.Contains("a.Start", journal);
        Assert.Contains("a.LateUpdate", journal);
        Assert.DoesNotContain("a.Update", journal);

        r.Paused = false;
        journal.Clear();
        host.RunFrame();
        Assert.Contains("a.Update", journal);
    }

    [Fact]
    public void A_behaviour_asleep_until_a_moment_is_called_again_in_its_place_from_the_first_frame_at_or_past_it()
    {
        var journal = new List<string>();
        var all = new Recorder[3];
        var host = Fixture.Host(s => Row(s, all, journal));
        host.RunFrame();
        var time = host.Engine.Time;
        // At 1/60 s a frame this is about six frames ahead, one of which is the frame in which "b"
        // falls asleep.
        double until = time.TimeAsDouble + 0.1;
        all[1].OnUpdate = r =>
        {
            // Drops the hook so that "b" sleeps once; otherwise it would ask for the same moment
            // again on every update after waking.
            r.OnUpdate = null;
            r.Sleep(until);
        };
        host.RunFrame();
        var frames = new List<(double At, string Updated)>();
        for (int i = 0; i < 12; i++)
        {
            journal.Clear();
            host.RunFrame();
            frames.Add((time.TimeAsDouble, string.Join(" ", journal.Where(l => l.EndsWith(".Update")).Select(l => l[..l.IndexOf('.')]))));
        }

        // The expectation comes from each frame's own time, not from a frame count, because
        // rounding decides whether the sixth frame falls just before or just past the moment. "a b
        // c" also shows that "b" returns between its neighbours and not at the end.
        Assert.All(frames, f => Assert.Equal(f.At >= until ? "a b c" : "a c", f.Updated));
        // Twelve frames, about 0.2 s, have to cover both sides of the moment, or the check above
        // would prove only half of the rule.
        Assert.Contains(frames, f => f.At < until);
        Assert.Contains(frames, f => f.At >= until);
    }

    [Fact]
    public void The_update_pass_tells_whose_turn_has_come_by_place_in_the_order_called_or_not()
    {
        var journal = new List<string>();
        var all = new Recorder[4];
        var host = Fixture.Host(s => Row(s, all, journal));
        host.RunFrame();
        all[3].Paused = true;
        string seen = "";
        all[1].OnUpdate = _ => seen = string.Concat(all.Select(r => r.UpdateTurnPassed ? "y" : "n"));
        host.RunFrame();
        // Asked from inside the update of "b": "a" is done and "b" counts as passed during its own
        // turn, while "c" and the paused "d" are still to come. After the frame even "d" counts as
        // passed, though it was not called.
        Assert.Equal("yynn", seen);
        Assert.All(all, r => Assert.True(r.UpdateTurnPassed));
    }

    [Fact]
    public void A_behaviour_enabled_again_keeps_its_place_in_every_section()
    {
        var journal = new List<string>();
        var all = new Recorder[3];
        var host = Fixture.Host(s => Row(s, all, journal));
        host.RunFrames(2);
        all[0].Enabled = false;
        all[1].GameObject.SetActive(false);
        host.RunFrames(2);
        // They come back in the reverse order, "b" before "a" and by different switches. A list
        // that appended whoever is enabled would now run "c" first.
        all[1].GameObject.SetActive(true);
        all[0].Enabled = true;
        journal.Clear();
        host.RunFrames(3);
        foreach (var section in new[] { "FixedUpdate", "Update", "LateUpdate" })
        {
            var order = journal.Where(l => l.EndsWith("." + section)).Select(l => l[0]).ToArray();
            Assert.NotEmpty(order);
            // With 9 entries this expects "abcabcabc". If the count is not a multiple of 3, the
            // division rounds down, the expected text is shorter and the check fails.
            Assert.Equal(string.Concat(Enumerable.Repeat("abc", order.Length / 3)), new string(order));
        }
    }

    // Recorders "a", "b", … on objects of their own, created in that order.
    private static void Row(Scene s, Recorder[] all, List<string> journal)
    {
        for (int i = 0; i < all.Length; i++)
        {
            // Adding an int to a char gives an int, hence the cast back: i = 2 gives "c". Labels
            // must stay one letter long, since one test reads just the first character of an
            // entry.
            string label = ((char)('a' + i)).ToString();
            all[i] = Fixture.Add(s.CreateObject(label), label, journal);
        }
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_and_the_others_still_run()
    {
        var journal = new List<string>();
        var host = Fixture.Host(s =>
        {
            // The throwing recorder is created first, so "good" has its turn after the exception
            // and shows that the pass went on.
            var bad = Fixture.Add(s.CreateObject("bad"), "bad", journal);
            bad.OnUpdate = _ => throw new InvalidOperationException("boom");
            Fixture.Add(s.CreateObject("good"), "good", journal);
        });
        host.RunFrame();
        Assert.Contains("good.Update", journal);
        Assert.Contains(host.Engine.Log.ErrorLines, l => l.Contains("boom"));
    }
}
