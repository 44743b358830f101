/*
 * Checks deliveries from carts to shelves and the displays that show stock on shelves and piles.
 * Most tests build a LogisticsWorld, load a cart or set a count, run time and then compare
 * quantities, slots and visible items. A shelf changes its display one item per Cart.Step, whereas
 * a pile shows a new count in the same frame. The last test compares the shelf with DisplayModel,
 * a plain second version of the same rules, over thousands of uneven frames.
 */
namespace Farm.Tests.Logistics;

public sealed class ShelfTests
{
    /// <summary>
    /// Shared by the tests of this class, which tell products apart by id; changing one of these
    /// objects in a test would affect the others.
    /// </summary>
    private static readonly Goods Corn = LogisticsWorld.NewGoods(1);
    private static readonly Goods Egg = LogisticsWorld.NewGoods(2);

    [Theory]
    [InlineData(12, 3)]
    [InlineData(4, 6)]
    public void Entering_a_shelf_hands_over_its_product_and_leaves_the_rest_compacted(int matching, int others)
    {
        PlayerControl? player = null;
        Shelf? shelf = null;
        var w = new LogisticsWorld(b =>
        {
            player = b.Player(new Vector3(0f, 0f, -4f));
            shelf = b.ShelfAt(Vector3.Zero, Corn);
        });
        var cart = player!.cart!;
        // The other goods sit in between: some low, some high in the column.
        int corn = 0, egg = 0;
        for (int i = 0; i < matching + others; i++)
        {
            // With 12 corn and 3 eggs the eggs land in slots 1, 5 and 9. With 4 and 6 they land in
            // slots 1 and 5 to 9, because the corn is used up after slot 4.
            bool takeEgg = egg < others && (corn == matching || i % 4 == 1);
            w.Load(cart, takeEgg ? Egg : Corn, 1);
            if (takeEgg) egg++;
            else corn++;
        }

        Assert.Equal(matching, Count(cart, Corn));

        w.WalkTo(player, Vector3.Zero);
        // Items leave one Step apart, so the wait grows with their number; the extra second covers
        // the last flight.
        w.Run(matching * Cart.Step + 1f);

        Assert.Equal(matching, shelf!.currentQuantity);
        Assert.Equal(others, cart.inCart);
        Assert.All(cart.cart, item => Assert.Equal(Egg.id, Product.IdOf(item)));
        // The remaining goods have to fill the lowest slots without gaps: three eggs mean one
        // child each in slots 0 to 2 and none above.
        for (int i = 0; i < cart.CartPos.Length; i++) Assert.Equal(i < others ? 1 : 0, cart.CartPos[i].Transform.ChildCount);
        Assert.False(cart.taking);
        Assert.Equal(matching, shelf.matPlace!.currentQuantity);
    }

    [Fact]
    public void Delivered_items_land_one_every_twentieth_after_their_flight()
    {
        PlayerControl? player = null;
        Shelf? shelf = null;
        var w = new LogisticsWorld(b =>
        {
            player = b.Player(new Vector3(0f, 0f, -2f));
            shelf = b.ShelfAt(Vector3.Zero, Corn);
        });
        w.Load(player!.cart!, Corn, 4);
        // Pushes the stick directly instead of using WalkTo, because the timing has to start in
        // the frame in which the cart begins to deliver.
        w.Stick.Push(new Vector2(0f, 1f));
        Assert.True(w.RunUntil(() => player.cart!.taking, 2f));
        w.Stick.Release();
        float started = w.Engine.Time.Time;

        Assert.True(w.RunUntil(() => shelf!.currentQuantity == 1, 2f));
        Assert.InRange(w.Engine.Time.Time - started, 0.78f, 0.85f);
        Assert.True(w.RunUntil(() => shelf!.currentQuantity == 4, 1f));
        // The fourth item starts three steps of 0.05 s after the first, so both limits move by
        // 0.15 s: 0.78 becomes 0.93 and 0.85 becomes 1.
        Assert.InRange(w.Engine.Time.Time - started, 0.93f, 1f);
        w.Run(0.1f);
        Assert.Equal(0, shelf!.matPlace!.pos[0].Transform.ChildCount);
    }

    [Fact]
    public void A_delivery_refused_while_busy_waits_for_the_next_entry()
    {
        PlayerControl? player = null;
        Shelf? shelf = null;
        Stack? pile = null;
        var w = new LogisticsWorld(b =>
        {
            player = b.Player(new Vector3(0f, 0f, -3f));
            pile = b.Pile(new Vector3(0f, 0f, 0f), Egg, 10);
            // The pile covers z from -1 to 1 and the shelf 0.5 to 2.5, so on the way to z = 1 the
            // player enters the shelf while still inside the pile.
            shelf = b.ShelfAt(new Vector3(0f, 0f, 1.5f), Corn);
        });
        w.Load(player!.cart!, Corn, 2);
        // The pile's take is running as the body enters the shelf's volume.
        w.WalkTo(player, new Vector3(0f, 0f, 1f));
        w.Run(1f);
        Assert.Equal(0, shelf!.currentQuantity);

        // z = 4 lies outside the shelf's volume, so walking back to 1.5 counts as a new entry, now
        // with the cart free.
        w.WalkTo(player, new Vector3(0f, 0f, 4f));
        w.WalkTo(player, new Vector3(0f, 0f, 1.5f));
        w.Run(1.5f);
        Assert.Equal(2, shelf.currentQuantity);
    }

    [Fact]
    public void A_shipper_walking_into_the_shelf_hands_over_its_stack()
    {
        Cart? cart = null;
        Shelf? shelf = null;
        var w = new LogisticsWorld(b =>
        {
            var body = b.Scene.CreateObject("Shipper");
            body.Tag = "Shipper";
            body.Transform.Position = new Vector3(0f, 0f, -5f);
            body.AddComponent<MovingBody>();
            body.AddComponent<CapsuleCollider>();
            cart = b.AddCart(body, 10);
            body.AddComponent<AIController>().cart = cart;
            shelf = b.ShelfAt(Vector3.Zero, Corn);
        });
        w.Load(cart!, Corn, 3);
        w.Load(cart!, Egg, 1);
        // No stick is involved: a tween carries the body from z = -5 into the shelf's volume.
        cart!.Transform.DOMove(Vector3.Zero, 0.5f);
        w.Run(2f);

        Assert.Equal(3, shelf!.currentQuantity);
        Assert.Equal(1, cart.inCart);
    }

    [Fact]
    public void The_display_shows_the_count_up_to_the_slots_one_after_another_and_the_label_reads_it()
    {
        Shelf? shelf = null;
        shelfNumbers? label = null;
        var w = new LogisticsWorld(b =>
        {
            shelf = b.ShelfAt(Vector3.Zero, Corn, 12, displaySlots: 8);
            label = shelf.GameObject.AddComponent<shelfNumbers>();
            label.shelf = shelf;
            label.text = b.Scene.CreateObject("Label", shelf.Transform).AddComponent<WorldText>();
        });
        Assert.True(shelf!.DisplayItem(0)!.ActiveSelf);
        Assert.False(shelf.DisplayItem(2)!.ActiveSelf);
        // Eight items at one per 0.05 s need about 0.4 s. The label shows the full count of 12
        // although the display ends at eight.
        w.Run(0.45f);
        for (int i = 0; i < 8; i++) Assert.True(shelf.DisplayItem(i)!.ActiveSelf);
        Assert.Equal("x12", label!.text!.Value);
    }

    [Fact]
    public void A_piles_display_shows_its_count_up_to_its_slots_in_the_frame_the_count_changes()
    {
        Stack? pile = null;
        var w = new LogisticsWorld(b => pile = b.Pile(new Vector3(5f, 0f, 0f), Corn, 4, displaySlots: 6));
        w.Host.RunFrame();
        // Up, past the slots, down, below nothing, and up again from there.
        foreach (int count in new[] { 4, 5, 9, 6, 2, 0, -3, 3, 3, 1, 7 })
        {
            pile!.currentQuantity = count;
            w.Host.RunFrame();
            // Covers counts outside the slots too: 9 shows all six items and -3 shows none.
            for (int i = 0; i < 6; i++) Assert.Equal(i < count, pile.DisplayItem(i)!.ActiveSelf);
        }
    }

    // Label and pile sleep while their count stands: a count changed long after, by whoever, still shows the frame
    // it changes, a count set back to what they show changes nothing.
    [Fact]
    public void Label_and_pile_show_a_count_changed_after_they_have_settled_in_the_frame_it_changes()
    {
        Shelf? shelf = null;
        shelfNumbers? label = null;
        Stack? pile = null;
        var w = new LogisticsWorld(b =>
        {
            shelf = b.ShelfAt(Vector3.Zero, Corn, 12, displaySlots: 8);
            label = shelf.GameObject.AddComponent<shelfNumbers>();
            label.shelf = shelf;
            label.text = b.Scene.CreateObject("Label", shelf.Transform).AddComponent<WorldText>();
            pile = b.Pile(new Vector3(5f, 0f, 0f), Corn, 4, displaySlots: 6);
        });
        w.Run(1f);
        // The test never assigns pile.shelf, so this shows that the pile was linked to the shelf
        // without help.
        Assert.Same(shelf, pile!.shelf);
        foreach (int count in new[] { 7, 7, 0, 3, 12, 1 })
        {
            shelf!.currentQuantity = count;
            pile.currentQuantity = count;
            w.Host.RunFrame();
            Assert.Equal("x" + count, label!.text!.Value);
            for (int i = 0; i < 6; i++) Assert.Equal(i < count, pile.DisplayItem(i)!.ActiveSelf);
            w.Run(0.5f);
        }

        // With destroy set, a pile that reaches zero removes itself in the next frame.
        pile.destroy = true;
        pile.currentQuantity = 0;
        w.Host.RunFrame();
        Assert.True(pile.IsDestroyed);
    }

    [Fact]
    public void A_falling_count_hides_the_item_at_the_new_count_at_once_and_the_next_a_step_later()
    {
        Shelf? shelf = null;
        var w = new LogisticsWorld(b => shelf = b.ShelfAt(Vector3.Zero, Corn, 5, displaySlots: 8));
        w.Run(1f);
        // Going from 5 to 3, item 3 disappears in the first frame and item 4 one step later; item
        // 2 stays because it is below the new count.
        shelf!.currentQuantity = 3;
        w.Host.RunFrame();
        Assert.False(shelf.DisplayItem(3)!.ActiveSelf);
        Assert.True(shelf.DisplayItem(4)!.ActiveSelf);
        w.Run(0.05f);
        Assert.False(shelf.DisplayItem(4)!.ActiveSelf);
        Assert.True(shelf.DisplayItem(2)!.ActiveSelf);
    }

    [Theory]
    [InlineData(new[] { 7, 0, 4 }, 3, 4)]
    [InlineData(new[] { 7, 0, 4 }, 4, 0)]
    public void Piles_and_shelves_take_their_saved_count_by_product_id(int[] saved, int id, int expected)
    {
        Stack? pile = null;
        Shelf? shelf = null;
        var goods = LogisticsWorld.NewGoods(id);
        var w = new LogisticsWorld(b =>
        {
            var data = b.Scene.CreateObject("Data").AddComponent<DataManager>();
            // Written during the scene build so that the record is there when the managers start.
            // Id 3 reads the third entry, 4; id 4 lies past the end of the three entries and gives
            // 0. Either result replaces the 99 set below.
            b.Engine.Settings.SetString(DataManager.Key, JsonRecords.Serialize(new GameData { stackNumbers = saved.ToList(), productNumbers = saved.ToList(), level = 1 }, GameJsonContext.Default.GameData));
            pile = b.Pile(Vector3.Zero, goods, 99);
            shelf = b.ShelfAt(new Vector3(5f, 0f, 0f), goods, 99);
        });
        w.Run(0.1f);
        Assert.Equal(expected, pile!.currentQuantity);
        Assert.Equal(expected, shelf!.currentQuantity);
    }

    private static int Count(Cart cart, Goods goods) => cart.cart.Count(i => Product.IdOf(i) == goods.id);

    [Fact]
    public void A_paused_shelf_keeps_its_display_runs_bounded_and_shows_its_stock_after_the_pause()
    {
        Shelf? shelf = null;
        var w = new LogisticsWorld(b => shelf = b.ShelfAt(Vector3.Zero, Corn));
        shelf!.currentQuantity = 3;
        w.Run(1f);
        int playing = shelf.RunsInProgress;

        w.Engine.Time.TimeScale = 0f;
        w.Host.RunFrames(600);
        // While the clock stands still, a repeated start would resume at the same time as the one
        // before and is not kept. That leaves room for one new showing run and one new hiding run,
        // hence the 2.
        Assert.InRange(shelf.RunsInProgress, 0, playing + 2);

        w.Engine.Time.TimeScale = 1f;
        w.Run(1f);
        for (int i = 0; i < 3; i++) Assert.True(shelf.DisplayItem(i)!.ActiveSelf);
        Assert.False(shelf.DisplayItem(3)?.ActiveSelf ?? false);
    }

    [Fact]
    public void The_display_follows_one_run_per_start_frame_by_frame_through_count_changes_pauses_and_uneven_frames()
    {
        Shelf? shelf = null;
        var w = new LogisticsWorld(b => shelf = b.ShelfAt(Vector3.Zero, Corn, 5, displaySlots: 8));
        w.Run(1f);
        // Shown again, it starts with no runs, from the items as they stand.
        shelf!.GameObject.SetActive(false);
        shelf.GameObject.SetActive(true);
        // The model takes over the visible state as it stands and begins without runs, just like
        // the shelf that was switched off and on.
        var model = new DisplayModel(Enumerable.Range(0, 8).Select(i => shelf.DisplayItem(i)!.ActiveSelf).ToArray());
        // A fixed seed makes a failing frame and slot come up again on the next run.
        var rng = new System.Random(11);
        // The frame times include one as long as a step and one four times as long; the scales
        // include a full pause.
        float[] frameTimes = { 1f / 60f, 1f / 60f, 1f / 144f, 0.011f, 1f / 20f, 0.2f };
        float[] scales = { 1f, 1f, 1f, 0f, 2.5f };
        var time = w.Engine.Time;
        for (int f = 0; f < 3000; f++)
        {
            // The upper bound is exclusive, so counts run from -1 to 10, below zero and past the
            // eight slots.
            if (rng.Next(8) == 0) shelf.currentQuantity = rng.Next(-1, 11);
            if (rng.Next(20) == 0) w.Host.FrameTime = frameTimes[rng.Next(frameTimes.Length)];
            if (rng.Next(40) == 0) time.TimeScale = scales[rng.Next(scales.Length)];
            w.Host.RunFrame();
            model.Frame(time.TimeAsDouble, time.FrameCount, shelf.currentQuantity);
            for (int i = 0; i < 8; i++) Assert.True(model.Shown[i] == shelf.DisplayItem(i)!.ActiveSelf, $"frame {f}, slot {i}");
            // A leftover run may change no visible item, so the number of runs is compared as
            // well.
            Assert.Equal(model.Runs, shelf.RunsInProgress);
        }
    }

    // The display as two sequences started every frame would drive it, each run kept on its own.
    private sealed class DisplayModel(bool[] shown)
    {
        /// <summary>
        /// Index is the item a run changed last, ResumeAt the earliest time for its next one, and
        /// Frame the frame in which it last acted.
        /// </summary>
        private readonly List<(bool Hide, int Index, double ResumeAt, int Frame)> _runs = new();

        public bool[] Shown { get; } = shown;

        public int Runs => _runs.Count;

        /// <summary>
        /// Starts the runs for this frame and then moves the older ones on by at most one item
        /// each, even after a long frame. With a count of 3 and eight slots, the first frame shows
        /// item 0 and hides item 3; a step later items 1 and 4 follow.
        /// </summary>
        public void Frame(double now, int frame, int count)
        {
            Open(false, 0, now, frame, count);
            if (count < Shown.Length) Open(true, Math.Max(0, count), now, frame, count);
            for (int r = 0; r < _runs.Count; r++)
            {
                var run = _runs[r];
                // Skips runs that have already acted in this frame. The small tolerance keeps
                // rounding from delaying a run by a whole frame.
                if (run.Frame >= frame || now < run.ResumeAt - 1e-6) continue;
                if (!Apply(run.Hide, run.Index + 1, count))
                {
                    // The next run moves into the freed place, so r steps back to avoid skipping
                    // it.
                    _runs.RemoveAt(r--);
                    continue;
                }

                _runs[r] = (run.Hide, run.Index + 1, now + Cart.Step, frame);
            }
        }

        private void Open(bool hide, int index, double now, int frame, int count)
        {
            // The first item changes at once. With nothing to change, as when showing at count 0,
            // no run is opened.
            if (!Apply(hide, index, count)) return;
            double resumeAt = now + Cart.Step;
            // Exact equality is meant: the resume times match when the clock has not moved, so a
            // pause does not add a run per frame.
            if (_runs.Any(r => r.Hide == hide && r.Index == index && r.ResumeAt == resumeAt)) return;
            _runs.Add((hide, index, resumeAt, frame));
        }

        private bool Apply(bool hide, int i, int count)
        {
            // A showing run stops at the present count, even if that fell after the run began. A
            // hiding run goes on to the last slot whatever the count is, so after a rise it can
            // hide items that a later showing run brings back.
            if (i >= (hide ? Shown.Length : Math.Min(Shown.Length, count))) return false;
            Shown[i] = !hide;
            return true;
        }
    }
}
