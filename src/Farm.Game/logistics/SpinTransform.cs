namespace Farm;

/// <summary>Rolls a wheel about its own x axis while it follows its parent's heading.</summary>
public sealed class SpinTransform : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 10f;

    /// <summary>The Euler angles written every frame.</summary>
    public Vector3 v3;

    protected override void Start() => v3 = Transform.EulerAngles;

    protected override void Update()
    {
        v3.X += rotationSpeed * Time.DeltaTime;
        var parent = Transform.Parent;
        if (parent != null)
        {
            var p = parent.EulerAngles;
            v3.Y = p.Y;
            v3.Z = p.Z;
        }

        Transform.EulerAngles = v3;
    }
}
