/*
 * Checks where a transform stands at chosen moments of a move, and what the bare ease functions
 * return. Each motion test builds its own TweenFixture, places objects, starts tweens and then
 * advances time with Run, whose calls add up, so an assertion after 0.25 and another 0.25 sees the
 * state at half a second. Linear ease is set where a mid-way position has to equal the plain share
 * of time. The last two tests need no fixture: they call Eases.Evaluate directly, fed by EaseTable
 * and AllEases.
 */
namespace Farm.Platform.Tests;

/// <summary>The shapes of the moves: paths, jumps, turns, single axes, eases.</summary>
public class TweenMotionTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The three points mirror each other about x = 2, so both halves of a curve through them are
    /// equally long and P1 lies at exactly half the distance.
    /// </summary>
    private static readonly Vector3 P0 = new(0f, 0f, 0f);
    private static readonly Vector3 P1 = new(2f, 3f, 0f);
    private static readonly Vector3 P2 = new(4f, 0f, 0f);

    [Fact]
    public void A_three_point_path_passes_its_middle_point_and_ends_exactly_on_its_target()
    {
        var f = new TweenFixture();
        var item = f.Make("item", P0);
        bool done = false;
        item.DOPath([P0, P1, P2], 1f, PathType.CatmullRom, PathMode.Full3D, 10).SetEase(Ease.Linear).OnComplete(() => done = true);

        f.Run(0.25f);
        Assert.True(item.Position.Y > 1f, "the curve rises towards the middle point");
        f.Run(0.25f);
        Assert.Equal(0f, Vector3.Distance(P1, item.Position), Tolerance);
        f.Run(0.5f);
        Assert.True(done);
        // The end is compared without a tolerance: a finished path must land on the target itself,
        // not on a rounded point of the curve.
        Assert.Equal(P2, item.Position);
    }

    [Fact]
    public void The_ease_of_a_path_applies_to_the_distance_travelled_along_it()
    {
        var f = new TweenFixture();
        var linear = f.Make("linear", P0);
        var eased = f.Make("eased", P0);
        linear.DOPath([P1, P2], 1f).SetEase(Ease.Linear);
        eased.DOPath([P1, P2], 1f).SetEase(Ease.OutQuad);

        // Out-quad has covered three quarters of the way at half time.
        f.Run(0.5f);
        var easedAtHalf = eased.Position;
        // Out-quad at 0.5 gives 1 - 0.5 * 0.5 = 0.75, so the linear twin needs 0.75 seconds to
        // reach the same spot. The eased position was stored first because this run moves both
        // objects on.
        f.Run(0.25f);
        Assert.Equal(0f, Vector3.Distance(linear.Position, easedAtHalf), 1e-3f);
    }

    /// <summary>
    /// In XY both legs measure about 141, so half the progress is the middle point. With Z counted,
    /// the second leg is at least 331 long, half of the total lies beyond the first leg, and the
    /// icon has already passed the middle.
    /// </summary>
    [Theory]
    [InlineData(PathMode.Sidescroller2D, true)]
    [InlineData(PathMode.Full3D, false)]
    public void A_flat_path_mode_spreads_the_progress_by_the_length_in_its_plane(PathMode mode, bool atMiddleOnTime)
    {
        // Symmetric in XY, lopsided in Z: only a mode that ignores Z reaches the middle point at half time.
        var f = new TweenFixture();
        var icon = f.Make("icon", new Vector3(0f, 0f, 0f));
        var middle = new Vector3(100f, 100f, 0f);
        icon.DOPath([middle, new Vector3(200f, 0f, 300f)], 1f, PathType.CatmullRom, mode).SetEase(Ease.Linear);

        f.Run(0.5f);
        float offXY = Vector2.Distance(new Vector2(middle.X, middle.Y), new Vector2(icon.Position.X, icon.Position.Y));
        Assert.Equal(atMiddleOnTime, offXY < 0.01f);
    }

    [Fact]
    public void A_local_path_follows_the_parent()
    {
        var f = new TweenFixture();
        var parent = f.Make("parent", new Vector3(10f, 0f, 0f));
        var child = f.Make("child");
        child.SetParent(parent, worldPositionStays: false);
        child.DOLocalPath([P1, P2], 1f, PathType.Linear);

        f.Run(0.5f);
        // Moving the parent halfway shows that the path is kept in local space: the child still
        // ends at local (4, 0, 0), which is 20 + 4 = 24 in the world. A path fixed in world space
        // at the start would miss both values.
        parent.Position = new Vector3(20f, 0f, 0f);
        f.Run(0.5f);
        Assert.Equal(P2, child.LocalPosition);
        Assert.Equal(new Vector3(24f, 0f, 0f), child.Position);
    }

    /// <summary>
    /// Two hops share one second, so each lasts half of it. At 0.625 the second hop is a quarter
    /// done: its height is 4 * 2 * 0.25 * 0.75 = 1.5, while x has covered 0.625 * 4 = 2.5.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f, 2f)]
    [InlineData(0.5f, 2f, 0f)]
    [InlineData(0.75f, 3f, 2f)]
    [InlineData(0.625f, 2.5f, 1.5f)]
    [InlineData(1f, 4f, 0f)]
    public void A_jump_rises_by_its_power_at_the_middle_of_each_hop(float seconds, float x, float y)
    {
        var f = new TweenFixture();
        var frog = f.Make("frog");
        frog.DOJump(new Vector3(4f, 0f, 0f), 2f, 2, 1f).SetEase(Ease.Linear);

        f.Run(seconds);
        Assert.Equal(x, frog.Position.X, Tolerance);
        Assert.Equal(y, frog.Position.Y, Tolerance);
    }

    [Fact]
    public void An_eased_jump_bends_the_whole_progress()
    {
        var f = new TweenFixture();
        var pad = f.Make("pad");
        pad.DOJump(new Vector3(0f, 0.5f, 0f), 1f, 1, 1f).SetEase(Ease.OutQuad);

        // At a quarter of the time out-quad has done 7/16 of the jump: base 0.21875 plus the hop 4·p·(1 − p).
        f.Run(0.25f);
        float p = 7f / 16f;
        Assert.Equal(0.5f * p + 4f * p * (1f - p), pad.Position.Y, Tolerance);
    }

    [Fact]
    public void Beyond_360_makes_a_full_turn_where_the_shortest_way_stands_still()
    {
        var f = new TweenFixture();
        var wheel = f.Make("wheel");
        var still = f.Make("still");
        wheel.EulerAngles = new Vector3(0f, 0f, 30f);
        still.EulerAngles = new Vector3(0f, 0f, 30f);
        // 390 degrees is the same orientation as 30, so the shortest way has nothing to turn,
        // while FastBeyond360 keeps the whole 360 and passes 30 + 90 = 120 after a quarter.
        var turn = wheel.EulerAngles + new Vector3(0f, 0f, 360f);
        wheel.DORotate(turn, 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        still.DORotate(turn, 1f).SetEase(Ease.Linear);

        f.Run(0.25f);
        Assert.Equal(120f, wheel.EulerAngles.Z, 1e-2f);
        f.Run(0.25f);
        Assert.Equal(210f, wheel.EulerAngles.Z, 1e-2f);
        Assert.Equal(0f, Rotations.Angle(still.Rotation, Rotations.FromEuler(0f, 0f, 30f)), 1e-2f);
        f.Run(0.5f);
        // Compared as an angle between rotations, since a full turn may be read back as 30 or as
        // an equal angle.
        Assert.Equal(0f, Rotations.Angle(wheel.Rotation, Rotations.FromEuler(0f, 0f, 30f)), 1e-2f);
    }

    [Fact]
    public void The_shortest_way_turns_through_the_smaller_angle()
    {
        var f = new TweenFixture();
        var head = f.Make("head");
        // From 0 to 270 the short way is 90 degrees backward, so half of it is -45, read as 315.
        // The long way would show 135.
        head.DOLocalRotate(new Vector3(0f, 270f, 0f), 1f).SetEase(Ease.Linear);

        f.Run(0.5f);
        Assert.Equal(315f, head.LocalEulerAngles.Y, 1e-2f);
    }

    [Fact]
    public void Single_axis_and_relative_moves_leave_the_other_axes_alone()
    {
        var f = new TweenFixture();
        var bed = f.Make("bed", new Vector3(1f, 2f, 3f));
        var cart = f.Make("cart", new Vector3(1f, 2f, 3f));
        bed.DOLocalMoveY(5f, 0.5f);
        // SetRelative turns the end value into an offset from the start: (1, 2, 3) + (1, 1, 1) =
        // (2, 3, 4).
        cart.DOMove(new Vector3(1f, 1f, 1f), 0.5f).SetRelative();

        f.Run(0.5f);
        Assert.Equal(new Vector3(1f, 5f, 3f), bed.LocalPosition);
        Assert.Equal(new Vector3(2f, 3f, 4f), cart.Position);
    }

    /// <summary>
    /// Rows are ease, progress and expected value. The back eases leave the range 0 to 1 and mirror
    /// each other: 1 - 1.0876975 = -0.0876975. Flash goes up, down and up again in thirds, so at
    /// 0.5 it is halfway down; OutFlash bends each third by out-quad, which leaves 1 - 0.75 = 0.25
    /// there.
    /// </summary>
    public static TheoryData<Ease, float, float> EaseTable => new()
    {
        { Ease.Linear, 0.5f, 0.5f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.5f, 0.5f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InOutSine, 0.25f, (1f - MathF.Cos(MathF.PI / 4f)) / 2f },
        { Ease.InOutSine, 0.5f, 0.5f },
        { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.InBack, 0.5f, -0.0876975f },
        { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.OutBounce, 1f / 2.75f, 1f },
        { Ease.Flash, 1f / 3f, 1f },
        { Ease.Flash, 0.5f, 0.5f },
        { Ease.OutFlash, 0.5f, 0.25f },
        { Ease.OutFlash, 1f / 6f, 0.75f },
        { Ease.SmoothStep, 0.25f, 0.15625f },
    };

    [Theory]
    [MemberData(nameof(EaseTable))]
    public void Ease_values_in_the_middle(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 1e-5f);

    /// <summary>
    /// Built from the enum itself, so an ease added later is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    /// <summary>
    /// The ends are exact because finished tweens are compared with their targets without
    /// tolerance. Progress below 0 or above 1 is held at the nearer end, and NaN counts as 0, so it
    /// cannot spread into a position.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1_even_outside_the_range(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        Assert.Equal(0f, Eases.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Eases.Evaluate(ease, 2f));
        Assert.Equal(0f, Eases.Evaluate(ease, float.NaN));
    }
}
