/*
 * Checks that a cash pile shows its amount as bundles stacked in slots, takes in bundles that fly
 * onto it and hands its cash to a player who walks onto it. Launch builds a scene with one pile,
 * keeps it in _pile and runs one frame, so it must be called before anything reads the pile. The
 * tests then set currentQuantity directly or let Payer pay in, run frames, and compare the visible
 * bundles with the amount. Payer claims a slot when a bundle takes off but adds its money only
 * when it lands.
 */
namespace Farm.Game.Tests;

public sealed class CashPileTests : IDisposable
{
    private GameFixture? _game;
    private MoneyPiile _pile = null!;

    public void Dispose() => _game?.Dispose();

    private GameFixture Launch(int slots = 10, int perPack = 10, Action<Scene>? extra = null)
    {
        _game = new GameFixture(s =>
        {
            Build.Managers(s).moneyPerPack = perPack;
            _pile = TownTemplates.CashPile(s, "Cash pile", new Vector3(4f, 0f, 2f), slots);
            // Runs after the pile exists and before the first frame, so a payer or player added
            // here is part of the scene from the start.
            extra?.Invoke(s);
        });
        _game.RunFrames(1);
        return _game;
    }

    private int Shown()
    {
        int n = 0;
        for (int i = 0; i < _pile.pos.Length; i++) n += _pile.DisplayItem(i)!.ActiveSelf ? 1 : 0;
        return n;
    }

    private bool ShownFromTheBottom()
    {
        int n = Shown();
        for (int i = 0; i < _pile.pos.Length; i++)
        {
            // The comparison i < n binds first, so with two bundles showing, slots 0 and 1 must be
            // active and the others hidden; a gap in the column returns false.
            if (_pile.DisplayItem(i)!.ActiveSelf != i < n) return false;
        }

        return true;
    }

    /// <summary>
    /// Cash is divided by the pack size of 10, rounded up and capped at the ten slots: 10.5 gives
    /// 2, 25 gives 3, and 250 would give 25 but stops at 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(10f, 1)]
    [InlineData(10.5f, 2)]
    [InlineData(25f, 3)]
    [InlineData(100f, 10)]
    [InlineData(250f, 10)]
    public void The_pile_shows_one_bundle_per_started_pack_up_to_its_slots(float cash, int shown)
    {
        var game = Launch();
        _pile.currentQuantity = cash;

        // Bundles appear one a frame, so a full column needs ten frames; twelve leave a margin.
        game.RunFrames(12);

        Assert.Equal(shown, Shown());
        Assert.True(ShownFromTheBottom());
        Assert.Equal(cash, _pile.currentQuantity);
    }

    [Fact]
    public void Rising_cash_fills_the_column_from_the_bottom_one_bundle_a_frame_and_falling_cash_empties_it_at_once()
    {
        var game = Launch();
        _pile.currentQuantity = 60f;
        var seen = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            game.RunFrames(1);
            seen.Add(Shown());
            Assert.True(ShownFromTheBottom());
        }

        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 6, 6 }, seen);

        // One full pack and one started pack make two bundles, so four have to vanish within the
        // single frame.
        _pile.currentQuantity = 15f;
        game.RunFrames(1);
        Assert.Equal(2, Shown());
    }

    [Fact]
    public void Every_bundle_sits_in_its_own_slot_with_the_newest_on_top()
    {
        var game = Launch(slots: 8);
        _pile.currentQuantity = 80f;
        game.RunFrames(10);

        for (int i = 0; i < 8; i++)
        {
            var item = _pile.DisplayItem(i)!;
            Assert.Same(_pile.pos[i].Transform, item.Transform.Parent);
            Assert.Equal(_pile.pos[i].Transform.Position, item.Transform.Position);
        }

        Assert.True(_pile.pos[4].Transform.Position.Y > _pile.pos[0].Transform.Position.Y);
    }

    [Fact]
    public void Twelve_bundles_paid_into_ten_slots_land_on_slots_zero_to_nine_the_last_three_on_top()
    {
        Payer payer = null!;
        var game = Launch(extra: s => payer = Payer.Create(s, new Vector3(0f, 1f, 0f)));
        payer.Pay(_pile, 12, 10f);

        game.RunSeconds(1.5f);

        var slots = _pile.pos.Select(p => p.Transform.Position).ToArray();
        // The index stops at the last slot, so bundles ten, eleven and twelve share slots[9]. All
        // twelve still count as money, 120 in total, though only ten can be shown.
        var expected = slots.Concat(new[] { slots[9], slots[9] }).ToArray();
        Assert.Equal(expected, payer.Landings);
        Assert.Equal(120f, _pile.currentQuantity);
        Assert.Equal(10, Shown());
        Assert.Equal(9, _pile.nextIndex);
        Assert.Equal(0, Census.Count(game.Engine, o => o.Name == "Cash" && o.Transform.Parent == null));
    }

    [Fact]
    public void Taking_bundles_off_walks_the_slots_back_down_and_a_recount_finds_the_first_empty_slot()
    {
        var game = Launch();
        // Five claims move nextIndex from 0 to 5, matching the five bundles that 50 cash shows;
        // giving one back must then return to slot 4.
        for (int i = 0; i < 5; i++) _pile.UpdateNextPos(true);
        _pile.currentQuantity = 50f;
        game.RunFrames(6);

        _pile.UpdateNextPos(false);
        Assert.Equal(_pile.pos[4].Transform.Position, _pile.prevPos);
        Assert.Equal(4, _pile.nextIndex);
        Assert.True(game.Engine.Log.Contains("Whu bug wtf man"));

        _pile.currentQuantity = 20f;
        game.RunFrames(1);
        _pile.ReCalculatePos();
        Assert.Equal(2, _pile.nextIndex);

        // With all ten slots showing, the recount finds no empty one and leaves nextIndex at its
        // earlier 2.
        _pile.currentQuantity = 100f;
        game.RunFrames(11);
        _pile.ReCalculatePos();
        Assert.Equal(2, _pile.nextIndex);
    }

    [Fact]
    public void The_player_walking_onto_the_pile_collects_it_bundle_by_bundle_from_the_top()
    {
        var walker = new CameraWalker();
        PlayerControl player = null!;
        var game = Launch(extra: s =>
        {
            walker.Create(s);
            player = walker.Body(s, "Player", new Vector3(4f, 0f, -3f));
        });
        _pile.currentQuantity = 45f;
        game.RunFrames(6);
        Assert.Equal(5, Shown());

        var gains = new List<float>();
        float before = game.Gm.money;
        game.Host.Script = walker.Apply;
        walker.Push(new Vector2(0f, 1f));
        for (int i = 0; i < 90; i++)
        {
            if (player.Transform.Position.Z >= _pile.Transform.Position.Z) walker.Release();
            game.Host.RunFrame();
            // Records the gain of each frame that changed the money. From 45 cash that makes four
            // full packs and a last one of 5.
            if (game.Gm.money != before) gains.Add(game.Gm.money - before);
            before = game.Gm.money;
        }

        Assert.Equal(new[] { 10f, 10f, 10f, 10f, 5f }, gains);
        Assert.Equal(0f, _pile.currentQuantity);
        Assert.Equal(0, Shown());
        Assert.Equal(0, _pile.nextIndex);
        Assert.False(player.takingMoney);
        Assert.Equal(0, Census.Count(game.Engine, o => o.Name == "Cash" && o.Transform.Parent == null));
    }

    [Fact]
    public void A_pile_never_holds_less_than_nothing_after_a_frame()
    {
        var game = Launch();
        _pile.currentQuantity = -35f;

        game.RunFrames(1);

        Assert.Equal(0f, _pile.currentQuantity);
        Assert.Equal(0, Shown());
    }

    /// <summary>Pays a bill into a pile the way a checkout does: one bundle a frame, each landing 0.5 s later on the pile's next slot.</summary>
    private sealed class Payer : Behaviour
    {
        public readonly List<Vector3> Landings = new();

        public static Payer Create(Scene s, Vector3 at)
        {
            var go = s.CreateObject("Counter");
            go.Transform.Position = at;
            return go.AddComponent<Payer>();
        }

        public void Pay(MoneyPiile pile, int bundles, float each) => StartSequence(Bundles(pile, bundles, each));

        private IEnumerator<Wait> Bundles(MoneyPiile pile, int bundles, float each)
        {
            for (int k = 0; k < bundles; k++)
            {
                yield return Wait.NextFrame;
                var bundle = Instantiate(TownTemplates.CashBundle, Transform.Position, Quaternion.Identity);
                // Claiming the slot at take-off sends bundles that are in the air together to
                // different slots; nextPos is valid for this bundle only after the call.
                pile.UpdateNextPos(true);
                var target = pile.nextPos;
                // Bundle and target are declared inside the loop, so each callback keeps its own
                // pair. The position is noted before the bundle is destroyed.
                bundle.Transform.DOJump(target, 1.5f, 1, 0.5f).OnComplete(() =>
                {
                    Landings.Add(bundle.Transform.Position);
                    Destroy(bundle);
                    pile.currentQuantity += each;
                });
            }
        }
    }
}
