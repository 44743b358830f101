namespace Farm.Platform;

/// <summary>The curve a path tween draws through its waypoints.</summary>
public enum PathType
{
    /// <summary>Straight segments between the waypoints.</summary>
    Linear,

    /// <summary>A uniform Catmull-Rom spline that passes through every waypoint.</summary>
    CatmullRom,
}
