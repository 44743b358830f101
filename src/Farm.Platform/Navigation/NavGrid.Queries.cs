using System.Numerics;

namespace Farm.Platform;

public sealed partial class NavGrid
{
    // Far-away points are pulled in to this many cells outside the grid, which keeps cell maths in int range.
    private const float FarCells = 1_000_000f;

    /// <summary>
    /// Finds the walkable point nearest to <paramref name="position"/> that lies within
    /// <paramref name="maxDistance"/> of it, measured on the ground. A walkable position comes back as itself
    /// with Y = 0. Points found off an obstacle's edge sit just inside the walkable cell, so
    /// <see cref="IsWalkable"/> holds for them.
    /// </summary>
    /// <returns>False when nothing walkable is that close; <paramref name="hit"/> is then the position itself.</returns>
    public bool NearestPoint(Vector3 position, float maxDistance, out Vector3 hit)
    {
        hit = new Vector3(position.X, 0f, position.Z);
        if (IsWalkable(position))
            return true;
        if (!(maxDistance >= 0f) || !float.IsFinite(position.X) || !float.IsFinite(position.Z))
            return false;

        var px = position.X;
        var pz = position.Z;
        var cx = (int)MathF.Floor(Math.Clamp(ToGridX(px), -FarCells, CellsX + FarCells));
        var cz = (int)MathF.Floor(Math.Clamp(ToGridZ(pz), -FarCells, CellsZ + FarCells));

        // Rings nearer than the grid hold no cells; rings past the far corner or past maxDistance are not needed.
        var firstRing = Math.Max(Math.Max(-cx, cx - (CellsX - 1)), Math.Max(-cz, cz - (CellsZ - 1)));
        firstRing = Math.Max(firstRing, 0);
        var lastRing = Math.Max(Math.Max(cx, CellsX - 1 - cx), Math.Max(cz, CellsZ - 1 - cz));
        var reachRings = maxDistance * _invCellSize + 1f;
        if (reachRings < lastRing)
            lastRing = (int)reachRings;

        var best = float.PositiveInfinity;
        var bestX = 0f;
        var bestZ = 0f;
        for (var k = firstRing; k <= lastRing; k++)
        {
            // Every cell of ring k is at least k - 1 whole cells away from the cell holding the point.
            var gap = (k - 1) * CellSize;
            if (k > 0 && gap * gap >= best)
                break;

            var zLo = cz - k;
            var zHi = cz + k;
            var xFrom = Math.Max(cx - k, 0);
            var xTo = Math.Min(cx + k, CellsX - 1);
            if ((uint)zLo < (uint)CellsZ)
            {
                for (var x = xFrom; x <= xTo; x++)
                    Consider(x, zLo, px, pz, ref best, ref bestX, ref bestZ);
            }

            if (k > 0 && (uint)zHi < (uint)CellsZ)
            {
                for (var x = xFrom; x <= xTo; x++)
                    Consider(x, zHi, px, pz, ref best, ref bestX, ref bestZ);
            }

            if (k == 0)
                continue;

            var zFrom = Math.Max(zLo + 1, 0);
            var zTo = Math.Min(zHi - 1, CellsZ - 1);
            if ((uint)(cx - k) < (uint)CellsX)
            {
                for (var z = zFrom; z <= zTo; z++)
                    Consider(cx - k, z, px, pz, ref best, ref bestX, ref bestZ);
            }

            if ((uint)(cx + k) < (uint)CellsX)
            {
                for (var z = zFrom; z <= zTo; z++)
                    Consider(cx + k, z, px, pz, ref best, ref bestX, ref bestZ);
            }
        }

        if (float.IsPositiveInfinity(best) || best > maxDistance * maxDistance)
            return false;

        hit = new Vector3(bestX, 0f, bestZ);
        return true;
    }

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> to <paramref name="to"/> over the grid and stops
    /// at the first cell that is blocked or outside. Passing exactly through a cell corner counts as blocked
    /// when either cell beside the corner is, as a path may not squeeze between two diagonal obstacles.
    /// </summary>
    /// <param name="from">Start of the line.</param>
    /// <param name="to">End of the line.</param>
    /// <param name="hit">
    /// The last walkable point on the line, just short of the blocked cell; <paramref name="to"/> when the
    /// line is clear; <paramref name="from"/> when the line starts off the walkable area. Y is 0.
    /// </param>
    /// <returns>True when the line is blocked before it reaches <paramref name="to"/>.</returns>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hit)
    {
        if (!Trace(from, to, out var t))
        {
            hit = new Vector3(to.X, 0f, to.Z);
            return false;
        }

        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        var length = MathF.Sqrt(dx * dx + dz * dz);
        if (length > 0f)
            t = MathF.Max(0f, t - CellSize * 1e-3f / length);
        hit = new Vector3(from.X + dx * t, 0f, from.Z + dz * t);
        return true;
    }

    /// <summary>True when the straight line between the points stays in walkable cells.</summary>
    internal bool IsClear(Vector3 from, Vector3 to) => !Trace(from, to, out _);

    // Grid traversal in the style of Amanatides and Woo: visit every cell the segment passes through.
    // Returns true when blocked, with the line parameter (0..1) where the blocked cell starts.
    private bool Trace(Vector3 from, Vector3 to, out float blockedAt)
    {
        blockedAt = 0f;
        if (!TryGetCell(from, out var x, out var z) || _blockers[z * CellsX + x] != 0)
            return true;

        // Once in the cell holding the end, the rest of the line stays in it. Checking this, and not only
        // the line parameter, keeps rounding from stepping past an end that lies on the grid's far edge.
        if (!TryGetCell(to, out var endX, out var endZ))
            endX = endZ = -1;

        var fx = ToGridX(from.X);
        var fz = ToGridZ(from.Z);
        var dx = ToGridX(to.X) - fx;
        var dz = ToGridZ(to.Z) - fz;
        if (!float.IsFinite(dx) || !float.IsFinite(dz))
            return true;

        var stepX = dx > 0f ? 1 : -1;
        var stepZ = dz > 0f ? 1 : -1;
        var deltaX = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var deltaZ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var nextX = dx > 0f ? (x + 1 - fx) * deltaX : dx < 0f ? (fx - x) * deltaX : float.PositiveInfinity;
        var nextZ = dz > 0f ? (z + 1 - fz) * deltaZ : dz < 0f ? (fz - z) * deltaZ : float.PositiveInfinity;

        // Each step crosses one cell line, so this bounds the walk even when rounding misbehaves.
        var steps = (int)MathF.Min(MathF.Abs(dx) + MathF.Abs(dz) + 4f, 2f * (CellsX + CellsZ) + 4f);
        for (var i = 0; i < steps; i++)
        {
            if (x == endX && z == endZ)
                return false;

            // A line ending exactly on a cell line ends in the cell it came through.
            var t = MathF.Min(nextX, nextZ);
            if (t >= 1f)
                return false;

            if (nextX == nextZ)
            {
                if (!IsCellWalkable(x + stepX, z) || !IsCellWalkable(x, z + stepZ))
                {
                    blockedAt = t;
                    return true;
                }

                x += stepX;
                z += stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
            }
            else if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }

            if (!IsCellWalkable(x, z))
            {
                blockedAt = t;
                return true;
            }
        }

        return false;
    }

    private void Consider(int x, int z, float px, float pz, ref float best, ref float bestX, ref float bestZ)
    {
        if (_blockers[z * CellsX + x] != 0)
            return;

        // Stay a hair inside the cell so the point maps back to it and not to the blocked neighbour.
        var inset = CellSize * 1e-3f;
        var minX = MinX + x * CellSize;
        var minZ = MinZ + z * CellSize;
        var qx = Math.Clamp(px, minX + inset, minX + CellSize - inset);
        var qz = Math.Clamp(pz, minZ + inset, minZ + CellSize - inset);
        var d = (qx - px) * (qx - px) + (qz - pz) * (qz - pz);
        if (d < best)
        {
            best = d;
            bestX = qx;
            bestZ = qz;
        }
    }

    internal void ClosestPointInCell(int index, Vector3 target, out Vector3 point)
    {
        var x = index % CellsX;
        var z = index / CellsX;
        var inset = CellSize * 1e-3f;
        var minX = MinX + x * CellSize;
        var minZ = MinZ + z * CellSize;
        point = new Vector3(
            Math.Clamp(target.X, minX + inset, minX + CellSize - inset), 0f,
            Math.Clamp(target.Z, minZ + inset, minZ + CellSize - inset));
    }
}
