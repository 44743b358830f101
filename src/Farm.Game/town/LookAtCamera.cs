namespace Farm;

/// <summary>A billboard: every frame the object's forward axis points at the main camera.</summary>
public sealed class LookAtCamera : Behaviour
{
    /// <summary>The main camera, taken before the first frame.</summary>
    public Transform? cameraTransform;

    protected override void Start() => cameraTransform = Camera.Main(Engine)?.Transform;

    protected override void Update()
    {
        if (cameraTransform == null || cameraTransform.GameObject.IsDestroyed) return;
        Transform.LookAt(cameraTransform.Position);
    }
}
