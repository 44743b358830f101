/*
 * Checks which cells of a navigation grid are blocked as obstacles are added, moved and removed.
 * The tests place obstacles through Footprint or directly on the grid, and several reduce the grid
 * to a mask of blocked cells. The usual yardstick is a second grid built afresh with only the
 * obstacles that should remain: an edited grid must equal it. The others measure distances
 * independently or use cell counts worked out by hand.
 */
namespace Farm.Platform.Tests.Navigation;

public class NavGridObstacleTests
{
    /// <summary>
    /// Covers straight and turned boxes, centres off the cell lines, and a box and a circle of zero
    /// size, which must still block the cells within the agent's radius of their centre.
    /// </summary>
    public static TheoryData<Footprint> Footprints() => new()
    {
        Footprint.Box(10f, 10f, 2f, 1f),
        Footprint.Box(10.1f, 9.8f, 2f, 0.6f, 0.4f),
        Footprint.Box(10f, 10f, 1.5f, 1.5f, MathF.PI / 4f),
        Footprint.Box(9.7f, 10.2f, 3f, 0.25f, 2f),
        Footprint.Box(10f, 10f, 0f, 0f),
        Footprint.Circle(10.2f, 9.9f, 1.3f),
        Footprint.Circle(10f, 10f, 0f),
    };

    /// <summary>
    /// Row by row along x, with true for blocked. Comparing masks compares the cells alone,
    /// whatever handles or versions the grids have.
    /// </summary>
    private static bool[] Mask(NavGrid grid)
    {
        var mask = new bool[grid.CellsX * grid.CellsZ];
        for (var z = 0; z < grid.CellsZ; z++)
        {
            for (var x = 0; x < grid.CellsX; x++)
                mask[z * grid.CellsX + x] = !grid.IsCellWalkable(x, z);
        }

        return mask;
    }

    private static int BlockedCount(NavGrid grid) => Array.FindAll(Mask(grid), b => b).Length;

    [Theory]
    [MemberData(nameof(Footprints))]
    public void Blocked_cells_are_exactly_those_within_the_agent_radius(Footprint footprint)
    {
        var grid = NavFixture.With(footprint);

        // Sample each cell densely against an independent distance; the sampling step bounds the slack.
        const int samples = 9;
        // No point of a cell is further from a sample than half the diagonal of the sampling step.
        // With cells of 0.5 the step is 0.0625, giving about 0.044, plus 0.001 for rounding.
        var slack = grid.CellSize / (samples - 1) * MathF.Sqrt(2f) * 0.5f + 1e-3f;
        // Cells 10 to 29 span 5 to 15 on the ground, which takes in each footprint with its
        // clearance.
        for (var z = 10; z < 30; z++)
        {
            for (var x = 10; x < 30; x++)
            {
                var nearest = float.MaxValue;
                for (var i = 0; i < samples; i++)
                {
                    for (var j = 0; j < samples; j++)
                    {
                        var p = new Vector3((x + i / (samples - 1f)) * grid.CellSize, 0f, (z + j / (samples - 1f)) * grid.CellSize);
                        nearest = MathF.Min(nearest, footprint.DistanceTo(p));
                    }
                }

                // Sampling can only overstate the true distance, so blocked cells get the slack,
                // while open cells are held to the radius with just a rounding margin.
                if (grid.IsCellWalkable(x, z))
                    Assert.True(nearest >= grid.AgentRadius - 1e-3f, $"open cell ({x},{z}) comes within {nearest}");
                else
                    Assert.True(nearest < grid.AgentRadius + slack, $"blocked cell ({x},{z}) stays {nearest} away");
            }
        }
    }

    [Theory]
    [InlineData(2.5f, 2.5f, 0.5f, 0.5f, 1)]
    [InlineData(3f, 3f, 1f, 1f, 4)]
    [InlineData(3f, 2.5f, 2f, 0.5f, 4)]
    [InlineData(3.1f, 2.5f, 0.5f, 0.5f, 2)]
    public void Without_a_radius_a_box_blocks_only_the_cells_it_overlaps(float x, float z, float halfX, float halfZ, int expected)
    {
        // With cells of 1 and no radius the counts can be read off: a box from 2 to 3 fills one
        // cell and does not block the neighbours it merely touches, while one from 2.6 to 3.6
        // overlaps two.
        var grid = new NavGrid(0f, 0f, 8f, 8f, 1f, 0f);

        grid.AddBox(new Vector3(x, 0f, z), new Vector3(halfX, 5f, halfZ));

        Assert.Equal(expected, BlockedCount(grid));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Overlapping_obstacles_can_be_removed_in_either_order(bool firstRemovedFirst)
    {
        // The box reaches x = 11 and the circle starts at 9.5, so they share cells. Removing one
        // must leave the shared cells blocked for the other.
        var first = Footprint.Box(9f, 10f, 2f, 1f);
        var second = Footprint.Circle(11f, 10f, 1.5f);
        var grid = NavFixture.Open();
        var a = first.AddTo(grid);
        var b = second.AddTo(grid);

        Assert.True(grid.RemoveObstacle(firstRemovedFirst ? a : b));
        Assert.Equal(Mask(NavFixture.With(firstRemovedFirst ? second : first)), Mask(grid));

        Assert.True(grid.RemoveObstacle(firstRemovedFirst ? b : a));
        Assert.Equal(0, BlockedCount(grid));
        Assert.Equal(0, grid.ObstacleCount);
    }

    [Fact]
    public void A_spent_handle_changes_nothing_even_after_its_slot_is_reused()
    {
        var grid = NavFixture.Open();
        var old = Footprint.Box(5f, 5f, 1f, 1f).AddTo(grid);
        Assert.True(grid.RemoveObstacle(old));
        var reuser = Footprint.Box(15f, 15f, 1f, 1f);
        var current = reuser.AddTo(grid);
        var before = Mask(grid);
        var version = grid.Version;

        Assert.False(grid.RemoveObstacle(old));
        Assert.False(grid.MoveObstacle(old, new Vector3(2f, 0f, 2f)));
        Assert.False(grid.RemoveObstacle(default));

        // The new obstacle has the same Id as the removed one, yet the old handle is refused, so
        // Id alone does not identify an obstacle.
        Assert.Equal(old.Id, current.Id);
        Assert.False(grid.Contains(old));
        Assert.True(grid.Contains(current));
        Assert.Equal(before, Mask(grid));
        // Refused calls must leave the version alone too, since nothing on the grid changed.
        Assert.Equal(version, grid.Version);
    }

    [Fact]
    public void Moving_an_obstacle_leaves_the_same_cells_as_placing_it_there()
    {
        var grid = NavFixture.Open();
        var handle = Footprint.Box(5f, 5f, 2f, 0.5f).AddTo(grid);
        // The circle overlaps the box's first place, so moving the box away must not open the
        // circle's cells.
        Footprint.Circle(6f, 5f, 1f).AddTo(grid);
        var version = grid.Version;

        // The height of 3 has no effect on the cells: the expected grid has its box at height 0.
        Assert.True(grid.MoveObstacle(handle, new Vector3(14f, 3f, 12f), 1f));

        var expected = NavFixture.With(Footprint.Box(14f, 12f, 2f, 0.5f, 1f), Footprint.Circle(6f, 5f, 1f));
        Assert.Equal(Mask(expected), Mask(grid));
        Assert.True(grid.Version > version);
    }

    [Fact]
    public void An_obstacle_hanging_off_the_grid_blocks_the_part_inside()
    {
        var grid = NavFixture.Open();

        var handle = grid.AddBox(new Vector3(-1f, 0f, 10f), new Vector3(2f, 1f, 1f));

        Assert.False(grid.IsWalkable(new Vector3(0.5f, 0f, 10f)));
        // The box ends at x = 1 and the radius of 0.3 carries the block to 1.3. That closes the
        // cell from 1 to 1.5, and 1.6 lies in the next one.
        Assert.True(grid.IsWalkable(new Vector3(1.6f, 0f, 10f)));
        Assert.True(grid.RemoveObstacle(handle));
        Assert.Equal(0, BlockedCount(grid));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.7f)]
    [InlineData(-2.5f)]
    [InlineData(3f)]
    public void Yaw_of_a_turn_about_up_is_that_turn(float yaw)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);

        var back = NavGrid.YawOf(rotation);

        // The remainder brings the difference to within half a turn of zero, so angles a whole
        // turn apart count as equal: −2.5 and 3.783 would both pass.
        Assert.Equal(0f, MathF.IEEERemainder(back - yaw, 2f * MathF.PI), 4);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 10f, 0.5f, 20, 20, 10f, 10f)]
    [InlineData(0f, 0f, 10.2f, 9.9f, 0.5f, 21, 20, 10.5f, 10f)]
    [InlineData(-4f, 2f, 4f, 3f, 0.25f, 32, 4, 4f, 3f)]
    public void The_far_edges_are_pushed_out_to_whole_cells(
        float minX, float minZ, float maxX, float maxZ, float cell, int cellsX, int cellsZ, float edgeX, float edgeZ)
    {
        // A width of 10.2 at 0.5 a cell is 20.4 cells, rounded up to 21, which moves the edge to
        // 10.5. The near edges stay where they were given.
        var grid = new NavGrid(minX, minZ, maxX, maxZ, cell);

        Assert.Equal((cellsX, cellsZ), (grid.CellsX, grid.CellsZ));
        Assert.Equal(edgeX, grid.MaxX, 4);
        Assert.Equal(edgeZ, grid.MaxZ, 4);
        // The far edge itself still belongs to the grid; a hundredth beyond it does not.
        Assert.True(grid.IsWalkable(new Vector3(edgeX, 0f, edgeZ)));
        Assert.False(grid.IsWalkable(new Vector3(edgeX + 0.01f, 0f, edgeZ)));
        Assert.False(grid.IsWalkable(new Vector3(minX - 0.01f, 0f, minZ)));
    }

    [Fact]
    public void After_obstacles_come_move_and_go_paths_are_those_of_a_grid_built_with_what_is_left()
    {
        var grid = NavFixture.Open();
        // The fixed seed makes the sequence of edits the same on each run, so a failure can be
        // repeated.
        var random = new Random(5);
        var live = new List<(NavObstacle Handle, Footprint Footprint)>();
        for (var round = 0; round < 200; round++)
        {
            var at = new Vector3(random.NextSingle() * 20f, 0f, random.NextSingle() * 20f);
            var roll = random.Next(3);
            // A roll of 0 adds, 1 removes and 2 moves. An empty list forces an add, as there is
            // nothing to pick from.
            if (roll == 0 || live.Count == 0)
            {
                var footprint = random.Next(2) == 0
                    ? Footprint.Box(at.X, at.Z, 0.2f + random.NextSingle() * 2f, 0.2f + random.NextSingle() * 2f, random.NextSingle() * 3f)
                    : Footprint.Circle(at.X, at.Z, 0.2f + random.NextSingle() * 1.5f);
                live.Add((footprint.AddTo(grid), footprint));
            }
            else
            {
                var k = random.Next(live.Count);
                if (roll == 1)
                {
                    Assert.True(grid.RemoveObstacle(live[k].Handle));
                    live.RemoveAt(k);
                }
                else
                {
                    // The list mirrors the grid: the footprint takes the new centre and keeps its
                    // size and yaw, and the handle stays valid after the move.
                    var moved = live[k].Footprint with { Center = at };
                    Assert.True(grid.MoveObstacle(live[k].Handle, at, moved.Yaw));
                    live[k] = (live[k].Handle, moved);
                }
            }
        }

        var fresh = NavFixture.With(live.Select(o => o.Footprint).ToArray());
        // Compares the grids' Ways entry by entry before any search, so leftovers from an edit
        // show even where no path below happens to cross them.
        Assert.True(fresh.Ways.SequenceEqual(grid.Ways));
        var corners = new List<Vector3>();
        var expected = new List<Vector3>();
        for (var i = 0; i < 40; i++)
        {
            var from = new Vector3(random.NextSingle() * 20f, 0f, random.NextSingle() * 20f);
            var to = new Vector3(random.NextSingle() * 20f, 0f, random.NextSingle() * 20f);
            // The end points are random and may fall inside obstacles, so the results must agree
            // for such queries as well, corner for corner.
            Assert.Equal(fresh.FindPath(from, to, expected), grid.FindPath(from, to, corners));
            Assert.Equal(expected, corners);
        }
    }
}
