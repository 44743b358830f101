namespace Farm.Platform;

/// <summary>
/// The space a path tween measures its length in. All three coordinates of the waypoints are always followed;
/// the 2D modes only ignore the third axis when spreading the progress evenly along the path.
/// </summary>
public enum PathMode
{
    Full3D,

    /// <summary>Length measured in the XY plane (screen and canvas paths; Z ignored).</summary>
    Sidescroller2D,

    /// <summary>Length measured in the XZ plane (ground paths; height ignored).</summary>
    TopDown2D,
}
