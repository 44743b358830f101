using System.Numerics;

namespace Farm.Platform;

public sealed partial class NavigationSystem
{
    /// <summary>Gap within which two agents count as standing together (for settling and resuming).</summary>
    internal const float CrowdMargin = 0.05f;

    private Vector2[] _crowdAt = new Vector2[16];
    private Vector2[] _crowdFrom = new Vector2[16];
    private float[] _crowdRadius = new float[16];

    // Pairs in creation order, each pushed apart by half its overlap at most (and by MaxPushSpeed), so
    // agents never jump and a replay with the same agents pushes the same way. Quadratic in the number of
    // agents, which stays in the tens in this game.
    private void Separate(NavGrid grid, float dt)
    {
        var n = _agents.Count;
        if (_crowdAt.Length < n)
        {
            _crowdAt = new Vector2[Math.Max(n, _crowdAt.Length * 2)];
            _crowdFrom = new Vector2[_crowdAt.Length];
            _crowdRadius = new float[_crowdAt.Length];
        }

        var at = _crowdAt;
        var radius = _crowdRadius;
        for (var i = 0; i < n; i++)
        {
            var a = _agents[i];
            a.BeginCrowd();
            at[i] = _crowdFrom[i] = a.FlatPosition;
            radius[i] = a.Radius;
        }

        // Most pairs are far apart: they are turned away on the arrays alone, before either agent is looked at.
        var maxPush = MathF.Max(MaxPushSpeed, 0f) * dt;
        for (var i = 0; i < n; i++)
        {
            var a = _agents[i];
            var walkingA = a.IsWalking;
            var radiusA = radius[i];
            for (var j = i + 1; j < n; j++)
            {
                var reach = radiusA + radius[j];
                var d = at[j] - at[i];
                var distSq = d.LengthSquared();
                var near = reach + CrowdMargin;
                if (distSq >= near * near)
                    continue;

                var b = _agents[j];
                if (a.Passing || b.Passing)
                    continue;

                a.Meet(b, _crowdAt[i], _crowdAt[j]);
                b.Meet(a, _crowdAt[j], _crowdAt[i]);
                if (distSq >= reach * reach)
                    continue;

                // A sliver of overlap is left alone, so agents at rest come to rest exactly.
                var dist = MathF.Sqrt(distSq);
                if (reach - dist < 1e-3f)
                    continue;

                var normal = dist > 1e-5f ? d / dist : Vector2.UnitX;
                var push = MathF.Min((reach - dist) * 0.5f, maxPush);
                var walkingB = b.IsWalking;

                // A walker gives way more than one who stands, so arrivals are not shoved off their spot.
                var shareA = walkingA == walkingB ? 0.5f : walkingA ? 0.9f : 0.1f;
                _crowdAt[i] -= normal * (push * shareA);
                _crowdAt[j] += normal * (push * (1f - shareA));

                // A walker that runs into someone head on steps to its right, or the two would push each
                // other back forever on a straight line.
                if (walkingA)
                {
                    var ha = a.Heading;
                    if (Vector2.Dot(ha, normal) > 0.3f)
                        _crowdAt[i] += new Vector2(ha.Y, -ha.X) * (push * 0.5f);
                }

                if (walkingB)
                {
                    var hb = b.Heading;
                    if (Vector2.Dot(hb, -normal) > 0.3f)
                        _crowdAt[j] += new Vector2(hb.Y, -hb.X) * (push * 0.5f);
                }
            }
        }

        for (var i = 0; i < n; i++)
        {
            if (_crowdAt[i] != _crowdFrom[i])
                _agents[i].PushTo(grid, _crowdFrom[i], _crowdAt[i]);
        }
    }
}
