namespace Farm;

/// <summary>
/// Fields and orchards: a soil bed with furrows, the plants that grow on it and fruit trees.
/// A plant's root is what grows: at scale 1 it is ripe (fields grow it from 0.25). Its first child is the part that
/// sways in the wind. An orchard tree's crown is ripe at scale 1.5 (orchards grow it from 0.375) and carries its
/// fruits, each ripe at scale 1.
/// </summary>
public static class CropModels
{
    /// <summary>Scale at which an orchard crown is fully grown.</summary>
    public const float CrownRipe = 1.5f;

    /// <summary>A raised soil bed <paramref name="size"/> across with <paramref name="rows"/> furrows along X and a plank edge.</summary>
    public static GameObject FieldBed(Transform parent, string name, Vector2 size, int rows, Vector3 localPos = default)
    {
        var bed = Shapes.Group(parent, name, localPos);
        var t = bed.Transform;
        Shapes.Box(t, new Vector3(0f, 0.07f, 0f), new Vector3(size.X, 0.14f, size.Y), Material.Patterned(Paint.Soil, SurfacePattern.Noise, Paint.SoilDark, 0.8f), "Soil");
        float pitch = size.Y / rows;
        for (int r = 0; r < rows; r++)
        {
            float z = -size.Y / 2f + pitch * (r + 0.5f);
            Shapes.Capsule(t, new Vector3(0f, 0.15f, z), pitch * 0.55f, size.X - 0.3f, Paint.SoilLight, "Furrow", Shapes.AlongX);
        }

        var plank = Paint.Planks;
        Shapes.Box(t, new Vector3(0f, 0.12f, size.Y / 2f + 0.08f), new Vector3(size.X + 0.32f, 0.24f, 0.16f), plank, "Edge");
        Shapes.Box(t, new Vector3(0f, 0.12f, -size.Y / 2f - 0.08f), new Vector3(size.X + 0.32f, 0.24f, 0.16f), plank, "Edge");
        Shapes.Box(t, new Vector3(size.X / 2f + 0.08f, 0.12f, 0f), new Vector3(0.16f, 0.24f, size.Y), plank, "Edge");
        Shapes.Box(t, new Vector3(-size.X / 2f - 0.08f, 0.12f, 0f), new Vector3(0.16f, 0.24f, size.Y), plank, "Edge");
        return bed;
    }

    /// <summary>One plant of <paramref name="kind"/>; returns its growing root, whose child 0 sways.</summary>
    public static GameObject Plant(Transform parent, CropKind kind, Vector3 localPos, string name = "Plant")
    {
        var root = Shapes.Group(parent, name, localPos);
        var sway = Shapes.Group(root.Transform, "Sway").Transform;
        switch (kind)
        {
            case CropKind.Wheat:
                Shapes.Sphere(sway, new Vector3(0f, 0.18f, 0f), new Vector3(0.62f, 0.36f, 0.62f), Color.Hex("#C9A845"), "Base");
                for (int i = 0; i < 7; i++)
                {
                    float a = i * MathF.Tau / 7f;
                    float r = i == 6 ? 0f : 0.2f;
                    var p = new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a));
                    var tilt = Shapes.Euler(10f * MathF.Sin(a) * r * 5f, 0f, -10f * MathF.Cos(a) * r * 5f);
                    Shapes.Cylinder(sway, p + new Vector3(0f, 0.45f, 0f), new Vector3(0.07f, 0.9f, 0.07f), Color.Hex("#D9B44A"), "Stalk", tilt);
                    Shapes.Sphere(sway, p * 1.35f + new Vector3(0f, 0.98f, 0f), new Vector3(0.16f, 0.36f, 0.16f), Color.Hex("#F5D36A"), "Ear", tilt);
                }

                break;
            case CropKind.Corn:
                Shapes.Cylinder(sway, new Vector3(0f, 0.8f, 0f), new Vector3(0.16f, 1.6f, 0.16f), Paint.Leaf, "Stalk");
                Shapes.Sphere(sway, new Vector3(0.3f, 0.55f, 0f), new Vector3(0.7f, 0.08f, 0.24f), Paint.LeafLight, "Leaf", Shapes.Roll(25f));
                Shapes.Sphere(sway, new Vector3(-0.3f, 0.85f, 0.05f), new Vector3(0.7f, 0.08f, 0.24f), Paint.LeafLight, "Leaf", Shapes.Euler(0f, 20f, -25f));
                Shapes.Sphere(sway, new Vector3(0.05f, 1.15f, -0.3f), new Vector3(0.24f, 0.08f, 0.6f), Paint.Leaf, "Leaf", Shapes.Pitch(-25f));
                Shapes.Capsule(sway, new Vector3(0.14f, 1.05f, 0.1f), 0.26f, 0.6f, Color.Hex("#FFD84A"), "Cob", Shapes.Roll(-14f));
                Shapes.Sphere(sway, new Vector3(0.12f, 0.98f, 0.15f), new Vector3(0.26f, 0.46f, 0.14f), Paint.Leaf, "Husk", Shapes.Roll(-14f));
                Shapes.Cone(sway, new Vector3(0f, 1.75f, 0f), new Vector3(0.24f, 0.36f, 0.24f), Color.Hex("#E9C46A"), "Tassel");
                break;
            case CropKind.Carrot:
                Shapes.Cone(sway, new Vector3(0f, 0.1f, 0f), new Vector3(0.36f, 0.3f, 0.36f), Paint.Orange, "Shoulder", Shapes.Pitch(180f));
                for (int i = 0; i < 4; i++)
                {
                    float yaw = i * 90f + 20f;
                    float rad = yaw * MathF.PI / 180f;
                    Shapes.Sphere(sway, new Vector3(0.14f * MathF.Sin(rad), 0.48f, 0.14f * MathF.Cos(rad)), new Vector3(0.24f, 0.7f, 0.14f), Paint.LeafLight, "Leaf", Shapes.Euler(0f, yaw, 18f));
                }

                break;
            case CropKind.Pumpkin:
                Shapes.Sphere(sway, new Vector3(0.35f, 0.1f, 0.2f), new Vector3(0.6f, 0.1f, 0.5f), Paint.Leaf, "Leaf", Shapes.Yaw(30f));
                Shapes.Sphere(sway, new Vector3(-0.35f, 0.1f, -0.1f), new Vector3(0.6f, 0.1f, 0.5f), Paint.LeafDark, "Leaf", Shapes.Yaw(-40f));
                Shapes.Sphere(sway, new Vector3(0f, 0.32f, 0f), new Vector3(0.8f, 0.58f, 0.8f), Color.Hex("#FF9A2E"), "Pumpkin");
                Shapes.Sphere(sway, new Vector3(0f, 0.32f, 0f), new Vector3(0.36f, 0.61f, 0.84f), Color.Hex("#F08A20"), "Rib");
                Shapes.Cylinder(sway, new Vector3(0f, 0.66f, 0f), new Vector3(0.1f, 0.18f, 0.1f), Paint.LeafDark, "Stem");
                break;
            default:
                Shapes.Ball(sway, new Vector3(0f, 0.3f, 0f), 0.5f, Paint.Leaf, "Bush");
                break;
        }

        return root;
    }

    /// <summary>
    /// A fruit tree: a trunk that always stands, and a crown (ripe at <see cref="CrownRipe"/>) carrying
    /// <paramref name="fruitCount"/> fruits. Returns the crown and fills <paramref name="fruits"/>.
    /// </summary>
    public static GameObject FruitTree(Transform parent, CropKind kind, Vector3 localPos, int fruitCount, List<GameObject> fruits, string name = "Tree")
    {
        var tree = Shapes.Group(parent, name, localPos);
        var t = tree.Transform;
        Shapes.Cylinder(t, new Vector3(0f, 0.75f, 0f), new Vector3(0.32f, 1.5f, 0.32f), Paint.WoodDark, "Trunk", shadow: true);
        Shapes.Cylinder(t, new Vector3(0.18f, 1.25f, 0f), new Vector3(0.14f, 0.6f, 0.14f), Paint.WoodDark, "Branch", Shapes.Roll(-40f));

        // The crown is built at its ripe size divided by the ripe scale, so it is right when grown.
        float k = 1f / CrownRipe;
        var crown = Shapes.Group(t, "Crown", new Vector3(0f, 1.55f, 0f));
        var c = crown.Transform;
        var green = kind == CropKind.Orange ? Color.Hex("#2E9E57") : Paint.Leaf;
        var sway = Shapes.Group(c, "Sway").Transform;
        Shapes.Sphere(sway, new Vector3(0f, 0.65f, 0f) * k, new Vector3(2.0f, 1.6f, 2.0f) * k, green, "Leaves", shadow: true);
        Shapes.Ball(sway, new Vector3(-0.55f, 0.45f, 0.25f) * k, 1.1f * k, Paint.LeafLight, "Leaves");
        Shapes.Ball(sway, new Vector3(0.5f, 0.9f, -0.2f) * k, 1.0f * k, Paint.Darker(green, 0.08f), "Leaves");

        var fruit = kind == CropKind.Orange ? Paint.Orange : Color.Hex("#E8393F");
        // Fruits sit just outside the leaves, most of them on the side the camera looks at (-Z).
        for (int i = 0; i < fruitCount; i++)
        {
            float a = MathF.PI + (i - (fruitCount - 1) / 2f) * 0.9f;
            float y = 0.35f + 0.5f * Shapes.Hash(i, 7);
            float dy = (y - 0.65f) / 0.8f;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - dy * dy)) + 0.06f;
            var spot = new Vector3(r * MathF.Sin(a), y, r * MathF.Cos(a)) * k;
            var holder = Shapes.Group(sway, "Fruit", spot);
            Shapes.Ball(holder.Transform, Vector3.Zero, 0.34f * k, fruit, "Fruit");
            Shapes.Cylinder(holder.Transform, new Vector3(0f, 0.19f, 0f) * k, new Vector3(0.04f, 0.08f, 0.04f) * k, Paint.WoodDark, "Stem");
            fruits.Add(holder);
        }

        return crown;
    }
}
