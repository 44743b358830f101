/*
 * Builds the pen animals out of simple shapes and binds their moving parts to an animator. Animal
 * picks the builder for a kind; each builder makes a root group, hangs legs on it, adds a body
 * group with the head inside, and returns a Figure. Cow and sheep share Legs for the four limbs
 * and Rig for the binding, which depend on the same leg order, while the chicken makes its own two
 * legs and binds its wings as arms. ProduceSpots and Size give matching measurements for each
 * kind, so a change to a model's proportions may call for a change there too.
 */
namespace Farm;

/// <summary>The pen animals.</summary>
public enum AnimalKind
{
    /// <summary>
    /// These names are also data: ColonyData accepts a pen's model text only if it parses as one of
    /// them, so renaming a member makes table rows with the old name fail.
    /// </summary>
    Chicken,
    Cow,
    Sheep,
}

/// <summary>
/// Pen animals facing +Z with bound bones for the character animations: the head (which bows while fed), the
/// body, and the legs as arms and legs (front pair as the arms), so walking swings them crosswise.
/// </summary>
public static class AnimalModels
{
    /// <summary>
    /// A kind without a case of its own becomes a sheep, here as well as in ProduceSpots and Size,
    /// so a new animal needs a case in all three.
    /// </summary>
    public static Figure Animal(Transform parent, AnimalKind kind, string name, Vector3 localPos = default) => kind switch
    {
        AnimalKind.Chicken => Chicken(parent, name, localPos),
        AnimalKind.Cow => Cow(parent, name, localPos),
        _ => Sheep(parent, name, localPos),
    };

    /// <summary>Where an animal's produce shows, in the animal's own space, one point per unit it yields.</summary>
    public static Vector3[] ProduceSpots(AnimalKind kind) => kind switch
    {
        AnimalKind.Chicken => new[] { new Vector3(-0.3f, 0.1f, -0.5f), new Vector3(0f, 0.1f, -0.6f), new Vector3(0.3f, 0.1f, -0.5f) },
        AnimalKind.Cow => new[] { new Vector3(-0.85f, 0.2f, -0.4f), new Vector3(0.85f, 0.2f, -0.4f), new Vector3(0.85f, 0.2f, 0.2f) },
        _ => new[] { new Vector3(-0.45f, 1.45f, -0.2f), new Vector3(0.45f, 1.45f, 0.2f), new Vector3(0f, 1.55f, -0.5f) },
    };

    /// <summary>How big the animal is across (for its trigger volume and spacing in a pen).</summary>
    public static float Size(AnimalKind kind) => kind switch
    {
        AnimalKind.Chicken => 1.1f,
        AnimalKind.Cow => 2.4f,
        _ => 1.9f,
    };

    private static Figure Cow(Transform parent, string name, Vector3 localPos)
    {
        var model = Shapes.Group(parent, name, localPos);
        var m = model.Transform;
        var white = Paint.White;
        var patch = Paint.Black;
        var pink = Color.Hex("#F7A8B8");

        // The legs hang on the model root and not on the body, so moving the body bone carries the
        // head along but leaves the feet where they are.
        var legs = Legs(m, 0.62f, 0.38f, 0.62f, 0.24f, white, Color.Hex("#4A3A2E"));
        var body = Shapes.Group(m, "Body", new Vector3(0f, 1.05f, 0f)).Transform;
        // The one part of the cow that asks for a shadow; the sheep's fleece and the chicken's
        // breast do the same for theirs.
        Shapes.Capsule(body, Vector3.Zero, 1.05f, 2.0f, white, "Barrel", Shapes.AlongZ, shadow: true);
        // The centres of the three patches lie inside the barrel, so just their outer part shows,
        // as a marking on the hide.
        Shapes.Sphere(body, new Vector3(0.42f, 0.15f, 0.2f), new Vector3(0.3f, 0.55f, 0.6f), patch, "Patch");
        Shapes.Sphere(body, new Vector3(-0.4f, 0.05f, -0.4f), new Vector3(0.32f, 0.5f, 0.7f), patch, "Patch");
        Shapes.Sphere(body, new Vector3(0.1f, 0.48f, -0.5f), new Vector3(0.5f, 0.15f, 0.45f), patch, "Patch");
        Shapes.Ball(body, new Vector3(0f, -0.45f, -0.35f), 0.38f, pink, "Udder");
        Shapes.Cylinder(body, new Vector3(0f, 0.05f, -1.05f), new Vector3(0.07f, 0.7f, 0.07f), white, "Tail", Shapes.Pitch(20f));
        Shapes.Ball(body, new Vector3(0f, -0.28f, -1.18f), 0.16f, patch, "Tuft");

        // The group's origin is the neck joint, and the skull and muzzle sit ahead of it along +Z,
        // so turning this one transform bows the whole head with horns, ears and bell.
        var head = Shapes.Group(body, "Head", new Vector3(0f, 0.3f, 0.95f)).Transform;
        Shapes.Box(head, new Vector3(0f, 0.05f, 0.32f), new Vector3(0.6f, 0.62f, 0.7f), white, "Skull");
        Shapes.Box(head, new Vector3(0f, -0.14f, 0.72f), new Vector3(0.58f, 0.36f, 0.26f), pink, "Muzzle");
        Shapes.Ball(head, new Vector3(-0.13f, -0.12f, 0.86f), 0.08f, Color.Hex("#C76A80"), "Nostril");
        Shapes.Ball(head, new Vector3(0.13f, -0.12f, 0.86f), 0.08f, Color.Hex("#C76A80"), "Nostril");
        Shapes.Ball(head, new Vector3(-0.2f, 0.17f, 0.66f), 0.11f, Paint.Black, "EyeL");
        Shapes.Ball(head, new Vector3(0.2f, 0.17f, 0.66f), 0.11f, Paint.Black, "EyeR");
        // The horns mirror each other: x changes sign and so does the roll, so changing one side
        // alone makes the head lopsided.
        Shapes.Cone(head, new Vector3(-0.24f, 0.46f, 0.3f), new Vector3(0.12f, 0.28f, 0.12f), Paint.Cream, "HornL", Shapes.Roll(25f));
        Shapes.Cone(head, new Vector3(0.24f, 0.46f, 0.3f), new Vector3(0.12f, 0.28f, 0.12f), Paint.Cream, "HornR", Shapes.Roll(-25f));
        Shapes.Sphere(head, new Vector3(-0.4f, 0.2f, 0.2f), new Vector3(0.3f, 0.12f, 0.18f), patch, "EarL");
        Shapes.Sphere(head, new Vector3(0.4f, 0.2f, 0.2f), new Vector3(0.3f, 0.12f, 0.18f), patch, "EarR");
        Shapes.Cylinder(head, new Vector3(0f, -0.36f, 0.1f), new Vector3(0.12f, 0.08f, 0.12f), Paint.Gold, "Bell");
        return Rig(model, body, head, legs, 2.0f);
    }

    private static Figure Sheep(Transform parent, string name, Vector3 localPos)
    {
        var model = Shapes.Group(parent, name, localPos);
        var m = model.Transform;
        var wool = Color.Hex("#F6F1E6");
        var face = Color.Hex("#3A3030");

        var legs = Legs(m, 0.42f, 0.3f, 0.5f, 0.17f, face, face);
        var body = Shapes.Group(m, "Body", new Vector3(0f, 0.85f, 0f)).Transform;
        Shapes.Sphere(body, Vector3.Zero, new Vector3(1.05f, 0.9f, 1.35f), wool, "Fleece", shadow: true);
        for (int i = 0; i < 6; i++)
        {
            // Six curls stand 60° apart on an oval around the back, alternately 0.30 and 0.38
            // high. For i = 1 the angle is 60°, which gives x 0.21, y 0.38 and z 0.39.
            float a = i * MathF.Tau / 6f;
            Shapes.Ball(body, new Vector3(0.42f * MathF.Cos(a), 0.3f + 0.08f * (i % 2), 0.45f * MathF.Sin(a)), 0.5f, wool, "Curl");
        }

        Shapes.Ball(body, new Vector3(0f, 0.1f, -0.68f), 0.3f, wool, "Tail");
        var head = Shapes.Group(body, "Head", new Vector3(0f, 0.2f, 0.65f)).Transform;
        Shapes.Sphere(head, new Vector3(0f, 0f, 0.2f), new Vector3(0.42f, 0.46f, 0.55f), face, "Face");
        Shapes.Ball(head, new Vector3(0f, 0.22f, 0.1f), 0.36f, wool, "Topknot");
        Shapes.Ball(head, new Vector3(-0.13f, 0.06f, 0.42f), 0.09f, Paint.White, "EyeL");
        Shapes.Ball(head, new Vector3(0.13f, 0.06f, 0.42f), 0.09f, Paint.White, "EyeR");
        // Centred 0.04 further forward than the white of the eye, so that the smaller pupil is not
        // buried inside it.
        Shapes.Ball(head, new Vector3(-0.13f, 0.06f, 0.46f), 0.05f, Paint.Black, "PupilL");
        Shapes.Ball(head, new Vector3(0.13f, 0.06f, 0.46f), 0.05f, Paint.Black, "PupilR");
        Shapes.Sphere(head, new Vector3(-0.28f, 0.02f, 0.15f), new Vector3(0.26f, 0.1f, 0.14f), face, "EarL");
        Shapes.Sphere(head, new Vector3(0.28f, 0.02f, 0.15f), new Vector3(0.26f, 0.1f, 0.14f), face, "EarR");
        return Rig(model, body, head, legs, 1.5f);
    }

    /// <summary>
    /// Does without Legs and Rig, which both count on four legs; the bindings at the end must
    /// therefore be kept in line with those in Rig by hand.
    /// </summary>
    private static Figure Chicken(Transform parent, string name, Vector3 localPos)
    {
        var model = Shapes.Group(parent, name, localPos);
        var m = model.Transform;
        var feathers = Paint.White;
        var beak = Paint.Gold;

        // The pivots are the hips, 0.32 above the ground. The shank hangs from there and the foot
        // is centred 0.3 below, which leaves it just about at ground level.
        var legL = Shapes.Group(m, "LegL", new Vector3(-0.12f, 0.32f, 0f)).Transform;
        var legR = Shapes.Group(m, "LegR", new Vector3(0.12f, 0.32f, 0f)).Transform;
        foreach (var leg in new[] { legL, legR })
        {
            Shapes.Cylinder(leg, new Vector3(0f, -0.15f, 0f), new Vector3(0.06f, 0.3f, 0.06f), beak, "Shank");
            Shapes.Box(leg, new Vector3(0f, -0.3f, 0.06f), new Vector3(0.14f, 0.03f, 0.2f), beak, "Foot");
        }

        var body = Shapes.Group(m, "Body", new Vector3(0f, 0.55f, 0f)).Transform;
        Shapes.Sphere(body, Vector3.Zero, new Vector3(0.6f, 0.55f, 0.72f), feathers, "Breast", shadow: true);
        Shapes.Cone(body, new Vector3(0f, 0.2f, -0.36f), new Vector3(0.38f, 0.4f, 0.2f), feathers, "Tail", Shapes.Pitch(-35f));
        // Each wing has its own group at the shoulder, because the animator turns the group; the
        // shape hangs slightly below and behind that joint.
        var wingL = Shapes.Group(body, "WingL", new Vector3(-0.3f, 0.05f, 0f)).Transform;
        var wingR = Shapes.Group(body, "WingR", new Vector3(0.3f, 0.05f, 0f)).Transform;
        Shapes.Sphere(wingL, new Vector3(0f, -0.05f, -0.04f), new Vector3(0.12f, 0.32f, 0.46f), Paint.Cream, "Wing");
        Shapes.Sphere(wingR, new Vector3(0f, -0.05f, -0.04f), new Vector3(0.12f, 0.32f, 0.46f), Paint.Cream, "Wing");

        var head = Shapes.Group(body, "Head", new Vector3(0f, 0.28f, 0.24f)).Transform;
        Shapes.Ball(head, new Vector3(0f, 0.1f, 0.04f), 0.34f, feathers, "Head");
        Shapes.Cone(head, new Vector3(0f, 0.08f, 0.26f), new Vector3(0.11f, 0.16f, 0.11f), beak, "Beak", Shapes.Pitch(90f));
        Shapes.Ball(head, new Vector3(0f, 0.3f, 0.04f), 0.13f, Paint.Red, "Comb");
        Shapes.Ball(head, new Vector3(0f, 0.29f, -0.06f), 0.11f, Paint.Red, "Comb");
        Shapes.Ball(head, new Vector3(0f, 0.28f, 0.12f), 0.1f, Paint.Red, "Comb");
        Shapes.Ball(head, new Vector3(0f, -0.04f, 0.2f), 0.09f, Paint.Red, "Wattle");
        Shapes.Ball(head, new Vector3(-0.11f, 0.14f, 0.14f), 0.06f, Paint.Black, "EyeL");
        Shapes.Ball(head, new Vector3(0.11f, 0.14f, 0.14f), 0.06f, Paint.Black, "EyeR");

        var animator = model.AddComponent<Animator>();
        animator.Controller = AnimationPresets.Character();
        animator.Bind(BoneId.Body, body);
        animator.Bind(BoneId.Head, head);
        // With two legs taken by the leg bones, the wings fill the arm slots, so the character
        // animation's arm movement flaps them.
        animator.Bind(BoneId.ArmL, wingL);
        animator.Bind(BoneId.ArmR, wingR);
        animator.Bind(BoneId.LegL, legL);
        animator.Bind(BoneId.LegR, legR);
        return new Figure(model, animator, null, 1.0f);
    }

    // Four legs hanging from hip and shoulder pivots: the front pair first, then the hind pair.
    private static Transform[] Legs(Transform m, float halfLength, float halfWidth, float top, float thickness, Color leg, Color hoof)
    {
        var legs = new Transform[4];
        // The order is front left, front right, hind left, hind right, with left at negative x.
        // Rig picks the legs by these indices, so reordering the spots would swap the limbs'
        // movements.
        var spots = new[] { (-halfWidth, halfLength), (halfWidth, halfLength), (-halfWidth, -halfLength), (halfWidth, -halfLength) };
        for (int i = 0; i < 4; i++)
        {
            var (x, z) = spots[i];
            // The pivot sits at top + 0.3, the height from which the leg swings: 0.92 for the cow
            // (top 0.62) and 0.8 for the sheep (top 0.5). Left and right share a name, so the
            // returned array is what tells them apart.
            var pivot = Shapes.Group(m, i < 2 ? "FrontLeg" : "HindLeg", new Vector3(x, top + 0.3f, z)).Transform;
            // Centred so that its upper end meets the pivot: for the cow the centre is 0.41 below,
            // half of the 0.82 length. The lower end stops 0.1 above the ground, inside the hoof.
            Shapes.Cylinder(pivot, new Vector3(0f, -(top + 0.3f) / 2f + 0.05f, 0f), new Vector3(thickness, top + 0.2f, thickness), leg, "Leg");
            // Its centre is 0.08 above the ground, half its own height of 0.16, so the sole rests
            // at the model's y = 0 whatever top is. It is a tenth wider than the leg, which hides
            // the leg's end.
            Shapes.Cylinder(pivot, new Vector3(0f, -(top + 0.3f) + 0.08f, 0f), new Vector3(thickness * 1.1f, 0.16f, thickness * 1.1f), hoof, "Hoof");
            legs[i] = pivot;
        }

        return legs;
    }

    /// <summary>
    /// Expects exactly the array that Legs returns; the height is passed straight to the Figure and
    /// is not measured from the shapes, so it has to be updated along with them.
    /// </summary>
    private static Figure Rig(GameObject model, Transform body, Transform head, Transform[] legs, float height)
    {
        var animator = model.AddComponent<Animator>();
        animator.Controller = AnimationPresets.Character();
        animator.Bind(BoneId.Body, body);
        animator.Bind(BoneId.Head, head);
        // The front pair takes the arm bones and the hind pair the leg bones, which lets a
        // four-legged animal use the same character controller as a two-legged one.
        animator.Bind(BoneId.ArmL, legs[0]);
        animator.Bind(BoneId.ArmR, legs[1]);
        animator.Bind(BoneId.LegL, legs[2]);
        animator.Bind(BoneId.LegR, legs[3]);
        return new Figure(model, animator, null, height);
    }
}
