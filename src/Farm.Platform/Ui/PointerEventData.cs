using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// The primary pointer as the UI handlers see it. One instance per <see cref="UiSystem"/>, reused for every event;
/// read it during the call, do not keep it. Positions are window pixels (top-left, y down) like <see cref="Input"/>;
/// the <c>World…</c> values are the same points in UI-world space (bottom-left, y up).
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement of a scroll event (positive is away from the player).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The object whose graphic took the press.</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>True while the press has turned into a drag.</summary>
    public bool Dragging { get; internal set; }

    public Vector2 WorldPosition => ToWorld(Position);

    public Vector2 WorldPressPosition => ToWorld(PressPosition);

    public Vector2 WorldDelta => new(Delta.X, -Delta.Y);

    private Vector2 ToWorld(Vector2 p) => new(p.X, Engine.ScreenSize.Y - p.Y);
}
