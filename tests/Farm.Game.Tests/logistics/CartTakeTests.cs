/*
 * Tests how a cart takes goods from piles and shelves. Each test builds a small world, moves a
 * carrier onto the goods or calls AiAdd directly, runs the clock and compares what the cart holds
 * with what is left. Taking goes on over time, one unit per step, so the tests also check that the
 * taking flag is cleared when a take ends, runs dry or is cut off.
 */
namespace Farm.Tests.Logistics;

public sealed class CartTakeTests
{
    private static readonly Goods Corn = LogisticsWorld.NewGoods(1);

    /// <summary>
    /// The lowest of three limits decides. At level 1 the capacity is 10, so a carrier with 3 takes
    /// 7 of 20 and leaves 13. At level 30 the 12 slots are the limit, leaving 28 of 40. A pile of 4
    /// simply runs out.
    /// </summary>
    [Theory]
    [InlineData(3, 20, 1, 12, 10, 13)]
    [InlineData(0, 40, 30, 12, 12, 28)]
    [InlineData(0, 4, 1, 12, 4, 0)]
    public void A_take_fills_the_stack_up_to_the_capacity_or_the_last_slot(int carried, int onPile, int level, int slots, int expectedCarried, int expectedLeft)
    {
        PlayerControl? player = null;
        Stack? pile = null;
        var w = new LogisticsWorld(b =>
        {
            player = b.Player(new Vector3(0f, 0f, -4f), slots);
            pile = b.Pile(Vector3.Zero, Corn, onPile);
        });
        w.Game.level = level;
        w.Load(player!.cart!, Corn, carried);

        w.WalkTo(player, Vector3.Zero);
        w.Run(2f);

        Assert.Equal(expectedCarried, player.cart!.inCart);
        Assert.Equal(expectedLeft, pile!.currentQuantity);
        Assert.False(player.cart.taking);
        // Slots fill from index 0 without gaps, one item in each; a doubled or skipped slot would
        // fail here even when inCart is right.
        for (int i = 0; i < slots; i++) Assert.Equal(i < expectedCarried ? 1 : 0, player.cart.CartPos[i].Transform.ChildCount);
    }

    [Fact]
    public void Items_leave_the_pile_one_every_twentieth_of_a_second_and_settle_on_their_slots()
    {
        PlayerControl? player = null;
        Stack? pile = null;
        var w = new LogisticsWorld(b =>
        {
            player = b.Player(new Vector3(0f, 0f, -4f));
            pile = b.Pile(Vector3.Zero, Corn, 10);
        });
        w.Stick.Push(new Vector2(0f, 1f));
        Assert.True(w.RunUntil(() => pile!.currentQuantity < 10, 2f));
        w.Stick.Release();
        w.Run(0.2f);
        // One unit has left when the 0.2 s begin, and about four more follow at 0.05 s each, so
        // roughly 5 of 10 remain. The range allows for frame timing.
        Assert.InRange(pile!.currentQuantity, 4, 7);

        w.Run(1f);
        Assert.Equal(0, pile.currentQuantity);
        var cart = player!.cart!;
        // Items are children of their slots, so a local position of zero means that the flight has
        // ended exactly on the slot.
        for (int i = 0; i < 10; i++) Assert.Equal(Vector3.Zero, cart.cart[i].Transform.LocalPosition);
        Assert.Same(cart.CartPos[0].Transform, cart.cart[0].Transform.Parent);
    }

    [Fact]
    public void Two_carriers_on_a_pile_of_one_share_it_and_both_are_released()
    {
        PlayerControl? left = null;
        PlayerControl? right = null;
        Stack? pile = null;
        var w = new LogisticsWorld(b =>
        {
            left = b.Player(new Vector3(-0.9f, 0f, -4f), name: "Left");
            right = b.Player(new Vector3(0.9f, 0f, -4f), name: "Right");
            pile = b.Pile(Vector3.Zero, Corn, 1);
        });
        w.WalkTo(left!, new Vector3(-0.9f, 0f, 0f));
        w.Run(1f);

        Assert.Equal(0, pile!.currentQuantity);
        // Either carrier may get the unit, so only the sum is checked. The one left without must
        // also stop taking.
        Assert.Equal(1, left!.cart!.inCart + right!.cart!.inCart);
        Assert.False(left.cart.taking || right.cart.taking);
    }

    [Fact]
    public void A_customer_that_needs_nothing_takes_nothing()
    {
        Cart? cart = null;
        Shelf? shelf = null;
        var w = new LogisticsWorld(b =>
        {
            cart = b.AddCart(b.Scene.CreateObject("Customer"), 5);
            shelf = b.ShelfAt(Vector3.Zero, Corn, 6);
        });
        cart!.AiAdd(shelf!, 0);
        w.Run(0.5f);
        Assert.Equal(0, cart.inCart);
        Assert.Equal(6, shelf!.currentQuantity);

        w.Load(cart, Corn, 2);
        // The number is the total wanted, not an addition: with 2 in the cart, a need of 5 takes 3
        // and leaves 3 of 6 on the shelf.
        cart.AiAdd(shelf, 5);
        w.Run(1f);
        Assert.Equal(5, cart.inCart);
        Assert.Equal(3, shelf.currentQuantity);
    }

    [Fact]
    public void A_take_cut_off_by_deactivation_does_not_leave_the_carrier_busy()
    {
        PlayerControl? player = null;
        Stack? pile = null;
        var w = new LogisticsWorld(b =>
        {
            player = b.Player(new Vector3(0f, 0f, -4f));
            pile = b.Pile(Vector3.Zero, Corn, 10);
        });
        w.Stick.Push(new Vector2(0f, 1f));
        // Waits until the take is really under way, so that the deactivation below interrupts it.
        Assert.True(w.RunUntil(() => player!.cart!.taking, 2f));
        w.Stick.Release();
        w.Run(0.1f);
        player!.GameObject.SetActive(false);
        w.Run(0.5f);
        Assert.False(player.cart!.taking);
        // An entry left here would keep the cart marked as in use after the player returns.
        Assert.Empty(player.cart.objectUsingCart);

        player.GameObject.SetActive(true);
        w.Run(1f);
        Assert.Equal(0, pile!.currentQuantity);
        // The take resumes after reactivation, and the units moved before and after the break add
        // up to 10, with none lost or duplicated.
        Assert.Equal(10, player.cart.inCart);
    }
}
