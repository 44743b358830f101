/*
 * Covers the scene graph: building objects from templates, parenting and sibling order, world
 * placement, queries by tag, type and name, and what survives a scene load. Most tests take a
 * one-scene host from Fixture; those that switch scenes make their own host and register each
 * scene under an index before loading it. Several compare the engine with an answer worked out
 * independently, such as matrices multiplied by hand or a second run that queries at another time.
 * Destruction is completed by running a frame, so tests that check its full effect run one after
 * calling Destroy.
 */
namespace Farm.Platform.Tests;

public class SceneTests
{
    private sealed class Marker : Behaviour
    {
        public int Value;
        /// <summary>
        /// Starts at -1 so that a marker that never woke differs from one that woke before its
        /// value was set, which would show 0.
        /// </summary>
        public int SeenInAwake = -1;
        protected override void Awake() => SeenInAwake = Value;
    }

    [Fact]
    public void Template_copies_are_fresh_trees_placed_in_world_space_and_wake_after_their_fields_are_set()
    {
        var host = Fixture.Host();
        var engine = host.Engine;
        var template = new Template("Crate", s =>
        {
            var root = s.CreateObject("Crate");
            // The value is set after AddComponent returns, so Awake can see 7 only if waking waits
            // until the template's build is done.
            root.AddComponent<Marker>().Value = 7;
            s.CreateObject("Lid", root.Transform).Transform.LocalPosition = new Vector3(0, 1, 0);
            return root;
        });
        var parent = engine.Scenes.Active.CreateObject("Shelf");
        parent.Transform.Position = new Vector3(10, 0, 0);

        // The position is meant in world space even though a parent is given: under a shelf at x =
        // 10, world x = 1 becomes local x = 1 - 10 = -9.
        var a = engine.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);
        var b = engine.Instantiate(template, Vector3.Zero, Rotations.FromEuler(0, 90, 0));

        Assert.NotSame(a, b);
        Assert.Equal(7, a.GetComponent<Marker>()!.SeenInAwake);
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(new Vector3(-9, 2, 3), a.Transform.LocalPosition);
        var lid = b.Transform.Find("Lid")!;
        // The copy stands at the origin and is turned about the vertical axis, which leaves the
        // lid's offset straight up unchanged.
        Assert.Equal(0f, Vector3.Distance(new Vector3(0, 1, 0), lid.Position), 4);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_or_local_values_as_asked()
    {
        var host = Fixture.Host();
        var s = host.Engine.Scenes.Active;
        var p = s.CreateObject("p");
        p.Transform.Position = new Vector3(5, 0, 0);
        p.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);

        var keep = s.CreateObject("keep");
        keep.Transform.Position = new Vector3(1, 1, 1);
        // Keeping the world placement under a parent of scale 2 means that the local values have
        // to change, the local scale to 0.5, so that the world scale stays 1.
        keep.Transform.SetParent(p.Transform, worldPositionStays: true);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 1), keep.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.One, keep.Transform.LossyScale) < 1e-4f);

        var local = s.CreateObject("local");
        local.Transform.LocalPosition = new Vector3(1, 0, 0);
        local.Transform.SetParent(p.Transform, worldPositionStays: false);
        Assert.Equal(new Vector3(1, 0, 0), local.Transform.LocalPosition);
        // 90 degrees of yaw turns +X into -Z; scale 2 doubles the offset.
        Assert.True(Vector3.Distance(new Vector3(5, 0, -2), local.Transform.Position) < 1e-4f);

        Assert.Equal(2, p.Transform.ChildCount);
        // The children were attached as "keep", then "local". Moving "local" to the front must
        // push "keep" to index 1, not swap it out or drop it.
        local.Transform.SetSiblingIndex(0);
        Assert.Same(local.Transform, p.Transform.GetChild(0));
        Assert.Equal(1, keep.Transform.GetSiblingIndex());
    }

    // Five children of one parent and five roots; one of each leaves (re-parented or destroyed), from the front, the
    // middle or the end: the others keep their order, and the one that left is listed where it went, once.
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    public void A_child_or_root_that_leaves_keeps_its_siblings_in_order(int leaving, bool destroy)
    {
        var host = Fixture.Host();
        var s = host.Engine.Scenes.Active;
        // Counts the roots that are there before the test adds its own, so they can be skipped in
        // the comparison.
        int before = s.RootObjects.Count;
        var holder = s.CreateObject("holder");
        var children = Enumerable.Range(0, 5).Select(i => s.CreateObject("c" + i, holder.Transform)).ToList();
        var roots = Enumerable.Range(0, 5).Select(i => s.CreateObject("r" + i)).ToList();
        var other = s.CreateObject("other");

        if (destroy)
        {
            host.Engine.Destroy(children[leaving]);
            host.Engine.Destroy(roots[leaving]);
            // The objects leave their lists when the destruction is carried out in the frame, not
            // necessarily at the call to Destroy.
            host.RunFrame();
        }
        else
        {
            // The child goes from the holder to the end of the scene's roots, and the root goes
            // the other way, into a child list.
            children[leaving].Transform.SetParent(null);
            roots[leaving].Transform.SetParent(other.Transform);
        }

        var left = children.Where((_, i) => i != leaving).Select(c => c.Name);
        Assert.Equal(left, Enumerable.Range(0, holder.Transform.ChildCount).Select(i => holder.Transform.GetChild(i).GameObject.Name));
        var rootsNow = s.RootObjects.Skip(before).Select(r => r.Name).ToList();
        var expected = new List<string> { "holder" };
        expected.AddRange(roots.Where((_, i) => i != leaving).Select(r => r.Name));
        expected.Add("other");
        // A child that became a root is listed last, after "other". For index 2 the roots read
        // holder, r0, r1, r3, r4, other, c2, and r2 is found under "other" instead.
        if (!destroy) expected.Add(children[leaving].Name);
        Assert.Equal(expected, rootsNow);
        Assert.Equal(destroy ? 0 : 1, other.Transform.ChildCount);
    }

    // Whatever changes a child list changes its version, so a first child kept with it is looked up again; moving,
    // turning or switching a child off does not. Each case: a change, and whose list it touches (h holder, o other).
    [Theory]
    [InlineData("create", "h")]
    [InlineData("instantiate", "h")]
    [InlineData("reparent away", "ho")]
    [InlineData("reparent to root", "h")]
    [InlineData("sibling index", "h")]
    [InlineData("destroy", "h")]
    [InlineData("move", "")]
    [InlineData("deactivate", "")]
    [InlineData("grandchild", "")]
    public void The_child_list_version_changes_with_the_list_and_only_then(string change, string touched)
    {
        var host = Fixture.Host();
        var s = host.Engine.Scenes.Active;
        var holder = s.CreateObject("holder");
        var first = s.CreateObject("first", holder.Transform);
        var second = s.CreateObject("second", holder.Transform);
        var other = s.CreateObject("other");
        var template = new Template("made", sc => sc.CreateObject("made"));
        // Taken after all the setup, so creating "first" and "second" does not count as a change.
        int h = holder.Transform.ChildrenVersion, o = other.Transform.ChildrenVersion;

        switch (change)
        {
            case "create": s.CreateObject("third", holder.Transform); break;
            case "instantiate": host.Engine.Instantiate(template, holder.Transform); break;
            // Touches two lists, the one left and the one joined, so both versions have to change.
            case "reparent away": first.Transform.SetParent(other.Transform); break;
            case "reparent to root": second.Transform.SetParent(null); break;
            // "second" stands at index 1, so this really changes the order, although the same
            // children remain.
            case "sibling index": second.Transform.SetAsFirstSibling(); break;
            case "destroy": host.Engine.Destroy(first); host.RunFrame(); break;
            case "move": first.Transform.Position = new Vector3(1f, 2f, 3f); first.Transform.Rotate(new Vector3(0f, 30f, 0f)); break;
            case "deactivate": first.SetActive(false); break;
            // Changes the list of "first", not the holder's: a version covers direct children and
            // nothing deeper.
            case "grandchild": s.CreateObject("grandchild", first.Transform); break;
        }

        // Checks both directions: a version must differ if its letter is named and must be equal
        // if it is not. With "ho" both differ, with an empty text neither does.
        Assert.Equal(touched.Contains('h'), holder.Transform.ChildrenVersion != h);
        Assert.Equal(touched.Contains('o'), other.Transform.ChildrenVersion != o);
    }

    // A root with two children (one with a child of its own) goes through a script of moves, reads and new children;
    // after every step each placement is checked against the matrices multiplied out by hand, and a child read before
    // a move above it has a new version after it. Letters: R move the root, r read the root's matrix, A/B move child a/b,
    // a/b read child a/b, g read the grandchild, n add a child to the root, p re-parent b under a.
    [Theory]
    [InlineData("RRRr")]
    [InlineData("rRaRRa")]
    [InlineData("aRbRgRr")]
    [InlineData("rRrRrRg")]
    [InlineData("gRARgRBb")]
    [InlineData("rRnRar")]
    [InlineData("rabRpRbgR")]
    public void World_placements_follow_every_move_above_whatever_was_read_in_between(string script)
    {
        var host = Fixture.Host();
        var s = host.Engine.Scenes.Active;
        var root = s.CreateObject("root").Transform;
        var a = s.CreateObject("a", root).Transform;
        var b = s.CreateObject("b", root).Transform;
        var g = s.CreateObject("g", a).Transform;
        // Offsets on different axes, and a scale on "b", make a missed turn or scale above a child
        // show up as a wrong position.
        a.LocalPosition = new Vector3(1f, 0f, 0f);
        b.LocalPosition = new Vector3(0f, 0f, 2f);
        b.LocalScale = new Vector3(2f, 2f, 2f);
        g.LocalPosition = new Vector3(0f, 1f, 0f);
        var all = new List<Transform> { root, a, b, g };
        // The version each transform had when it was last read, kept until the next move of the
        // root.
        var seen = new Dictionary<Transform, int>();
        int step = 0;

        // Works out the world matrix from local values alone, going up through the parents, so it
        // does not depend on anything the engine has stored. With row vectors the child's matrix
        // stands left of its parent's, and setting the translation after scale and rotation equals
        // multiplying by it last.
        Matrix4x4 Expected(Transform t)
        {
            var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation);
            local.Translation = t.LocalPosition;
            return t.Parent == null ? local : local * Expected(t.Parent);
        }

        void Read(Transform t)
        {
            Assert.True(Vector3.Distance(Expected(t).Translation, t.Position) < 1e-4f, $"{t.GameObject.Name} at step {step}");
            // Noted after the position has been read, since the version is compared with this
            // reading when the root next moves.
            seen[t] = t.Version;
        }

        foreach (char c in script)
        {
            step++;
            switch (c)
            {
                case 'R':
                    root.Position += new Vector3(0.5f, 0f, 0.25f);
                    root.Rotate(new Vector3(0f, 20f, 0f));
                    // Everything in the dictionary is the root or lies below it, so each version
                    // noted since the last move must now be out of date.
                    foreach (var (t, v) in seen) Assert.NotEqual(v, t.Version);
                    // A new version is asked for only after a read. In "rRaRRa" the fourth step
                    // checks "a" and the fifth has nothing to check, because nothing was read
                    // between the two moves.
                    seen.Clear();
                    break;
                case 'A': a.LocalPosition += new Vector3(0f, 0.5f, 0f); break;
                case 'B': b.Rotate(new Vector3(10f, 0f, 0f)); break;
                case 'r': Read(root); break;
                case 'a': Read(a); break;
                case 'b': Read(b); break;
                case 'g': Read(g); break;
                // The step number keeps the names apart, and adding the child to the list puts it
                // into the final check.
                case 'n': all.Add(s.CreateObject("n" + step, root).Transform); break;
                // Keeps the local values, so "b" moves in the world and from then on has to follow
                // "a" as well as the root.
                case 'p': b.SetParent(a, worldPositionStays: false); break;
            }
        }

        // Reads everything once more, including objects the script never read: in "RRRr" both
        // children and the grandchild are read here for the first time, after three moves.
        foreach (var t in all) Read(t);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 0f)]
    [InlineData(0f, 270f, 10f)]
    [InlineData(350f, 180f, 90f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.FromEuler(x, y, z);
        var back = Rotations.FromEuler(Rotations.ToEuler(q));
        // Compares the rotations and not the angles, because different angles can describe the
        // same rotation, as 350 and -10 degrees do.
        Assert.True(Rotations.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Tag_query_returns_active_objects_in_creation_order_even_after_retagging()
    {
        var host = Fixture.Host();
        var s = host.Engine.Scenes.Active;
        var first = s.CreateObject("first");
        var second = s.CreateObject("second");
        var third = s.CreateObject("third");
        // The tags are given in the order third, first, second, so a list kept in tagging order
        // would fail the check below.
        third.Tag = "Shelf";
        first.Tag = "Shelf";
        second.Tag = "Shelf";
        Assert.Equal(new[] { "first", "second", "third" }, host.Engine.FindGameObjectsWithTag("Shelf").Select(o => o.Name));

        // Leaving the tag and taking it again must put the object back in its old place, not at
        // the end.
        second.Tag = "Stack";
        second.Tag = "Shelf";
        third.SetActive(false);
        Assert.Equal(new[] { "first", "second" }, host.Engine.FindGameObjectsWithTag("Shelf").Select(o => o.Name));
        Assert.Same(first, host.Engine.FindWithTag("Shelf"));

        host.Engine.Destroy(first);
        // No frame has run since Destroy, so the query has to leave the object out already.
        Assert.Same(second, host.Engine.FindWithTag("Shelf"));
        Assert.Null(host.Engine.FindWithTag("Nothing"));
    }

    [Fact]
    public void Type_and_name_queries_skip_inactive_objects_and_disabled_behaviours()
    {
        var host = Fixture.Host();
        var s = host.Engine.Scenes.Active;
        var a = s.CreateObject("same").AddComponent<Marker>();
        var b = s.CreateObject("same").AddComponent<Marker>();
        var c = s.CreateObject("c").AddComponent<Marker>();
        b.Enabled = false;
        c.GameObject.SetActive(false);

        // Each of the other two is left out for its own reason: "b" is a disabled behaviour, "c"
        // sits on an inactive object.
        Assert.Equal(new[] { a }, host.Engine.FindObjectsOfType<Marker>());
        Assert.Equal(3, host.Engine.FindObjectsOfType<Marker>(includeInactive: true).Count);
        // Asking for the base type finds derived behaviours too, under the same rules, which
        // leaves one of the three markers.
        Assert.Single(host.Engine.FindObjectsOfType<Behaviour>());
        Assert.Same(a.GameObject, host.Engine.Find("same"));
        a.GameObject.Name = "renamed";
        // The name now leads to the second object. Its marker is disabled, but a name query looks
        // at whether the object is active, not at its behaviours.
        Assert.Same(b.GameObject, host.Engine.Find("same"));
        Assert.Same(a.GameObject, host.Engine.Find("renamed"));
    }

    // The index makes a key's list on its first query; one asked from the start and one asked only at the end must
    // give the same answers, in creation order, across children, survivors, scene loads, renames, re-tags, late
    // components and destruction.
    [Fact]
    public void Queries_asked_first_late_give_the_same_answers_as_queries_kept_from_the_start()
    {
        // Plays the same script on a fresh host each time; the single difference is whether the
        // queries are asked once before any object exists.
        string Answers(bool askFromStart)
        {
            var host = new HeadlessHost(new EngineOptions { Seed = 1 });
            var e = host.Engine;
            e.Scenes.Register(0, "S", _ => { });
            e.Scenes.Register(1, "T", _ => { });
            e.Scenes.LoadScene(0);
            // Joins four answers into one text: marker values, names of all behaviours, names
            // tagged "Shelf", and the parent of the object called "same". The last is "-" when
            // that object is a root or is not found.
            string Ask() => string.Join(" ", e.FindObjectsOfType<Marker>(includeInactive: true).Select(m => m.Value))
                + " | " + string.Join(" ", e.FindObjectsOfType<Behaviour>(includeInactive: true).Select(b => b.Name))
                + " | " + string.Join(" ", e.FindGameObjectsWithTag("Shelf").Select(o => o.Name))
                + " | " + (e.Find("same")?.Transform.Parent?.GameObject.Name ?? "-");
            // The answer is thrown away. The call matters because it makes the lists exist early,
            // so every later change has to be carried into them.
            if (askFromStart) Ask();

            var s = e.Scenes.Active;
            var older = s.CreateObject("older");
            var keeper = s.CreateObject("keeper");
            keeper.AddComponent<Marker>().Value = 1;
            e.DontDestroyOnLoad(keeper);
            // Created after its parent was marked to survive, so the child has to survive the load
            // as well.
            var child = s.CreateObject("same", keeper.Transform);
            child.Tag = "Shelf";
            child.AddComponent<Marker>().Value = 2;
            older.AddComponent<Marker>().Value = 3;
            older.Tag = "Shelf";
            var gone = s.CreateObject("gone");
            gone.AddComponent<Marker>().Value = 4;
            gone.Tag = "Shelf";
            // Removes "older" and "gone" with their markers 3 and 4, while "keeper" and its child
            // stay.
            e.Scenes.LoadScene(1);
            var late = e.Scenes.Active.CreateObject("late");
            late.AddComponent<Marker>().Value = 5;
            late.Tag = "Shelf";
            var other = e.Scenes.Active.CreateObject("other");
            other.AddComponent<Marker>().Value = 6;
            // The name "same" passes from the child to this object, so the last answer changes
            // from a parent's name to "-".
            other.Name = "same";
            child.Name = "renamed";
            // Tagged after "late" but created before it, so it has to be listed first.
            keeper.Tag = "Shelf";
            child.Tag = "Stack";
            // Destroys the component and not its object: the value 5 disappears, but "late" is
            // still found by its tag.
            e.Destroy(late.GetComponent<Marker>()!);
            host.RunFrame();
            return Ask();
        }

        var kept = Answers(askFromStart: true);
        Assert.Equal("1 2 6 | keeper renamed same | keeper late | -", kept);
        Assert.Equal(kept, Answers(askFromStart: false));
    }

    [Fact]
    public void Loading_a_scene_replaces_the_active_one_and_keeps_objects_marked_to_survive()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var engine = host.Engine;
        engine.Scenes.Register(0, "Loading", s =>
        {
            var keeper = s.CreateObject("Keeper");
            Fixture.Add(keeper, "keeper", journal);
            s.Engine.DontDestroyOnLoad(keeper);
            Fixture.Add(s.CreateObject("Bar"), "bar", journal);
        });
        // Index 1 is left unregistered, so the build index checked below is the registered number
        // and not a position in a list.
        engine.Scenes.Register(2, "Game", s => Fixture.Add(s.CreateObject("Player"), "player", journal));
        engine.Scenes.LoadScene(0);
        host.RunFrame();
        journal.Clear();

        var op = engine.Scenes.LoadSceneAsync(2);
        // The call only asks for the load. Until a frame runs, the old scene stays active and the
        // operation is not done.
        Assert.False(op.IsDone);
        Assert.Equal("Loading", engine.Scenes.Active.Name);
        host.RunFrame();
        Assert.True(op.IsDone);
        // The old scene still gets its update in the frame that replaces it, so "bar" is updated
        // and then destroyed.
        Assert.Contains("bar.Update", journal);
        Assert.Equal("Game", engine.Scenes.Active.Name);
        Assert.Equal(2, engine.Scenes.Active.BuildIndex);
        Assert.NotNull(engine.Find("Keeper"));
        Assert.Null(engine.Find("Bar"));
        Assert.Contains("bar.OnDestroy", journal);
        Assert.DoesNotContain("keeper.OnDestroy", journal);
        Assert.Contains("player.Awake", journal);

        journal.Clear();
        host.RunFrame();
        Assert.Contains("keeper.Update", journal);
        // The player woke during the frame that loaded its scene, and its Start comes in the
        // following one.
        Assert.Contains("player.Start", journal);
    }

    [Fact]
    public void Reparenting_keeps_the_scene_roots_right_so_destroyed_and_unloaded_objects_are_really_gone()
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        host.Engine.Scenes.Register(0, "S", _ => { });
        host.Engine.Scenes.Register(1, "T", _ => { });
        host.Engine.Scenes.LoadScene(0);
        var scene = host.Engine.Scenes.Active;

        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child");
        child.Transform.SetParent(parent.Transform);
        // The child was created as a root, so re-parenting has to take it off that list, or it
        // would be listed twice in the tree.
        Assert.Equal(new[] { "parent" }, scene.RootObjects.Select(o => o.Name));
        host.Engine.Destroy(child);
        Assert.Equal(new[] { "parent" }, scene.RootObjects.Select(o => o.Name));

        var copy = host.Engine.Instantiate(new Template("copy", s => s.CreateObject("copy")), parent.Transform);
        // A copy made directly under a parent must not appear among the roots either.
        Assert.Equal(new[] { "parent" }, scene.RootObjects.Select(o => o.Name));

        var loose = scene.CreateObject("loose", parent.Transform);
        loose.Transform.SetParent(null);
        // The opposite case: an object created under a parent and then let loose has to join the
        // roots, and it must go with the scene at the load below.
        Assert.Contains(loose, scene.RootObjects);
        host.Engine.Scenes.LoadScene(1);
        // LoadScene takes effect at the call: no frame has run, yet both the loose root and the
        // copy nested under "parent" are destroyed.
        Assert.True(loose.IsDestroyed);
        Assert.True(copy.IsDestroyed);
        Assert.Null(host.Engine.Find("loose"));
    }

    [Fact]
    public void A_child_of_a_surviving_object_survives_with_it()
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        host.Engine.Scenes.Register(0, "S", _ => { });
        host.Engine.Scenes.Register(1, "T", _ => { });
        host.Engine.Scenes.LoadScene(0);
        var keeper = host.Engine.Scenes.Active.CreateObject("keeper");
        host.Engine.DontDestroyOnLoad(keeper);
        var late = host.Engine.Scenes.Active.CreateObject("late");
        // The object was created in the loaded scene. Joining a surviving parent moves it to the
        // persistent scene, which keeps it out of the unload.
        late.Transform.SetParent(keeper.Transform);
        host.Engine.Scenes.LoadScene(1);
        Assert.False(late.IsDestroyed);
        Assert.Same(host.Engine.Scenes.Persistent, late.Scene);
    }

    // What a world read of the chain looks at between changes: nothing, the root alone, the middle, the leaf.
    [Theory]
    [InlineData("")]
    [InlineData("root")]
    [InlineData("middle")]
    [InlineData("leaf")]
    [InlineData("root,leaf")]
    public void World_placement_follows_every_change_up_the_chain_whatever_was_read_between(string reads)
    {
        var host = Fixture.Host();
        var scene = host.Engine.Scenes.Active;
        var root = scene.CreateObject("root").Transform;
        var middle = scene.CreateObject("middle", root).Transform;
        var leaf = scene.CreateObject("leaf", middle).Transform;
        middle.LocalPosition = new Vector3(0f, 1f, 2f);
        leaf.LocalPosition = new Vector3(1f, 0f, 0f);
        // The fixed seed gives each case the same 200 changes, so the cases differ only in what is
        // read in between.
        var dice = new Random(5);
        // Dropping empty entries turns the empty text into no names at all, so the first case does
        // no reads in between.
        var read = reads.Split(',', StringSplitOptions.RemoveEmptyEntries);

        static Matrix4x4 Local(Transform t) =>
            Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

        for (int step = 0; step < 200; step++)
        {
            // The leaf itself is never changed, so its world position can move only through the
            // objects above it.
            var moved = dice.Next(2) == 0 ? root : middle;
            switch (dice.Next(3))
            {
                case 0: moved.LocalPosition += new Vector3((float)dice.NextDouble(), 0f, (float)dice.NextDouble() - 0.5f); break;
                case 1: moved.LocalRotation = Quaternion.CreateFromYawPitchRoll((float)dice.NextDouble() * 6f, 0f, 0f); break;
                // Set afresh and not multiplied, so the scale stays between 0.5 and 1.5 over all
                // the steps. It is the same on each axis, so it adds no shear.
                case 2: moved.LocalScale = Vector3.One * (0.5f + (float)dice.NextDouble()); break;
            }

            foreach (var name in read)
            {
                var t = name == "root" ? root : name == "middle" ? middle : leaf;
                // The values are not needed; reading them gives the transform a chance to store a
                // placement that the next change must make out of date.
                _ = t.Position;
                _ = t.Rotation;
            }

            // Row-vector order, from the leaf outwards to the root.
            var world = Local(leaf) * Local(middle) * Local(root);
            Assert.True(Vector3.Distance(world.Translation, leaf.Position) < 1e-3f, $"step {step}");
            // The root has no parent, so its world values must equal its local ones exactly,
            // without a tolerance.
            Assert.Equal(root.LocalPosition, root.Position);
            Assert.Equal(root.LocalRotation, root.Rotation);
            // Reaches the same point another way: the leaf's local position taken through its two
            // parents, without the leaf's own rotation and scale.
            Assert.True(Vector3.Distance(Vector3.Transform(leaf.LocalPosition, Local(middle) * Local(root)), leaf.Position) < 1e-3f);
        }
    }
}
