namespace Farm.Tests.Logistics;

/// <summary>
/// A scripted thumb on the floating joystick: it presses the screen, drags to a deflection and lets go, through the
/// engine's real pointer input. Directions are joystick values (x right, y up).
/// </summary>
internal sealed class Stick
{
    private static readonly Vector2 Centre = new(270f, 600f);
    private Vector2 _deflection;
    private bool _held;
    private bool _pressedLastFrame;

    /// <summary>Also true while a finger rests on the screen without moving.</summary>
    public bool Held => _held;

    /// <summary>Drags towards <paramref name="direction"/>; its length is the share of the full radius.</summary>
    public void Push(Vector2 direction)
    {
        _held = true;
        _deflection = direction;
    }

    /// <summary>A finger on the screen that does not move.</summary>
    public void Touch()
    {
        _held = true;
        _deflection = Vector2.Zero;
    }

    public void Release()
    {
        _held = false;
        _deflection = Vector2.Zero;
    }

    /// <summary>Writes this frame's pointer; the first frame of a press lands on the centre, where the stick appears.</summary>
    public void Apply(Input input)
    {
        input.SetMouseButton(0, _held);
        if (!_held)
        {
            _pressedLastFrame = false;
            input.SetMousePosition(Centre);
            return;
        }

        var offset = _pressedLastFrame ? new Vector2(_deflection.X, -_deflection.Y) * 150f : Vector2.Zero;
        input.SetMousePosition(Centre + offset);
        _pressedLastFrame = true;
    }
}
