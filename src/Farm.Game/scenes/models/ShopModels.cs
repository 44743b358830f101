namespace Farm;

/// <summary>
/// The shop's furniture, facing +Z (the customers' side): display shelves with their item slots, the checkout
/// counter, a pallet that holds a pile, and the open market hall around them.
/// </summary>
public static class ShopModels
{
    /// <summary>
    /// A tiered display stand: <paramref name="tiers"/> steps rising towards the back, each holding <paramref name="perTier"/>
    /// item slots, so a camera above the front sees every item; a sign in <paramref name="accent"/> stands at the back.
    /// Fills <paramref name="slots"/> front step first.
    /// </summary>
    public static GameObject Shelf(Transform parent, Vector3 localPos, float yaw, Color accent, int tiers, int perTier, List<GameObject> slots)
    {
        var shelf = Shapes.Group(parent, "Shelf", localPos, yaw);
        var t = shelf.Transform;
        const float step = 0.5f;
        const float rise = 0.38f;
        float width = 0.55f * perTier + 0.3f;
        float depth = step * tiers + 0.2f;
        float back = -depth / 2f + 0.1f;
        var wood = Paint.Planks;
        for (int tier = 0; tier < tiers; tier++)
        {
            float z = depth / 2f - step * (tier + 0.5f) - 0.1f;
            float top = 0.3f + rise * tier;
            Shapes.Box(t, new Vector3(0f, top / 2f, z), new Vector3(width, top, step), tier % 2 == 0 ? Paint.WoodLight : Paint.Wood, "Step", shadow: tier == 0);
            Shapes.Box(t, new Vector3(0f, top - 0.04f, z + step / 2f - 0.02f), new Vector3(width + 0.04f, 0.1f, 0.05f), accent, "Lip");
            for (int i = 0; i < perTier; i++)
            {
                slots.Add(Shapes.Group(t, "ShelfPos", new Vector3(-0.275f * (perTier - 1) + 0.55f * i, top, z)));
            }
        }

        float height = 0.3f + rise * (tiers - 1);
        Shapes.Box(t, new Vector3(-width / 2f - 0.06f, height / 2f + 0.05f, 0f), new Vector3(0.12f, height + 0.1f, depth), wood, "Side");
        Shapes.Box(t, new Vector3(width / 2f + 0.06f, height / 2f + 0.05f, 0f), new Vector3(0.12f, height + 0.1f, depth), wood, "Side");
        Shapes.Box(t, new Vector3(0f, height + 0.45f, back), new Vector3(width * 0.75f, 0.7f, 0.1f), accent, "Sign");
        Shapes.Cylinder(t, new Vector3(0f, height + 0.45f, back + 0.06f), new Vector3(0.5f, 0.05f, 0.5f), Paint.White, "Badge", Shapes.AlongZ);
        Shapes.Box(t, new Vector3(-width * 0.3f, height + 0.05f, back), new Vector3(0.08f, 0.3f, 0.08f), Paint.WoodDark, "Leg");
        Shapes.Box(t, new Vector3(width * 0.3f, height + 0.05f, back), new Vector3(0.08f, 0.3f, 0.08f), Paint.WoodDark, "Leg");
        return shelf;
    }

    /// <summary>
    /// A checkout counter: the desk on the customers' side (+Z), a till and a belt. The cashier stands at
    /// (0, 0, -0.9), behind it.
    /// </summary>
    public static GameObject Counter(Transform parent, Vector3 localPos, float yaw, Color accent)
    {
        var counter = Shapes.Group(parent, "Counter", localPos, yaw);
        var t = counter.Transform;
        Shapes.Box(t, new Vector3(0f, 0.5f, 0f), new Vector3(2.6f, 1f, 1f), accent, "Desk", shadow: true);
        Shapes.Box(t, new Vector3(0f, 1.03f, 0f), new Vector3(2.75f, 0.08f, 1.12f), Paint.White, "Top");
        Shapes.Box(t, new Vector3(0f, 0.5f, 0.51f), new Vector3(2.3f, 0.3f, 0.02f), Paint.White, "Stripe");
        Shapes.Box(t, new Vector3(-0.5f, 1.1f, 0.05f), new Vector3(1.3f, 0.06f, 0.7f), Color.Hex("#3B4754"), "Belt");
        var till = Shapes.Group(t, "Till", new Vector3(0.75f, 1.07f, -0.1f)).Transform;
        Shapes.Box(till, new Vector3(0f, 0.15f, 0f), new Vector3(0.7f, 0.3f, 0.55f), Color.Hex("#4A5563"), "Body");
        Shapes.Box(till, new Vector3(0f, 0.32f, -0.08f), new Vector3(0.6f, 0.06f, 0.3f), Paint.Metal, "Keys");
        Shapes.Box(till, new Vector3(0f, 0.55f, -0.2f), new Vector3(0.5f, 0.35f, 0.06f), Paint.Glow(Color.Hex("#8FF0B0")), "Screen", Shapes.Pitch(-15f));
        return counter;
    }

    /// <summary>A queue barrier from <paramref name="from"/> to <paramref name="to"/>: chrome posts about every 1.3 units and a red belt.</summary>
    public static GameObject QueueRail(Transform parent, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = new Vector2(d.X, d.Z).Length();
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI - 90f;
        var rail = Shapes.Group(parent, "Queue rail", (from + to) / 2f, yaw);
        var t = rail.Transform;
        int posts = Math.Max(2, (int)MathF.Ceiling(length / 1.3f) + 1);
        for (int i = 0; i < posts; i++)
        {
            float x = -length / 2f + length * i / (posts - 1);
            Shapes.Cylinder(t, new Vector3(x, 0.03f, 0f), new Vector3(0.3f, 0.06f, 0.3f), Paint.MetalDark, "Foot");
            Shapes.Cylinder(t, new Vector3(x, 0.45f, 0f), new Vector3(0.08f, 0.9f, 0.08f), Paint.Metal, "Post");
            Shapes.Ball(t, new Vector3(x, 0.92f, 0f), 0.13f, Paint.Metal, "Knob");
        }

        Shapes.Box(t, new Vector3(0f, 0.8f, 0f), new Vector3(length, 0.12f, 0.03f), Paint.Red, "Belt");
        return rail;
    }

    /// <summary>
    /// A pallet <paramref name="cols"/> × <paramref name="rows"/> item cells wide holding <paramref name="layers"/>
    /// layers; fills <paramref name="slots"/> layer by layer.
    /// </summary>
    public static GameObject Pallet(Transform parent, Vector3 localPos, float yaw, int cols, int rows, int layers, List<GameObject> slots)
    {
        var pallet = Shapes.Group(parent, "Pallet", localPos, yaw);
        var t = pallet.Transform;
        const float cell = 0.5f;
        float w = cols * cell + 0.2f;
        float d = rows * cell + 0.2f;
        for (int i = 0; i < 4; i++)
        {
            Shapes.Box(t, new Vector3(-w / 2f + w * (i + 0.5f) / 4f, 0.14f, 0f), new Vector3(w / 4f - 0.06f, 0.05f, d), Paint.WoodLight, "Slat");
        }

        Shapes.Box(t, new Vector3(0f, 0.06f, -d / 2f + 0.08f), new Vector3(w, 0.12f, 0.16f), Paint.Wood, "Runner");
        Shapes.Box(t, new Vector3(0f, 0.06f, d / 2f - 0.08f), new Vector3(w, 0.12f, 0.16f), Paint.Wood, "Runner");
        Shapes.Box(t, new Vector3(0f, 0.06f, 0f), new Vector3(w, 0.12f, 0.16f), Paint.Wood, "Runner");
        for (int layer = 0; layer < layers; layer++)
        {
            for (int r = 0; r < rows; r++)
            {
                for (int c = 0; c < cols; c++)
                {
                    var p = new Vector3(-cell * (cols - 1) / 2f + cell * c, 0.17f + layer * 0.36f, -cell * (rows - 1) / 2f + cell * r);
                    slots.Add(Shapes.Group(t, "PilePos", p));
                }
            }
        }

        return pallet;
    }

    /// <summary>
    /// The open-air market: a paved floor <paramref name="width"/> × <paramref name="depth"/> with a kerb and a planter at
    /// each corner.
    /// </summary>
    public static GameObject MarketHall(Transform parent, Vector3 localPos, float width, float depth)
    {
        var hall = Shapes.Group(parent, "Market", localPos);
        var t = hall.Transform;
        Shapes.Box(t, new Vector3(0f, 0.02f, 0f), new Vector3(width, 0.06f, depth), Material.Patterned(Color.Hex("#F2E6CF"), SurfacePattern.Checker, Color.Hex("#E4D2B0"), 1f), "Floor");
        var kerb = Color.Hex("#D9C7A3");
        Shapes.Box(t, new Vector3(0f, 0.06f, depth / 2f), new Vector3(width + 0.3f, 0.12f, 0.3f), kerb, "Kerb");
        Shapes.Box(t, new Vector3(0f, 0.06f, -depth / 2f), new Vector3(width + 0.3f, 0.12f, 0.3f), kerb, "Kerb");
        Shapes.Box(t, new Vector3(width / 2f, 0.06f, 0f), new Vector3(0.3f, 0.12f, depth), kerb, "Kerb");
        Shapes.Box(t, new Vector3(-width / 2f, 0.06f, 0f), new Vector3(0.3f, 0.12f, depth), kerb, "Kerb");

        // Planters at the corners instead of an awning: nothing overhead hides the shelves or the farmer from the camera.
        foreach (var (x, z) in new[] { (-width / 2f, -depth / 2f), (width / 2f, -depth / 2f), (-width / 2f, depth / 2f), (width / 2f, depth / 2f) })
        {
            Shapes.Box(t, new Vector3(x, 0.3f, z), new Vector3(0.9f, 0.6f, 0.9f), Paint.Brick, "Planter");
            Shapes.Ball(t, new Vector3(x, 0.85f, z), 0.9f, Paint.LeafLight, "Shrub");
            Shapes.Ball(t, new Vector3(x + 0.15f, 1.15f, z + 0.1f), 0.25f, Paint.Pink, "Bloom");
        }

        return hall;
    }
}
