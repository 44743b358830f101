namespace Farm;

/// <summary>
/// A plant bending in the wind: while enabled the object leans back and forth about its resting rotation,
/// a little on the side axis too; disabled, it stands at rest. Each plant starts at its own phase.
/// </summary>
public sealed class PlantSway : Behaviour
{
    /// <summary>Largest lean, in degrees.</summary>
    public float angle = 6f;

    /// <summary>Sways per second.</summary>
    public float frequency = 0.6f;

    // Half a degree in radians: a quaternion takes half the angle.
    private const float HalfDegree = MathF.PI / 360f;

    private Quaternion _rest = Quaternion.Identity;
    private float _phase;
    private float _clock;
    private Transform _transform = null!;
    private EngineTime _time = null!;

    protected override void Awake()
    {
        _transform = Transform;
        _time = Time;
        _rest = _transform.LocalRotation;
        _phase = Random.Range(0f, MathF.Tau);
    }

    // The lean about X then the one about Z, with no turn about Y: the Euler rotation with its yaw terms left out.
    protected override void Update()
    {
        _clock += _time.DeltaTime;
        float w = MathF.Tau * frequency * _clock + _phase;
        var (sp, cp) = MathF.SinCos(angle * HalfDegree * MathF.Sin(w));
        var (sr, cr) = MathF.SinCos(0.4f * angle * HalfDegree * MathF.Sin(0.7f * w));
        _transform.LocalRotation = _rest * new Quaternion(sp * cr, -sp * sr, cp * sr, cp * cr);
    }

    protected override void OnDisable() => Transform.LocalRotation = _rest;
}
