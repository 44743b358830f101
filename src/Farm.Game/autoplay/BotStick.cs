namespace Farm;

/// <summary>
/// The bot's thumb: it writes the primary pointer as a player would, either a press on free screen space that the
/// floating joystick takes and then a drag towards the wanted direction, or a tap (press, then release a frame later)
/// on a button. Everything goes through the raw input the host would write, before the frame reads it.
/// </summary>
internal sealed class BotStick
{
    // Places on the stick's area tried for a press, as fractions of its screen rectangle (from the top-left).
    private static readonly Vector2[] Anchors =
    {
        new(0.5f, 0.72f), new(0.5f, 0.6f), new(0.3f, 0.72f), new(0.7f, 0.72f), new(0.5f, 0.85f), new(0.5f, 0.45f),
    };

    private bool _held;
    private bool _dragging;
    private int _pressFrames;
    private Vector2 _anchor;
    private Vector2 _position;
    private float _scroll;

    /// <summary>True while the pointer is down, on the stick or on a button.</summary>
    public bool Held => _held;

    /// <summary>True while a drag of the joystick is under way.</summary>
    public bool Dragging => _dragging;

    /// <summary>Writes this frame's pointer: held or not, at the last position.</summary>
    public void Write(Input input)
    {
        input.SetMousePosition(_position);
        input.SetMouseButton(0, _held);
        if (_scroll != 0f) input.AddScroll(_scroll);
        _scroll = 0f;
    }

    /// <summary>Lets go and turns the mouse wheel by <paramref name="amount"/> with the pointer over <paramref name="at"/>.</summary>
    public void Scroll(Vector2 at, float amount)
    {
        Release();
        _position = at;
        _scroll = amount;
    }

    public void Release()
    {
        _held = false;
        _dragging = false;
    }

    /// <summary>Deflects <paramref name="stick"/> towards (<paramref name="h"/>, <paramref name="v"/>), pressing first when no drag runs.</summary>
    public void Steer(Engine engine, FloatingJoystick stick, float h, float v)
    {
        if (_dragging)
        {
            // The press went to a widget (a panel opened over it): let go and press again elsewhere.
            if (_pressFrames > 1 && !stick.IsDragging)
            {
                Release();
                return;
            }

            _pressFrames++;
            var scale = (stick.Background ?? stick.GetComponent<RectTransform>())?.Transform.LossyScale.X ?? 1f;
            float r = stick.Radius * (scale > 0f ? scale : 1f) * 0.7f;
            _position = _anchor + new Vector2(h * r, -v * r);
            return;
        }

        // A pointer still down from a tap must come up before a new press.
        if (_held)
        {
            Release();
            return;
        }

        if (!FindAnchor(engine, stick, out _anchor)) return;
        _position = _anchor;
        _held = true;
        _dragging = true;
        _pressFrames = 0;
    }

    /// <summary>Puts the pointer down at <paramref name="at"/> (a tap's first frame).</summary>
    public void Press(Vector2 at)
    {
        _position = at;
        _held = true;
        _dragging = false;
    }

    private static bool FindAnchor(Engine engine, FloatingJoystick stick, out Vector2 anchor)
    {
        anchor = default;
        var area = stick.GetComponent<RectTransform>();
        if (area == null) return false;
        var rect = area.ScreenRect;
        var ui = UiSystem.Of(engine);
        for (int i = 0; i < Anchors.Length; i++)
        {
            var p = new Vector2(rect.X + rect.Width * Anchors[i].X, rect.Y + rect.Height * Anchors[i].Y);
            if (!area.ContainsScreenPoint(p) || ui.Raycast(p) != null) continue;
            anchor = p;
            return true;
        }

        return false;
    }
}
