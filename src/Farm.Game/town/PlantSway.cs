namespace Farm;

/// <summary>
/// A plant bending in the wind: while enabled the object leans back and forth about its resting rotation,
/// a little on the side axis too; disabled, it stands at rest. Each plant starts at its own phase.
/// <para>The plants of an engine sway together in one pass over their clocks (<see cref="SwayField"/>), each clock
/// running on the frames its plant would have been updated. The sway only shows: a plant out of the main camera's
/// view keeps its clock but stays as it is, and the frame it comes into view it takes the lean of that moment.</para>
/// </summary>
public sealed class PlantSway : Behaviour
{
    // Half a degree in radians: a quaternion takes half the angle.
    internal const float HalfDegree = MathF.PI / 360f;

    private float _angle = 6f;
    private float _frequency = 0.6f;
    private float _viewRadius = 3f;
    private bool _started;

    /// <summary>Largest lean, in degrees.</summary>
    public float angle
    {
        get => _angle;
        set { _angle = value; Retune(); }
    }

    /// <summary>Sways per second.</summary>
    public float frequency
    {
        get => _frequency;
        set { _frequency = value; Retune(); }
    }

    /// <summary>Radius about the object's origin that holds the whole plant, for the view test.</summary>
    public float viewRadius
    {
        get => _viewRadius;
        set { _viewRadius = value; Retune(); }
    }

    internal Quaternion Rest { get; private set; } = Quaternion.Identity;

    internal float Phase { get; private set; }

    /// <summary>The sway clock while the plant is off the field (the field keeps it meanwhile).</summary>
    internal float Clock;

    /// <summary>The plant's place on the field, or −1.</summary>
    internal int Slot = -1;

    internal SwayField? Field;

    protected override void Awake()
    {
        Rest = Transform.LocalRotation;
        Phase = Random.Range(0f, MathF.Tau);
    }

    protected override void Start()
    {
        _started = true;
        SwayField.Of(Engine).Join(this);
    }

    protected override void OnEnable()
    {
        if (_started) SwayField.Of(Engine).Join(this);
    }

    protected override void OnDisable()
    {
        Field?.Leave(this);
        Transform.LocalRotation = Rest;
    }

    // The field keeps its own copy of the figures, so a pass over plants out of view reads none of them.
    private void Retune() => Field?.Retune(this);

    // The plant's origin in the world, taken through its parent's local placement to the grandparent's: a growing
    // plant's parent changes scale every frame, and reading its world placement would work it out each time.
    internal static Vector3 Centre(Transform t)
    {
        var p = t.LocalPosition;
        var parent = t.Parent;
        if (parent == null) return p;
        p = Vector3.Transform(p * parent.LocalScale, parent.LocalRotation) + parent.LocalPosition;
        var grand = parent.Parent;
        return grand == null ? p : Vector3.Transform(p, grand.LocalToWorld);
    }
}
