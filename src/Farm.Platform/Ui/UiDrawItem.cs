namespace Farm.Platform;

/// <summary>
/// One graphic to draw, in drawing order (<see cref="UiSystem.CollectDrawItems"/>). <see cref="Color"/> is final:
/// the graphic's colour × its state tint, alpha × the canvas groups above it. When <see cref="Clipped"/> is set the
/// graphic must be cut to <see cref="Clip"/> (window pixels, top-left origin; possibly empty).
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, RectTransform Rect, Canvas Canvas, Color Color, bool Clipped, Rect Clip);
