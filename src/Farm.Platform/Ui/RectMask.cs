namespace Farm.Platform;

/// <summary>
/// Clips the drawing of its object's descendants to its rectangle (window-pixel bounds) and stops presses
/// outside it from reaching them. The renderer reads the clip from <see cref="UiDrawItem"/>.
/// </summary>
public sealed class RectMask : Behaviour
{
}
