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

    private Quaternion _rest = Quaternion.Identity;
    private float _phase;
    private float _clock;

    protected override void Awake()
    {
        _rest = Transform.LocalRotation;
        _phase = Random.Range(0f, MathF.Tau);
    }

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        float w = MathF.Tau * frequency * _clock + _phase;
        Transform.LocalRotation = _rest * Rotations.FromEuler(angle * MathF.Sin(w), 0f, 0.4f * angle * MathF.Sin(0.7f * w));
    }

    protected override void OnDisable() => Transform.LocalRotation = _rest;
}
