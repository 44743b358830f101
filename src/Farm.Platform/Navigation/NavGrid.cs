using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// The walkable area of a rectangle of the ground (the XZ plane, Y up), as a grid of square cells.
/// Every cell is walkable until an obstacle blocks it. Obstacles are XZ footprints grown by
/// <see cref="AgentRadius"/>, and a cell is blocked when any part of it comes closer to an obstacle
/// than that radius, so every point of a walkable cell keeps the agent's clearance.
/// Each cell counts the obstacles covering it, so overlapping obstacles can be removed in any order.
/// Positions passed in may have any Y; positions handed back lie on the ground (Y = 0).
/// </summary>
public sealed partial class NavGrid
{
    /// <summary>Cell edge length used when none is given, in metres.</summary>
    public const float DefaultCellSize = 0.5f;

    /// <summary>Agent radius used when none is given, in metres.</summary>
    public const float DefaultAgentRadius = 0.3f;

    private readonly int[] _blockers;
    private readonly float _invCellSize;
    private NavPathSearch? _search;

    /// <summary>
    /// Creates an open grid over the rectangle [minX, maxX] × [minZ, maxZ]. The far edges are pushed out to
    /// a whole number of cells; read <see cref="MaxX"/> and <see cref="MaxZ"/> for the covered rectangle.
    /// </summary>
    /// <param name="minX">West edge.</param>
    /// <param name="minZ">South edge.</param>
    /// <param name="maxX">East edge; must be greater than <paramref name="minX"/>.</param>
    /// <param name="maxZ">North edge; must be greater than <paramref name="minZ"/>.</param>
    /// <param name="cellSize">Cell edge length; must be positive.</param>
    /// <param name="agentRadius">Clearance kept from every obstacle; zero or more.</param>
    public NavGrid(float minX, float minZ, float maxX, float maxZ,
        float cellSize = DefaultCellSize, float agentRadius = DefaultAgentRadius)
    {
        if (!(cellSize > 0f))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cell size must be positive.");
        if (!(agentRadius >= 0f))
            throw new ArgumentOutOfRangeException(nameof(agentRadius), agentRadius, "Agent radius must not be negative.");
        if (!(maxX > minX))
            throw new ArgumentOutOfRangeException(nameof(maxX), maxX, "The rectangle must have a positive width.");
        if (!(maxZ > minZ))
            throw new ArgumentOutOfRangeException(nameof(maxZ), maxZ, "The rectangle must have a positive depth.");

        // The small tolerance keeps a 10 m side at 20 cells instead of 21 when the division rounds up.
        var cellsX = (int)MathF.Ceiling((maxX - minX) / cellSize - 1e-4f);
        var cellsZ = (int)MathF.Ceiling((maxZ - minZ) / cellSize - 1e-4f);
        CellsX = Math.Max(1, cellsX);
        CellsZ = Math.Max(1, cellsZ);
        if ((long)CellsX * CellsZ > int.MaxValue / 4)
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The grid would have too many cells.");

        MinX = minX;
        MinZ = minZ;
        CellSize = cellSize;
        AgentRadius = agentRadius;
        MaxX = minX + CellsX * cellSize;
        MaxZ = minZ + CellsZ * cellSize;
        _invCellSize = 1f / cellSize;
        _blockers = new int[CellsX * CellsZ];
        _ways = new byte[CellsX * CellsZ];
        for (var z = 0; z < CellsZ; z++)
        {
            for (var x = 0; x < CellsX; x++)
                _ways[z * CellsX + x] = WaysOf(x, z);
        }
    }

    /// <summary>West edge of the grid.</summary>
    public float MinX { get; }

    /// <summary>South edge of the grid.</summary>
    public float MinZ { get; }

    /// <summary>East edge of the grid (the requested edge, pushed out to a whole cell).</summary>
    public float MaxX { get; }

    /// <summary>North edge of the grid (the requested edge, pushed out to a whole cell).</summary>
    public float MaxZ { get; }

    /// <summary>Cell edge length.</summary>
    public float CellSize { get; }

    /// <summary>Clearance every path keeps from every obstacle.</summary>
    public float AgentRadius { get; }

    /// <summary>Number of cell columns (along X).</summary>
    public int CellsX { get; }

    /// <summary>Number of cell rows (along Z).</summary>
    public int CellsZ { get; }

    /// <summary>
    /// Goes up by one whenever an obstacle is added, moved or removed. Agents holding a path can compare it
    /// with the value they planned against to know when to plan again.
    /// </summary>
    public int Version { get; private set; }

    internal int CellCount => _blockers.Length;

    /// <summary>True when <paramref name="position"/> lies inside the grid, in a walkable cell.</summary>
    public bool IsWalkable(Vector3 position) =>
        TryGetCell(position, out var x, out var z) && _blockers[z * CellsX + x] == 0;

    /// <summary>True when the cell exists and no obstacle blocks it; cells outside the grid are never walkable.</summary>
    public bool IsCellWalkable(int x, int z) =>
        (uint)x < (uint)CellsX && (uint)z < (uint)CellsZ && _blockers[z * CellsX + x] == 0;

    /// <summary>Finds the cell holding <paramref name="position"/>; false when it lies outside the grid.</summary>
    public bool TryGetCell(Vector3 position, out int x, out int z)
    {
        var gx = (position.X - MinX) * _invCellSize;
        var gz = (position.Z - MinZ) * _invCellSize;
        // Negated comparisons also turn NaN away.
        if (!(gx >= 0f && gx <= CellsX && gz >= 0f && gz <= CellsZ))
        {
            x = -1;
            z = -1;
            return false;
        }

        x = Math.Min((int)gx, CellsX - 1);
        z = Math.Min((int)gz, CellsZ - 1);
        return true;
    }

    /// <summary>Centre of a cell, on the ground. The cell need not exist.</summary>
    public Vector3 CellCenter(int x, int z) =>
        new(MinX + (x + 0.5f) * CellSize, 0f, MinZ + (z + 0.5f) * CellSize);

    /// <summary>
    /// Finds a path from <paramref name="start"/> to <paramref name="destination"/> and writes its corners,
    /// start first, into <paramref name="corners"/> (cleared first). The path is a few straight segments
    /// that stay inside walkable cells. It ends at the destination when that is walkable, else at the nearest
    /// walkable point to it; a start inside an obstacle is first moved to the nearest walkable point.
    /// When the destination cannot be reached the path leads to the reachable point nearest to it and
    /// <see cref="NavPathStatus.Partial"/> is returned. Allocates nothing once the list has grown.
    /// </summary>
    /// <returns>How the path ends; <see cref="NavPathStatus.Invalid"/> leaves the list empty.</returns>
    public NavPathStatus FindPath(Vector3 start, Vector3 destination, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        _search ??= new NavPathSearch(this);
        return _search.Run(start, destination, corners);
    }

    internal int CellIndex(int x, int z) => z * CellsX + x;

    internal bool IsIndexWalkable(int index) => _blockers[index] == 0;

    // The steps a search may take out of each cell, one bit per neighbour (see the Way constants), kept up to date
    // as cells are blocked and opened: an expansion reads one byte instead of up to eight cells.
    private readonly byte[] _ways;

    internal const int WayWest = 1;
    internal const int WayEast = 2;
    internal const int WaySouth = 4;
    internal const int WayNorth = 8;
    internal const int WaySouthWest = 16;
    internal const int WaySouthEast = 32;
    internal const int WayNorthWest = 64;
    internal const int WayNorthEast = 128;

    /// <summary>The steps out of each cell to a walkable neighbour; a diagonal needs both cells beside it walkable too.</summary>
    internal ReadOnlySpan<byte> Ways => _ways;

    private byte WaysOf(int x, int z)
    {
        var west = IsCellWalkable(x - 1, z);
        var east = IsCellWalkable(x + 1, z);
        var south = IsCellWalkable(x, z - 1);
        var north = IsCellWalkable(x, z + 1);
        var ways = 0;
        if (west)
            ways |= WayWest;
        if (east)
            ways |= WayEast;
        if (south)
            ways |= WaySouth;
        if (north)
            ways |= WayNorth;
        if (west && south && IsCellWalkable(x - 1, z - 1))
            ways |= WaySouthWest;
        if (east && south && IsCellWalkable(x + 1, z - 1))
            ways |= WaySouthEast;
        if (west && north && IsCellWalkable(x - 1, z + 1))
            ways |= WayNorthWest;
        if (east && north && IsCellWalkable(x + 1, z + 1))
            ways |= WayNorthEast;
        return (byte)ways;
    }

    // A cell that was blocked or opened changes the steps out of the cells around it.
    private void WaysAround(int x, int z)
    {
        for (var dz = -1; dz <= 1; dz++)
        {
            var nz = z + dz;
            if ((uint)nz >= (uint)CellsZ)
                continue;
            for (var dx = -1; dx <= 1; dx++)
            {
                var nx = x + dx;
                if ((uint)nx < (uint)CellsX && (dx != 0 || dz != 0))
                    _ways[nz * CellsX + nx] = WaysOf(nx, nz);
            }
        }
    }

    internal float ToGridX(float worldX) => (worldX - MinX) * _invCellSize;

    internal float ToGridZ(float worldZ) => (worldZ - MinZ) * _invCellSize;
}
