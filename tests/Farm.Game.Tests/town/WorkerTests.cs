/*
 * Runs farm workers and shippers in a small simulated town and checks what they carry, in which
 * order they work and where the goods end up. A test hands a build callback to Town, which creates
 * the CustomerTown and keeps it for Dispose; the callback also fills the test's local variables.
 * The test then lets time pass with Run, RunUntil or Watch and compares pile, shelf and cart
 * counts. Events that last a moment, such as a fetch or a planting, are caught by callbacks that
 * sample the state while time runs, because the end state alone would not show them.
 */
namespace Farm.Game.Tests;

public sealed class WorkerTests : IDisposable
{
    private static readonly Goods Seed = CustomerTown.NewGoods(5);
    private static readonly Goods Corn = CustomerTown.NewGoods(1);
    private static readonly Goods Ore = CustomerTown.NewGoods(7);
    private static readonly Goods Iron = CustomerTown.NewGoods(8);

    private CustomerTown? _town;

    public void Dispose() => _town?.Dispose();

    /// <summary>
    /// Keeps the town in the field so that Dispose can close it after the test, also when an
    /// assertion has failed. It holds one town, so a test calls this once.
    /// </summary>
    private CustomerTown Town(Action<CustomerTown> build)
    {
        _town = new CustomerTown(build);
        return _town;
    }

    /// <summary>Runs until the worker's first fetch is over and reports the most items it carried at once.</summary>
    private static int FirstTrip(CustomerTown town, AIController worker, float seconds)
    {
        int most = 0;
        bool fetched = false;
        town.RunUntil(() =>
        {
            var cart = worker.cart!;
            most = Math.Max(most, cart.cart.Count);
            // The flag latches: it stays true once the cart has been seen taking. The run
            // therefore ends at the first moment when taking has begun and stopped again, not at
            // the start, when the cart is idle as well. If the seconds run out first, the count
            // reached so far is returned.
            fetched |= cart.taking;
            return fetched && !cart.taking;
        }, seconds);
        return most;
    }

    /// <summary>
    /// With 12 slots the worker takes the three seeds the three fields need, though the pile offers
    /// 10. With 2 slots the cart is the limit, so the first trip brings 2 and the third field needs
    /// another trip.
    /// </summary>
    [Theory]
    [InlineData(12, 3)]
    [InlineData(2, 2)]
    public void For_three_fields_waiting_for_a_material_a_worker_fetches_three_units_in_one_trip_and_plants_them_one_after_another(int slots, int trip)
    {
        Stack seeds = null!;
        var fields = new List<FarmSlot>();
        AIController worker = null!;
        var town = Town(t =>
        {
            seeds = t.Pile(new Vector3(-8f, 0f, 0f), Seed, 10);
            // The fields stand at x = -2, 3 and 8 and wait for the same seed, so their needs add
            // up to three units.
            for (int i = 0; i < 3; i++) fields.Add(t.Slot(new Vector3(-2f + 5f * i, 0f, 8f), Corn, null, new[] { Seed.id }));
            worker = TownTestScene.FarmWorker(t.Scene, new Vector3(0f, 0f, -3f), slots: slots);
        });

        Assert.Equal(trip, FirstTrip(town, worker, 20f));
        Assert.Equal(10 - trip, seeds.currentQuantity);

        var planted = new List<FarmSlot>();
        town.Watch(40f, () =>
        {
            foreach (var f in fields)
            {
                // Fields are collected when first seen planted, since a field may have moved on
                // from status 1 by the end of the 40 seconds.
                if (f.farmStatus == 1 && !planted.Contains(f)) planted.Add(f);
            }
        });
        Assert.Equal(3, planted.Count);
        // Both cases end at 10 - 3 = 7 seeds, whether the planting took one trip or two, and
        // nothing is left over in the cart.
        Assert.Equal(7, seeds.currentQuantity);
        Assert.Equal(0, worker.cart!.inCart);
    }

    /// <summary>
    /// The machine has room for 10 units and the cart for 12, so a pile of 25 gives a load of 10. A
    /// pile of 6 is emptied by the one trip, and the 6 units must still arrive.
    /// </summary>
    [Theory]
    [InlineData(25, 10)]
    [InlineData(6, 6)]
    public void A_machine_waiting_for_a_material_makes_the_worker_fetch_ten_units_and_load_them(int onPile, int trip)
    {
        Stack ore = null!;
        FarmSlot smelter = null!;
        AIController worker = null!;
        var town = Town(t =>
        {
            ore = t.Pile(new Vector3(-8f, 0f, 0f), Ore, onPile);
            smelter = t.Slot(new Vector3(6f, 0f, 6f), Iron, null, new[] { Ore.id }, machine: true, depositSlots: 10);
            worker = TownTestScene.FarmWorker(t.Scene, new Vector3(0f, 0f, -3f), slots: 12);
        });

        Assert.Equal(trip, FirstTrip(town, worker, 20f));
        Assert.Equal(onPile - trip, ore.currentQuantity);
        // Also when the fetch has emptied the pile, the load goes to the machine.
        Assert.True(town.RunUntil(() => smelter.matPlace!.currentQuantity == trip, 20f));
        // Status 1 shows that the machine has started on its material; the cart must have handed
        // over its whole load by then.
        Assert.Equal(1, smelter.farmStatus);
        Assert.Equal(0, worker.cart!.inCart);
    }

    /// <summary>
    /// The cart is loaded with one seed before any time runs, so the worker's first decision is
    /// already made with the material in hand.
    /// </summary>
    [Fact]
    public void A_worker_carrying_the_material_goes_straight_to_the_slot_without_fetching()
    {
        Stack seeds = null!;
        FarmSlot field = null!;
        AIController worker = null!;
        var town = Town(t =>
        {
            seeds = t.Pile(new Vector3(-8f, 0f, 0f), Seed, 10);
            field = t.Slot(new Vector3(6f, 0f, 6f), Corn, null, new[] { Seed.id });
            worker = TownTestScene.FarmWorker(t.Scene, new Vector3(0f, 0f, -3f));
        });
        town.Load(worker.cart!, Seed, 1);

        bool fetched = false;
        // Taking material is watched over the whole run, because a fetch that started and ended in
        // between would leave no flag set at the end. The untouched pile of 10 below confirms it.
        town.Watch(14f, () => fetched |= worker.takingMat);
        Assert.False(fetched);
        Assert.Equal(1, field.farmStatus);
        Assert.Equal(10, seeds.currentQuantity);
        Assert.Equal(0, worker.cart!.inCart);
    }

    /// <summary>
    /// Gives the worker both jobs at once, one field that wants a seed and one that is ripe (status
    /// 2), so the order of the two events shows which job it prefers.
    /// </summary>
    [Fact]
    public void A_worker_plants_before_it_harvests_and_harvests_only_with_an_empty_stack()
    {
        Stack seeds = null!;
        Stack corn = null!;
        FarmSlot toPlant = null!;
        FarmSlot ripe = null!;
        AIController worker = null!;
        var town = Town(t =>
        {
            seeds = t.Pile(new Vector3(-8f, 0f, 0f), Seed, 10);
            corn = t.Pile(new Vector3(8f, 0f, 0f), Corn, 0);
            toPlant = t.Slot(new Vector3(-4f, 0f, 8f), Corn, corn, new[] { Seed.id });
            ripe = t.Slot(new Vector3(4f, 0f, 8f), Corn, corn, new[] { Seed.id });
            ripe.farmStatus = 2;
            worker = TownTestScene.FarmWorker(t.Scene, new Vector3(0f, 0f, -3f));
        });

        // NaN stands for "not seen yet", so the callback records the first sighting and leaves it
        // alone afterwards. A comparison with NaN is false, so the order check further down also
        // fails when either event never happened.
        float plantedAt = float.NaN;
        float harvestedAt = float.NaN;
        bool carriedWhileHarvesting = false;
        town.Watch(40f, () =>
        {
            if (toPlant.farmStatus == 1 && float.IsNaN(plantedAt)) plantedAt = town.Now;
            if (ripe.farmStatus != 2 && float.IsNaN(harvestedAt)) harvestedAt = town.Now;
            carriedWhileHarvesting |= worker.harvesting && worker.cart!.inCart > 0;
        });

        Assert.True(plantedAt < harvestedAt, $"planted at {plantedAt}, harvested at {harvestedAt}");
        Assert.False(carriedWhileHarvesting);
        // One harvest yields 2 corn, so this count means that the ripe field was harvested once
        // and the newly planted one not yet.
        Assert.Equal(2, corn.currentQuantity);
        // At least one seed must have left the pile. The bound leaves room for more, because the
        // harvested field lists the same seed as its material.
        Assert.True(seeds.currentQuantity <= 9);
    }

    [Fact]
    public void Back_to_back_harvests_each_last_the_fields_harvest_time_and_a_half_once_the_worker_stands_still_in_it()
    {
        // Standing in a field the worker asks for a harvest end every physics step; those runs are pooled and the
        // next field's harvest reuses them, so a run handed out again too early would cut a later job short.
        Stack corn = null!;
        var fields = new List<FarmSlot>();
        AIController worker = null!;
        var town = Town(t =>
        {
            corn = t.Pile(new Vector3(8f, 0f, 0f), Corn, 0);
            for (int i = 0; i < 3; i++)
            {
                var field = t.Slot(new Vector3(-6f + 6f * i, 0f, 8f), Corn, corn, new[] { Seed.id });
                field.farmStatus = 2;
                field.harvestTime = 1.5f;
                fields.Add(field);
            }

            worker = TownTestScene.FarmWorker(t.Scene, new Vector3(0f, 0f, -3f));
        });

        var spans = new List<float>();
        float stoodAt = float.NaN;
        town.Watch(60f, () =>
        {
            // The clock starts when the worker is harvesting, has stopped moving and is within 1
            // unit of the field's working spot, so the walk there is not counted. The null check
            // comes first, as the worker may have no field at the moment.
            var field = worker.currentHarvestingFarm;
            bool there = field != null && worker.agent!.Velocity == Vector3.Zero
                && Vector3.Distance(worker.Transform.Position, field.AIWorkingSpot!.Transform.Position) < 1f;
            if (worker.harvesting && there && float.IsNaN(stoodAt)) stoodAt = town.Now;
            if (!worker.harvesting && !float.IsNaN(stoodAt))
            {
                spans.Add(town.Now - stoodAt);
                // Going back to NaN arms the measurement for the next field; without it the later
                // spans would not be started afresh.
                stoodAt = float.NaN;
            }
        });

        Assert.Equal(6, corn.currentQuantity);
        Assert.All(fields, f => Assert.NotEqual(2, f.farmStatus));
        Assert.Equal(3, spans.Count);
        // The expected span is the harvest time plus half a second: 1.5 + 0.5 = 2.0. The range
        // allows for sampling in steps, and it is narrow enough to reject a harvest cut short or
        // one of 1.5 × 1.5 = 2.25 seconds.
        Assert.All(spans, span => Assert.InRange(span, 1.95f, 2.2f));
    }

    /// <summary>
    /// The load is 10 even when the cart has 12 slots, and 4 when the cart has no more room than
    /// that.
    /// </summary>
    [Theory]
    [InlineData(12, 10)]
    [InlineData(4, 4)]
    public void A_shipper_fetches_from_one_of_the_three_piles_whose_shelves_are_emptiest_and_delivers_to_the_shelf_of_its_load(int slots, int load)
    {
        // Index i ties a shelf to the pile of the same goods. The three emptiest shelves are 3, 4
        // and 1, with 0, 1 and 2 items; shelves 0 and 2 are well stocked and should get nothing.
        int[] onShelves = { 90, 2, 80, 0, 1 };
        var shelves = new List<Shelf>();
        var piles = new List<Stack>();
        AIController shipper = null!;
        var town = Town(t =>
        {
            for (int i = 0; i < onShelves.Length; i++)
            {
                var goods = CustomerTown.NewGoods(10 + i);
                piles.Add(t.Pile(new Vector3(-10f + 5f * i, 0f, 8f), goods, 100));
                shelves.Add(t.Shop(new Vector3(-10f + 5f * i, 0f, -8f), goods, onShelves[i]));
            }

            var rest = t.Scene.CreateObject("Rest");
            rest.Transform.Position = new Vector3(0f, 0f, -14f);
            shipper = TownTestScene.Shipper(t.Scene, new Vector3(0f, 0f, 0f), rest, slots);
        });

        var fetchedFrom = new List<int>();
        int most = 0;
        town.Watch(90f, () =>
        {
            most = Math.Max(most, shipper.cart!.cart.Count);
            for (int i = 0; i < piles.Count; i++)
            {
                // Trips are inferred from the piles: what is missing from a pile, less the trips
                // already recorded for it, is the current fetch. With a load of 10, a pile at 80
                // with one recorded trip gives 100 - 80 - 10 = 10, so a second trip is added. A
                // fetch still under way stays below the load and is not counted yet.
                int taken = 100 - piles[i].currentQuantity - CountOf(fetchedFrom, i) * load;
                if (taken >= load) fetchedFrom.Add(i);
            }
        });

        Assert.True(fetchedFrom.Count >= 4, $"{fetchedFrom.Count} trips");
        // Shelves 1, 3 and 4 hold 2, 0 and 1: after the deliveries of this run they stay below 80 and 90.
        foreach (int i in fetchedFrom) Assert.Contains(i, new[] { 1, 3, 4 });
        // More than one pile must have been used, so the choice follows the shelves as they fill
        // up and does not stick to the first pile.
        Assert.True(new HashSet<int>(fetchedFrom).Count > 1);
        Assert.Equal(load, most);
        Assert.Equal(90, shelves[0].currentQuantity);
        Assert.Equal(80, shelves[2].currentQuantity);
        int delivered = shelves[1].currentQuantity - 2 + shelves[3].currentQuantity + shelves[4].currentQuantity - 1;
        // The last recorded load may still be on the cart when time is up, so the shelves may be
        // short by up to one load.
        Assert.InRange(delivered, (fetchedFrom.Count - 1) * load, fetchedFrom.Count * load);
    }

    /// <summary>
    /// The orphan pile has goods that no shop sells. Three other piles have shelves holding 0, 5
    /// and 10, so the shipper has proper work while the orphan is in its list.
    /// </summary>
    [Fact]
    public void A_pile_whose_product_has_no_shelf_sorts_behind_the_others_and_is_left_alone()
    {
        Stack orphan = null!;
        var piles = new List<Stack>();
        AIController shipper = null!;
        var town = Town(t =>
        {
            orphan = t.Pile(new Vector3(-12f, 0f, 8f), CustomerTown.NewGoods(20), 50);
            for (int i = 0; i < 3; i++)
            {
                var goods = CustomerTown.NewGoods(10 + i);
                piles.Add(t.Pile(new Vector3(-4f + 6f * i, 0f, 8f), goods, 50));
                t.Shop(new Vector3(-4f + 6f * i, 0f, -8f), goods, 5 * i);
            }

            shipper = TownTestScene.Shipper(t.Scene, Vector3.Zero, null);
        });

        town.Run(40f);
        Assert.Empty(town.Errors);
        // The shipper keeps its piles in sorted order, and the one without a shelf must come last.
        // Its 50 items stay, while at least one of the other piles shrinks, which shows that the
        // shipper was really working.
        Assert.Same(orphan, shipper.stacks[^1]);
        Assert.Equal(50, orphan.currentQuantity);
        Assert.True(piles.Exists(p => p.currentQuantity < 50));
    }

    /// <summary>
    /// Pile and shelf are both empty: the shelf would want goods, but there is nothing to fetch.
    /// The shipper must then take the rest object as its destination and come within half a unit of
    /// it.
    /// </summary>
    [Fact]
    public void With_nothing_to_ship_the_shipper_waits_at_its_spot()
    {
        AIController shipper = null!;
        GameObject rest = null!;
        var town = Town(t =>
        {
            var goods = CustomerTown.NewGoods(10);
            t.Pile(new Vector3(-6f, 0f, 8f), goods, 0);
            t.Shop(new Vector3(6f, 0f, -8f), goods, 0);
            rest = t.Scene.CreateObject("Rest");
            rest.Transform.Position = new Vector3(5f, 0f, 2f);
            shipper = TownTestScene.Shipper(t.Scene, new Vector3(0f, 0f, 0f), rest);
        });

        town.Run(12f);
        Assert.Same(rest, shipper.destination);
        Assert.True(Vector3.Distance(rest.Transform.Position, shipper.Transform.Position) < 0.5f);
        Assert.False(shipper.takingMat);
    }

    private static int CountOf(List<int> list, int value) => list.FindAll(v => v == value).Count;
}
