/*
 * Tests money moving between the player and the ground: collecting from a cash pile and paying
 * into an unlock pad. The player walks onto the spot, and the world is run while the balance is
 * watched. Two tests record every change of the balance frame by frame to check the size of the
 * steps, and the others check that a busy checkout delays collection and that boarding a vehicle
 * ends a payment.
 */
namespace Farm.Tests.Logistics;

public sealed class CashTests
{
    /// <summary>
    /// The cash is set after the world is built and before anyone walks, so collection starts from
    /// exactly this amount on a pile with ten slots.
    /// </summary>
    private static (LogisticsWorld World, PlayerControl Player, MoneyPiile Pile) OnCashPile(float cash, int moneyPerPack)
    {
        PlayerControl? player = null;
        MoneyPiile? pile = null;
        var w = new LogisticsWorld(b =>
        {
            player = b.Player(new Vector3(0f, 0f, -4f));
            pile = b.CashPile(Vector3.Zero, slots: 10);
        }, moneyPerPack);
        pile!.currentQuantity = cash;
        return (w, player!, pile);
    }

    /// <summary>
    /// Ten slots hold ten bundles, and whatever exceeds them comes with the first step. For 250 in
    /// packs of 20 the slots cover 200, so the first step is 20 + 50 = 70. In packs of 10 they
    /// cover 100, giving 10 + 150 = 160. For 130 there is no excess and the last step is the
    /// remaining 10.
    /// </summary>
    [Theory]
    [InlineData(250f, 20, new[] { 70f, 20f, 20f, 20f, 20f, 20f, 20f, 20f, 20f, 20f })]
    [InlineData(130f, 20, new[] { 20f, 20f, 20f, 20f, 20f, 20f, 10f })]
    [InlineData(250f, 10, new[] { 160f, 10f, 10f, 10f, 10f, 10f, 10f, 10f, 10f, 10f })]
    public void Standing_on_a_cash_pile_collects_it_a_bundle_per_step_and_any_overflow_at_once(float cash, int pack, float[] steps)
    {
        var (w, player, pile) = OnCashPile(cash, pack);
        var received = new List<float>();
        float before = 0f;
        w.Stick.Push(new Vector2(0f, 1f));
        for (int i = 0; i < 120; i++)
        {
            // Letting go at the pile's centre keeps the player standing on it for the remaining
            // frames.
            if (player.Transform.Position.Z >= 0f) w.Stick.Release();
            w.Host.RunFrame();
            float now = w.Game.money;
            if (now != before) received.Add(now - before);
            before = now;
        }

        Assert.Equal(steps, received);
        Assert.Equal(0f, pile.currentQuantity);
        Assert.False(player.takingMoney);
    }

    [Fact]
    public void A_checkout_taking_a_customers_money_holds_the_collection_back()
    {
        var (w, player, pile) = OnCashPile(50f, 10);
        player.cashier = w.Scene.CreateObject("Counter").AddComponent<Cashier>();
        // The flag alone must stop the collection, although the player is already standing on the
        // pile; clearing it lets the money through without a new approach.
        player.cashier.isTaking = true;
        w.WalkTo(player, Vector3.Zero);
        w.Run(0.5f);
        Assert.Equal(0f, w.Game.money);

        player.cashier.isTaking = false;
        w.Run(0.5f);
        Assert.Equal(50f, w.Game.money);
    }

    [Fact]
    public void Paying_a_pad_goes_in_packs_with_the_last_one_the_exact_rest()
    {
        PlayerControl? player = null;
        Unlock? pad = null;
        var w = new LogisticsWorld(b =>
        {
            player = b.Player(new Vector3(0f, 0f, -4f));
            pad = b.Pad(Vector3.Zero, price: 100f, remain: 100f);
        });
        pad!.remain = 45f;
        w.Game.money = 32f;
        var paid = new List<(float Amount, float At)>();
        float before = 32f;
        w.Stick.Push(new Vector2(0f, 1f));
        for (int i = 0; i < 90; i++)
        {
            if (player!.Transform.Position.Z >= 0f) w.Stick.Release();
            w.Host.RunFrame();
            if (w.Game.money != before) paid.Add((before - w.Game.money, w.Engine.Time.Time));
            before = w.Game.money;
        }

        // The balance of 32 runs out before the 45 owed: three packs of 10, then the last 2,
        // leaving 45 - 32 = 13 on the pad.
        Assert.Equal(new[] { 10f, 10f, 10f, 2f }, paid.Select(p => p.Amount));
        // Steps are a twentieth of a second apart; the upper bound leaves room for a step that
        // falls on a later frame.
        for (int k = 1; k < paid.Count; k++) Assert.InRange(paid[k].At - paid[k - 1].At, 0.049f, 0.07f);
        Assert.Equal(13f, pad!.remain, 3);
        Assert.Equal(0f, w.Game.money);
        Assert.False(player!.payMoney);
    }

    [Fact]
    public void Boarding_in_the_middle_of_a_slow_payment_does_not_block_paying_for_ever()
    {
        PlayerControl? player = null;
        Unlock? pad = null;
        LogisticsWorld.Truck? truck = null;
        var w = new LogisticsWorld(b =>
        {
            player = b.Player(new Vector3(0f, 0f, -4f));
            pad = b.Pad(Vector3.Zero, price: 1f, remain: 1f);
            truck = b.TruckAt(new Vector3(10f, 0f, 0f), player);
        });
        pad!.remain = 1f;
        w.Game.money = 100f;
        w.WalkTo(player!, Vector3.Zero);
        // Confirms that the payment is still running; otherwise boarding would interrupt nothing.
        Assert.True(player!.payMoney);
        player.GetCar(truck!.Offer);
        w.Run(1f);
        // Boarding deactivates the player in mid-payment, so the flag has to be cleared although
        // the payment did not reach its normal end.
        Assert.False(player.GameObject.ActiveSelf);
        Assert.False(player.payMoney);
    }
}
