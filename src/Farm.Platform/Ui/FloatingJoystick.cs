using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// An on-screen stick that appears where a press starts inside its own rectangle (the touch area), unless a UI graphic
/// took that press. While the press is held, <see cref="Handle"/> follows the pointer within <see cref="Radius"/> of the
/// press point and <see cref="Direction"/> is the offset over the radius (length at most 1; below
/// <see cref="DeadZone"/> it reads 0). On release the values return to 0 and <see cref="Background"/> hides.
/// Without a press the arrow keys give the values (a diagonal is normalised). The UI system updates it right after
/// pointer routing, before any behaviour's <c>Update</c>.
/// </summary>
public sealed class FloatingJoystick : Behaviour
{
    private UiSystem? _system;
    private Vector2 _value;
    private Vector2 _center;

    /// <summary>The ring shown while held; a child of the joystick's object.</summary>
    public RectTransform? Background;

    /// <summary>The knob; a child of <see cref="Background"/> anchored at its centre.</summary>
    public RectTransform? Handle;

    /// <summary>Full deflection distance in canvas units.</summary>
    public float Radius = 150f;

    /// <summary>Deflections shorter than this (as a share of the radius) read as 0.</summary>
    public float DeadZone = 0.05f;

    /// <summary>Hides <see cref="Background"/> while no press is held.</summary>
    public bool HideWhenReleased = true;

    public float Horizontal => _value.X;

    public float Vertical => _value.Y;

    /// <summary>(Horizontal, Vertical), each −1 … 1, length at most 1.</summary>
    public Vector2 Direction => _value;

    /// <summary>True while a pointer press steers the stick.</summary>
    public bool IsDragging { get; private set; }

    protected override void OnEnable()
    {
        _system = UiSystem.Of(Engine);
        _system.Register(this);
        ShowRing(false);
    }

    protected override void OnDisable()
    {
        _system?.Unregister(this);
        Release();
    }

    /// <summary>One frame of input; returns true when this stick took a new press.</summary>
    internal bool Step(Input input, bool pressFree)
    {
        bool took = false;
        if (IsDragging)
        {
            if (input.PointerHeld) Track(input.MousePosition);
            else Release();
        }
        else if (pressFree && input.PointerDown)
        {
            var area = GetComponent<RectTransform>();
            if (area != null && area.ContainsScreenPoint(input.MousePosition))
            {
                IsDragging = true;
                took = true;
                _center = ToWorld(input.MousePosition);
                if (Background != null)
                {
                    var z = Background.Transform.Position.Z;
                    Background.Transform.Position = new Vector3(_center, z);
                }

                ShowRing(true);
                Track(input.MousePosition);
            }
        }

        if (!IsDragging)
        {
            ShowRing(false);
            var keys = new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
            _value = keys.LengthSquared() > 1f ? Vector2.Normalize(keys) : keys;
        }

        return took;
    }

    private void Track(Vector2 windowPixel)
    {
        var scaleSource = Background ?? GetComponent<RectTransform>();
        float pixelsPerUnit = scaleSource?.Transform.LossyScale.X ?? 1f;
        float radius = Radius * pixelsPerUnit;
        var v = radius > 0f ? (ToWorld(windowPixel) - _center) / radius : Vector2.Zero;
        float length = v.Length();
        if (length > 1f) v /= length;
        if (Handle != null) Handle.AnchoredPosition = v * Radius;
        _value = length < DeadZone ? Vector2.Zero : v;
    }

    private void Release()
    {
        IsDragging = false;
        _value = Vector2.Zero;
        if (Handle.Alive()) Handle!.AnchoredPosition = Vector2.Zero;
        ShowRing(false);
    }

    private void ShowRing(bool show)
    {
        if (!HideWhenReleased || !Background.Alive()) return;
        Background!.GameObject.SetActive(show);
    }

    private Vector2 ToWorld(Vector2 windowPixel) => new(windowPixel.X, Engine.ScreenSize.Y - windowPixel.Y);
}
