/*
 * Exercises customers, the spawner and one farm worker in small towns made for each test. Town
 * adds a centre and an exit to whatever the test builds, and the test then advances frames with
 * Run, RunUntil or Watch while reading the controllers' public state. Conditions and callbacks run
 * between frames, which is how peaks and first moments are caught. xUnit makes a new instance for
 * each case, so the _town field serves one case and Dispose closes it.
 */
namespace Farm.Game.Tests;

public sealed class CustomerTests : IDisposable
{
    /// <summary>
    /// Ids start at 1 because a product's wish picture is found at its id minus one: Corn uses
    /// Wishes[0] and Egg Wishes[1].
    /// </summary>
    private static readonly Goods Corn = CustomerTown.NewGoods(1, 5f);
    private static readonly Goods Egg = CustomerTown.NewGoods(2, 3f);
    private static readonly Vector3 CentreAt = new(0f, 0f, 15f);
    private static readonly Vector3 CheckoutAt = new(-12f, 0f, 0f);

    private CustomerTown? _town;

    public void Dispose() => _town?.Dispose();

    /// <summary>
    /// The builder runs inside the CustomerTown constructor, so locals it assigns are set once this
    /// returns, and the town has already run one frame.
    /// </summary>
    private CustomerTown Town(Action<CustomerTown> build, int seed = 7)
    {
        _town = new CustomerTown(t =>
        {
            t.Centre(CentreAt);
            t.Exit(new Vector3(25f, 0f, -25f));
            build(t);
        }, seed);
        return _town;
    }

    /// <summary>
    /// The columns are shelf count, cart slots, seed, and the least and most items taken. Five rows
    /// under four seeds make 20 cases; with 30 on the shelf, 12 slots allow 6 to 9 items, while 3
    /// slots allow exactly 3.
    /// </summary>
    public static TheoryData<int, int, int, int, int> NeedCases()
    {
        var data = new TheoryData<int, int, int, int, int>();
        foreach (int seed in new[] { 1, 2, 3, 4 })
        {
            data.Add(30, 12, seed, 6, 9);
            data.Add(10, 12, seed, 2, 2);
            data.Add(4, 12, seed, 1, 2);
            data.Add(7, 12, seed, 1, 2);
            data.Add(30, 3, seed, 3, 3);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(NeedCases))]
    public void What_a_customer_takes_follows_the_shelf_count_and_never_exceeds_its_slots(int count, int slots, int seed, int least, int most)
    {
        Shelf shelf = null!;
        AIController customer = null!;
        var town = Town(t =>
        {
            shelf = t.Shop(new Vector3(0f, 0f, 6f), Corn, count);
            // The checkout is left unstaffed, so the customer is still in line with its goods and
            // its checkout picture when the assertions read them.
            TownTestScene.CheckoutAt(t.Scene, CheckoutAt, null, null, staffed: false);
            customer = t.Customer(new Vector3(0f, 0f, -4f), slots);
        }, seed);

        int highestNeed = 0;
        Assert.True(town.RunUntil(() =>
        {
            // Sampled in each frame because the rule concerns the highest need reached, and a
            // single reading at the end could miss it.
            highestNeed = Math.Max(highestNeed, customer.need);
            return customer.toCashier;
        }, 20f));
        // Items still flying when it joins the line land on the way.
        town.Watch(2f, () => highestNeed = Math.Max(highestNeed, customer.need));

        var cart = customer.cart!;
        Assert.False(cart.taking);
        Assert.InRange(cart.inCart, least, most);
        // Nothing may be lost or made up on the way: if 2 are taken from a shelf of 10, it must
        // show 8.
        Assert.Equal(count - cart.inCart, shelf.currentQuantity);
        Assert.InRange(highestNeed, 1, slots);
        Assert.Equal(0, customer.lineNum);
        Assert.Same(TownTestScene.Wishes[TownTestScene.CheckoutWishEntry], customer.customerWishPop!.Sprite);
        Assert.Empty(town.Errors);
    }

    /// <summary>
    /// The expected limit is the smaller of shops + 3 and 15, except that no shops means no
    /// customers: 5 gives 8, 12 gives 15, and 14 still gives 15.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 4)]
    [InlineData(5, 8)]
    [InlineData(12, 15)]
    [InlineData(14, 15)]
    public void The_spawner_keeps_three_more_customers_than_open_shops_and_never_more_than_fifteen(int shops, int limit)
    {
        var town = Town(t =>
        {
            // Shops stand 2 apart in x and alternate between z = 6 and z = 10, so 14 of them span
            // x from -13 to 13.
            for (int i = 0; i < shops; i++) t.Shop(new Vector3(-13f + 2f * i, 0f, 6f + 4f * (i % 2)), NewGoodsFor(i), 100);
            TownTestScene.CheckoutAt(t.Scene, CheckoutAt, null, null, staffed: false);
            TownTestScene.Spawner(t.Scene, new[] { new Vector3(-20f, 0f, -10f), new Vector3(20f, 0f, -10f) });
        });

        int most = 0;
        float reachedAt = float.NaN;
        // 70 seconds leave room for the slowest case: the fifteenth customer is due at about 3.5 +
        // 2.5 × 14 = 38.5 s, and the rest of the time shows that no sixteenth follows.
        town.Watch(70f, () =>
        {
            int present = town.Tagged("Customer");
            most = Math.Max(most, present);
            // NaN stands for not reached yet, so only the first frame at the limit is kept. With a
            // limit of 0 an empty town matches at once, which is why the time is checked only for
            // larger limits.
            if (present == limit && float.IsNaN(reachedAt)) reachedAt = town.Now;
        });

        Assert.Equal(limit, most);
        // One customer at most every 2.5 s, the first 3.5 s after the start.
        if (limit > 0) Assert.InRange(reachedAt, 3.49f + 2.5f * (limit - 1), 4.5f + 2.5f * (limit - 1));
        Assert.Empty(town.Errors);
    }

    /// <summary>
    /// Ids run from 1 to 18 and then repeat; the largest case here, 14 shops, uses 1 to 14 with no
    /// repeats.
    /// </summary>
    private static Goods NewGoodsFor(int i) => CustomerTown.NewGoods(1 + i % 18);

    [Fact]
    public void A_customer_leaving_no_longer_counts_so_a_replacement_appears_before_it_reaches_the_exit()
    {
        var town = Town(t =>
        {
            t.Shop(new Vector3(0f, 0f, 6f), Corn, 200);
            var pile = t.CashPile(CheckoutAt + new Vector3(-3f, 0f, 0f));
            TownTestScene.CheckoutAt(t.Scene, CheckoutAt, pile, null);
            TownTestScene.Spawner(t.Scene, new[] { new Vector3(-20f, 0f, -10f) });
        });

        int mostBodies = 0;
        int mostTagged = 0;
        bool leavingUntagged = true;
        town.Watch(60f, () =>
        {
            // Customers() goes by the controller's customer flag and Tagged by the tag, so those
            // on their way out appear only in the first count.
            var all = town.Customers();
            mostBodies = Math.Max(mostBodies, all.Count);
            mostTagged = Math.Max(mostTagged, town.Tagged("Customer"));
            // Reads as: whoever goes home must be untagged. The &= keeps a single breach from
            // being hidden by later frames.
            foreach (var c in all) leavingUntagged &= !c.goHome || c.CompareTag(Tags.Untagged);
        });

        // One shop gives a limit of 1 + 3 = 4 tagged customers; a fifth body can only be there if
        // someone leaving is no longer counted.
        Assert.Equal(4, mostTagged);
        Assert.True(mostBodies > 4, $"at most {mostBodies} customers at once");
        Assert.True(leavingUntagged);
        Assert.Empty(town.Errors);
    }

    [Fact]
    public void At_an_empty_shelf_a_customer_strolls_around_the_centre_and_after_about_twenty_seconds_gives_up_with_the_sad_face()
    {
        AIController customer = null!;
        var town = Town(t =>
        {
            t.Shop(new Vector3(0f, 0f, 6f), Corn, 0);
            TownTestScene.CheckoutAt(t.Scene, CheckoutAt, null, null, staffed: false);
            customer = t.Customer(new Vector3(0f, 0f, -4f));
        });

        var agent = customer.agent!;
        var stroll = new List<(float At, Vector3 Point)>();
        float gaveUpAt = float.NaN;
        town.Watch(30f, () =>
        {
            if (customer.goHome)
            {
                // Keeps the first frame of going home; the return stops the walk to the exit from
                // being recorded as strolling.
                if (float.IsNaN(gaveUpAt)) gaveUpAt = town.Now;
                return;
            }

            // A new entry is made only when the destination changes, so the times between entries
            // show how long each stroll point was kept.
            if (stroll.Count == 0 || agent.Destination != stroll[^1].Point) stroll.Add((town.Now, agent.Destination));
        });

        Assert.InRange(gaveUpAt, 20f, 23f);
        Assert.Same(TownTestScene.Wishes[TownTestScene.SadWishEntry], customer.customerWishPop!.Sprite);
        Assert.True(customer.CompareTag(Tags.Untagged));
        Assert.False(customer.HaveItem);

        Assert.True(stroll.Count >= 2, $"{stroll.Count} stroll points");
        // The small allowance absorbs rounding in the summed frame times.
        for (int i = 1; i < stroll.Count; i++) Assert.True(stroll[i].At - stroll[i - 1].At >= 2f - 1e-3f);
        foreach (var (_, p) in stroll)
        {
            // The box is 20 either way in x and 10 in z around the centre, so z runs from 5 to 25.
            // The shop's own spot at z = 6 - 1.6 = 4.4 lies outside, so heading for it would fail.
            Assert.InRange(p.X, CentreAt.X - 20f, CentreAt.X + 20f);
            Assert.InRange(p.Z, CentreAt.Z - 10f, CentreAt.Z + 10f);
        }

        Assert.True(town.RunUntil(() => customer.IsDestroyed, 30f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_customer_waiting_in_vain_goes_on_to_the_last_stocked_shop_after_twenty_seconds(int seed)
    {
        AIController customer = null!;
        Shelf corn = null!;
        Shelf eggs = null!;
        var town = Town(t =>
        {
            corn = t.Shop(new Vector3(0f, 0f, 6f), Corn, 0);
            eggs = t.Shop(new Vector3(6f, 0f, 6f), Egg, 0);
            TownTestScene.CheckoutAt(t.Scene, CheckoutAt, null, null, staffed: false);
            customer = t.Customer(new Vector3(0f, 0f, -4f));
        }, seed);

        // The seed decides which empty shop is chosen first, so the test reads it from the
        // customer and later stocks the other one.
        var first = customer.shopsPassed[0].GetComponent<AreaInfo>()!.shelf!;
        var other = first == corn ? eggs : corn;
        // 15 seconds is still short of giving up, so the second shelf is filled while the customer
        // waits.
        town.Run(15f);
        Assert.True(customer.waiting);
        other.currentQuantity = 12;

        Assert.True(town.RunUntil(() => customer.shopsPassed.Count == 2, 10f));
        Assert.InRange(town.Now, 19.9f, 23f);
        Assert.Same(other, customer.shopsPassed[1].GetComponent<AreaInfo>()!.shelf);
        Assert.False(customer.waiting);
        Assert.Same(TownTestScene.Wishes[other.productNeeded - 1], customer.customerWishPop!.Sprite);
        Assert.True(town.RunUntil(() => customer.toCashier, 20f));
        Assert.False(customer.goHome);
        Assert.Equal(other.productNeeded, Product.IdOf(customer.cart!.cart[0]));
    }

    [Fact]
    public void Having_stood_at_an_empty_shelf_a_customer_never_gives_up_and_buys_once_the_shelf_is_restocked()
    {
        AIController customer = null!;
        Shelf corn = null!;
        var town = Town(t =>
        {
            // The single item makes the shop worth heading for; with 0 from the start the customer
            // would stroll instead, as in the empty shelf test.
            corn = t.Shop(new Vector3(0f, 0f, 6f), Corn, 1);
            TownTestScene.CheckoutAt(t.Scene, CheckoutAt, null, null, staffed: false);
            customer = t.Customer(new Vector3(0f, 0f, -4f));
        });

        // Another buyer empties the shelf while the customer is on its way.
        town.Run(0.5f);
        corn.currentQuantity = 0;
        // The shelf is already empty here, so HaveItem does not prove there are goods in the cart.
        Assert.True(town.RunUntil(() => customer.HaveItem, 10f));
        // The timer already stands at GiveUpTime, yet the 40 seconds that follow must not send the
        // customer home.
        Assert.Equal(AIController.GiveUpTime, customer.stayTimer);

        town.Run(40f);
        Assert.False(customer.goHome);
        Assert.True(customer.CompareTag("Customer"));

        corn.currentQuantity = 5;
        Assert.True(town.RunUntil(() => customer.toCashier, 5f));
        Assert.True(customer.cart!.inCart > 0);
    }

    [Fact]
    public void A_worker_only_follows_its_destination_during_its_first_six_seconds()
    {
        AIController worker = null!;
        var town = Town(t =>
        {
            t.Slot(new Vector3(6f, 0f, 0f), Corn, null, Array.Empty<int>());
            worker = TownTestScene.FarmWorker(t.Scene, new Vector3(-6f, 0f, 0f));
        });

        var start = worker.Transform.Position;
        bool idle = true;
        // Stops just short of six seconds; together with the 1.5 seconds allowed below, work must
        // begin between about 5.8 and 7.3 seconds.
        town.Watch(5.8f, () => idle &= !worker.working && worker.Transform.Position == start);
        Assert.True(idle);
        // The farm has already been found during the idle time, so a lack of known work is not
        // what holds the worker back.
        Assert.NotEmpty(worker.currentWorkingFarms);

        Assert.True(town.RunUntil(() => worker.working, 1.5f));
        town.Run(2f);
        Assert.NotEqual(start, worker.Transform.Position);
    }
}
