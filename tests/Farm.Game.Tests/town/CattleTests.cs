/*
 * Checks how a penned animal strolls, stands still while it is being fed and moos. Each test
 * builds a CustomerTown with an animal penned at MeadowAt, adds a worker, visitor or player where
 * it needs one, and runs the town until a condition holds or a time limit passes. Movement is
 * judged by summing the path over time with Travel or a similar loop, and sound by the count from
 * MooPlays. The town is kept in _town so that Dispose can close it after the test.
 */
namespace Farm.Game.Tests;

public sealed class CattleTests : IDisposable
{
    private static readonly Goods Milk = CustomerTown.NewGoods(2);
    private static readonly Vector3 MeadowAt = new(0f, 0f, 8f);

    private CustomerTown? _town;

    public void Dispose() => _town?.Dispose();

    private CustomerTown Town(Action<CustomerTown> build, bool sound = true)
    {
        _town = new CustomerTown(build, sound: sound);
        return _town;
    }

    private static float Travel(CustomerTown town, Transform body, float seconds)
    {
        float path = 0f;
        var last = body.Position;
        town.Watch(seconds, () =>
        {
            // Adds up every small move, so a stroll that ends where it began still counts; the
            // distance from start to end could be close to zero.
            path += Vector3.Distance(last, body.Position);
            last = body.Position;
        });
        return path;
    }

    [Fact]
    public void The_animal_strolls_around_its_pen_centre_within_its_radius()
    {
        CattleAI cow = null!;
        var town = Town(t => cow = TownTestScene.PenAnimal(t.Scene, MeadowAt, Milk, null, "Farm2", radius: 3f));

        float farthest = 0f;
        float path = 0f;
        var last = cow.Transform.Position;
        town.Watch(60f, () =>
        {
            var p = cow.Transform.Position;
            path += Vector3.Distance(last, p);
            last = p;
            // Height is dropped so that only the distance on the ground counts. The result must
            // reach at least 1, which proves the animal leaves the centre, and may pass the radius
            // of 3 by 0.5.
            farthest = MathF.Max(farthest, Vector3.Distance(new Vector3(p.X, 0f, p.Z), MeadowAt));
        });

        Assert.True(path > 10f, $"walked {path}");
        Assert.InRange(farthest, 1f, 3.5f);
        Assert.Equal(1.2f, cow.navMeshAgent!.Speed);
    }

    [Fact]
    public void Fed_by_a_worker_the_animal_stands_with_Fed_until_it_is_planted_then_walks_on()
    {
        CattleAI cow = null!;
        AIController worker = null!;
        Stack milk = null!;
        var town = Town(t =>
        {
            milk = t.Pile(new Vector3(6f, 0f, 0f), Milk, 0);
            cow = TownTestScene.PenAnimal(t.Scene, MeadowAt, Milk, milk);
            worker = TownTestScene.FarmWorker(t.Scene, new Vector3(-4f, 0f, 0f));
        });
        var slot = cow.farmslot!;
        var animator = cow.animator!;

        Assert.True(town.RunUntil(() => cow.beeingFed, 20f));
        Assert.Same(worker.GameObject, cow.currentWorker);
        var standing = cow.Transform.Position;
        bool stood = true;
        float drift = 0f;
        // Gathers its findings while the slot is still at 0 and stops at the first other status.
        // The result of RunUntil is not checked here; after a timeout the status would still be 0
        // and the assertion for 1 below would fail.
        town.RunUntil(() =>
        {
            if (slot.farmStatus != 0) return true;
            stood &= cow.navMeshAgent!.Velocity == Vector3.Zero && animator.GetBool("Fed") && animator.GetFloat("Speed") == 0f;
            // The worker walking up may nudge it; it does not walk by itself.
            drift = MathF.Max(drift, Vector3.Distance(cow.Transform.Position, standing));
            return false;
        }, 10f);
        Assert.True(stood);
        Assert.True(drift < 0.2f, $"moved {drift}");
        Assert.Equal(1, slot.farmStatus);

        // Leaves the animal a moment to react to the changed slot before its feeding state is
        // read.
        town.Run(0.1f);
        Assert.False(cow.beeingFed);
        Assert.False(animator.GetBool("Fed"));
        Assert.Null(cow.currentWorker);
        Assert.True(Travel(town, cow.Transform, 10f) > 1f);
    }

    [Fact]
    public void A_pen_waiting_for_feed_keeps_its_animal_still_while_a_worker_stands_by_and_lets_it_go_when_the_worker_leaves()
    {
        CattleAI cow = null!;
        NavMeshAgent visitor = null!;
        var town = Town(t =>
        {
            cow = TownTestScene.PenAnimal(t.Scene, MeadowAt, Milk, null);
            cow.GetComponent<FarmSlot>()!.materialsNeeded = new[] { 9 };
            visitor = t.Walker(new Vector3(-8f, 0f, 8f), "Farmer");
        });

        town.Run(4f);
        // The target is fixed when this is called, 1.3 to the side from which the visitor comes,
        // so the animal may have strolled a little by the time they meet.
        visitor.SetDestination(cow.Transform.Position + new Vector3(-1.3f, 0f, 0f));
        Assert.True(town.RunUntil(() => cow.beeingFed, 10f));
        Assert.True(cow.animator!.GetBool("Fed"));
        Assert.True(Travel(town, cow.Transform, 8f) < 0.05f);
        Assert.True(cow.beeingFed);
        // The slot is still unplanted after eight seconds of standing, so it is the visitor's
        // departure, not planting, that ends the wait below.
        Assert.Equal(0, cow.farmslot!.farmStatus);

        visitor.SetDestination(new Vector3(-12f, 0f, -6f));
        Assert.True(town.RunUntil(() => !cow.beeingFed, 5f));
        Assert.False(cow.animator.GetBool("Fed"));
        Assert.Null(cow.currentWorker);
        Assert.True(Travel(town, cow.Transform, 12f) > 1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_animal_moos_when_the_player_touches_it_only_while_the_sound_is_on(bool sound)
    {
        CattleAI cow = null!;
        PlayerControl player = null!;
        var town = Town(t =>
        {
            cow = TownTestScene.PenAnimal(t.Scene, MeadowAt, Milk, null, "Farm2");
            player = t.Player(MeadowAt + new Vector3(0f, 0f, -8f));
        }, sound);

        town.Run(5f);
        town.WalkTo(player, cow.Transform.Position);
        town.Run(1f);
        // Proves that the touch took place, so silence in the run without sound cannot come from
        // the player having missed the animal.
        Assert.Same(player.GameObject, cow.currentWorker);
        town.Run(60f);

        if (sound) Assert.True(town.MooPlays() > 0);
        else Assert.Equal(0, town.MooPlays());
    }

    [Fact]
    public void Left_alone_with_the_sound_on_the_animal_moos_now_and_then_at_least_twenty_seconds_apart()
    {
        CattleAI cow = null!;
        var town = Town(t => cow = TownTestScene.PenAnimal(t.Scene, MeadowAt, Milk, null, "Farm2"));

        var moos = new List<float>();
        int heard = 0;
        town.Watch(400f, () =>
        {
            int now = town.MooPlays();
            // A moo is timed when the count rises between two looks.
            if (now > heard) moos.Add(town.Now);
            heard = now;
        });

        // Moos at least 20 seconds apart fit about 20 times into 400 seconds, which gives the
        // upper bound. The 0.05 taken off the gap below allows for times being read only once per
        // look.
        Assert.InRange(moos.Count, 4, 20);
        Assert.True(moos[0] > 3f);
        for (int i = 1; i < moos.Count; i++) Assert.True(moos[i] - moos[i - 1] >= 20f - 0.05f);
    }
}
