namespace Farm;

/// <summary>
/// A plant bending in the wind: while enabled the object leans back and forth about its resting rotation,
/// a little on the side axis too; disabled, it stands at rest. Each plant starts at its own phase.
/// <para>The sway only shows: out of the main camera's view the plant keeps its clock but stays as it is, and
/// the frame it comes into view it takes the lean of that moment.</para>
/// </summary>
public sealed class PlantSway : Behaviour
{
    /// <summary>Largest lean, in degrees.</summary>
    public float angle = 6f;

    /// <summary>Sways per second.</summary>
    public float frequency = 0.6f;

    /// <summary>Radius about the object's origin that holds the whole plant, for the view test.</summary>
    public float viewRadius = 3f;

    // Half a degree in radians: a quaternion takes half the angle.
    private const float HalfDegree = MathF.PI / 360f;

    private Quaternion _rest = Quaternion.Identity;
    private float _phase;
    private float _clock;
    private Transform _transform = null!;
    private EngineTime _time = null!;
    private CameraView _view = null!;

    // Where the plant stands, looked up again every few frames only: plants stay where they are built, and the walk
    // up its chain (objects of their own, each a wait on memory) would cost more than the lean it saves.
    private const int CentreFrames = 16;
    private Vector3 _centre;
    private int _centreFrame = int.MinValue / 2;

    protected override void Awake()
    {
        _transform = Transform;
        _time = Time;
        _view = CameraView.Of(Engine);
        _rest = _transform.LocalRotation;
        _phase = Random.Range(0f, MathF.Tau);
    }

    // The lean about X then the one about Z, with no turn about Y: the Euler rotation with its yaw terms left out.
    protected override void Update()
    {
        _clock += _time.DeltaTime;
        int frame = _time.FrameCount;
        if (frame - _centreFrame >= CentreFrames || frame < _centreFrame)
        {
            _centre = Centre();
            _centreFrame = frame;
        }

        if (!_view.Sees(_centre, viewRadius)) return;
        float w = MathF.Tau * frequency * _clock + _phase;
        var (sp, cp) = MathF.SinCos(angle * HalfDegree * MathF.Sin(w));
        var (sr, cr) = MathF.SinCos(0.4f * angle * HalfDegree * MathF.Sin(0.7f * w));
        _transform.LocalRotation = _rest * new Quaternion(sp * cr, -sp * sr, cp * sr, cp * cr);
    }

    // The plant's origin in the world, taken through its parent's local placement to the grandparent's: a growing
    // plant's parent changes scale every frame, and reading its world placement would work it out each time.
    private Vector3 Centre()
    {
        var p = _transform.LocalPosition;
        var parent = _transform.Parent;
        if (parent == null) return p;
        p = Vector3.Transform(p * parent.LocalScale, parent.LocalRotation) + parent.LocalPosition;
        var grand = parent.Parent;
        return grand == null ? p : Vector3.Transform(p, grand.LocalToWorld);
    }

    protected override void OnEnable() => _centreFrame = int.MinValue / 2;

    protected override void OnDisable() => Transform.LocalRotation = _rest;
}
