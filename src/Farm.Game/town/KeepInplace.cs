namespace Farm;

/// <summary>
/// A one-time fix: in the first frame in which its clock lies strictly between 1 and 6 seconds, the object's
/// first child is put at local position <see cref="pos"/> and the component removes itself.
/// </summary>
public sealed class KeepInplace : Behaviour
{
    /// <summary>The local position the first child is set to.</summary>
    public Vector3 pos;

    /// <summary>The component's clock, in seconds; starts at its scene value.</summary>
    public float delayTime;

    protected override void Update()
    {
        delayTime += Time.DeltaTime;
        if (delayTime <= 1f || delayTime >= 6f) return;
        if (Transform.ChildCount > 0) Transform.GetChild(0).LocalPosition = pos;
        Destroy(this);
    }
}
