namespace Farm.Game.Tests;

/// <summary>
/// The player's controller on a body with a character controller, steered by a screen-wide floating joystick that a
/// scripted thumb presses and drags through the engine's pointer input (x right, y up; the camera looks along +Z).
/// </summary>
internal sealed class CameraWalker
{
    private static readonly Vector2 Centre = new(270f, 600f);
    private Vector2 _push;
    private bool _held;
    private bool _dragging;

    public FloatingJoystick Joystick = null!;

    /// <summary>Builds the joystick; call inside the scene build, before <see cref="Body"/>.</summary>
    public void Create(Scene s)
    {
        var canvas = Ui.Canvas(s, "Controls", sortingOrder: 10).RectTransform;
        Joystick = Ui.Joystick(canvas, "Joystick");
    }

    /// <summary>A body named <paramref name="name"/> with the player's controller; <paramref name="car"/> makes it the truck's.</summary>
    public PlayerControl Body(Scene s, string name, Vector3 at, bool car = false)
    {
        var body = s.CreateObject(name);
        body.Tag = "Player";
        body.Transform.Position = at;
        var control = body.AddComponent<PlayerControl>();
        control._characterController = body.AddComponent<CharacterController>();
        control._joystick = Joystick;
        control.speed = 6f;
        control.car = car;
        control.rotationSpeed = 720f;
        return control;
    }

    public void Push(Vector2 direction)
    {
        _held = true;
        _push = direction;
    }

    public void Release() => _held = false;

    /// <summary>The host's input script: the first frame of a press lands on the centre, later ones drag from it.</summary>
    public void Apply(Input input)
    {
        input.SetMouseButton(0, _held);
        input.SetMousePosition(_held && _dragging ? Centre + new Vector2(_push.X, -_push.Y) * 150f : Centre);
        _dragging = _held;
    }

    /// <summary>Walks towards <paramref name="direction"/> until <paramref name="arrived"/> holds, then lets go.</summary>
    public bool WalkUntil(HeadlessHost host, Vector2 direction, Func<bool> arrived, float maxSeconds = 5f)
    {
        host.Script = Apply;
        Push(direction);
        bool ok = host.RunUntil(arrived, maxSeconds);
        Release();
        host.RunFrames(2);
        return ok;
    }
}
