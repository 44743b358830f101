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
    /// The open market hall: a paved floor <paramref name="width"/> × <paramref name="depth"/>, a back wall with a
    /// striped awning, corner posts and low walls at the sides, its open front at +Z.
    /// </summary>
    public static GameObject MarketHall(Transform parent, Vector3 localPos, float width, float depth)
    {
        var hall = Shapes.Group(parent, "Market", localPos);
        var t = hall.Transform;
        Shapes.Box(t, new Vector3(0f, 0.03f, 0f), new Vector3(width, 0.06f, depth), Material.Patterned(Color.Hex("#F2E6CF"), SurfacePattern.Checker, Color.Hex("#E4D2B0"), 1f), "Floor");
        Shapes.Box(t, new Vector3(0f, 1.4f, -depth / 2f), new Vector3(width, 2.8f, 0.3f), Color.Hex("#FFF3D6"), "BackWall", shadow: true);
        Shapes.Box(t, new Vector3(0f, 0.4f, -depth / 2f + 0.16f), new Vector3(width, 0.8f, 0.04f), Color.Hex("#E9C46A"), "Wainscot");
        for (int i = 0; i < (int)(width / 1.2f); i++)
        {
            var colour = i % 2 == 0 ? Paint.Red : Paint.White;
            float x = -width / 2f + 0.6f + 1.2f * i;
            Shapes.Box(t, new Vector3(x, 3.05f, -depth / 2f + 0.6f), new Vector3(1.2f, 0.1f, 1.5f), colour, "Awning", Shapes.Pitch(-20f));
        }

        foreach (float x in new[] { -width / 2f, width / 2f })
        {
            Shapes.Box(t, new Vector3(x, 1.5f, -depth / 2f), new Vector3(0.4f, 3f, 0.4f), Paint.WoodDark, "Post");
            Shapes.Box(t, new Vector3(x, 0.4f, 0f), new Vector3(0.25f, 0.8f, depth), Color.Hex("#FFF3D6"), "SideWall");
            Shapes.Box(t, new Vector3(x, 0.5f, depth / 2f), new Vector3(0.4f, 1f, 0.4f), Paint.WoodDark, "Post");
        }

        return hall;
    }
}
