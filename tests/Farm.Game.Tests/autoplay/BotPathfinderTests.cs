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
    private static readonly Aabb PileOnTheWay = new(new Vector3(14f, 0f, 16f), new Vector3(16f, 1f, 18f));
    private static readonly Aabb PileAside = new(new Vector3(4f, 0f, 1f), new Vector3(6f, 1f, 3f));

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
                start += new Vector3(grid.CellSize, 0f, 0f);
                break;
            case Change.WiderBody:
                clearance = 2;
                break;
            case Change.WallMoved:
                grid.AddBox(new Vector3(12f, 0f, 1f), new Vector3(0.5f, 1f, 1f));
                break;
        }

        var again = new List<Vector3>();
        var reached = planner.Plan(grid, start, East, piles, again, clearance);
        var fresh = new BotPathfinder();
        var expected = new List<Vector3>();
        var expectedReached = fresh.Plan(grid, start, East, piles, expected, clearance);

        Assert.Equal(expectedReached, reached);
        Assert.Equal(expected, again);
        Assert.Equal(fresh.LastExpanded, planner.LastExpanded);
        if (change == Change.Nothing)
            Assert.Equal(first, again);
    }
}
