namespace Farm;

/// <summary>
/// Shows a target (a new unlock pad, the truck) for <see cref="temporaryFocusDuration"/> seconds through the focus
/// view, then returns to the normal view. A focus asked for while a level reward is pending waits for it; a new
/// request replaces the running focus. The view follows a marker left at the target's placement, which is removed
/// when its focus ends, is replaced, or this component stops.
/// </summary>
public sealed class FocusCamera : Behaviour
{
    public static FocusCamera? instance;

    /// <summary>The focus view; its object is tagged "FocusCamera" and inactive except during a focus.</summary>
    public VirtualCamera? virtualCamera;

    /// <summary>Seconds a focus lasts.</summary>
    public float temporaryFocusDuration = 3f;

    /// <summary>The focus sequence running now, or none.</summary>
    public SequenceHandle focusCoroutine;

    private GameObject? _marker;

    protected override void Start() => instance = this;

    protected override void OnDisable()
    {
        focusCoroutine = default;
        DropMarker();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows <paramref name="targetObject"/> for <see cref="temporaryFocusDuration"/> seconds, replacing any running focus.</summary>
    public void SetCameraFocus(GameObject targetObject)
    {
        if (virtualCamera == null || virtualCamera.IsDestroyed || !GameObject.ActiveInHierarchy) return;
        virtualCamera.GameObject.SetActive(true);
        StopSequence(focusCoroutine);
        DropMarker();
        focusCoroutine = StartSequence(TemporaryFocusCoroutine(targetObject));
    }

    /// <summary>The focus: waits while a level reward is pending, then follows a marker at the target for the focus duration.</summary>
    public IEnumerator<Wait> TemporaryFocusCoroutine(GameObject targetObject)
    {
        var view = virtualCamera!.GameObject;
        while (GameManager.instance is { gainExp: false })
        {
            view.SetActive(false);
            yield return Wait.NextFrame;
        }

        view.SetActive(true);
        var t = targetObject.Transform;
        _marker = TownTemplates.FocusMarker(GameObject.Scene, t.Position, t.Rotation);
        virtualCamera.Follow = _marker.Transform;

        yield return Wait.Seconds(temporaryFocusDuration);
        focusCoroutine = default;
        view.SetActive(false);
        DropMarker();
    }

    private void DropMarker()
    {
        if (_marker == null) return;
        if (virtualCamera != null && virtualCamera.Follow == _marker.Transform) virtualCamera.Follow = null;
        Destroy(_marker);
        _marker = null;
    }
}
