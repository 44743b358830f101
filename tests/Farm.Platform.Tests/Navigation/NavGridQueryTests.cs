/*
 * Checks the two point queries of NavGrid: NearestPoint, which moves a point to walkable ground
 * within a search distance, and Raycast, which follows a straight line until something blocks it.
 * Both work on the ground plane and return hits at Y = 0. Obstacles block whole cells, so results
 * are compared with exact geometry give or take a cell diagonal. Raycast returns true when the
 * line is blocked, not when it is clear.
 */
namespace Farm.Platform.Tests.Navigation;

public class NavGridQueryTests
{
    /// <summary>
    /// Slack for results measured against exact shapes: the edge of a blocked cell may lie up to
    /// this far beyond the grown footprint.
    /// </summary>
    private static readonly float CellDiagonal = NavFixture.Cell * MathF.Sqrt(2f);

    // A wall from x = 9.5 to 10.5; with the radius it blocks the cells from x = 9 to x = 11.
    private static readonly Footprint Wall = Footprint.Box(10f, 10f, 0.5f, 4f);

    /// <summary>
    /// The second and third rows are opposite corners of the area, so its borders at 0 and 20 count
    /// as walkable.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 4f)]
    [InlineData(0f, 2f, 0f)]
    [InlineData(20f, -1f, 20f)]
    public void A_walkable_point_is_its_own_nearest_point(float x, float y, float z)
    {
        var grid = NavFixture.With(Wall);

        Assert.True(grid.NearestPoint(new Vector3(x, y, z), 1f, out var hit));

        Assert.Equal(new Vector3(x, 0f, z), hit);
    }

    /// <summary>
    /// The distances include an agent radius of 0.3. From the middle of the first box that is 2 +
    /// 0.3; from x = 11.5 it is 12 - 11.5 + 0.3 = 0.8. The rotated box is left over its short half
    /// extent of 1, and the circle's point sits 0.5 off centre, giving 1.5 + 0.3 - 0.5.
    /// </summary>
    public static TheoryData<Footprint, Vector3, float> PointsInside() => new()
    {
        // Footprint, point inside it, distance from the point to the grown edge.
        { Footprint.Box(10f, 10f, 2f, 2f), new Vector3(10f, 0f, 10f), 2.3f },
        { Footprint.Box(10f, 10f, 2f, 2f), new Vector3(11.5f, 1f, 10.4f), 0.8f },
        { Footprint.Box(10f, 10f, 2f, 1f, 0.5f), new Vector3(10f, 0f, 10f), 1.3f },
        { Footprint.Circle(10f, 10f, 1.5f), new Vector3(10.3f, 0f, 9.6f), 1.3f },
    };

    [Theory]
    [MemberData(nameof(PointsInside))]
    public void A_point_inside_an_obstacle_comes_out_at_its_edge(Footprint footprint, Vector3 point, float escape)
    {
        var grid = NavFixture.With(footprint);

        Assert.True(grid.NearestPoint(point, 10f, out var hit));

        Assert.True(grid.IsWalkable(hit));
        Assert.Equal(0f, hit.Y);
        // The hit must clear the footprint by the radius without overshooting, while the last
        // check limits how far the point was moved. Together they rule out a clear point on the
        // wrong side of the obstacle.
        Assert.InRange(footprint.DistanceTo(hit), grid.AgentRadius - 1e-3f, grid.AgentRadius + CellDiagonal);
        // Flattened first, because the hit lies at Y = 0 and a height of 1 would lengthen the
        // measured distance.
        var ground = new Vector3(point.X, 0f, point.Z);
        Assert.InRange(Vector3.Distance(ground, hit), escape - 1e-3f, escape + CellDiagonal);
    }

    /// <summary>
    /// Each axis is clamped on its own: a coordinate already inside the area, such as 7.3, is kept.
    /// The 1e7 row makes sure that a point very far away still works.
    /// </summary>
    [Theory]
    [InlineData(-3f, 7.3f, 0f, 7.3f)]
    [InlineData(25f, -2f, 20f, 0f)]
    [InlineData(1e7f, 1e7f, 20f, 20f)]
    public void A_point_off_the_grid_comes_in_at_the_nearest_edge(float x, float z, float edgeX, float edgeZ)
    {
        var grid = NavFixture.Open();

        Assert.True(grid.NearestPoint(new Vector3(x, 0f, z), float.PositiveInfinity, out var hit));

        Assert.True(grid.IsWalkable(hit));
        Assert.Equal(edgeX, hit.X, 0.01f);
        Assert.Equal(edgeZ, hit.Z, 0.01f);
    }

    [Fact]
    public void Nothing_is_found_beyond_the_search_distance()
    {
        var grid = NavFixture.With(Footprint.Box(10f, 10f, 2f, 2f));
        var point = new Vector3(10f, 1f, 10f);

        // Leaving the box from its middle takes at least 2.3, so a limit of 2 fails and 3
        // succeeds. On failure the hit is the query point dropped to the ground.
        Assert.False(grid.NearestPoint(point, 2f, out var hit));
        Assert.Equal(new Vector3(10f, 0f, 10f), hit);
        Assert.True(grid.NearestPoint(point, 3f, out _));
    }

    [Fact]
    public void A_fully_blocked_grid_has_no_nearest_point()
    {
        var grid = NavFixture.With(Footprint.Box(10f, 10f, 11f, 11f));

        // Even with no distance limit the search has to end and report failure.
        Assert.False(grid.NearestPoint(new Vector3(3f, 0f, 3f), float.PositiveInfinity, out _));
    }

    [Fact]
    public void A_clear_line_reaches_its_end()
    {
        var grid = NavFixture.With(Wall);
        var to = new Vector3(17f, 4f, 3f);

        Assert.False(grid.Raycast(new Vector3(3f, 0f, 3f), to, out var hit));

        Assert.Equal(new Vector3(17f, 0f, 3f), hit);
    }

    /// <summary>
    /// Head-on from both sides, at a slant, along the wall's length, and finally out of the area:
    /// the border at x = 20 blocks a line just as an obstacle does.
    /// </summary>
    [Theory]
    [InlineData(3f, 10f, 17f, 10f)]
    [InlineData(17f, 10f, 3f, 10f)]
    [InlineData(4f, 3f, 16f, 13.7f)]
    [InlineData(10f, 18f, 10f, 2f)]
    [InlineData(15f, 5f, 25f, 5f)]
    public void A_blocked_line_stops_on_the_last_walkable_point(float fromX, float fromZ, float toX, float toZ)
    {
        var grid = NavFixture.With(Footprint.Box(10f, 10f, 0.5f, 4f), Footprint.Box(13f, 13f, 1f, 1f));
        var from = new Vector3(fromX, 0f, fromZ);
        var to = new Vector3(toX, 0f, toZ);

        Assert.True(grid.Raycast(from, to, out var hit));

        Assert.True(grid.IsWalkable(hit), $"{hit} is not walkable");
        // One centimetre further along the line must be blocked, so a ray that stops too early
        // fails here.
        Assert.False(grid.IsWalkable(hit + Vector3.Normalize(to - from) * 0.01f), $"nothing blocks just past {hit}");
        // The two parts add up to the whole only if the hit lies on the segment between the ends.
        Assert.Equal(Vector3.Distance(from, to), Vector3.Distance(from, hit) + Vector3.Distance(hit, to), 3);
    }

    [Fact]
    public void A_line_from_inside_an_obstacle_is_blocked_where_it_starts()
    {
        var grid = NavFixture.With(Wall);
        var from = new Vector3(10f, 2f, 10f);

        // The line heads out of the wall, yet it is blocked at once: unlike FindPath, Raycast does
        // not move its start to walkable ground.
        Assert.True(grid.Raycast(from, new Vector3(3f, 0f, 10f), out var hit));

        Assert.Equal(new Vector3(10f, 0f, 10f), hit);
    }

    /// <summary>
    /// The first two rows pass through (3, 3) between the blocked cells. The third crosses the open
    /// corner (1, 1), and the fourth crosses (4, 2) and (5, 1), where the cells on both sides are
    /// free.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3.5f, 3.5f, 2.5f, true)]
    [InlineData(2.25f, 3.75f, 3.75f, 2.25f, true)]
    [InlineData(0.5f, 0.5f, 1.5f, 1.5f, false)]
    [InlineData(3.5f, 2.5f, 5.5f, 0.5f, false)]
    public void A_line_through_a_cell_corner_needs_both_side_cells_open(float fromX, float fromZ, float toX, float toZ, bool blocked)
    {
        // Two cells touching only at the corner (3, 3).
        var grid = new NavGrid(0f, 0f, 6f, 6f, 1f, 0f);
        grid.AddBox(new Vector3(2.5f, 0f, 2.5f), new Vector3(0.5f, 1f, 0.5f));
        grid.AddBox(new Vector3(3.5f, 0f, 3.5f), new Vector3(0.5f, 1f, 0.5f));

        Assert.Equal(blocked, grid.Raycast(new Vector3(fromX, 0f, fromZ), new Vector3(toX, 0f, toZ), out _));
    }
}
