/*
 * Builds small goods models from simple solids, choosing the parts by shape and colouring them
 * with the two colours passed in plus a few fixed ones. Item creates a fresh root in the scene and
 * hands its transform to Build, which can also be called directly to add the same parts under an
 * existing transform. Build only adds children: it does not clear earlier ones, so a second call
 * on the same transform piles parts on top of the first. Models rest at about y = 0, and thin tops
 * may rise above StackStep and poke into the item stacked above.
 */
namespace Farm;

/// <summary>
/// Goods items: small models about half a unit across standing on their origin, so they stack in carry slots
/// 0.36 apart, sit on shelves and fill piles. Each shape takes the product's main and accent colours.
/// </summary>
public static class ItemModels
{
    /// <summary>Height of one item in a carried stack.</summary>
    public const float StackStep = 0.36f;

    /// <summary>A new item root named <paramref name="name"/> at the scene's top level.</summary>
    public static GameObject Item(Scene scene, string name, ItemShape shape, Color main, Color accent)
    {
        // The parts are placed relative to this root, so the caller can move the whole item by its
        // transform alone.
        var root = scene.CreateObject(name);
        Build(root.Transform, shape, main, accent);
        return root;
    }

    /// <summary>Adds the parts of <paramref name="shape"/> under <paramref name="t"/>.</summary>
    public static void Build(Transform t, ItemShape shape, Color main, Color accent)
    {
        // There is no default case, so a shape without a case adds no parts and Item would return
        // an empty root.
        switch (shape)
        {
            case ItemShape.Sheaf:
                Shapes.Cylinder(t, new Vector3(0f, 0.13f, 0f), new Vector3(0.3f, 0.26f, 0.3f), main, "Stalks");
                Shapes.Sphere(t, new Vector3(0f, 0.3f, 0f), new Vector3(0.42f, 0.16f, 0.42f), accent, "Ears");
                // Slightly wider than the stalks, 0.32 against 0.3, because a band of equal width
                // would be lost in their surface. Labels, rinds and stripes below rely on the same
                // small margin.
                Shapes.Cylinder(t, new Vector3(0f, 0.14f, 0f), new Vector3(0.32f, 0.06f, 0.32f), Paint.Red, "Tie");
                break;
            case ItemShape.Cob:
                Shapes.Capsule(t, new Vector3(0f, 0.15f, 0f), 0.26f, 0.5f, main, "Cob", Shapes.AlongX);
                // The two husks mirror each other in z and yaw, and sit off centre towards -X so
                // the other end of the cob stays bare.
                Shapes.Sphere(t, new Vector3(-0.1f, 0.13f, 0.06f), new Vector3(0.36f, 0.14f, 0.2f), accent, "Husk", Shapes.Yaw(15f));
                Shapes.Sphere(t, new Vector3(-0.1f, 0.13f, -0.06f), new Vector3(0.36f, 0.14f, 0.2f), accent, "Husk", Shapes.Yaw(-15f));
                break;
            case ItemShape.Egg:
                Shapes.Box(t, new Vector3(0f, 0.07f, 0f), new Vector3(0.5f, 0.14f, 0.32f), accent, "Carton");
                // Each egg spans y = 0.08 to 0.32, so its lowest 0.06 is sunk in the carton, whose
                // top is at 0.14.
                Shapes.Sphere(t, new Vector3(-0.13f, 0.2f, 0f), new Vector3(0.2f, 0.24f, 0.2f), main, "Egg");
                Shapes.Sphere(t, new Vector3(0.13f, 0.2f, 0f), new Vector3(0.2f, 0.24f, 0.2f), main, "Egg");
                break;
            case ItemShape.Sack:
                Shapes.Sphere(t, new Vector3(0f, 0.16f, 0f), new Vector3(0.44f, 0.34f, 0.36f), main, "Sack");
                Shapes.Cylinder(t, new Vector3(0f, 0.33f, 0f), new Vector3(0.14f, 0.06f, 0.14f), accent, "Tie");
                // The sack's surface is 0.18 from its centre in z and the label's front is at
                // 0.19, so it stands just proud, on the +Z side only.
                Shapes.Box(t, new Vector3(0f, 0.16f, 0.17f), new Vector3(0.22f, 0.1f, 0.04f), accent, "Label");
                break;
            case ItemShape.Fruit:
                Shapes.Ball(t, new Vector3(0f, 0.17f, 0f), 0.34f, main, "Fruit");
                // Reaches y = 0.4, which is 0.04 above the stack step, so in a stack the stem ends
                // inside the next item.
                Shapes.Cylinder(t, new Vector3(0f, 0.36f, 0f), new Vector3(0.04f, 0.08f, 0.04f), Paint.WoodDark, "Stem");
                Shapes.Sphere(t, new Vector3(0.06f, 0.37f, 0f), new Vector3(0.12f, 0.03f, 0.07f), accent, "Leaf", Shapes.Roll(-20f));
                break;
            case ItemShape.Bottle:
                Shapes.Cylinder(t, new Vector3(0f, 0.13f, 0f), new Vector3(0.24f, 0.26f, 0.24f), main, "Bottle");
                // Starts at 0.25, just inside the body that ends at 0.26, so no gap shows; the cap
                // overlaps the neck the same way.
                Shapes.Cylinder(t, new Vector3(0f, 0.3f, 0f), new Vector3(0.13f, 0.1f, 0.13f), main, "Neck");
                Shapes.Cylinder(t, new Vector3(0f, 0.37f, 0f), new Vector3(0.14f, 0.05f, 0.14f), accent, "Cap");
                Shapes.Cylinder(t, new Vector3(0f, 0.13f, 0f), new Vector3(0.25f, 0.09f, 0.25f), accent, "Label");
                break;
            case ItemShape.Loaf:
                Shapes.Capsule(t, new Vector3(0f, 0.13f, 0f), 0.3f, 0.52f, main, "Loaf", Shapes.AlongX);
                // The loaf's top is at 0.13 + 0.15 = 0.28 and the scores end at 0.285, so they
                // show only as thin lines. Raising or thickening the loaf would cover them.
                Shapes.Box(t, new Vector3(-0.08f, 0.27f, 0f), new Vector3(0.04f, 0.03f, 0.2f), accent, "Score");
                Shapes.Box(t, new Vector3(0.08f, 0.27f, 0f), new Vector3(0.04f, 0.03f, 0.2f), accent, "Score");
                break;
            case ItemShape.Root:
                // The size is given before the roll, so 0.46 is the root's length and ends up
                // along X. Its radius of 0.1 keeps it just above the ground.
                Shapes.Cone(t, new Vector3(0f, 0.12f, 0f), new Vector3(0.2f, 0.46f, 0.2f), main, "Root", Shapes.Roll(90f));
                Shapes.Sphere(t, new Vector3(-0.27f, 0.14f, 0.04f), new Vector3(0.18f, 0.08f, 0.08f), accent, "Leaf", Shapes.Yaw(20f));
                Shapes.Sphere(t, new Vector3(-0.27f, 0.14f, -0.04f), new Vector3(0.18f, 0.08f, 0.08f), accent, "Leaf", Shapes.Yaw(-20f));
                break;
            case ItemShape.Jar:
                Shapes.Cylinder(t, new Vector3(0f, 0.15f, 0f), new Vector3(0.26f, 0.3f, 0.26f), main, "Juice");
                Shapes.Cylinder(t, new Vector3(0f, 0.32f, 0f), new Vector3(0.27f, 0.04f, 0.27f), Paint.White, "Lid");
                // The tallest part of the jar, ending near y = 0.49, well past the stack step.
                Shapes.Cylinder(t, new Vector3(0.05f, 0.4f, 0f), new Vector3(0.03f, 0.18f, 0.03f), accent, "Straw", Shapes.Roll(-15f));
                break;
            case ItemShape.Wool:
                Shapes.Ball(t, new Vector3(0f, 0.17f, 0f), 0.34f, main, "Ball");
                // The two rings are tilted about different axes, so they cross instead of lying on
                // top of each other.
                Shapes.Torus(t, new Vector3(0f, 0.17f, 0f), 0.33f, 0.18f, accent, "Thread", Shapes.Roll(60f));
                Shapes.Torus(t, new Vector3(0f, 0.17f, 0f), 0.33f, 0.18f, accent, "Thread", Shapes.Pitch(70f));
                break;
            case ItemShape.Wheel:
                Shapes.Cylinder(t, new Vector3(0f, 0.1f, 0f), new Vector3(0.44f, 0.2f, 0.44f), main, "Wheel");
                Shapes.Cylinder(t, new Vector3(0f, 0.1f, 0f), new Vector3(0.46f, 0.06f, 0.46f), accent, "Rind");
                // Centred on the top face at y = 0.2, so only its upper half shows, as a small
                // bump.
                Shapes.Ball(t, new Vector3(0.08f, 0.2f, 0.06f), 0.06f, accent, "Hole");
                break;
            case ItemShape.Popcorn:
                Shapes.Cylinder(t, new Vector3(0f, 0.13f, 0f), new Vector3(0.28f, 0.26f, 0.28f), main, "Tub");
                Shapes.Cylinder(t, new Vector3(0f, 0.13f, 0f), new Vector3(0.29f, 0.08f, 0.29f), Paint.White, "Stripe");
                Shapes.Sphere(t, new Vector3(0f, 0.29f, 0f), new Vector3(0.3f, 0.16f, 0.3f), accent, "Popcorn");
                break;
            case ItemShape.Pumpkin:
                Shapes.Sphere(t, new Vector3(0f, 0.15f, 0f), new Vector3(0.44f, 0.3f, 0.44f), main, "Pumpkin");
                // Narrower than the body in x but 0.02 larger in height and depth, so it breaks
                // the surface only as a darker strip over the top, front and back.
                Shapes.Sphere(t, new Vector3(0f, 0.15f, 0f), new Vector3(0.2f, 0.32f, 0.46f), Paint.Darker(main, 0.1f), "Rib");
                Shapes.Cylinder(t, new Vector3(0f, 0.33f, 0f), new Vector3(0.06f, 0.1f, 0.06f), accent, "Stem");
                break;
            case ItemShape.Roll:
                // Turned to lie along X: the 0.5 is its length, and lifting it by its radius of
                // 0.13 rests it on the ground.
                Shapes.Cylinder(t, new Vector3(0f, 0.13f, 0f), new Vector3(0.26f, 0.5f, 0.26f), main, "Cloth", Shapes.AlongX);
                Shapes.Cylinder(t, new Vector3(0f, 0.13f, 0f), new Vector3(0.27f, 0.08f, 0.27f), accent, "Band", Shapes.AlongX);
                break;
            case ItemShape.Cake:
                Shapes.Cylinder(t, new Vector3(0f, 0.1f, 0f), new Vector3(0.4f, 0.2f, 0.4f), main, "Sponge");
                // Overlaps the sponge by 0.01 and overhangs it by 0.01 all round; the cherry is
                // sunk by the same 0.01 into the icing, whose top is at 0.25.
                Shapes.Cylinder(t, new Vector3(0f, 0.22f, 0f), new Vector3(0.42f, 0.06f, 0.42f), accent, "Icing");
                Shapes.Ball(t, new Vector3(0f, 0.29f, 0f), 0.1f, Paint.Red, "Cherry");
                break;
        }
    }
}
