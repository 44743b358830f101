/*
 * Checks the corner lists that NavGrid.FindPath writes and the status it returns, on small grids
 * with known obstacles. A test builds a grid, mostly through NavFixture, asks for a path and
 * compares the corners with a bound or point worked out by hand. Complete means the path ends at
 * the destination or at the walkable point standing in for it, Partial that it ends at the nearest
 * reachable point, and Invalid that there is no path.
 */
namespace Farm.Platform.Tests.Navigation;

public class NavGridPathTests
{
    private static readonly Vector3 West = new(3f, 0f, 10f);
    private static readonly Vector3 East = new(17f, 0f, 10f);
    private static readonly Footprint Wall = Footprint.Box(10f, 10f, 0.5f, 4f);

    /// <summary>
    /// Output list handed to FindPath, which replaces the contents rather than appending. xUnit
    /// creates a new instance per test case, so no corners leak between tests.
    /// </summary>
    private readonly List<Vector3> _corners = new();

    [Theory]
    [InlineData(1f, 1f, 19f, 19f)]
    [InlineData(2.3f, 17.1f, 15.8f, 3.4f)]
    [InlineData(0f, 0f, 20f, 0f)]
    [InlineData(5f, 5f, 5.1f, 5f)]
    public void In_open_ground_a_path_is_one_straight_segment(float fromX, float fromZ, float toX, float toZ)
    {
        var grid = NavFixture.With(Footprint.Circle(10f, 17f, 0.5f));

        // The heights 1.5 and -2 must not survive: corners are expected at Y = 0. The circle at
        // (10, 17) lies off all four lines, so the grid holds an obstacle that must not bend the
        // path.
        var status = grid.FindPath(new Vector3(fromX, 1.5f, fromZ), new Vector3(toX, -2f, toZ), _corners);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal([new Vector3(fromX, 0f, fromZ), new Vector3(toX, 0f, toZ)], _corners);
    }

    /// <summary>
    /// Each entry is one set of footprints lying across the line z = 10 between West and East, so
    /// the straight path is never available. Box takes centre, half extents and an optional angle
    /// in radians.
    /// </summary>
    public static TheoryData<Footprint[]> Blockers() => new()
    {
        new[] { Wall },
        new[] { Footprint.Box(10f, 10f, 0.5f, 4f, 0.6f) },
        new[] { Footprint.Box(10f, 10f, 2f, 2f, MathF.PI / 4f) },
        new[] { Footprint.Circle(10f, 10f, 3f) },
        new[] { Footprint.Circle(10f, 10.5f, 1f) },
        // A cup open towards the start, the trap a greedy walker falls into.
        new[] { Footprint.Box(11f, 10f, 0.5f, 3f), Footprint.Box(9f, 13f, 2.5f, 0.5f), Footprint.Box(9f, 7f, 2.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_path_around_obstacles_keeps_clear_and_takes_no_long_detour(Footprint[] footprints)
    {
        var grid = NavFixture.With(footprints);

        var status = grid.FindPath(West, East, _corners);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(West, _corners[0]);
        Assert.Equal(East, _corners[^1]);
        // More than two corners means the path bends; two would be the blocked straight line.
        Assert.True(_corners.Count > 2);
        NavFixture.AssertStaysClear(grid, _corners, footprints);

        // Bound: straight on, then half way round a circle holding every grown footprint and a cell more.
        var hull = 0f;
        foreach (var f in footprints)
        {
            // The farthest point of a box from its own centre is a corner, at half the diagonal
            // whatever its rotation. For the cup's side boxes that gives 3.16 to the centre plus
            // 2.55, so 5.71 before the radius and cell are added.
            var own = f.IsCircle ? f.Radius : new Vector2(f.HalfExtents.X, f.HalfExtents.Z).Length();
            hull = MathF.Max(hull, Vector3.Distance(f.Center, new Vector3(10f, 0f, 10f)) + own);
        }

        hull += grid.AgentRadius + grid.CellSize * MathF.Sqrt(2f);
        // The circle replaces 2 * hull of the straight 14 by half its circumference, so the detour
        // may cost about 1.14 * hull.
        var bound = Vector3.Distance(West, East) - 2f * hull + MathF.PI * hull;
        Assert.InRange(NavFixture.Length(_corners), Vector3.Distance(West, East), bound);
    }

    [Fact]
    public void A_path_round_a_wall_is_close_to_the_shortest_one()
    {
        var grid = NavFixture.With(Wall);

        grid.FindPath(West, East, _corners);

        // Shortest with exact clearance: over the wall's top corners grown by the radius. The grid may add
        // up to a cell diagonal of margin at each corner.
        static float Over(float margin)
        {
            // Growing the wall moves its top left corner out by the margin on both axes. The path
            // is symmetric, so its length is twice the slanted leg plus the wall's width of 1 and
            // two margins. A margin of 0.3 gives the corner (9.2, 14.3) and about 2 * 7.55 + 1.6 =
            // 16.7.
            var corner = new Vector3(9.5f - margin, 0f, 14f + margin);
            return 2f * Vector3.Distance(West, corner) + 1f + 2f * margin;
        }

        var r = grid.AgentRadius;
        Assert.InRange(NavFixture.Length(_corners), Over(r) - 1e-3f, Over(r + grid.CellSize * MathF.Sqrt(2f)));
    }

    [Fact]
    public void A_path_never_squeezes_between_two_diagonal_obstacles()
    {
        // With cell size 1 and radius 0, each box fills exactly one cell and they touch only at
        // (3, 3). The straight line from start to goal runs through that point, so the path has to
        // go round one of the boxes.
        var grid = new NavGrid(0f, 0f, 6f, 6f, 1f, 0f);
        grid.AddBox(new Vector3(2.5f, 0f, 2.5f), new Vector3(0.5f, 1f, 0.5f));
        grid.AddBox(new Vector3(3.5f, 0f, 3.5f), new Vector3(0.5f, 1f, 0.5f));

        var status = grid.FindPath(new Vector3(2.5f, 0f, 3.5f), new Vector3(3.5f, 0f, 2.5f), _corners);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.True(_corners.Count > 2);
        NavFixture.AssertStaysClear(grid, _corners);
    }

    [Fact]
    public void A_start_inside_an_obstacle_is_moved_out_first()
    {
        var grid = NavFixture.With(Wall);

        var status = grid.FindPath(new Vector3(10.2f, 0f, 10f), East, _corners);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.True(grid.IsWalkable(_corners[0]));
        // Blocked cells span x = 9 to 11, so from 10.2 the east side is nearer (0.8 against 1.2).
        // The start comes out just past 11 with its z unchanged.
        Assert.InRange(_corners[0].X, 11f, 11f + 0.01f);
        Assert.Equal(10f, _corners[0].Z, 0.01f);
        // The moved point replaces the original start instead of following it, and from there the
        // way east is open.
        Assert.Equal([_corners[0], East], _corners);
    }

    [Fact]
    public void A_destination_inside_an_obstacle_is_replaced_by_the_nearest_walkable_point()
    {
        var grid = NavFixture.With(Wall);
        var destination = new Vector3(9.9f, 0f, 10f);
        // FindPath must settle on the same point as this query, compared exactly below, so the two
        // have to keep sharing one notion of nearest.
        Assert.True(grid.NearestPoint(destination, 5f, out var nearest));

        var status = grid.FindPath(West, destination, _corners);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(nearest, _corners[^1]);
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var grid = NavFixture.With(NavFixture.Pen);
        // The goal itself is walkable, so the Partial result comes from the pen's walls and not
        // from a blocked destination, which would be replaced and still give Complete.
        Assert.True(grid.IsWalkable(NavFixture.InsidePen));

        var status = grid.FindPath(new Vector3(3f, 0f, 3f), NavFixture.InsidePen, _corners);

        Assert.Equal(NavPathStatus.Partial, status);
        NavFixture.AssertStaysClear(grid, _corners, NavFixture.Pen);
        // The first open row above the top wall starts at z = 13, straight over the destination.
        Assert.Equal(10f, _corners[^1].X, 0.01f);
        Assert.Equal(13f, _corners[^1].Z, 0.01f);
    }

    [Fact]
    public void Removing_an_obstacle_reopens_the_straight_path()
    {
        var grid = NavFixture.Open();
        var wall = Wall.AddTo(grid);
        grid.FindPath(West, East, _corners);
        // Proves the wall did block the line, so the straight path below can only come from its
        // removal.
        Assert.True(_corners.Count > 2);

        grid.RemoveObstacle(wall);
        grid.FindPath(West, East, _corners);

        Assert.Equal([West, East], _corners);
    }

    [Fact]
    public void A_grid_with_nothing_walkable_gives_no_path()
    {
        // Half extents of 11 cover -1 to 21 on both axes, more than the whole area.
        var grid = NavFixture.With(Footprint.Box(10f, 10f, 11f, 11f));
        // A leftover corner, so the empty list at the end shows that a failed search clears old
        // results too.
        _corners.Add(Vector3.One);

        var status = grid.FindPath(West, East, _corners);

        Assert.Equal(NavPathStatus.Invalid, status);
        Assert.Empty(_corners);
    }
}
