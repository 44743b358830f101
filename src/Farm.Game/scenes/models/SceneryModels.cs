/*
 * Builds scenery props out of coloured primitives. A method first makes a group under the caller's
 * parent with Shapes.Group, then hangs parts on it in the group's own space, with y = 0 as the
 * ground, and returns the group so the caller can move or turn the whole prop. Seeded methods pass
 * Shapes.Hash the seed and a fixed second number per trait, so a seed gives the same prop on every
 * run and traits vary independently. Nothing is stored here between calls, and the methods can be
 * called in any order.
 */
namespace Farm;

/// <summary>
/// The colony's scenery: trees, bushes, rocks, flowers, fences, paths, lamps, benches, hay, crates and a pond.
/// Colliders are the caller's business; these are looks only. Variants come from <see cref="Shapes.Hash"/>.
/// </summary>
public static class SceneryModels
{
    /// <summary>A leafy or a pine tree, chosen by <paramref name="seed"/>, scaled by <paramref name="size"/>.</summary>
    public static GameObject Tree(Transform parent, Vector3 localPos, int seed, float size = 1f)
    {
        var tree = Shapes.Group(parent, "Tree", localPos, 360f * Shapes.Hash(seed, 1));
        // Hash lies in [0, 1), so the factor runs from 0.85 to just under 1.15 times size. Scaling
        // the group scales every part with it, which is why the numbers below are for a tree of
        // scale 1.
        tree.Transform.LocalScale = new Vector3(size * (0.85f + 0.3f * Shapes.Hash(seed, 2)));
        var t = tree.Transform;
        float kind = Shapes.Hash(seed, 3);
        // About 35 seeds in 100 give the pine, the rest the leafy tree.
        if (kind < 0.35f)
        {
            Shapes.Cylinder(t, new Vector3(0f, 0.5f, 0f), new Vector3(0.35f, 1f, 0.35f), Paint.WoodDark, "Trunk");
            var dark = Color.Hex("#2F8F4E");
            // The tiers overlap so no gap shows between them: they span heights 0.6 to 2.2, 1.5 to
            // 2.9 and 2.35 to 3.55. Only the widest asks for a shadow.
            Shapes.Cone(t, new Vector3(0f, 1.4f, 0f), new Vector3(2.2f, 1.6f, 2.2f), dark, "Needles", shadow: true);
            Shapes.Cone(t, new Vector3(0f, 2.2f, 0f), new Vector3(1.7f, 1.4f, 1.7f), Paint.Lighter(dark, 0.08f), "Needles");
            Shapes.Cone(t, new Vector3(0f, 2.95f, 0f), new Vector3(1.1f, 1.2f, 1.1f), Paint.Lighter(dark, 0.16f), "Needles");
        }
        else
        {
            // The 0.7 stops the blend short of full LeafLight, which leaves room for the lighter
            // ball below to stand out.
            var green = Color.Lerp(Paint.LeafDark, Paint.LeafLight, Shapes.Hash(seed, 4) * 0.7f);
            Shapes.Cylinder(t, new Vector3(0f, 0.7f, 0f), new Vector3(0.38f, 1.4f, 0.38f), Paint.WoodDark, "Trunk");
            // The crown starts at height 1.0 while the trunk reaches 1.4, so the trunk's top is
            // buried in it.
            Shapes.Ball(t, new Vector3(0f, 2.1f, 0f), 2.2f, green, "Crown", shadow: true);
            Shapes.Ball(t, new Vector3(0.6f, 1.7f, 0.3f), 1.3f, Paint.Lighter(green, 0.1f), "Crown");
            Shapes.Ball(t, new Vector3(-0.5f, 2.6f, -0.2f), 1.2f, Paint.Darker(green, 0.08f), "Crown");
        }

        return tree;
    }

    /// <summary>
    /// Three overlapping balls of leaves, turned and tinted by the seed; berries appear only when a
    /// colour is given.
    /// </summary>
    public static GameObject Bush(Transform parent, Vector3 localPos, int seed, Color? berries = null)
    {
        var bush = Shapes.Group(parent, "Bush", localPos, 360f * Shapes.Hash(seed, 5));
        var t = bush.Transform;
        var green = Color.Lerp(Paint.Leaf, Paint.LeafLight, Shapes.Hash(seed, 6));
        Shapes.Ball(t, new Vector3(0f, 0.4f, 0f), 1.0f, green, "Leaves", shadow: true);
        Shapes.Ball(t, new Vector3(0.45f, 0.3f, 0.1f), 0.7f, Paint.Lighter(green, 0.1f), "Leaves");
        Shapes.Ball(t, new Vector3(-0.4f, 0.28f, -0.15f), 0.65f, Paint.Darker(green, 0.1f), "Leaves");
        if (berries is { } b)
        {
            // The berry centres lie 0.50 to 0.55 from the centre of the main ball, whose radius is
            // 0.5, so they sit half sunk in its surface. Resizing that ball means moving them too.
            Shapes.Ball(t, new Vector3(0.2f, 0.8f, 0.3f), 0.14f, b, "Berry");
            Shapes.Ball(t, new Vector3(-0.3f, 0.6f, 0.35f), 0.14f, b, "Berry");
            Shapes.Ball(t, new Vector3(0.5f, 0.5f, -0.2f), 0.14f, b, "Berry");
        }

        return bush;
    }

    /// <summary>
    /// A flattened boulder with a smaller stone against it, turned and sized by the seed.
    /// </summary>
    public static GameObject Rock(Transform parent, Vector3 localPos, int seed, float size = 1f)
    {
        var rock = Shapes.Group(parent, "Rock", localPos, 360f * Shapes.Hash(seed, 8));
        var t = rock.Transform;
        // Unlike Tree, the scale (0.7 to 1.3 times size) is multiplied into each part and not set
        // on the group, so a part added here must use s in both its position and its size.
        float s = size * (0.7f + 0.6f * Shapes.Hash(seed, 9));
        // The centre is at 0.2 and the half height 0.325, so the rock sinks 0.125 * s into the
        // ground and looks bedded in.
        Shapes.Sphere(t, new Vector3(0f, 0.2f * s, 0f), new Vector3(1.1f, 0.65f, 0.9f) * s, Paint.Stone, "Rock", shadow: true);
        Shapes.Sphere(t, new Vector3(0.45f * s, 0.12f * s, 0.2f * s), new Vector3(0.6f, 0.4f, 0.5f) * s, Paint.StoneDark, "Pebble");
        return rock;
    }

    /// <summary>A patch of flowers of <paramref name="petals"/> with leaves, about a unit across.</summary>
    public static GameObject Flowers(Transform parent, Vector3 localPos, int seed, Color petals)
    {
        var patch = Shapes.Group(parent, "Flowers", localPos);
        var t = patch.Transform;
        for (int i = 0; i < 4; i++)
        {
            // Angle and distance draw on separate number ranges, 20 + i and 30 + i. With more than
            // ten flowers they would meet: flower 10's angle would use the same hash as flower 0's
            // distance.
            float a = Shapes.Hash(seed, 20 + i) * MathF.Tau;
            float r = 0.15f + 0.35f * Shapes.Hash(seed, 30 + i);
            var p = new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a));
            Shapes.Cylinder(t, p + new Vector3(0f, 0.18f, 0f), new Vector3(0.04f, 0.36f, 0.04f), Paint.Leaf, "Stem");
            Shapes.Sphere(t, p + new Vector3(0f, 0.38f, 0f), new Vector3(0.22f, 0.08f, 0.22f), petals, "Petals");
            Shapes.Ball(t, p + new Vector3(0f, 0.42f, 0f), 0.08f, Paint.Yellow, "Heart");
        }

        Shapes.Sphere(t, new Vector3(0f, 0.05f, 0f), new Vector3(0.9f, 0.12f, 0.8f), Paint.LeafLight, "Leaves");
        return patch;
    }

    /// <summary>A low tuft of grass.</summary>
    public static GameObject Tuft(Transform parent, Vector3 localPos, int seed)
    {
        var tuft = Shapes.Group(parent, "Tuft", localPos, 360f * Shapes.Hash(seed, 40));
        var green = Color.Lerp(Paint.GrassDark, Paint.LeafLight, Shapes.Hash(seed, 41));
        for (int i = 0; i < 3; i++)
        {
            // The three blades step through x = -0.12, 0, 0.12 with rolls of -18, 0 and 18
            // degrees, so the middle one stands upright.
            Shapes.Cone(tuft.Transform, new Vector3(-0.12f + 0.12f * i, 0.16f, 0.03f * i), new Vector3(0.1f, 0.34f, 0.1f), green, "Blade", Shapes.Roll(-18f + 18f * i));
        }

        return tuft;
    }

    /// <summary>
    /// A wooden fence from <paramref name="from"/> to <paramref name="to"/> (local, on the ground): posts about every
    /// 1.4 units and two rails. Returns the fence's group, laid along its own X.
    /// </summary>
    public static GameObject Fence(Transform parent, Vector3 from, Vector3 to, Color? colour = null, string name = "Fence")
    {
        var d = to - from;
        // Height is left out of the length, so the fence is level, at the mean height of its two
        // ends.
        float length = new Vector2(d.X, d.Z).Length();
        // Atan2(X, Z) is the yaw that points +Z along the run; taking off 90 points +X there
        // instead. A run towards +X gives 90 - 90 = 0, one towards +Z gives -90.
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI - 90f;
        var fence = Shapes.Group(parent, name, (from + to) / 2f, yaw);
        var t = fence.Transform;
        var wood = colour ?? Color.Hex("#F4E3C1");
        // Rounding up keeps the gaps at 1.4 or less: a length of 4 gives 3 gaps and 4 posts, 1.33
        // apart. The minimum of 2 also keeps the division by posts - 1 below from being by zero
        // when both ends coincide.
        int posts = Math.Max(2, (int)MathF.Ceiling(length / 1.4f) + 1);
        for (int i = 0; i < posts; i++)
        {
            float x = -length / 2f + length * i / (posts - 1);
            Shapes.Box(t, new Vector3(x, 0.45f, 0f), new Vector3(0.16f, 0.9f, 0.16f), wood, "Post");
            Shapes.Box(t, new Vector3(x, 0.94f, 0f), new Vector3(0.2f, 0.08f, 0.2f), Paint.Darker(wood, 0.12f), "Cap");
        }

        // The rails end at the centres of the outer posts, so fences sharing an end point join
        // there, each with its own post.
        Shapes.Box(t, new Vector3(0f, 0.7f, 0f), new Vector3(length, 0.1f, 0.07f), wood, "Rail");
        Shapes.Box(t, new Vector3(0f, 0.35f, 0f), new Vector3(length, 0.1f, 0.07f), wood, "Rail");
        return fence;
    }

    /// <summary>A flat strip of path from <paramref name="from"/> to <paramref name="to"/>, <paramref name="width"/> wide.</summary>
    public static GameObject PathStrip(Transform parent, Vector3 from, Vector3 to, float width, Material material, string name = "Path")
    {
        var d = to - from;
        float length = new Vector2(d.X, d.Z).Length();
        // No 90 degrees are taken off as in Fence, because the strip's length lies along Z.
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var strip = Shapes.Group(parent, name, (from + to) / 2f, yaw);
        // The extra half width reaches a quarter width past each end, so strips meeting at a
        // corner overlap. A strip 2 wide over a run of 6 is 7 long.
        Shapes.Box(strip.Transform, new Vector3(0f, 0.01f, 0f), new Vector3(width, 0.02f, length + width * 0.5f), material, "Surface");
        return strip;
    }

    /// <summary>
    /// A lamp post about 3.65 high; the lit look comes from the glowing box alone, as no light is
    /// created here.
    /// </summary>
    public static GameObject Lamp(Transform parent, Vector3 localPos)
    {
        var lamp = Shapes.Group(parent, "Lamp", localPos);
        var t = lamp.Transform;
        Shapes.Cylinder(t, new Vector3(0f, 0.1f, 0f), new Vector3(0.4f, 0.2f, 0.4f), Paint.MetalDark, "Foot");
        Shapes.Cylinder(t, new Vector3(0f, 1.5f, 0f), new Vector3(0.12f, 3f, 0.12f), Color.Hex("#3B4754"), "Pole");
        Shapes.Box(t, new Vector3(0f, 3.1f, 0f), new Vector3(0.45f, 0.5f, 0.45f), Paint.Glow(Color.Hex("#FFF1B8")), "Light");
        Shapes.Cone(t, new Vector3(0f, 3.5f, 0f), new Vector3(0.6f, 0.3f, 0.6f), Color.Hex("#3B4754"), "Hood");
        return lamp;
    }

    /// <summary>
    /// The back rest is on the -Z side, so at yaw 0 a sitter faces +Z.
    /// </summary>
    public static GameObject Bench(Transform parent, Vector3 localPos, float yaw)
    {
        var bench = Shapes.Group(parent, "Bench", localPos, yaw);
        var t = bench.Transform;
        Shapes.Box(t, new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.1f, 0.5f), Paint.Planks, "Seat");
        Shapes.Box(t, new Vector3(0f, 0.8f, -0.22f), new Vector3(1.8f, 0.35f, 0.08f), Paint.Planks, "Back");
        Shapes.Box(t, new Vector3(-0.75f, 0.22f, 0f), new Vector3(0.1f, 0.45f, 0.45f), Paint.MetalDark, "Leg");
        Shapes.Box(t, new Vector3(0.75f, 0.22f, 0f), new Vector3(0.1f, 0.45f, 0.45f), Paint.MetalDark, "Leg");
        return bench;
    }

    public static GameObject HayBale(Transform parent, Vector3 localPos, float yaw)
    {
        var bale = Shapes.Group(parent, "Hay", localPos, yaw);
        var hay = Color.Hex("#E9C46A");
        // The size applies before the turn, so the 1.2 along the cylinder's Y becomes the bale's
        // length along X, and the diameter of 1 rests on the ground at a centre height of 0.5.
        Shapes.Cylinder(bale.Transform, new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1.2f, 1f), hay, "Bale", Shapes.AlongX, shadow: true);
        // Being 0.02 longer than the bale, it shows only as a disc standing 0.01 out of each end.
        Shapes.Cylinder(bale.Transform, new Vector3(0f, 0.5f, 0f), new Vector3(0.7f, 1.22f, 0.7f), Color.Hex("#D4AE52"), "Swirl", Shapes.AlongX);
        return bale;
    }

    /// <summary>
    /// The group's origin is at the middle of the base, so a crate is stacked on another by raising
    /// localPos by size.
    /// </summary>
    public static GameObject Crate(Transform parent, Vector3 localPos, float yaw, float size = 0.8f)
    {
        var crate = Shapes.Group(parent, "Crate", localPos, yaw);
        var t = crate.Transform;
        Shapes.Box(t, new Vector3(0f, size / 2f, 0f), new Vector3(size), Paint.Planks, "Crate", shadow: true);
        // The extra 2% lifts the band clear of the crate's faces, 0.008 a side at the default
        // size; at equal size the surfaces would coincide and flicker.
        Shapes.Box(t, new Vector3(0f, size / 2f, 0f), new Vector3(size * 1.02f, size * 0.12f, size * 1.02f), Paint.WoodDark, "Band");
        return crate;
    }

    public static GameObject Barrel(Transform parent, Vector3 localPos)
    {
        var barrel = Shapes.Group(parent, "Barrel", localPos);
        var t = barrel.Transform;
        Shapes.Cylinder(t, new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 1f, 0.8f), Paint.Wood, "Staves", shadow: true);
        Shapes.Cylinder(t, new Vector3(0f, 0.25f, 0f), new Vector3(0.83f, 0.08f, 0.83f), Paint.MetalDark, "Hoop");
        Shapes.Cylinder(t, new Vector3(0f, 0.75f, 0f), new Vector3(0.83f, 0.08f, 0.83f), Paint.MetalDark, "Hoop");
        return barrel;
    }

    /// <summary>A round pond with a stone rim and two lily pads.</summary>
    public static GameObject Pond(Transform parent, Vector3 localPos, float diameter)
    {
        var pond = Shapes.Group(parent, "Pond", localPos);
        var t = pond.Transform;
        // The pond is an ellipse, 0.8 as deep along Z as it is wide. The rim is a full disc up to
        // height 0.08, and the water shows because its top is at 0.10.
        Shapes.Cylinder(t, new Vector3(0f, 0.04f, 0f), new Vector3(diameter + 0.8f, 0.08f, diameter * 0.8f + 0.8f), Paint.Stone, "Rim");
        Shapes.Cylinder(t, new Vector3(0f, 0.06f, 0f), new Vector3(diameter, 0.08f, diameter * 0.8f), Paint.Water, "Water");
        Shapes.Cylinder(t, new Vector3(diameter * 0.2f, 0.11f, 0.1f), new Vector3(0.6f, 0.02f, 0.6f), Paint.LeafLight, "Lily");
        Shapes.Cylinder(t, new Vector3(-diameter * 0.22f, 0.11f, -0.3f), new Vector3(0.45f, 0.02f, 0.45f), Paint.Leaf, "Lily");
        // The bloom repeats the first lily pad's x and z, so the two must move together.
        Shapes.Ball(t, new Vector3(diameter * 0.2f, 0.16f, 0.1f), 0.15f, Paint.Pink, "Bloom");
        return pond;
    }

    /// <summary>A signpost with a coloured board facing +Z.</summary>
    public static GameObject Sign(Transform parent, Vector3 localPos, float yaw, Color board)
    {
        var sign = Shapes.Group(parent, "Sign", localPos, yaw);
        var t = sign.Transform;
        Shapes.Box(t, new Vector3(0f, 0.7f, 0f), new Vector3(0.14f, 1.4f, 0.14f), Paint.WoodDark, "Post");
        Shapes.Box(t, new Vector3(0f, 1.35f, 0.05f), new Vector3(1.3f, 0.55f, 0.1f), board, "Board");
        // The face starts at z = 0.10, just where the board's front ends, so it lies on the board
        // and is not hidden in it.
        Shapes.Box(t, new Vector3(0f, 1.35f, 0.11f), new Vector3(1.1f, 0.36f, 0.02f), Paint.Cream, "Face");
        return sign;
    }

    /// <summary>A scarecrow in a straw hat, arms out.</summary>
    public static GameObject Scarecrow(Transform parent, Vector3 localPos, float yaw)
    {
        var s = Shapes.Group(parent, "Scarecrow", localPos, yaw);
        var t = s.Transform;
        Shapes.Box(t, new Vector3(0f, 0.9f, 0f), new Vector3(0.12f, 1.8f, 0.12f), Paint.WoodDark, "Pole");
        Shapes.Box(t, new Vector3(0f, 1.35f, 0f), new Vector3(1.5f, 0.1f, 0.1f), Paint.WoodDark, "Arms");
        Shapes.Capsule(t, new Vector3(0f, 1.25f, 0f), 0.5f, 0.8f, Color.Hex("#5B8DD9"), "Shirt");
        Shapes.Ball(t, new Vector3(0f, 1.85f, 0f), 0.42f, Color.Hex("#E9D3A0"), "Head");
        Shapes.Cylinder(t, new Vector3(0f, 2.05f, 0f), new Vector3(0.75f, 0.05f, 0.75f), Color.Hex("#F1C232"), "Brim");
        Shapes.Cylinder(t, new Vector3(0f, 2.15f, 0f), new Vector3(0.36f, 0.2f, 0.36f), Color.Hex("#F1C232"), "Hat");
        // The straw hands sit at x = -0.75 and 0.75, the ends of the 1.5 long arms.
        Shapes.Ball(t, new Vector3(-0.75f, 1.35f, 0f), 0.16f, Color.Hex("#E9C46A"), "Straw");
        Shapes.Ball(t, new Vector3(0.75f, 1.35f, 0f), 0.16f, Color.Hex("#E9C46A"), "Straw");
        return s;
    }
}
