using System.Numerics;

namespace Farm.Platform;

public sealed partial class NavGrid
{
    private readonly Stack<int> _freeObstacleSlots = new();
    private ObstacleShape[] _obstacles = new ObstacleShape[16];
    private int _obstacleSlotsUsed;

    /// <summary>Number of obstacles currently on the grid.</summary>
    public int ObstacleCount { get; private set; }

    /// <summary>
    /// Blocks a box footprint: <paramref name="halfExtents"/> X and Z are the half width along the box's own
    /// X and Z axes (Y is ignored), turned by <paramref name="yaw"/> radians about +Y, the same turn as
    /// <c>Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)</c>.
    /// </summary>
    public NavObstacle AddBox(Vector3 center, Vector3 halfExtents, float yaw = 0f)
    {
        if (!(halfExtents.X >= 0f && halfExtents.Z >= 0f))
            throw new ArgumentOutOfRangeException(nameof(halfExtents), halfExtents, "Half extents must not be negative.");

        var shape = new ObstacleShape { IsCircle = false, HalfX = halfExtents.X, HalfZ = halfExtents.Z };
        return Add(shape, center, yaw);
    }

    /// <summary>Blocks a circular footprint (a tree trunk, a post, a standing person).</summary>
    public NavObstacle AddCircle(Vector3 center, float radius)
    {
        if (!(radius >= 0f))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "Radius must not be negative.");

        var shape = new ObstacleShape { IsCircle = true, Radius = radius };
        return Add(shape, center, 0f);
    }

    /// <summary>
    /// Places an obstacle somewhere else, keeping its shape; <paramref name="yaw"/> is ignored for circles.
    /// </summary>
    /// <returns>False (and nothing changes) when the handle is stale or default.</returns>
    public bool MoveObstacle(NavObstacle obstacle, Vector3 center, float yaw = 0f)
    {
        if (!Contains(obstacle))
            return false;

        CheckPlacement(center, yaw);
        ref var shape = ref _obstacles[obstacle.Id];
        Stamp(ref shape, -1);
        shape.Place(center, yaw);
        Stamp(ref shape, +1);
        Version++;
        return true;
    }

    /// <summary>Takes an obstacle away, reopening the cells no other obstacle covers.</summary>
    /// <returns>False (and nothing changes) when the handle is stale or default, so removing twice is harmless.</returns>
    public bool RemoveObstacle(NavObstacle obstacle)
    {
        if (!Contains(obstacle))
            return false;

        ref var shape = ref _obstacles[obstacle.Id];
        Stamp(ref shape, -1);
        shape.Live = false;
        shape.Generation++;
        if (shape.Generation == 0)
            shape.Generation = 1;
        _freeObstacleSlots.Push(obstacle.Id);
        ObstacleCount--;
        Version++;
        return true;
    }

    /// <summary>True while the obstacle the handle was given for is still on the grid.</summary>
    public bool Contains(NavObstacle obstacle) =>
        obstacle.IsValid && (uint)obstacle.Id < (uint)_obstacleSlotsUsed &&
        _obstacles[obstacle.Id].Live && _obstacles[obstacle.Id].Generation == obstacle.Generation;

    /// <summary>The turn about +Y of a rotation, for placing footprints from a transform.</summary>
    public static float YawOf(Quaternion rotation)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        if (x.X * x.X + x.Z * x.Z > 1e-6f)
            return MathF.Atan2(-x.Z, x.X);

        // Pitched straight up or down: the forward axis still shows the turn.
        var z = Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Atan2(z.X, z.Z);
    }

    private NavObstacle Add(ObstacleShape shape, Vector3 center, float yaw)
    {
        CheckPlacement(center, yaw);
        int id;
        if (_freeObstacleSlots.Count > 0)
        {
            id = _freeObstacleSlots.Pop();
            shape.Generation = _obstacles[id].Generation;
        }
        else
        {
            if (_obstacleSlotsUsed == _obstacles.Length)
                Array.Resize(ref _obstacles, _obstacles.Length * 2);
            id = _obstacleSlotsUsed++;
            shape.Generation = 1;
        }

        shape.Live = true;
        shape.Place(center, yaw);
        _obstacles[id] = shape;
        Stamp(ref _obstacles[id], +1);
        ObstacleCount++;
        Version++;
        return new NavObstacle(id, shape.Generation);
    }

    private static void CheckPlacement(Vector3 center, float yaw)
    {
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Z))
            throw new ArgumentOutOfRangeException(nameof(center), center, "Obstacle position must be finite.");
        if (!float.IsFinite(yaw))
            throw new ArgumentOutOfRangeException(nameof(yaw), yaw, "Obstacle yaw must be finite.");
    }

    private void Stamp(ref ObstacleShape shape, int delta)
    {
        var r = AgentRadius;
        shape.Reach(out var reachX, out var reachZ);
        reachX += r;
        reachZ += r;

        if (!CellRange(ToGridX(shape.CenterX - reachX), ToGridX(shape.CenterX + reachX), CellsX, out var x0, out var x1) ||
            !CellRange(ToGridZ(shape.CenterZ - reachZ), ToGridZ(shape.CenterZ + reachZ), CellsZ, out var z0, out var z1))
            return;

        for (var z = z0; z <= z1; z++)
        {
            var cellMinZ = MinZ + z * CellSize;
            for (var x = x0; x <= x1; x++)
            {
                var cellMinX = MinX + x * CellSize;
                if (!shape.Touches(cellMinX, cellMinZ, cellMinX + CellSize, cellMinZ + CellSize, r))
                    continue;
                var index = z * CellsX + x;
                var was = _blockers[index];
                _blockers[index] = was + delta;
                if ((was == 0) != (was + delta == 0))
                    WaysAround(x, z);
            }
        }
    }

    private static bool CellRange(float lo, float hi, int count, out int first, out int last)
    {
        first = (int)MathF.Floor(Math.Clamp(lo, -1f, count));
        last = (int)MathF.Floor(Math.Clamp(hi, -1f, count));
        first = Math.Max(first, 0);
        last = Math.Min(last, count - 1);
        return first <= last;
    }

    private struct ObstacleShape
    {
        public int Generation;
        public bool Live;
        public bool IsCircle;
        public float CenterX;
        public float CenterZ;
        public float HalfX;
        public float HalfZ;
        public float Radius;
        public float Cos;
        public float Sin;

        public void Place(Vector3 center, float yaw)
        {
            CenterX = center.X;
            CenterZ = center.Z;
            (Sin, Cos) = IsCircle ? (0f, 1f) : MathF.SinCos(yaw);
        }

        public readonly void Reach(out float x, out float z)
        {
            if (IsCircle)
            {
                x = Radius;
                z = Radius;
                return;
            }

            var c = MathF.Abs(Cos);
            var s = MathF.Abs(Sin);
            x = c * HalfX + s * HalfZ;
            z = s * HalfX + c * HalfZ;
        }

        /// <summary>True when the cell overlaps the footprint or comes closer to it than the clearance.</summary>
        public readonly bool Touches(float minX, float minZ, float maxX, float maxZ, float clearance)
        {
            if (IsCircle)
            {
                var reach = Radius + clearance;
                return reach > 0f && SquareDistanceToRect(CenterX, CenterZ, minX, minZ, maxX, maxZ) < reach * reach;
            }

            if (Overlaps(minX, minZ, maxX, maxZ))
                return true;
            if (clearance <= 0f)
                return false;

            // Two convex shapes that do not overlap are nearest at a corner of one of them.
            var limit = clearance * clearance;
            return SquareDistanceToBox(minX, minZ) < limit || SquareDistanceToBox(maxX, minZ) < limit ||
                   SquareDistanceToBox(minX, maxZ) < limit || SquareDistanceToBox(maxX, maxZ) < limit ||
                   CornerNear(+1, +1, minX, minZ, maxX, maxZ, limit) || CornerNear(+1, -1, minX, minZ, maxX, maxZ, limit) ||
                   CornerNear(-1, +1, minX, minZ, maxX, maxZ, limit) || CornerNear(-1, -1, minX, minZ, maxX, maxZ, limit);
        }

        // Separating axes: the world axes and the box's own two. Touching edges do not count as overlap,
        // so a box laid exactly on cell lines leaves its neighbours open.
        private readonly bool Overlaps(float minX, float minZ, float maxX, float maxZ)
        {
            var eps = 1e-5f * MathF.Max(1f, MathF.Max(maxX - minX, maxZ - minZ));
            Reach(out var reachX, out var reachZ);
            if (MathF.Min(CenterX + reachX, maxX) - MathF.Max(CenterX - reachX, minX) <= eps)
                return false;
            if (MathF.Min(CenterZ + reachZ, maxZ) - MathF.Max(CenterZ - reachZ, minZ) <= eps)
                return false;

            var halfW = (maxX - minX) * 0.5f;
            var halfD = (maxZ - minZ) * 0.5f;
            var dx = minX + halfW - CenterX;
            var dz = minZ + halfD - CenterZ;
            var c = MathF.Abs(Cos);
            var s = MathF.Abs(Sin);

            var along = dx * Cos - dz * Sin;
            var spread = halfW * c + halfD * s;
            if (MathF.Min(HalfX, along + spread) - MathF.Max(-HalfX, along - spread) <= eps)
                return false;

            along = dx * Sin + dz * Cos;
            spread = halfW * s + halfD * c;
            return MathF.Min(HalfZ, along + spread) - MathF.Max(-HalfZ, along - spread) > eps;
        }

        private readonly float SquareDistanceToBox(float x, float z)
        {
            var dx = x - CenterX;
            var dz = z - CenterZ;
            var qx = MathF.Max(MathF.Abs(dx * Cos - dz * Sin) - HalfX, 0f);
            var qz = MathF.Max(MathF.Abs(dx * Sin + dz * Cos) - HalfZ, 0f);
            return qx * qx + qz * qz;
        }

        private readonly bool CornerNear(int sx, int sz, float minX, float minZ, float maxX, float maxZ, float limit)
        {
            // Local X runs along (cos, -sin) and local Z along (sin, cos).
            var x = CenterX + sx * HalfX * Cos + sz * HalfZ * Sin;
            var z = CenterZ - sx * HalfX * Sin + sz * HalfZ * Cos;
            return SquareDistanceToRect(x, z, minX, minZ, maxX, maxZ) < limit;
        }
    }

    internal static float SquareDistanceToRect(float x, float z, float minX, float minZ, float maxX, float maxZ)
    {
        var dx = MathF.Max(MathF.Max(minX - x, x - maxX), 0f);
        var dz = MathF.Max(MathF.Max(minZ - z, z - maxZ), 0f);
        return dx * dx + dz * dz;
    }
}
