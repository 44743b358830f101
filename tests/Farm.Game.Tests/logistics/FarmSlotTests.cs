/*
 * Tests the work cycle of a farm slot as a field, an animal pen and a machine. Its farmStatus goes
 * from 0, waiting for work or material, through 1, growing, to 2, ready to harvest, and back to 0.
 * Field builds a world with a player, a slot and an output pile; the tests load a cart, walk
 * someone in and run the clock around each threshold. The last test uses SavedField to run two
 * hosts in turn on one data folder and check that a ready field survives a restart.
 */
namespace Farm.Tests.Logistics;

public sealed class FarmSlotTests
{
    private static readonly Goods Corn = LogisticsWorld.NewGoods(1, exp: 10f);
    private static readonly Goods Seed = LogisticsWorld.NewGoods(2);
    private static readonly Goods Water = LogisticsWorld.NewGoods(3);

    /// <summary>
    /// Holds the parts of one test world. Field fills them in, so they are not null once it
    /// returns.
    /// </summary>
    private sealed class Farm
    {
        public LogisticsWorld World = null!;
        public PlayerControl Player = null!;
        public FarmSlot Slot = null!;
        public Stack Pile = null!;
    }

    /// <summary>
    /// An empty materials array makes a slot that can be worked with nothing in the cart. The
    /// factory flag switches isFarm off, so the slot is one kind or the other.
    /// </summary>
    private static Farm Field(float plant, float grow, float harvest, int[] materials, int products = 3, bool factory = false, int depositSlots = 1)
    {
        // Created before the world because the build callback writes the player, pile and slot
        // into it.
        var f = new Farm();
        f.World = new LogisticsWorld(b =>
        {
            // The ring is the parent and its Fill image the child; the ring test relies on this
            // when it reaches the ring through the parent of timeImage.
            b.Ui.timerPrefab = new Template("Ring", s =>
            {
                var ring = s.CreateObject("Ring");
                s.CreateObject("Fill", ring.Transform).AddComponent<Image>();
                return ring;
            });
            f.Player = b.Player(new Vector3(0f, 0f, -5f));
            f.Pile = b.Pile(new Vector3(8f, 0f, 0f), Corn, 0);
            f.Slot = b.Slot(Vector3.Zero, Corn, f.Pile, products, depositSlots, materials);
            f.Slot.plantTime = plant;
            f.Slot.growTime = grow;
            f.Slot.harvestTime = harvest;
            f.Slot.isFarm = !factory;
            f.Slot.isFactory = factory;
        });
        return f;
    }

    [Fact]
    public void A_field_is_planted_grows_on_its_own_and_harvests_one_unit_per_plant()
    {
        var f = Field(2f, 10f, 1f, new[] { Seed.id });
        var w = f.World;
        w.Load(f.Player.cart!, Seed, 3);
        w.WalkTo(f.Player, Vector3.Zero);
        Assert.Same(f.Player.GameObject, f.Slot.workingFarmer);

        // 1.9 s and then 0.2 s bracket the planting time of 2 s, so planting can end neither early
        // nor late.
        w.Run(1.9f);
        Assert.Equal(0, f.Slot.farmStatus);
        w.Run(0.2f);
        Assert.Equal(1, f.Slot.farmStatus);
        // Growing needs no worker, so the slot lets the player go as soon as planting ends.
        Assert.Null(f.Slot.workingFarmer);
        w.Run(1f);
        Assert.Equal(0, f.Player.cart!.inCart);
        Assert.All(f.Slot.products, p => Assert.True(p.ActiveSelf));

        // Nobody can interrupt the growing: standing, walking about or touching.
        w.Stick.Touch();
        w.Run(3f);
        w.Stick.Release();
        Assert.Equal(1, f.Slot.farmStatus);
        // Growing began about 0.1 s before the first check, so 1 + 3 + 6 brings it to about 10.1
        // s, just past the 10 s needed. A pause during the touch would leave it unfinished.
        w.Run(6f);
        Assert.Equal(2, f.Slot.farmStatus);
        Assert.Equal(0, f.Pile.currentQuantity);

        w.Run(1.1f);
        // The extra second gives the harvested units time to reach the pile.
        w.Run(1f);
        Assert.Equal(0, f.Slot.farmStatus);
        Assert.Equal(3, f.Pile.currentQuantity);
        // The experience is awarded once per harvest: three units still give 10, not 30.
        Assert.Equal(10f, w.Game.currentExp, 3);
        Assert.All(f.Slot.products, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void Plants_grow_and_fruits_swell_with_the_growing_clock()
    {
        var f = Field(0.2f, 10f, 1f, Array.Empty<int>());
        var w = f.World;
        w.WalkTo(f.Player, Vector3.Zero);
        Assert.True(w.RunUntil(() => f.Slot.farmStatus == 1, 1f));
        // The player leaves so that nobody is working the slot while the sizes are measured.
        w.WalkTo(f.Player, new Vector3(0f, 0f, -5f));
        float t0 = f.Slot.time;

        // Walking away took some of the growing time, so only the rest up to 2.5 s is run.
        w.Run(2.5f - t0);
        // A plant starts at a quarter of its full size of 1.5 and reaches it at 5 s, half the
        // growing time. At 2.5 s that is 1.5 * (0.5 * 0.75 + 0.25), about 0.94. The slot's own
        // clock is used because frames do not stop exactly at 2.5.
        Assert.Equal(1.5f * (f.Slot.time / 5f * 0.75f + 0.25f), f.Slot.products[0].Transform.LocalScale.X, 4);
        // Fruits stay at their small starting size while the plant itself is growing.
        Assert.Equal(0.1f, f.Slot.fruits[0].Transform.LocalScale.X, 4);
        var grown = f.Slot.products[0].Transform.LocalScale;

        w.Run(5f);
        Assert.Equal(0.5f * (f.Slot.time / 5f * 0.95f + 0.05f), f.Slot.fruits[1].Transform.LocalScale.X, 4);
        Assert.True(f.Slot.products[0].Transform.LocalScale.X >= grown.X);
    }

    [Fact]
    public void A_pen_shows_its_produce_again_at_full_size_after_every_feeding()
    {
        var f = Field(0.5f, 0.5f, 0.3f, new[] { Seed.id }, products: 2);
        // Field made this slot a farm; the switch to a pen comes before anyone enters it.
        f.Slot.isFarm = false;
        f.Slot.isCattle = true;
        var w = f.World;
        // Taken before the first feeding, as the full size that each round must show again.
        var rest = f.Slot.products[0].Transform.LocalScale;
        // The second round matters most: by then a harvest has hidden the produce, and feeding has
        // to bring it back at full size.
        for (int round = 1; round <= 2; round++)
        {
            w.Load(f.Player.cart!, Seed, 2);
            w.WalkTo(f.Player, Vector3.Zero);
            Assert.True(w.RunUntil(() => f.Slot.farmStatus == 1, 2f));
            Assert.All(f.Slot.products, p => Assert.True(p.ActiveSelf));
            Assert.Equal(rest, f.Slot.products[0].Transform.LocalScale);

            // Standing on in the pen with nothing left to feed would hold the growing clock.
            w.WalkTo(f.Player, new Vector3(0f, 0f, -5f));
            Assert.True(w.RunUntil(() => f.Slot.farmStatus == 2, 2f));
            w.WalkTo(f.Player, Vector3.Zero);
            // Each feeding yields one unit per product, so the pile stands at 2 and then at 4.
            Assert.True(w.RunUntil(() => f.Pile.currentQuantity == 2 * round, 3f));
            Assert.All(f.Slot.products, p => Assert.False(p.ActiveSelf));
            w.WalkTo(f.Player, new Vector3(0f, 0f, -5f));
        }
    }

    [Fact]
    public void Touching_the_screen_while_planting_restarts_the_planting_clock()
    {
        var f = Field(2f, 10f, 1f, new[] { Seed.id });
        var w = f.World;
        w.Load(f.Player.cart!, Seed, 1);
        w.WalkTo(f.Player, Vector3.Zero);
        w.Run(1.5f);
        Assert.InRange(f.Slot.time, 1.4f, 1.6f);

        // A touch sends the worker away and drops the 1.5 s already done.
        w.Stick.Touch();
        w.Run(0.1f);
        Assert.Equal(0f, f.Slot.time);
        Assert.Null(f.Slot.workingFarmer);
        w.Stick.Release();
        w.Run(1.5f);
        // Had the earlier 1.5 s been kept, planting would have finished by now. The clock starts
        // again from zero, so it takes the further 0.6 s to pass 2 s.
        Assert.Equal(0, f.Slot.farmStatus);
        w.Run(0.6f);
        Assert.Equal(1, f.Slot.farmStatus);
    }

    [Fact]
    public void A_worker_who_walks_on_inside_the_field_stops_working_and_starts_over_when_it_stands()
    {
        NavMeshAgent? worker = null;
        var f = new Farm();
        f.World = new LogisticsWorld(b =>
        {
            f.Player = b.Player(new Vector3(0f, 0f, -8f));
            f.Pile = b.Pile(new Vector3(8f, 0f, 0f), Corn, 0);
            f.Slot = b.Slot(Vector3.Zero, Corn, f.Pile, 3, 1, Seed.id);
            f.Slot.isFarm = true;
            f.Slot.plantTime = 2f;
            f.Slot.growTime = 10f;
            worker = b.Worker(new Vector3(-5f, 0f, 0f));
        });
        var w = f.World;
        var cart = worker!.GetComponent<AIController>()!.cart!;
        w.Load(cart, Seed, 2);
        // Both this target and the later one at 0.8 lie inside the field. The worker therefore
        // never leaves it, and only its walking can stop the work.
        worker.SetDestination(new Vector3(-0.8f, 0f, 0f));
        Assert.True(w.RunUntil(() => f.Slot.workingFarmer == worker.GameObject, 5f));
        w.Run(1.5f);
        Assert.InRange(f.Slot.time, 1.2f, 1.6f);

        worker.SetDestination(new Vector3(0.8f, 0f, 0f));
        // The reset must happen while the worker is on the move, before it stands still at the
        // second spot and begins a new full 2 s.
        Assert.True(w.RunUntil(() => f.Slot.workingFarmer == null, 1f));
        Assert.Equal(0f, f.Slot.time);
        Assert.True(w.RunUntil(() => f.Slot.farmStatus == 1, 4f));
        w.Run(0.3f);
        Assert.Equal(0, cart.inCart);
    }

    [Fact]
    public void Without_its_material_a_body_cannot_work_the_slot_and_without_a_list_it_needs_none()
    {
        var needs = Field(1f, 10f, 1f, new[] { Seed.id });
        // The cart is not empty but holds the wrong goods, so the check has to be on the material
        // and not merely on carrying something.
        needs.World.Load(needs.Player.cart!, Water, 2);
        needs.World.WalkTo(needs.Player, Vector3.Zero);
        // Three times the planting time, so a slot that merely started late would show up as
        // planted.
        needs.World.Run(3f);
        Assert.Null(needs.Slot.workingFarmer);
        Assert.Equal(0, needs.Slot.farmStatus);
        Assert.True(needs.Slot.need!.ActiveSelf);

        var free = Field(1f, 10f, 1f, Array.Empty<int>());
        free.World.WalkTo(free.Player, Vector3.Zero);
        free.World.Run(1.1f);
        Assert.Equal(1, free.Slot.farmStatus);
    }

    /// <summary>
    /// Both materials come from the same cart in a single visit, and planting starts without the
    /// player stepping out in between.
    /// </summary>
    [Fact]
    public void A_slot_with_two_materials_takes_both_from_one_carrier()
    {
        var f = Field(1f, 10f, 1f, new[] { Seed.id, Water.id });
        var w = f.World;
        w.Load(f.Player.cart!, Seed, 2);
        w.Load(f.Player.cart!, Water, 2);
        w.WalkTo(f.Player, Vector3.Zero);
        w.Run(2f);

        Assert.Equal(1, f.Slot.farmStatus);
        Assert.Equal(0, f.Player.cart!.inCart);
    }

    [Fact]
    public void The_ring_of_a_long_harvest_stays_hidden_for_its_first_fifteen_hundredths()
    {
        // Planting and growing are cut to a moment so that the test soon reaches the 10 s harvest.
        var f = Field(0.1f, 0.1f, 10f, Array.Empty<int>());
        var w = f.World;
        w.WalkTo(f.Player, Vector3.Zero);
        Assert.True(w.RunUntil(() => f.Slot.farmStatus == 2, 2f));
        Assert.True(w.RunUntil(() => f.Slot.workingFarmer != null, 1f));
        var ring = f.Slot.timeImage!.Transform.Parent!.GameObject;

        // 0.15 of a 10 s harvest is 1.5 s. At 1.4 s the ring is still hidden; at 1.6 s it shows
        // with a fill of about 0.16.
        w.Run(1.4f);
        Assert.False(ring.ActiveSelf);
        w.Run(0.2f);
        Assert.True(ring.ActiveSelf);
        Assert.InRange(f.Slot.timeImage.FillAmount, 0.15f, 0.17f);
        Assert.Equal(new Vector3(0f, 3.5f, -1f), ring.Transform.LocalPosition);
    }

    /// <summary>
    /// The harvest's base is Corn's 10 experience: none unlocked gives all of it, 20 unlocked gives
    /// three quarters and 35 gives half.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(20, 7.5f)]
    [InlineData(35, 5f)]
    public void A_harvest_awards_less_experience_as_the_colony_grows(int unlocked, float expected)
    {
        var f = Field(0.1f, 2f, 0.1f, Array.Empty<int>(), products: 1);
        f.World.Game.currentUnlocked = unlocked;
        f.World.WalkTo(f.Player, Vector3.Zero);
        Assert.True(f.World.RunUntil(() => f.Pile.currentQuantity == 1, 3f));
        f.World.Run(0.5f);
        Assert.Equal(expected, f.World.Game.currentExp, 3);
    }

    [Fact]
    public void A_machine_loads_while_someone_stands_in_it_and_converts_the_top_input_every_grow_time_when_left()
    {
        var f = Field(0.5f, 4f, 0f, new[] { Seed.id }, products: 1, factory: true, depositSlots: 3);
        var w = f.World;
        var slots = f.Slot.matPlace!.pos;
        w.Load(f.Player.cart!, Seed, 3);
        w.WalkTo(f.Player, Vector3.Zero);
        // Longer than the 4 s grow time, so the empty pile shows that the machine waits while
        // someone stands in it, although it is loaded and its status is 1.
        w.Run(6f);
        Assert.Equal(3, f.Slot.matPlace.currentQuantity);
        Assert.Equal(0, f.Pile.currentQuantity);
        Assert.True(f.Slot.farmStatus == 1);
        // Both objects are kept by reference, so that the test can tell which input is used up
        // after the slots have changed.
        var bottom = slots[0].Transform.GetChild(0).GameObject;
        var top = slots[2].Transform.GetChild(0).GameObject;

        w.WalkTo(f.Player, new Vector3(0f, 0f, -5f));
        // Leaving starts the conversion. The input placed last goes first, while the bottom one
        // stays until the end.
        Assert.True(w.RunUntil(() => top.IsDestroyed, 4.5f));
        Assert.False(bottom.IsDestroyed);
        Assert.True(w.RunUntil(() => f.Pile.currentQuantity == 1, 1f));
        // Just short of another 4 s, so a second unit here would mean that the grow time was
        // skipped.
        w.Run(3.8f);
        Assert.Equal(1, f.Pile.currentQuantity);
        // The two remaining inputs need about 8 s together.
        Assert.True(w.RunUntil(() => f.Pile.currentQuantity == 3, 9f));
        Assert.True(bottom.IsDestroyed);
        w.Run(0.5f);
        // With no input left, the machine goes back to waiting.
        Assert.Equal(0, f.Slot.farmStatus);
    }

    [Fact]
    public void A_machine_with_half_full_deposit_slots_takes_only_what_fits()
    {
        // The grow time of 100 s keeps the machine from using up input during the test, so the
        // counts change only through the deposit.
        var f = Field(0.5f, 100f, 0f, new[] { Seed.id }, products: 1, factory: true, depositSlots: 4);
        var w = f.World;
        var mat = f.Slot.matPlace!;
        // Two inputs are placed by hand, and currentQuantity is set to match; the objects in the
        // slots and the count have to agree.
        for (int i = 0; i < 2; i++) w.Engine.Instantiate(Seed.prefab!, mat.pos[i].Transform);
        mat.currentQuantity = 2;
        w.Load(f.Player.cart!, Seed, 6);
        w.WalkTo(f.Player, Vector3.Zero);
        w.Run(3f);

        // Two of the four slots are free, so 2 of the 6 seeds go in and 4 stay in the cart.
        Assert.Equal(4, f.Player.cart!.inCart);
        Assert.Equal(4, mat.currentQuantity);
        Assert.All(mat.pos, p => Assert.Equal(1, p.Transform.ChildCount));
        w.WalkTo(f.Player, new Vector3(0f, 0f, -5f));
        Assert.False(f.Player.cart.taking);
    }

    /// <summary>
    /// The logistics scene on a data folder, with a save manager: its wheat field opens half grown, its clock at 4 s,
    /// past the field's harvest time of 1.5 s.
    /// </summary>
    private sealed class SavedField : IDisposable
    {
        public SavedField(string dataDir)
        {
            Host = new HeadlessHost(new EngineOptions { Seed = 7, DataDir = dataDir });
            Host.Engine.Log.ErrorOut = TextWriter.Null;
            Host.Engine.Scenes.Register(LogisticsTestScene.Index, "Logistics", s =>
            {
                LogisticsTestScene.Build(s);
                // Added to the manager's own object after the scene is built and before its first
                // frame, so the saved state can be applied at start.
                s.Engine.FindObjectOfType<GameManager>(includeInactive: true)!.GameObject.AddComponent<DataManager>();
            });
            Host.Engine.Scenes.Register(9, "Empty", _ => { });
            Host.Engine.Scenes.LoadScene(LogisticsTestScene.Index);
        }

        public HeadlessHost Host { get; }

        /// <summary>
        /// Single throws unless exactly one slot in the scene is a farm, so a changed scene fails
        /// clearly instead of testing another slot.
        /// </summary>
        public FarmSlot Field => Host.Engine.FindObjectsOfType<FarmSlot>().Single(f => f.isFarm);

        public void Dispose()
        {
            // Moving to the empty scene takes down the game objects while the log is still open to
            // them.
            Host.Engine.Scenes.LoadScene(9);
            Host.Engine.Log.Dispose();
        }
    }

    [Fact]
    public void A_field_saved_ready_comes_back_ready_and_waits_for_someone_to_harvest_it()
    {
        using var dir = new global::Farm.Game.Tests.TempFolder();
        int saved;
        // The block closes the first host before a second one opens the same folder.
        using (var first = new SavedField(dir.Path))
        {
            Assert.True(first.Host.RunUntil(() => first.Field.farmStatus == 2, 10f));
            first.Host.RunSeconds(1f);
            saved = first.Field.stack!.currentQuantity;
            // Pausing is the last thing done to the first host, and the stock noted just before is
            // what the saved state must contain.
            first.Host.Pause(true);
        }

        using var next = new SavedField(dir.Path);
        // Well past the 1.5 s harvest time: if the restored clock counted as harvesting, the field
        // would empty itself and the stock would rise.
        next.Host.RunSeconds(4f);

        var field = next.Field;
        Assert.True(field.load);
        Assert.Equal(2, field.farmStatus);
        Assert.Equal(saved, field.stack!.currentQuantity);
        Assert.All(field.products, p => Assert.True(p.ActiveSelf));
    }
}
