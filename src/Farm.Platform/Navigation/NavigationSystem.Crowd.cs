using System.Numerics;

namespace Farm.Platform;

public sealed partial class NavigationSystem
{
    /// <summary>Gap within which two agents count as standing together (for settling and resuming).</summary>
    internal const float CrowdMargin = 0.05f;

    // Pairs further apart than touching plus this at the start of the crowd step are never looked at. Pushes move
    // an agent by far less in one step; should they add up to half of it, the step is done again over all pairs.
    internal const float CrowdSlack = 1f;

    private Vector2[] _crowdAt = new Vector2[16];
    private Vector2[] _crowdFrom = new Vector2[16];
    private float[] _crowdRadius = new float[16];
    private float[] _crowdMoved = new float[16];
    private int[] _crowdOrder = new int[16];
    private int _crowdOrdered;
    private long[] _crowdPairs = new long[64];

    /// <summary>Crowd steps that had to look at every pair (tests read it).</summary>
    internal int CrowdFallbacks { get; private set; }

    /// <summary>Makes every crowd step look at every pair, as a reference to compare with (tests set it).</summary>
    internal bool CrowdAllPairs { get; set; }

    // Pairs in creation order, each pushed apart by half its overlap at most (and by MaxPushSpeed), so
    // agents never jump and a replay with the same agents pushes the same way. Only pairs near enough to
    // touch are visited, found from the agents sorted along X; the pairs are then taken in creation order.
    private void Separate(NavGrid grid, float dt)
    {
        var n = _agents.Count;
        if (_crowdAt.Length < n)
        {
            var size = Math.Max(n, _crowdAt.Length * 2);
            _crowdAt = new Vector2[size];
            _crowdFrom = new Vector2[size];
            _crowdRadius = new float[size];
            _crowdMoved = new float[size];
            _crowdOrder = new int[size];
        }

        var at = _crowdAt;
        var radius = _crowdRadius;
        var finite = true;
        var widest = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = _agents[i];
            a.BeginCrowd();
            var p = a.FlatPosition;
            at[i] = _crowdFrom[i] = p;
            radius[i] = a.Radius;
            _crowdMoved[i] = 0f;
            widest = MathF.Max(widest, radius[i]);
            finite &= float.IsFinite(p.X) && float.IsFinite(p.Y);
        }

        var maxPush = MathF.Max(MaxPushSpeed, 0f) * dt;
        if (!finite || CrowdAllPairs || !NearPairs(n, widest, maxPush))
        {
            if (!CrowdAllPairs)
                CrowdFallbacks++;
            for (var i = 0; i < n; i++)
            {
                _agents[i].BeginCrowd();
                at[i] = _crowdFrom[i];
            }

            AllPairs(n, maxPush);
        }

        for (var i = 0; i < n; i++)
        {
            if (_crowdAt[i] != _crowdFrom[i])
                _agents[i].PushTo(grid, _crowdFrom[i], _crowdAt[i]);
        }
    }

    // Pushes the pairs that start within touching plus the slack, in creation order. False when an agent was
    // pushed so far that a pair left out might have come to touch; the step must then be done over all pairs.
    private bool NearPairs(int n, float widest, float maxPush)
    {
        var at = _crowdAt;
        var radius = _crowdRadius;
        var order = _crowdOrder;
        if (_crowdOrdered != n)
        {
            for (var i = 0; i < n; i++)
                order[i] = i;
            _crowdOrdered = n;
        }

        // Last step's order is nearly right: the insertion sort has little to do.
        for (var k = 1; k < n; k++)
        {
            var moving = order[k];
            var x = at[moving].X;
            var l = k - 1;
            while (l >= 0 && at[order[l]].X > x)
            {
                order[l + 1] = order[l];
                l--;
            }

            order[l + 1] = moving;
        }

        var pairs = 0;
        for (var k = 0; k < n; k++)
        {
            var i = order[k];
            var from = at[i];
            var radiusI = radius[i];
            var farX = widest + radiusI + CrowdMargin + CrowdSlack;
            for (var l = k + 1; l < n; l++)
            {
                var j = order[l];
                var dx = at[j].X - from.X;
                if (dx >= farX)
                    break;
                var reach = radiusI + radius[j] + CrowdMargin + CrowdSlack;
                // Along X the agents are sorted, so a queue along X brings many in range: a gap along Z as wide as the
                // reach turns most of them away before any square is taken.
                var dz = at[j].Y - from.Y;
                if (MathF.Abs(dz) >= reach || dx * dx + dz * dz >= reach * reach)
                    continue;

                if (pairs == _crowdPairs.Length)
                    Array.Resize(ref _crowdPairs, pairs * 2);
                _crowdPairs[pairs++] = i < j ? (long)i << 32 | (uint)j : (long)j << 32 | (uint)i;
            }
        }

        var list = _crowdPairs.AsSpan(0, pairs);
        list.Sort();
        for (var p = 0; p < list.Length; p++)
        {
            var i = (int)(list[p] >> 32);
            var j = (int)(uint)list[p];
            var d = at[j] - at[i];
            var distSq = d.LengthSquared();
            var near = radius[i] + radius[j] + CrowdMargin;
            if (distSq < near * near)
                Pair(i, j, distSq, maxPush);
        }

        for (var i = 0; i < n; i++)
        {
            if (!(_crowdMoved[i] < CrowdSlack * 0.45f))
                return false;
        }

        return true;
    }

    // Every pair in creation order; most are far apart and turned away on the arrays alone.
    private void AllPairs(int n, float maxPush)
    {
        var at = _crowdAt;
        var radius = _crowdRadius;
        for (var i = 0; i < n; i++)
        {
            var radiusA = radius[i];
            for (var j = i + 1; j < n; j++)
            {
                var reach = radiusA + radius[j];
                var d = at[j] - at[i];
                var distSq = d.LengthSquared();
                var near = reach + CrowdMargin;
                if (distSq >= near * near)
                    continue;

                Pair(i, j, distSq, maxPush);
            }
        }
    }

    // Two agents within touching distance: each notes the other, and an overlap pushes them apart.
    private void Pair(int i, int j, float distSq, float maxPush)
    {
        var a = _agents[i];
        var b = _agents[j];
        if (a.Passing || b.Passing)
            return;

        a.Meet(b, _crowdAt[i], _crowdAt[j]);
        b.Meet(a, _crowdAt[j], _crowdAt[i]);
        var reach = _crowdRadius[i] + _crowdRadius[j];
        if (distSq >= reach * reach)
            return;

        // A sliver of overlap is left alone, so agents at rest come to rest exactly.
        var dist = MathF.Sqrt(distSq);
        if (reach - dist < 1e-3f)
            return;

        var d = _crowdAt[j] - _crowdAt[i];
        var normal = dist > 1e-5f ? d / dist : Vector2.UnitX;
        var push = MathF.Min((reach - dist) * 0.5f, maxPush);
        var walkingA = a.IsWalking;
        var walkingB = b.IsWalking;

        // A walker gives way more than one who stands, so arrivals are not shoved off their spot.
        var shareA = walkingA == walkingB ? 0.5f : walkingA ? 0.9f : 0.1f;
        var pushA = -normal * (push * shareA);
        var pushB = normal * (push * (1f - shareA));
        _crowdAt[i] += pushA;
        _crowdAt[j] += pushB;
        var movedA = pushA.Length();
        var movedB = pushB.Length();

        // A walker that runs into someone head on steps to its right, or the two would push each
        // other back forever on a straight line.
        if (walkingA)
        {
            var ha = a.Heading;
            if (Vector2.Dot(ha, normal) > 0.3f)
            {
                var side = new Vector2(ha.Y, -ha.X) * (push * 0.5f);
                _crowdAt[i] += side;
                movedA += side.Length();
            }
        }

        if (walkingB)
        {
            var hb = b.Heading;
            if (Vector2.Dot(hb, -normal) > 0.3f)
            {
                var side = new Vector2(hb.Y, -hb.X) * (push * 0.5f);
                _crowdAt[j] += side;
                movedB += side.Length();
            }
        }

        _crowdMoved[i] += movedA;
        _crowdMoved[j] += movedB;
    }
}
