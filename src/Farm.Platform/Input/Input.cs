using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// This frame's keys, mouse and primary pointer. The host (or a test script) writes the raw state before
/// each frame with the Set… calls; the engine turns it into "down this frame", "held" and "up this frame".
/// Screen positions are in pixels from the top-left corner.
/// </summary>
public sealed class Input
{
    private const int MouseButtons = 3;
    private readonly bool[] _raw = new bool[(int)Key.Count];
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _up = new bool[(int)Key.Count];
    private readonly bool[] _mouseRaw = new bool[MouseButtons];
    private readonly bool[] _mouseHeld = new bool[MouseButtons];
    private readonly bool[] _mouseDown = new bool[MouseButtons];
    private readonly bool[] _mouseUp = new bool[MouseButtons];
    private Vector2 _rawMouse;
    private Vector2 _lastMouse;
    private bool _mouseSeen;
    private float _rawScroll;

    /// <summary>Mouse or primary touch position in screen pixels.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Movement of the mouse this frame in pixels.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement this frame (positive is away from the player).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Set by the UI when a widget took the current press, so the joystick and the world ignore it.</summary>
    public bool PointerOverUi { get; set; }

    /// <summary>Pixels of mouse movement that make one unit of the "Mouse X" / "Mouse Y" axes.</summary>
    public float MouseAxisPixels { get; set; } = 10f;

    /// <summary>
    /// Runs at the start of each frame, after the host wrote the raw state and before it is read, so a driver inside
    /// the game (an autoplay bot) can replace what the host wrote with the Set… calls.
    /// </summary>
    public Action<Input>? Driver { get; set; }

    public void SetKey(Key key, bool held) => _raw[(int)key] = held;

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button < MouseButtons) _mouseRaw[button] = held;
    }

    public void SetMousePosition(Vector2 position) => _rawMouse = position;

    public void AddScroll(float amount) => _rawScroll += amount;

    /// <summary>Releases everything (focus lost), so no key stays stuck.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_raw);
        Array.Clear(_mouseRaw);
    }

    public bool GetKey(Key key) => _held[(int)key];

    public bool GetKeyDown(Key key) => _down[(int)key];

    public bool GetKeyUp(Key key) => _up[(int)key];

    public bool GetMouseButton(int button) => (uint)button < MouseButtons && _mouseHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && _mouseDown[button];

    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && _mouseUp[button];

    /// <summary>The primary pointer (left mouse button or the first touch).</summary>
    public bool PointerHeld => _mouseHeld[0];

    public bool PointerDown => _mouseDown[0];

    public bool PointerUp => _mouseUp[0];

    /// <summary>Named axes: "Mouse X", "Mouse Y" (mouse movement), "Horizontal", "Vertical" (arrow keys and WASD-free arrows).</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => MouseDelta.X / MouseAxisPixels,
        "Mouse Y" => -MouseDelta.Y / MouseAxisPixels,
        "Horizontal" => (GetKey(Key.Right) ? 1f : 0f) - (GetKey(Key.Left) ? 1f : 0f),
        "Vertical" => (GetKey(Key.Up) ? 1f : 0f) - (GetKey(Key.Down) ? 1f : 0f),
        _ => 0f,
    };

    internal void BeginFrame()
    {
        Driver?.Invoke(this);
        for (int i = 0; i < _raw.Length; i++)
        {
            bool was = _held[i];
            bool now = _raw[i];
            _down[i] = now && !was;
            _up[i] = !now && was;
            _held[i] = now;
        }

        for (int i = 0; i < MouseButtons; i++)
        {
            bool was = _mouseHeld[i];
            bool now = _mouseRaw[i];
            _mouseDown[i] = now && !was;
            _mouseUp[i] = !now && was;
            _mouseHeld[i] = now;
        }

        MouseDelta = _mouseSeen ? _rawMouse - _lastMouse : Vector2.Zero;
        _mouseSeen = true;
        _lastMouse = _rawMouse;
        MousePosition = _rawMouse;
        ScrollDelta = _rawScroll;
        _rawScroll = 0f;
    }
}
