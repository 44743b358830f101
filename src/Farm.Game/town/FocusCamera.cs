namespace Farm;

/// <summary>
/// Shows a target (a new unlock pad, the truck) for a few seconds through the focus view, then returns to the normal view.
/// Minimal form; completed with the camera subsystem.
/// </summary>
public sealed class FocusCamera : Behaviour
{
    public static FocusCamera? instance;

    /// <summary>The focus view; its object is tagged "FocusCamera" and inactive except during a focus.</summary>
    public VirtualCamera? virtualCamera;
    public float temporaryFocusDuration = 3f;
    public SequenceHandle focusCoroutine;

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void SetCameraFocus(GameObject targetObject)
    {
        if (virtualCamera == null || !GameObject.ActiveInHierarchy) return;
        virtualCamera.GameObject.SetActive(true);
        StopSequence(focusCoroutine);
        focusCoroutine = StartSequence(TemporaryFocusCoroutine(targetObject));
    }

    public IEnumerator<Wait> TemporaryFocusCoroutine(GameObject targetObject)
    {
        var view = virtualCamera!.GameObject;
        while (GameManager.instance is { gainExp: false })
        {
            view.SetActive(false);
            yield return Wait.NextFrame;
        }

        view.SetActive(true);
        var marker = GameObject.Scene.CreateObject("Camera focus");
        marker.Transform.SetPositionAndRotation(targetObject.Transform.Position, targetObject.Transform.Rotation);
        virtualCamera.Follow = marker.Transform;
        yield return Wait.Seconds(temporaryFocusDuration);
        focusCoroutine = default;
        view.SetActive(false);
    }
}
