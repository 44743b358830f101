namespace Farm.Platform;

/// <summary>
/// Drives the main camera (<see cref="Camera.Main"/>) from the virtual cameras, after the behaviours' late
/// updates. It shows the live <see cref="VirtualCamera"/> with the highest priority (the most recently
/// activated on a tie). When that choice changes it blends from the view on screen at that moment to the new
/// one over <see cref="DefaultBlendTime"/> (or the new view's <see cref="VirtualCamera.BlendInTime"/>) with
/// <see cref="BlendEase"/>: position and field of view straight, rotation along the shorter arc; the new view
/// keeps following its target during the blend. The first view is a cut. With no live view the camera stays
/// where it was, and the next view blends in from there. Blends run on game time unless <see cref="IgnoreTimeScale"/> is set.
/// </summary>
public sealed class CameraBrain : EngineSystem
{
    private readonly List<VirtualCamera> _cameras = new();
    private long _stamp;
    private bool _hasView;
    private CameraView _output;
    private CameraView _from;
    private bool _blending;
    private double _blendStart;
    private float _blendTime;

    /// <summary>Seconds of a blend between two views; 0 cuts.</summary>
    public float DefaultBlendTime { get; set; } = 2f;

    public Ease BlendEase { get; set; } = Ease.SmoothStep;

    /// <summary>Blend on real time, so a paused game still finishes its camera moves.</summary>
    public bool IgnoreTimeScale { get; set; }

    public override int Order => -50;

    /// <summary>The view being shown or blended to; null while no view is live.</summary>
    public VirtualCamera? LiveCamera { get; private set; }

    public bool IsBlending => _blending;

    /// <summary>The placement given to the main camera in the last late update.</summary>
    public CameraView Output => _output;

    /// <summary>The engine's brain, added the first time it is asked for.</summary>
    public static CameraBrain Of(Engine engine) => engine.GetSystem<CameraBrain>() ?? engine.AddSystem(new CameraBrain());

    internal void Register(VirtualCamera camera)
    {
        camera.ActivationStamp = ++_stamp;
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Unregister(VirtualCamera camera) => _cameras.Remove(camera);

    protected internal override void LateUpdate()
    {
        var best = Choose();
        double now = IgnoreTimeScale ? Engine.Time.UnscaledTimeAsDouble : Engine.Time.TimeAsDouble;
        if (best != null && best != LiveCamera)
        {
            float time = best.BlendInTime >= 0f ? best.BlendInTime : DefaultBlendTime;
            _blending = _hasView && time > 0f;
            if (_blending)
            {
                _from = _output;
                _blendStart = now;
                _blendTime = time;
            }

            LiveCamera = best;
        }

        if (best == null)
        {
            LiveCamera = null;
            _blending = false;
            return;
        }

        var target = best.State;
        if (_blending)
        {
            float t = (float)((now - _blendStart) / _blendTime);
            if (t >= 1f) _blending = false;
            else target = CameraView.Lerp(_from, target, Eases.Evaluate(BlendEase, t));
        }

        _output = target;
        _hasView = true;
        var cam = Camera.Main(Engine);
        if (cam == null) return;
        cam.Transform.SetPositionAndRotation(target.Position, target.Rotation);
        cam.FieldOfView = target.FieldOfView;
    }

    private VirtualCamera? Choose()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsLive) continue;
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)) best = c;
        }

        return best;
    }
}
