/*
 * Checks the bot's path planner from two sides. The first class plans twice with one
 * BotPathfinder, changing at most one input in between, and demands the same answer as a planner
 * that has never been used, so nothing remembered from the first call may leak into the second.
 * The second class builds small yards and examines the corners themselves: the straight lines
 * between them must keep off blocked cells and piles, and their total length must stay close to
 * that of the grid's own path search.
 */
namespace Farm.Tests.Autoplay;

public sealed class BotPathfinderTests
{
    // A yard with a wall to go round and a shed, the walk from its west side to its east side.
    private static NavGrid Yard()
    {
        var grid = new NavGrid(0f, 0f, 30f, 20f);
        grid.AddBox(new Vector3(12f, 0f, 9f), new Vector3(0.5f, 1f, 7f));
        grid.AddBox(new Vector3(21f, 0f, 14f), new Vector3(2f, 1f, 1.5f));
        return grid;
    }

    private static readonly Vector3 West = new(3f, 0f, 8f);
    private static readonly Vector3 East = new(27f, 0f, 10f);
    /// <summary>
    /// Both piles measure 2 by 1 by 2, so swapping one for the other changes neither the number of
    /// piles nor their size, only the place.
    /// </summary>
    private static readonly Aabb PileOnTheWay = new(new Vector3(14f, 0f, 16f), new Vector3(16f, 1f, 18f));
    private static readonly Aabb PileAside = new(new Vector3(4f, 0f, 1f), new Vector3(6f, 1f, 3f));

    /// <summary>
    /// Names the one input that differs between the first and the second plan; the goal stays the
    /// same throughout.
    /// </summary>
    public enum Change
    {
        Nothing,
        OtherPiles,
        NoPiles,
        StartInTheNextCell,
        WiderBody,
        WallMoved,
    }

    [Theory]
    [InlineData(Change.Nothing)]
    [InlineData(Change.OtherPiles)]
    [InlineData(Change.NoPiles)]
    [InlineData(Change.StartInTheNextCell)]
    [InlineData(Change.WiderBody)]
    [InlineData(Change.WallMoved)]
    public void A_plan_made_again_is_the_one_a_fresh_planner_makes(Change change)
    {
        var grid = Yard();
        var planner = new BotPathfinder();
        var first = new List<Vector3>();
        // Gives the planner a history. Its corners are compared only in the case where nothing
        // changes.
        planner.Plan(grid, West, East, [PileOnTheWay], first);

        var start = West;
        List<Aabb> piles = [PileOnTheWay];
        var clearance = 0;
        switch (change)
        {
            case Change.OtherPiles:
                piles = [PileAside];
                break;
            case Change.NoPiles:
                piles = [];
                break;
            case Change.StartInTheNextCell:
                // One cell along x is enough to put the start in a neighbouring cell while the
                // rest of the input stays equal.
                start += new Vector3(grid.CellSize, 0f, 0f);
                break;
            case Change.WiderBody:
                clearance = 2;
                break;
            case Change.WallMoved:
                // Adds a further box to the same grid object, so the planner is handed a grid it
                // has already seen but whose contents differ.
                grid.AddBox(new Vector3(12f, 0f, 1f), new Vector3(0.5f, 1f, 1f));
                break;
        }

        var again = new List<Vector3>();
        var reached = planner.Plan(grid, start, East, piles, again, clearance);
        // A planner without a past sets the standard. The reached flag, the corners and
        // LastExpanded must all match it, so a repeated plan has to report the same expansion
        // figure as a fresh search.
        var fresh = new BotPathfinder();
        var expected = new List<Vector3>();
        var expectedReached = fresh.Plan(grid, start, East, piles, expected, clearance);

        Assert.Equal(expectedReached, reached);
        Assert.Equal(expected, again);
        Assert.Equal(fresh.LastExpanded, planner.LastExpanded);
        // The second call passes a clearance of 0 and a new list holding an equal pile, where the
        // first left the clearance out; neither may alter the corners.
        if (change == Change.Nothing)
            Assert.Equal(first, again);
    }
}

public sealed class BotPathfinderLineTests
{
    public enum Yard
    {
        WallAndShed,
        Maze,
        PilesInTheWay,
        WideBodyThroughAGate,
    }

    /// <summary>
    /// Returns everything Plan needs for one yard. The two ends are shared by the yards, so only
    /// obstacles, piles and clearance vary; piles stay empty and clearance 0 unless a case sets
    /// them.
    /// </summary>
    private static (NavGrid Grid, Vector3 From, Vector3 To, List<Aabb> Piles, int Clearance) Build(Yard yard)
    {
        var grid = new NavGrid(0f, 0f, 30f, 20f);
        List<Aabb> piles = [];
        var clearance = 0;
        switch (yard)
        {
            case Yard.WallAndShed:
                grid.AddBox(new Vector3(12f, 0f, 9f), new Vector3(0.5f, 1f, 7f));
                grid.AddBox(new Vector3(21f, 0f, 14f), new Vector3(2f, 1f, 1.5f));
                break;
            case Yard.Maze:
                for (var i = 0; i < 5; i++)
                    grid.AddBox(new Vector3(5f + i * 5f, 0f, i % 2 == 0 ? 7f : 13f), new Vector3(0.5f, 1f, 7f));
                break;
            case Yard.PilesInTheWay:
                grid.AddBox(new Vector3(15f, 0f, 4f), new Vector3(0.5f, 1f, 4f));
                // The straight way from (2, 10) to (28, 10.5) is at z of about 10.1 by the first
                // pile, which spans z 8 to 12, and about 10.3 by the second, which spans 6 to 14,
                // so the plan has to bend round both.
                piles = [new Aabb(new Vector3(8f, 0f, 8f), new Vector3(11f, 1f, 12f)), new Aabb(new Vector3(18f, 0f, 6f), new Vector3(21f, 1f, 14f))];
                break;
            case Yard.WideBodyThroughAGate:
                grid.AddBox(new Vector3(15f, 0f, 5f), new Vector3(0.5f, 1f, 5f));
                grid.AddBox(new Vector3(15f, 0f, 16.5f), new Vector3(0.5f, 1f, 3.5f));
                clearance = 2;
                break;
        }

        return (grid, new Vector3(2f, 0f, 10f), new Vector3(28f, 0f, 10.5f), piles, clearance);
    }

    // The farmer walks the pulled lines straight: none may cross a blocked cell or a pile it does not mean to take from.
    [Theory]
    [InlineData(Yard.WallAndShed)]
    [InlineData(Yard.Maze)]
    [InlineData(Yard.PilesInTheWay)]
    [InlineData(Yard.WideBodyThroughAGate)]
    public void Pulled_lines_keep_off_obstacles_and_piles(Yard yard)
    {
        var (grid, from, to, piles, clearance) = Build(yard);
        var corners = new List<Vector3>();
        Assert.True(new BotPathfinder().Plan(grid, from, to, piles, corners, clearance));

        for (var k = 0; k + 1 < corners.Count; k++)
        {
            var a = corners[k];
            var b = corners[k + 1];
            // Steps of at most a tenth of a cell, so a line that clips a blocked cell is unlikely
            // to slip between samples: a piece 3 cells long gets about 30 steps. The loop includes
            // both ends, so the corners are tested too.
            var samples = (int)MathF.Ceiling(Vector3.Distance(a, b) / (grid.CellSize * 0.1f));
            for (var i = 0; i <= samples; i++)
            {
                var p = Vector3.Lerp(a, b, i / (float)samples);
                Assert.True(grid.TryGetCell(p, out var x, out var z));
                Assert.True(grid.IsCellWalkable(x, z), $"line {k} crosses a blocked cell at {p}");
                foreach (var pile in piles)
                {
                    // Height is ignored and the border counts as inside, so a line that merely
                    // touches a pile's edge fails as well.
                    var inside = p.X >= pile.Min.X && p.X <= pile.Max.X && p.Z >= pile.Min.Z && p.Z <= pile.Max.Z;
                    Assert.False(inside, $"line {k} crosses a pile at {p}");
                }
            }
        }
    }

    // The open list must hand out the cheapest cell each time, or the plan wanders: on ground with nothing to keep clear
    // of, the walk is about as long as the shortest way the grid's own search finds.
    [Theory]
    [InlineData(Yard.WallAndShed)]
    [InlineData(Yard.Maze)]
    public void A_plan_is_about_as_long_as_the_shortest_way(Yard yard)
    {
        // Piles and clearance are dropped because these two yards leave them empty and zero.
        // FindPath is given neither, so the lengths are comparable only in such yards.
        var (grid, from, to, _, _) = Build(yard);
        var corners = new List<Vector3>();
        Assert.True(new BotPathfinder().Plan(grid, from, to, [], corners));
        var shortest = new List<Vector3>();
        // A path that stopped short would make a meaningless yardstick, so completeness is
        // asserted before the lengths are compared.
        Assert.Equal(NavPathStatus.Complete, grid.FindPath(from, to, shortest));

        // For a shortest way of 30 the plan may measure 28.5 to 33, which leaves room for the two
        // searches to place their corners differently.
        Assert.InRange(Length(corners), Length(shortest) * 0.95f, Length(shortest) * 1.1f);
    }

    /// <summary>
    /// Sums the pieces between neighbouring corners; a list with one corner or none gives 0.
    /// </summary>
    private static float Length(List<Vector3> corners)
    {
        var length = 0f;
        for (var i = 1; i < corners.Count; i++)
            length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }
}
