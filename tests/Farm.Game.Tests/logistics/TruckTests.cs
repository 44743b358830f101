/*
 * Plays a truck ride in a small logistics world: boarding, driving, the sale when the time runs
 * out, the return on foot, and the offer that starts a ride. Parked builds the world with a
 * player, a truck and a corn pile and returns them in a Drive; Board then puts the player behind
 * the wheel. From there the tests move the stick, or write truckTime to skip most of a drive, and
 * read the state after simulated time. The clock starts with boarding, so a test that shortens it
 * does so after Board.
 */
namespace Farm.Tests.Logistics;

public sealed class TruckTests
{
    /// <summary>
    /// The incomes differ so that a sale shows which goods were paid for: ten pies and ten cakes
    /// bring (10 * 3 + 10 * 5) / 2 = 40.
    /// </summary>
    private static readonly Goods Corn = LogisticsWorld.NewGoods(1, income: 2f);
    private static readonly Goods Pie = LogisticsWorld.NewGoods(2, income: 3f);
    private static readonly Goods Cake = LogisticsWorld.NewGoods(3, income: 5f);

    private sealed class Drive
    {
        public LogisticsWorld World = null!;
        public PlayerControl Player = null!;
        public LogisticsWorld.Truck Truck = null!;
        public Stack Pile = null!;
    }

    /// <summary>
    /// The three objects stand on one line along z: player at -6, truck at 0, pile at 8. The Drive
    /// is made first because the world's builder callback fills in its fields.
    /// </summary>
    private static Drive Parked(int pileCount = 0)
    {
        var d = new Drive();
        d.World = new LogisticsWorld(b =>
        {
            d.Player = b.Player(new Vector3(0f, 0f, -6f));
            d.Truck = b.TruckAt(Vector3.Zero, d.Player);
            d.Pile = b.Pile(new Vector3(0f, 0f, 8f), Corn, pileCount);
        });
        return d;
    }

    /// <summary>
    /// Calls GetCar directly, without the walk or the offer. The player object vanishes only some
    /// time after the call, so this waits for that, for at most a second, before a test touches the
    /// truck.
    /// </summary>
    private static void Board(Drive d)
    {
        d.Player.GetCar(d.Truck.Offer);
        Assert.True(d.World.RunUntil(() => !d.Player.GameObject.ActiveSelf, 1f));
    }

    [Fact]
    public void Boarding_moves_the_cargo_into_the_trucks_bottom_slots_and_hands_over_the_controls()
    {
        var d = Parked();
        var w = d.World;
        w.Load(d.Player.cart!, Corn, 12);
        // A copy, because boarding empties the player's own list. Comparing with it later proves
        // that the same items arrive in the same order.
        var items = d.Player.cart!.cart.ToList();
        d.Player.GetCar(d.Truck.Offer);
        Assert.False(d.Player.Enabled);
        // The handover takes time: the controls are off at once, the player is still visible after
        // 0.3 s and gone by 0.6 s.
        w.Run(0.3f);
        Assert.True(d.Player.GameObject.ActiveSelf);
        w.Run(0.3f);

        Assert.False(d.Player.GameObject.ActiveSelf);
        Assert.True(d.Truck.Drive.Enabled);
        Assert.True(d.Truck.Body.Enabled);
        Assert.Equal("Player", d.Truck.Drive.GameObject.Tag);
        Assert.True(d.Truck.Driver.ActiveSelf);
        // Compared in whole seconds, since the clock may already have run for a fraction of one.
        Assert.Equal(PlayerControl.TruckTime, w.Game.truckTime, 0);
        Assert.Equal(12, d.Truck.Cart.inCart);
        Assert.Equal(items, d.Truck.Cart.cart);
        for (int k = 0; k < 12; k++) Assert.Same(d.Truck.Cart.CartPos[k].Transform, items[k].Transform.Parent);
        Assert.Empty(d.Player.cart.cart);
        Assert.All(items, i => Assert.False(i.IsDestroyed));
        w.Run(0.1f);
        Assert.Equal(40, w.Game.maxCart);
    }

    /// <summary>
    /// Both cases sell at half income: 30 corn give 30 * 2 / 2 = 30, and ten pies with ten cakes
    /// give (30 + 50) / 2 = 40.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 30f)]
    [InlineData(0, 10, 40f)]
    public void When_the_time_runs_out_the_cargo_sells_for_half_its_income_and_the_truck_parks(int corn, int each, float paid)
    {
        var d = Parked();
        var w = d.World;
        Board(d);
        w.Load(d.Truck.Cart, Corn, corn);
        w.Load(d.Truck.Cart, Pie, each);
        w.Load(d.Truck.Cart, Cake, each);
        // Moves the truck off its parking place, so that its return to the origin and the player's
        // exit at the stopping point can be told apart.
        w.Walk(new Vector2(1f, 0f), 0.5f);
        var stoppedAt = d.Truck.Drive.Transform.Position;
        // Leaves less time than the next run lasts, so the drive ends within it.
        w.Game.truckTime = 0.05f;
        w.Run(0.1f);

        // The clock does not rest at zero after a drive but at -100.
        Assert.Equal(-100f, w.Game.truckTime);
        Assert.Equal(0, d.Truck.Cart.inCart);
        Assert.True(d.Player.GameObject.ActiveSelf);
        Assert.True(d.Player.Enabled);
        Assert.False(d.Truck.Drive.Enabled);
        Assert.False(d.Truck.Driver.ActiveSelf);
        Assert.Equal("Untagged", d.Truck.Drive.GameObject.Tag);
        Assert.Equal(Vector3.Zero, d.Truck.Drive.Transform.Position);
        Assert.Equal(stoppedAt.X, d.Player.Transform.Position.X, 3);

        // The cart is empty at once, while the money is read only after three more seconds.
        w.Run(3f);
        Assert.Equal(paid, w.Game.money, 3);
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(30f, true)]
    public void Piles_are_not_picked_up_in_the_last_second_of_a_drive(float timeLeft, bool picks)
    {
        var d = Parked(pileCount: 5);
        var w = d.World;
        Board(d);
        w.Game.truckTime = timeLeft;
        // Reaching the pile takes about 0.65 s, so a drive of 1.5 s arrives inside its last second.
        w.WalkTo(d.Truck.Drive, new Vector3(0f, 0f, 5.5f));
        w.Run(0.2f);
        // The clock must still be running, or an untouched pile could simply mean that the drive
        // was over.
        Assert.True(w.Game.truckTime > 0f);
        Assert.Equal(picks ? 0 : 5, d.Pile.currentQuantity);
    }

    [Fact]
    public void A_take_still_running_when_the_drive_ends_stops_at_the_sale()
    {
        var d = Parked(pileCount: 40);
        var w = d.World;
        Board(d);
        w.WalkTo(d.Truck.Drive, new Vector3(0f, 0f, 8f));
        Assert.True(d.Truck.Cart.taking);
        // Ends the drive in the middle of the take; the range check below confirms that some but
        // not all of the 40 items had moved.
        w.Game.truckTime = 0.2f;
        // Waits for a value below -1 because the clock jumps to -100 at the end of a drive.
        Assert.True(w.RunUntil(() => w.Game.truckTime < -1f, 1f));
        int takenByTruck = 40 - d.Pile.currentQuantity;
        Assert.InRange(takenByTruck, 1, 39);
        w.Run(2f);

        // The walking player steps out onto the pile and takes for itself; the parked truck takes nothing more.
        Assert.Equal(0, d.Truck.Cart.inCart);
        Assert.False(d.Truck.Cart.taking);
        Assert.Empty(d.Truck.Cart.objectUsingCart);
        // Corn missing from the pile must be either the truck's share or in the player's cart now,
        // so nothing is lost or counted twice.
        Assert.Equal(40 - takenByTruck - d.Player.cart!.inCart, d.Pile.currentQuantity);
        // Only the truck's share is sold. With an income of 2 at half price, 12 taken items would
        // pay 12.
        Assert.Equal(takenByTruck * Corn.income / 2f, w.Game.money, 3);
    }

    [Fact]
    public void The_fuel_gauge_empties_over_the_drive_and_hides_after_it()
    {
        var d = Parked();
        var w = d.World;
        Board(d);
        // One frame lets the gauge show the new drive. The clock is then just under three minutes,
        // which reads as 02:59.
        w.Host.RunFrame();
        var gauge = d.Truck.Looks.fuelImage!;
        Assert.InRange(gauge.FillAmount, 0.999f, 1f);
        Assert.Equal("02:59", d.Truck.Looks.fuelText!.Value);
        w.Run(90f);
        Assert.Equal(0.5f, gauge.FillAmount, 2);
        Assert.True(gauge.Transform.Parent!.GameObject.ActiveSelf);
        // Together with the first 90 s this passes the full drive time, and the gauge's parent
        // object is then hidden.
        w.Run(90.5f);
        Assert.False(gauge.Transform.Parent!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Without stick input the engine stays at 0.4 of its volume; the moving truck in the next test
    /// reaches 1.
    /// </summary>
    [Fact]
    public void A_standing_truck_hums_at_forty_percent_and_never_honks()
    {
        var d = Parked();
        var w = d.World;
        Board(d);
        w.Run(16f);
        Assert.Equal(0.4f, d.Truck.Looks.engineSound!.Volume, 3);
        Assert.False(d.Truck.Looks.bimbimSound!.IsPlaying);
        Assert.False(d.Truck.Looks.wheel1!.Enabled);
    }

    [Fact]
    public void A_moving_truck_bounces_its_bed_and_body_leaves_dust_and_rolls_its_wheels()
    {
        var d = Parked();
        var w = d.World;
        Board(d);
        var bed = d.Truck.Looks.truckCart!.Transform;
        float rest = bed.LocalPosition.Y;
        w.Stick.Push(new Vector2(0f, 1f));
        Assert.True(w.RunUntil(() => d.Truck.Looks.running, 1f));
        // The bed goes up and down, so the highest point over 18 frames is kept instead of the
        // height at the end.
        float top = rest;
        for (int i = 0; i < 18; i++)
        {
            w.Host.RunFrame();
            top = MathF.Max(top, bed.LocalPosition.Y);
        }

        Assert.Equal(rest + 1.2f, top, 2);
        Assert.True(d.Truck.Looks.wheel1!.Enabled);
        Assert.True(d.Truck.Looks.wheel1.v3.X > 0f);
        Assert.Equal(1f, d.Truck.Looks.engineSound!.Volume, 3);
        w.Stick.Release();
        w.Run(0.5f);
        // Half a second after the release the bed must be back at its resting height, so a bounce
        // leaves no lasting offset.
        Assert.Equal(rest, bed.LocalPosition.Y, 3);
        Assert.Equal(4, Children(d.Truck.Looks.GameObject, "Dust"));
    }

    /// <summary>
    /// Level and waiting time are both needed: level 2 fails even after 5 s, and level 3 fails
    /// after only 1 s.
    /// </summary>
    [Theory]
    [InlineData(2, 5f, false)]
    [InlineData(3, 5f, true)]
    [InlineData(3, 1f, false)]
    public void Walking_into_the_parked_truck_offers_a_drive_from_level_three_after_three_seconds(int level, float waited, bool offered)
    {
        var d = Parked();
        var w = d.World;
        var offer = w.Scene.CreateObject("CarUI");
        offer.SetActive(false);
        w.Ui.CarUI = offer;
        w.Game.level = level;
        // The wait is spent away from the truck, so the time counts from the start of the world
        // and not from the moment of contact.
        w.Run(waited);
        w.WalkTo(d.Player, new Vector3(0f, 0f, -2f));
        Assert.Equal(offered, offer.ActiveSelf);
    }

    /// <summary>
    /// Counts direct children with exactly this name; deeper descendants are not searched.
    /// </summary>
    private static int Children(GameObject obj, string name)
    {
        int n = 0;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            if (obj.Transform.GetChild(i).GameObject.Name == name) n++;
        }

        return n;
    }
}
