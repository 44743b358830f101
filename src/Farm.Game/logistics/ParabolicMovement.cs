namespace Farm;

/// <summary>
/// The flight arc every moving item, bundle and icon follows: a three-point Catmull-Rom path from where the
/// object is, over a raised middle point, to its target, computed once when the flight starts.
/// </summary>
public static class ParabolicMovement
{
    /// <summary>Samples per segment that measure the curve's length.</summary>
    public const int Resolution = 10;

    /// <summary>
    /// World flight: the middle point is halfway between the ends, raised by twice <paramref name="height"/>;
    /// the move eases out (quadratic) and leaves the rotation alone. <paramref name="onComplete"/> runs on arrival.
    /// </summary>
    public static Tween World(GameObject go, Vector3 targetPosition, float duration, float height, Action? onComplete)
    {
        if (!go.Alive()) return default;
        var p0 = go.Transform.Position;
        var p1 = MiddlePoint(p0, targetPosition, height);
        Span<Vector3> path = stackalloc Vector3[] { p0, p1, targetPosition };
        var tween = go.Transform.DOPath(path, duration, PathType.CatmullRom, PathMode.Full3D, Resolution).SetEase(Ease.OutQuad);
        if (onComplete != null) tween.OnComplete(onComplete);
        return tween;
    }

    /// <summary>
    /// Screen flight of a display element: the middle point lies at a random spot within <paramref name="radius"/>
    /// of <paramref name="start"/>, with z 0; the move eases in (quadratic) and measures its length in the screen plane.
    /// </summary>
    public static Tween Screen(GameObject go, Vector3 start, Vector3 targetPosition, float duration, float radius, GameRandom random, Action? onComplete)
    {
        if (!go.Alive()) return default;
        var u = random.InsideUnitCircle();
        var p1 = new Vector3(start.X + radius * u.X, start.Y + radius * u.Y, 0f);
        Span<Vector3> path = stackalloc Vector3[] { start, p1, targetPosition };
        var tween = go.Transform.DOPath(path, duration, PathType.CatmullRom, PathMode.Sidescroller2D, Resolution).SetEase(Ease.InQuad);
        if (onComplete != null) tween.OnComplete(onComplete);
        return tween;
    }

    /// <summary>The raised middle point of a world flight from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Vector3 MiddlePoint(Vector3 from, Vector3 to, float height) =>
        new((from.X + to.X) / 2f, (from.Y + to.Y) / 2f + 2f * height, (from.Z + to.Z) / 2f);
}
