using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// A path through waypoints with a table of its arc length, so a progress p lands at p × length along the
/// curve. Catmull-Rom segments are uniform, with mirrored phantom points beyond both ends; each segment is
/// sampled <c>resolution</c> times for the table. Buffers are kept for the next path.
/// </summary>
internal sealed class TweenPath
{
    private Vector3[] _points = new Vector3[4];
    private float[] _lengths = new float[32];
    private int _count;
    private int _resolution = 1;
    private bool _curved;

    internal int Count => _count;

    internal float Length => _count > 1 ? _lengths[Samples] : 0f;

    private int Segments => _count - 1;

    private int Samples => Segments * _resolution;

    internal void Clear() => _count = 0;

    internal void Add(Vector3 point)
    {
        if (_count == _points.Length) Array.Resize(ref _points, _points.Length * 2);
        _points[_count++] = point;
    }

    internal Vector3 this[int index] => _points[index];

    /// <summary>Replaces the first point (the start, known only when the tween starts), dropping a first waypoint that repeats it.</summary>
    internal void SetStart(Vector3 start)
    {
        if (_count > 1 && Vector3.DistanceSquared(_points[1], start) < 1e-10f)
        {
            Array.Copy(_points, 1, _points, 0, _count - 1);
            _count--;
        }

        _points[0] = start;
    }

    internal void Build(PathType type, PathMode mode, int resolution)
    {
        _curved = type == PathType.CatmullRom && _count > 2;
        _resolution = _curved ? Math.Max(1, resolution) : 1;
        if (_count < 2) return;
        int samples = Samples;
        if (_lengths.Length < samples + 1) Array.Resize(ref _lengths, Math.Max(samples + 1, _lengths.Length * 2));
        _lengths[0] = 0f;
        var previous = _points[0];
        for (int i = 1; i <= samples; i++)
        {
            int segment = Math.Min((i - 1) / _resolution, Segments - 1);
            float t = (i - segment * _resolution) / (float)_resolution;
            var point = i % _resolution == 0 ? _points[i / _resolution] : Sample(segment, t);
            _lengths[i] = _lengths[i - 1] + Distance(previous, point, mode);
            previous = point;
        }
    }

    /// <summary>The point at progress <paramref name="p"/> (0 … 1) of the arc length; the ends are the exact first and last points.</summary>
    internal Vector3 At(float p)
    {
        if (_count == 0) return default;
        if (p <= 0f || _count == 1) return _points[0];
        if (p >= 1f) return _points[_count - 1];

        int samples = Samples;
        float total = _lengths[samples];
        float u;
        if (total <= 1e-6f)
        {
            // No length in the measured plane: spread the progress over the segments instead.
            u = p * Segments;
        }
        else
        {
            float d = p * total;
            int lo = 0, hi = samples;
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (_lengths[mid] <= d) lo = mid;
                else hi = mid;
            }

            float span = _lengths[lo + 1] - _lengths[lo];
            float f = span > 0f ? (d - _lengths[lo]) / span : 0f;
            u = (lo + f) / _resolution;
        }

        int segment = Math.Min((int)u, Segments - 1);
        float local = u - segment;
        if (local <= 0f) return _points[segment];
        return _curved ? Sample(segment, local) : Vector3.Lerp(_points[segment], _points[segment + 1], local);
    }

    private Vector3 Sample(int segment, float t)
    {
        var p1 = _points[segment];
        var p2 = _points[segment + 1];
        var p0 = segment > 0 ? _points[segment - 1] : 2f * p1 - p2;
        var p3 = segment + 2 < _count ? _points[segment + 2] : 2f * p2 - p1;
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static float Distance(Vector3 a, Vector3 b, PathMode mode)
    {
        var d = b - a;
        return mode switch
        {
            PathMode.Sidescroller2D => MathF.Sqrt(d.X * d.X + d.Y * d.Y),
            PathMode.TopDown2D => MathF.Sqrt(d.X * d.X + d.Z * d.Z),
            _ => d.Length(),
        };
    }
}
