namespace Farm;

/// <summary>Sets the target frame rate to 60 before its first frame.</summary>
public sealed class AppTracking : Behaviour
{
    protected override void Start() => Engine.Time.TargetFrameRate = 60;
}
