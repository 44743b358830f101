namespace Farm;

/// <summary>
/// Floor markings: the unlock pad (a glowing square frame, a coin and the price lying on the ground), the pulsing
/// border of a work zone, and the guide arrow that points the way to the pad on sale.
/// </summary>
public static class PadModels
{
    public const float PadSize = 2.6f;

    private static readonly Color Frame = Color.Hex("#FFFFFF");
    private static readonly Color Fill = Color.Hex("#FFFFFF").WithAlpha(0.28f);
    private static readonly Color Price = Color.Hex("#FFFFFF");
    private static readonly Color Outline = Color.Hex("#2E5E1E");

    /// <summary>
    /// The look of an unlock pad under <paramref name="parent"/>: a flat frame with a coin, and the price text,
    /// which lies flat and reads from the south. Returns the price label.
    /// </summary>
    public static WorldText PadLook(Transform parent, out GameObject coin)
    {
        var t = parent;
        Shapes.Box(t, new Vector3(0f, 0.02f, 0f), new Vector3(PadSize, 0.02f, PadSize), Material.Solid(Fill), "Fill");
        float e = PadSize / 2f;
        var glow = Paint.Glow(Frame);
        Shapes.Box(t, new Vector3(0f, 0.04f, e), new Vector3(PadSize + 0.2f, 0.04f, 0.2f), glow, "Edge");
        Shapes.Box(t, new Vector3(0f, 0.04f, -e), new Vector3(PadSize + 0.2f, 0.04f, 0.2f), glow, "Edge");
        Shapes.Box(t, new Vector3(e, 0.04f, 0f), new Vector3(0.2f, 0.04f, PadSize), glow, "Edge");
        Shapes.Box(t, new Vector3(-e, 0.04f, 0f), new Vector3(0.2f, 0.04f, PadSize), glow, "Edge");

        coin = Shapes.Group(t, "Coin", new Vector3(0f, 0.9f, 0.35f));
        Shapes.Cylinder(coin.Transform, Vector3.Zero, new Vector3(0.9f, 0.14f, 0.9f), Paint.Gold, "Coin", Shapes.AlongZ);
        Shapes.Cylinder(coin.Transform, Vector3.Zero, new Vector3(0.6f, 0.16f, 0.6f), Color.Hex("#FFE07A"), "Face", Shapes.AlongZ);

        var label = parent.GameObject.Scene.CreateObject("Price", t);
        label.Transform.LocalPosition = new Vector3(0f, 0.08f, -0.5f);
        label.Transform.LocalRotation = Shapes.Pitch(90f);
        var text = label.AddComponent<WorldText>();
        text.Size = 0.75f;
        text.Color = Price;
        text.Font = GameFonts.EnglishOutline;
        text.OutlineColor = Outline;
        text.OutlineWidth = 0.12f;
        text.Billboard = false;
        return text;
    }

    /// <summary>
    /// A zone border lying on the ground, <paramref name="size"/> across, drawn in its own XY plane (the object lies
    /// turned 90° about X), so scaling its Z leaves it unchanged. Unlit, since the pulse may flatten it to nothing.
    /// </summary>
    public static GameObject ZoneBorder(Transform parent, string name, Vector2 size, Vector3 localPos, Color colour)
    {
        var border = Shapes.Group(parent, name, localPos);
        border.Transform.LocalRotation = Shapes.Pitch(90f);
        var b = border.Transform;
        var glow = Paint.Glow(colour);
        float hx = size.X / 2f;
        float hy = size.Y / 2f;
        const float w = 0.14f;
        Shapes.Box(b, new Vector3(0f, hy, 0f), new Vector3(size.X + w, w, 0.02f), glow, "Edge");
        Shapes.Box(b, new Vector3(0f, -hy, 0f), new Vector3(size.X + w, w, 0.02f), glow, "Edge");
        Shapes.Box(b, new Vector3(hx, 0f, 0f), new Vector3(w, size.Y, 0.02f), glow, "Edge");
        Shapes.Box(b, new Vector3(-hx, 0f, 0f), new Vector3(w, size.Y, 0.02f), glow, "Edge");
        return border;
    }

    /// <summary>A flat arrow lying on the ground, pointing along +Z, with a darker rim.</summary>
    public static GameObject GuideArrow(Transform parent, string name = "Guide arrow")
    {
        var arrow = Shapes.Group(parent, name);
        var a = Shapes.Group(arrow.Transform, "Shape").Transform;
        Shapes.Part(a, CustomMeshes.Arrow, new Vector3(0f, 0.03f, 0f), new Vector3(1.5f, 0.4f, 1.5f), Paint.Glow(Color.Hex("#FF9F1C")), "Rim");
        Shapes.Part(a, CustomMeshes.Arrow, new Vector3(0f, 0.06f, 0.05f), new Vector3(1.2f, 0.4f, 1.2f), Paint.Glow(Color.Hex("#FFE14D")), "Arrow");
        return arrow;
    }
}
