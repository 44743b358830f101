/*
 * Checks the checkout from the queue to the cash pile: what a customer is billed, how the bill
 * lands as bundles, how the line moves up and repairs itself, and who has to be present for
 * billing to start. Town builds a shop, a pile and a counter around whatever the test adds, and
 * sets _town, _pile and _checkout, which Counter and Landings rely on. Tests usually run until the
 * counter is taking money or a customer is waiting, then watch the pile, the line or the player's
 * money. FourQueuing prepares a standing line at an unmanned counter for the queue tests.
 */
namespace Farm.Game.Tests;

public sealed class CheckoutTests : IDisposable
{
    private static readonly Vector3 CounterAt = new(-8f, 0f, 0f);
    private static readonly Vector3 PileAt = new(-11f, 0f, 0f);
    private static readonly Vector3 ShopAt = new(0f, 0f, 6f);

    private CustomerTown? _town;
    private TownTestScene.CheckoutParts _checkout = null!;
    private MoneyPiile _pile = null!;

    public void Dispose() => _town?.Dispose();

    /// <summary>A shop of <paramref name="goods"/>, a checkout with its pile, and what the test adds.</summary>
    private CustomerTown Town(Goods goods, int stock, Action<CustomerTown> build, bool staffed = true, int pileSlots = 20,
        float frameTime = 1f / 60f, PlayerControl? player = null)
    {
        _town = new CustomerTown(t =>
        {
            t.Centre(new Vector3(0f, 0f, 15f));
            t.Exit(new Vector3(25f, 0f, -25f));
            t.Shop(ShopAt, goods, stock);
            _pile = t.CashPile(PileAt, pileSlots);
            build(t);
            // Comes last because it needs the pile and looks up the player that build may have
            // added; without a player the lookup gives null.
            _checkout = TownTestScene.CheckoutAt(t.Scene, CounterAt, _pile, t.Engine.FindObjectOfType<PlayerControl>(), staffed);
        }, frameTime: frameTime);
        return _town;
    }

    private Cashier Counter => _checkout.Counter;

    /// <summary>The amounts landing on the pile, in order, while <paramref name="seconds"/> pass.</summary>
    private List<float> Landings(float seconds)
    {
        var landed = new List<float>();
        float last = _pile.currentQuantity;
        _town!.Watch(seconds, () =>
        {
            float now = _pile.currentQuantity;
            // Only increases are recorded, so money collected from the pile leaves no entry. Two
            // bundles landing between two looks would merge into one amount.
            if (now > last) landed.Add(now - last);
            last = now;
        });
        return landed;
    }

    /// <summary>
    /// The columns are money held, boost, upgrade level, bill and bundles, for six items at 5 with
    /// a multiple of 0.5. Level 2 gives 6 × 5 × 2 × 0.5 = 30, and level 0 bills the plain income,
    /// also 30. The boost doubles the bill and holding 1000 or more halves it, so the last row is
    /// 15 at level 1, doubled to 30 and halved to 15 again.
    /// </summary>
    public static TheoryData<float, bool, int, float, float[]> Bills => new()
    {
        { 500f, false, 2, 30f, new[] { 10f, 10f, 10f } },
        { 1000f, false, 2, 15f, new[] { 10f, 5f } },
        { 500f, true, 2, 60f, new[] { 10f, 10f, 10f, 10f, 10f, 10f } },
        { 500f, false, 0, 30f, new[] { 10f, 10f, 10f } },
        { 5000f, true, 1, 15f, new[] { 10f, 5f } },
    };

    [Theory]
    [MemberData(nameof(Bills))]
    public void Six_items_are_billed_with_the_upgrade_the_boost_and_the_halving_and_land_as_bundles(float money, bool boost, int level, float bill, float[] bundles)
    {
        var tomato = CustomerTown.NewGoods(4, 5f);
        AIController customer = null!;
        Town(tomato, 30, t =>
        {
            t.Game.money = money;
            // Far longer than the test runs, so the boost cannot expire before the bill is made.
            if (boost) t.Game.incomeBoostTime = 1000f;
            var line = t.Scene.CreateObject("Tomato line").AddComponent<LevelMangament>();
            line.goods = tomato;
            line.multiple = 0.5f;
            line.level = level;
            customer = t.Customer(new Vector3(0f, 0f, -2f), slots: 6);
        });

        // Stops as soon as taking starts, so that Landings begins watching before the first bundle
        // reaches the pile.
        Assert.True(_town!.RunUntil(() => Counter.isTaking, 30f));
        Assert.Equal(6, customer.cart!.inCart);
        Assert.Equal(bill, Counter.moneyToTake);
        Assert.Equal(bundles, Landings(3f));
        Assert.Equal(bill, _pile.currentQuantity);
        // Paying fills only the pile; the player's money stays as it was because nobody is there
        // to collect.
        Assert.Equal(money, _town.Game.money);
    }

    [Fact]
    public void An_item_without_an_upgrade_line_is_billed_at_its_own_income_after_an_upgraded_one()
    {
        var tomato = CustomerTown.NewGoods(4, 5f);
        var bean = CustomerTown.NewGoods(5, 3f);
        AIController customer = null!;
        var town = Town(tomato, 3, t =>
        {
            var line = t.Scene.CreateObject("Tomato line").AddComponent<LevelMangament>();
            line.goods = tomato;
            line.multiple = 1f;
            line.level = 2;
            customer = t.Customer(new Vector3(0f, 0f, -2f), slots: 6);
        });
        town.Load(customer.cart!, tomato, 1);
        town.Load(customer.cart!, bean, 1);

        Assert.True(town.RunUntil(() => Counter.isTaking, 30f));
        Assert.Equal(2, customer.cart!.inCart);
        // The tomato counts double at level 2 with a multiple of 1 and the bean counts once, 13 in
        // all. If the tomato's factor carried over to the bean, the bill would be 16.
        Assert.Equal(5f * 2f + 3f, Counter.moneyToTake);
        Assert.Equal(new[] { 10f, 3f }, Landings(3f));
    }

    [Fact]
    public void A_bill_of_twenty_three_lands_as_ten_ten_and_three_and_the_customer_leaves_smiling_with_the_last_bundle()
    {
        var melon = CustomerTown.NewGoods(6, 23f);
        AIController customer = null!;
        var town = Town(melon, 5, t => customer = t.Customer(new Vector3(0f, 0f, -2f), slots: 1));

        Assert.True(town.RunUntil(() => Counter.isTaking, 30f));
        Assert.Equal(23f, Counter.moneyToTake);
        // Stays at -1 if the customer is not sent home during the watch, so the assertion for 3
        // fails in that case too.
        int flying = -1;
        town.Watch(0.2f, () =>
        {
            if (customer.goHome && flying < 0) flying = Census.Count(town.Engine, o => o.Name == "Cash" && o.ActiveInHierarchy);
        });
        // Sent home in the frame of the last bundle, while all three are still in flight.
        Assert.Equal(3, flying);
        Assert.Same(TownTestScene.Wishes[TownTestScene.SmileWishEntry], customer.customerWishPop!.Sprite);
        Assert.True(customer.CompareTag(Tags.Untagged));
        Assert.Equal(0, Counter.inLine);

        // Only 0.2 seconds have passed and the three bundles were still in the air, so this watch
        // sees each of them land.
        Assert.Equal(new[] { 10f, 10f, 3f }, Landings(2f));
        Assert.False(Counter.isTaking);
        Assert.Null(Counter.currentCustomer);
        Assert.True(town.RunUntil(() => customer.IsDestroyed, 30f));
        Assert.Empty(town.Errors);
    }

    [Fact]
    public void After_each_payment_the_customers_behind_move_up_one_place()
    {
        var (town, player, customers) = FourQueuing();
        var places = customers.ConvertAll(c => c.lineNum);
        // Who arrives first is not fixed, so the places are sorted and only the set 0 to 3 is
        // checked.
        places.Sort();
        Assert.Equal(new[] { 0, 1, 2, 3 }, places);
        Assert.Equal(4, Counter.inLine);

        town.WalkTo(player, CounterAt + new Vector3(0f, 0f, 1.2f));
        for (int served = 1; served <= 4; served++)
        {
            // Copies each place as a number before the payment, because lineNum changes while the
            // line moves up. From 0, 1, 2, 3 the customer at 0 leaves and the others must then
            // hold 0, 1, 2.
            var before = customers.FindAll(c => !c.goHome).ConvertAll(c => (Customer: c, Place: c.lineNum));
            // Waits for the exact count, so each pass of the loop covers one payment; two
            // customers sent home between two looks would skip the number and time out.
            Assert.True(town.RunUntil(() => customers.FindAll(c => c.goHome).Count == served, 20f));
            foreach (var (c, place) in before)
            {
                if (c.goHome) Assert.Equal(0, place);
                else Assert.Equal(place - 1, c.lineNum);
            }

            Assert.Equal(4 - served, Counter.inLine);
        }

        Assert.Empty(town.Errors);
    }

    /// <summary>Four customers queuing at the unmanned counter, the player standing clear of it.</summary>
    private (CustomerTown Town, PlayerControl Player, List<AIController> Customers) FourQueuing()
    {
        var plum = CustomerTown.NewGoods(7, 4f);
        var customers = new List<AIController>();
        PlayerControl player = null!;
        var town = Town(plum, 200, t =>
        {
            player = t.Player(CounterAt + new Vector3(0f, 0f, 4f));
            for (int i = 0; i < 4; i++) customers.Add(t.Customer(new Vector3(-3f + 2f * i, 0f, -3f)));
        }, staffed: false);
        Assert.True(town.RunUntil(() => customers.TrueForAll(c => c.toCashier), 30f));
        // The flag toCashier is set before a customer stands in its place, so the line gets more
        // time to form. Nobody is served meanwhile, as the counter has no cashier.
        town.Run(8f);
        return (town, player, customers);
    }

    /// <summary>
    /// Ways to upset a line that holds 0, 1, 2, 3 with a count of 4. Removing the head leaves 1, 2,
    /// 3 and removing the second leaves 0, 2, 3, both with a count of 4; sharing gives 0, 1, 1, 3;
    /// the last raises the count to 5 for four customers.
    /// </summary>
    public enum Break
    {
        HeadVanishes,
        MiddleVanishes,
        TwoShareAPlace,
        CountOneTooMany,
    }

    [Theory]
    [InlineData(Break.HeadVanishes)]
    [InlineData(Break.MiddleVanishes)]
    [InlineData(Break.TwoShareAPlace)]
    [InlineData(Break.CountOneTooMany)]
    public void A_broken_line_puts_itself_right_and_everyone_still_waiting_is_served(Break fault)
    {
        var (town, player, customers) = FourQueuing();
        // After sorting, the list index equals the place in line, so customers[0] is the head.
        customers.Sort((a, b) => a.lineNum.CompareTo(b.lineNum));

        // A separate list of those who should still be served; a destroyed customer is taken out
        // of it, or the checks below would wait for someone who is gone.
        var waiting = new List<AIController>(customers);
        switch (fault)
        {
            case Break.HeadVanishes:
                town.Engine.Destroy(customers[0].GameObject);
                waiting.RemoveAt(0);
                break;
            case Break.MiddleVanishes:
                town.Engine.Destroy(customers[1].GameObject);
                waiting.RemoveAt(1);
                break;
            case Break.TwoShareAPlace:
                customers[2].lineNum = customers[1].lineNum;
                break;
            case Break.CountOneTooMany:
                Counter.inLine += 1;
                break;
        }

        // Within a couple of seconds the places run from 0 again, each held once, and the count matches.
        town.Run(2.5f);
        var places = waiting.ConvertAll(c => c.lineNum);
        places.Sort();
        Assert.Equal(Enumerable.Range(0, waiting.Count), places);
        Assert.Equal(waiting.Count, Counter.inLine);

        // The player mans the counter only now, so the repair above is checked without payments
        // changing the line at the same time.
        town.WalkTo(player, CounterAt + new Vector3(0f, 0f, 1.2f));
        Assert.True(town.RunUntil(() => waiting.TrueForAll(c => c.goHome), 30f), $"{waiting.FindAll(c => !c.goHome).Count} still waiting");
        Assert.Equal(0, Counter.inLine);
        Assert.Empty(town.Errors);
    }

    [Fact]
    public void A_manned_counter_does_not_bill_a_customer_queuing_at_the_counter_beside_it()
    {
        var plum = CustomerTown.NewGoods(7, 4f);
        AIController customer = null!;
        TownTestScene.CheckoutParts beside = null!;
        var town = Town(plum, 50, t =>
        {
            customer = t.Customer(new Vector3(0f, 0f, -2f));
            // A second counter so close that its volume takes in the first place of the unmanned one.
            beside = TownTestScene.CheckoutAt(t.Scene, CounterAt + new Vector3(0.6f, 0f, 0f), t.CashPile(PileAt + new Vector3(0f, 0f, 4f)), null, staffed: false);
        }, staffed: false);
        // Sends the customer to the unmanned counter and marks the neighbour as manned by its flag
        // alone, so the neighbour lacks only a customer of its own.
        customer.cashier = Counter;
        beside.Counter.cashierIsHere = true;

        // The complete path shows that the customer has arrived. Watching earlier would prove
        // nothing, since nobody would yet be inside the neighbour's volume.
        Assert.True(town.RunUntil(() => customer.toCashier && customer.CheckCompletePath(), 30f));
        town.Watch(5f, () => Assert.False(beside.Counter.isTaking));
        Assert.False(customer.goHome);
        Assert.Null(beside.Counter.currentCustomer);
        // The customer is held by its own counter, so it did reach the place that both volumes
        // cover.
        Assert.Same(customer, Counter.currentCustomer);
    }

    [Fact]
    public void Nobody_at_the_work_place_keeps_the_customer_waiting_until_the_player_steps_on_it()
    {
        var pear = CustomerTown.NewGoods(8, 5f);
        PlayerControl player = null!;
        var town = Town(pear, 10, t =>
        {
            player = t.Player(CounterAt + new Vector3(0f, 0f, 4f));
            t.Customer(new Vector3(0f, 0f, -2f));
        }, staffed: false);

        Assert.True(town.RunUntil(() => Counter.currentCustomer != null, 30f));
        // The customer is already at the counter, so for these six seconds only the missing
        // cashier holds the billing back.
        town.Watch(6f, () => Assert.False(Counter.isTaking));
        Assert.Equal(0f, _pile.currentQuantity);

        town.WalkTo(player, CounterAt + new Vector3(0f, 0f, 1.2f));
        Assert.True(Counter.playerIsHere);
        Assert.Same(player.GameObject, _checkout.WorkPlace.currentCashier);
        // Billing may start up to about a second after the player arrives; 0.05 is slack.
        Assert.True(town.RunUntil(() => Counter.isTaking, 1.05f));
        Assert.True(town.RunUntil(() => _pile.currentQuantity > 0f, 2f));

        town.WalkTo(player, CounterAt + new Vector3(0f, 0f, 5f));
        Assert.False(Counter.playerIsHere);
        Assert.Null(_checkout.WorkPlace.currentCashier);
    }

    [Fact]
    public void No_checkout_starts_while_the_player_collects_from_the_pile()
    {
        var fig = CustomerTown.NewGoods(9, 5f);
        // Every frame has one physics step, so the collecting flag is up whenever the counter looks.
        var town = Town(fig, 10, t =>
        {
            t.Player(PileAt);
            t.Customer(new Vector3(0f, 0f, -2f), slots: 1);
        }, pileSlots: 400, frameTime: 1f / 50f);
        // Filled after the town is built, with the player already standing on the pile, and large
        // enough that collecting is still going on when the customer arrives.
        _pile.currentQuantity = 4000f;

        Assert.True(town.RunUntil(() => Counter.currentCustomer != null, 30f));
        Assert.True(_pile.currentQuantity > 1000f, "the customer arrives while the player is still collecting");
        Assert.True(Counter.cashierIsHere);
        // Both times stay NaN until first seen and are then kept. The pile is looked at first, so
        // if it empties and billing starts by the same look, the two times are equal and still in
        // range.
        float emptied = float.NaN;
        float started = float.NaN;
        town.Watch(20f, () =>
        {
            if (_pile.currentQuantity <= 0f && float.IsNaN(emptied)) emptied = town.Now;
            if (Counter.isTaking && float.IsNaN(started)) started = town.Now;
        });

        Assert.InRange(started, emptied, emptied + 1.05f);
        // The pile's cash, then the bill, halved now that the player holds 1000 or more.
        Assert.Equal(4000f + 2.5f, town.Game.money);
    }

    [Fact]
    public void While_a_checkout_runs_the_player_standing_on_the_pile_collects_nothing()
    {
        var fig = CustomerTown.NewGoods(9, 500f);
        PlayerControl player = null!;
        var town = Town(fig, 10, t =>
        {
            player = t.Player(PileAt);
            t.Customer(new Vector3(0f, 0f, -2f), slots: 2);
        }, pileSlots: 200, frameTime: 1f / 50f);

        Assert.True(town.RunUntil(() => Counter.isTaking, 30f));
        // Two items at 500 make 100 bundles of 10. At one a frame and 50 frames a second they take
        // about two seconds to send, so the 1.5 seconds watched next lie within the checkout.
        Assert.Equal(1000f, Counter.moneyToTake);
        town.Watch(1.5f, () => Assert.Equal(0f, town.Game.money));
        Assert.True(Counter.isTaking);
        // Cash has landed under the player's feet by now, so the unchanged money shows that
        // collecting was held back and not that there was nothing to take.
        Assert.True(_pile.currentQuantity > 0f);

        Assert.True(town.RunUntil(() => !Counter.isTaking, 5f));
        // Once the checkout ends, the same player, who has not moved, collects the whole 1000.
        Assert.True(town.RunUntil(() => town.Game.money == 1000f, 10f));
        Assert.Equal(0f, _pile.currentQuantity);
    }
}
