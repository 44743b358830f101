using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// Builders for UI trees in code. Each creates one object (or a small tree) under its parent and returns the main
/// component. Positions and sizes are canvas units; fixed-size elements are placed by one anchor point with the pivot
/// at their centre unless a pivot is given.
/// </summary>
public static class Ui
{
    /// <summary>A root overlay canvas with a scaler (reference 1080 × 1920 unless given; match 0 follows the width).</summary>
    public static Canvas Canvas(Scene scene, string name, int sortingOrder = 0, Vector2? referenceResolution = null, float matchWidthOrHeight = 0f)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        if (referenceResolution is { } reference) scaler.ReferenceResolution = reference;
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// A world-space canvas under a world object: <paramref name="size"/> canvas units, each drawn as
    /// <paramref name="worldUnitsPerUnit"/> world units, at <paramref name="localPosition"/>.
    /// </summary>
    public static Canvas WorldCanvas(Transform parent, string name, Vector2 size, float worldUnitsPerUnit, Vector3 localPosition = default, bool billboard = false)
    {
        var go = parent.GameObject.Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = new Vector3(worldUnitsPerUnit);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Billboard = billboard;
        return canvas;
    }

    /// <summary>An empty fixed-size element at an anchor point.</summary>
    public static RectTransform Rect(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = Create(parent, name);
        if (pivot is { } p) rt.Pivot = p;
        rt.Place(anchor, position, size);
        return rt;
    }

    /// <summary>An empty element stretched between two anchors (the whole parent by default), edges moved in by the insets.</summary>
    public static RectTransform Stretch(RectTransform parent, string name, Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2 insetMin = default, Vector2 insetMax = default)
    {
        var rt = Create(parent, name);
        rt.Stretch(anchorMin ?? Anchor.BottomLeft, anchorMax ?? Anchor.TopRight, insetMin, insetMax);
        return rt;
    }

    /// <summary>
    /// A panel between two anchors: with equal anchors <paramref name="size"/> is its size, otherwise what it adds to the
    /// anchors' span. It gets an image when a colour or a sprite is given.
    /// </summary>
    public static RectTransform Panel(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position = default, Vector2 size = default, Color? color = null, Sprite? sprite = null)
    {
        var rt = Create(parent, name);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        if (color != null || sprite != null)
        {
            var image = rt.GameObject.AddComponent<Image>();
            image.Color = color ?? Color.White;
            image.Sprite = sprite;
        }

        return rt;
    }

    /// <summary>A fixed-size image at an anchor point.</summary>
    public static Image Image(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite = null, Color? color = null, bool raycastTarget = true)
    {
        var rt = Rect(parent, name, anchor, position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>A fixed-size label at an anchor point.</summary>
    public static Text Text(RectTransform parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 40f, TextAlignment alignment = TextAlignment.MiddleCenter, Color? color = null, FontAsset? font = null)
    {
        var rt = Rect(parent, name, anchor, position, size);
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color ?? Color.Black;
        text.Font = font ?? FontAsset.Default;
        return text;
    }

    /// <summary>A button with its image (the tint target) and, when <paramref name="label"/> is given, a label filling it.</summary>
    public static Button Button(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null, Sprite? sprite = null, Color? color = null, string? label = null, float fontSize = 40f)
    {
        var image = Image(parent, name, anchor, position, size, sprite, color);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (onClick != null) button.OnClick.AddListener(onClick);
        if (label != null)
        {
            var labelRect = Stretch(image.GetComponent<RectTransform>()!, "Label");
            var text = labelRect.GameObject.AddComponent<Text>();
            text.Value = label;
            text.FontSize = fontSize;
        }

        return button;
    }

    /// <summary>
    /// A vertical scroll list between two anchors: the scroll view object (a transparent raycast catcher), a masked
    /// viewport filling it, and a top-anchored content whose <see cref="VerticalLayout"/> stacks the rows added to it.
    /// </summary>
    public static ScrollView ScrollView(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 insetMin = default, Vector2 insetMax = default, float spacing = 0f)
    {
        var root = Stretch(parent, name, anchorMin, anchorMax, insetMin, insetMax);
        root.GameObject.AddComponent<Image>().Color = Color.Clear;
        var viewport = Stretch(root, "Viewport");
        viewport.GameObject.AddComponent<RectMask>();
        var content = Create(viewport, "Content");
        content.Pivot = Anchor.Top;
        content.AnchorMin = Anchor.TopLeft;
        content.AnchorMax = Anchor.TopRight;
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        content.GameObject.AddComponent<VerticalLayout>().Spacing = spacing;
        var scroll = root.GameObject.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>
    /// A floating joystick whose touch area fills <paramref name="parent"/> between two anchors (the whole parent by
    /// default), with a ring of twice the radius and a knob, hidden until pressed.
    /// </summary>
    public static FloatingJoystick Joystick(RectTransform parent, string name, float radius = 150f, Sprite? ring = null, Sprite? knob = null, Vector2? anchorMin = null, Vector2? anchorMax = null)
    {
        var area = Stretch(parent, name, anchorMin, anchorMax);
        var background = Image(area, "Background", Anchor.Center, Vector2.Zero, new Vector2(radius * 2f), ring, raycastTarget: false);
        var handle = Image(background.GetComponent<RectTransform>()!, "Handle", Anchor.Center, Vector2.Zero, new Vector2(radius * 0.9f), knob, raycastTarget: false);
        var stick = area.GameObject.AddComponent<FloatingJoystick>();
        stick.Radius = radius;
        stick.Background = background.GetComponent<RectTransform>();
        stick.Handle = handle.GetComponent<RectTransform>();
        background.GameObject.SetActive(false);
        return stick;
    }

    /// <summary>A label in the 3D world under <paramref name="parent"/>.</summary>
    public static WorldText WorldText(Transform parent, string name, string value, Vector3 localPosition, float size = 0.5f, Color? color = null, FontAsset? font = null, bool billboard = true)
    {
        var go = parent.GameObject.Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var text = go.AddComponent<WorldText>();
        text.Value = value;
        text.Size = size;
        text.Color = color ?? Color.White;
        text.Font = font ?? FontAsset.Default;
        text.Billboard = billboard;
        return text;
    }

    private static RectTransform Create(RectTransform parent, string name)
    {
        var go = parent.GameObject.Scene.CreateObject(name, parent.Transform);
        return go.AddComponent<RectTransform>();
    }
}
