namespace Farm;

/// <summary>
/// A decoration that turns its object about <see cref="spinAxis"/> by a full turn over <see cref="spinDuration"/> s of
/// real time, so it keeps turning while the game is paused; with <see cref="isLooping"/> the turn repeats forever.
/// <para>A turn starts each time the component is enabled and once more before its first frame; disabling it does
/// not stop a turn that runs.</para>
/// </summary>
public sealed class SpinAnimation : Behaviour
{
    public float spinDuration = 1f;
    public Vector3 spinAxis = new(0f, 1f, 0f);
    public Ease spinEase = Ease.Linear;
    public bool isLooping;

    protected override void OnEnable() => Spin();

    protected override void Start() => Spin();

    private void Spin()
    {
        var tween = Transform.DORotate(Transform.EulerAngles + spinAxis * 360f, spinDuration, RotateMode.FastBeyond360)
            .SetEase(spinEase)
            .SetUpdate(true);
        if (isLooping) tween.SetLoops(-1, LoopType.Restart);
    }
}
