/*
 * Builds animated figures from a PersonLook, which holds colours and choices but no shapes. Person
 * creates the model group and the hips, lets Leg, Arm, Head and Tool add their parts, and binds
 * the transforms they return to the animator's bones. Each limb helper returns a group placed at
 * the joint, with its shapes offset from there, so rotating the group swings the limb. The looks
 * are shared static values that Person reads and does not change.
 */
namespace Farm;

/// <summary>
/// People of the colony: a rounded figure about 2 units tall, facing +Z, with bound bones for the character
/// animations (hips, head, arms, legs and a tool in the right hand). The farmer wears a straw hat; customers,
/// workers and shopkeepers differ in colours, headwear and what they hold.
/// </summary>
public static class PeopleModels
{
    /// <summary>
    /// Height of the hips and of the leg pivots, which have to agree. It matches the leg's length:
    /// the shoe's underside is 0.87 below the pivot, so the feet rest on the ground.
    /// </summary>
    public const float HipHeight = 0.86f;
    /// <summary>
    /// Handed to Figure as it stands. It is not measured from the parts and does not scale them.
    /// </summary>
    public const float Height = 2.45f;

    /// <summary>The player's farmer: checked shirt, blue overalls, straw hat, a hoe for field work.</summary>
    public static readonly PersonLook Farmer = new(Color.Hex("#E8505B"), Color.Hex("#3C6FD9"), Color.Hex("#6B4A2B"), Headwear.StrawHat, Color.Hex("#F1C232"), HandTool.Hoe)
    {
        Overalls = true,
    };

    /// <summary>Customers in a few outfits; a customer template picks one per copy.</summary>
    public static readonly PersonLook[] Customers =
    {
        new(Color.Hex("#4FA3FF"), Color.Hex("#2F3E55"), Color.Hex("#3B2A1E"), Headwear.Cap, Color.Hex("#FF8A3D")),
        new(Color.Hex("#FF8FB1"), Color.Hex("#6A4C93"), Color.Hex("#E0B050"), Headwear.Bun, Color.Hex("#E0B050")) { Dress = true },
        new(Color.Hex("#3CC7B4"), Color.Hex("#55453A"), Color.Hex("#2B2B2B")),
        new(Color.Hex("#FFD84A"), Color.Hex("#3F7F4F"), Color.Hex("#8A4B2A"), Headwear.Beanie, Color.Hex("#9B5DE5")),
        new(Color.Hex("#9B5DE5"), Color.Hex("#2F3E55"), Color.Hex("#C4622D"), Headwear.Bun, Color.Hex("#C4622D")) { Dress = true },
        new(Color.Hex("#FF8A3D"), Color.Hex("#4A4A58"), Color.Hex("#5A3A22"), Headwear.Cap, Color.Hex("#4FA3FF")),
    };

    /// <summary>Hired hands by the slots they serve: fields, pens, machines.</summary>
    public static readonly PersonLook FieldHand = new(Color.Hex("#7ACB52"), Color.Hex("#8B5A2B"), Color.Hex("#3B2A1E"), Headwear.StrawHat, Color.Hex("#E9C46A"), HandTool.Hoe) { Overalls = true };

    /// <summary>
    /// Overalls draw the bib and straps in the trouser colour and replace the belt.
    /// </summary>
    public static readonly PersonLook Keeper = new(Color.Hex("#F4E7B5"), Color.Hex("#4A7BD0"), Color.Hex("#8A4B2A"), Headwear.Beanie, Color.Hex("#E8505B"), HandTool.Bucket) { Overalls = true };

    public static readonly PersonLook Mechanic = new(Color.Hex("#FF8A3D"), Color.Hex("#4A4A58"), Color.Hex("#2B2B2B"), Headwear.Cap, Color.Hex("#3C6FD9"), HandTool.Wrench) { Overalls = true };

    /// <summary>
    /// Neither overalls nor dress, so this figure gets a belt in a darker trouser colour.
    /// </summary>
    public static readonly PersonLook Shipper = new(Color.Hex("#3C6FD9"), Color.Hex("#2F3E55"), Color.Hex("#3B2A1E"), Headwear.Cap, Color.Hex("#FFC83D"), HandTool.Crate);

    /// <summary>
    /// The bun takes its colour from the hat colour, so looks with a bun repeat their hair colour
    /// there. With no tool given, this figure's Tool is null.
    /// </summary>
    public static readonly PersonLook Cashier = new(Color.Hex("#FFFFFF"), Color.Hex("#3F4A5A"), Color.Hex("#6B3A2A"), Headwear.Bun, Color.Hex("#6B3A2A")) { Apron = Color.Hex("#3CC7B4") };

    /// <summary>
    /// Builds a person under <paramref name="parent"/>: the returned figure's model object carries an animator playing
    /// <see cref="AnimationPresets.Character"/>, with the tool (if any) hidden in the right hand.
    /// </summary>
    public static Figure Person(Transform parent, string name, PersonLook look, Vector3 localPos = default)
    {
        // The parts below hang from this group, so moving or turning it carries the whole person.
        var model = Shapes.Group(parent, name, localPos);
        var m = model.Transform;

        // The legs hang from the model, not from the hips, so movement of the Body bone carries
        // torso, head and arms but leaves the feet where they are.
        var legL = Leg(m, "LegL", -0.16f, look);
        var legR = Leg(m, "LegR", 0.16f, look);

        var hips = Shapes.Group(m, "Hips", new Vector3(0f, HipHeight, 0f));
        var h = hips.Transform;
        if (look.Dress)
        {
            // Added to the torso, not instead of it; Leg uses the skin colour under a dress.
            Shapes.Cone(h, new Vector3(0f, -0.12f, 0f), new Vector3(0.78f, 0.62f, 0.7f), look.Trousers, "Skirt");
        }

        Shapes.Capsule(h, new Vector3(0f, 0.4f, 0f), 0.66f, 0.86f, look.Shirt, "Torso", shadow: true);
        if (look.Overalls)
        {
            // Set at z 0.27 so that it stands out from the front of the torso; straps and buttons
            // follow the same front.
            Shapes.Box(h, new Vector3(0f, 0.28f, 0.27f), new Vector3(0.42f, 0.36f, 0.08f), look.Trousers, "Bib");
            Shapes.Box(h, new Vector3(-0.15f, 0.55f, 0.25f), new Vector3(0.08f, 0.3f, 0.06f), look.Trousers, "StrapL", Shapes.Pitch(-12f));
            Shapes.Box(h, new Vector3(0.15f, 0.55f, 0.25f), new Vector3(0.08f, 0.3f, 0.06f), look.Trousers, "StrapR", Shapes.Pitch(-12f));
            Shapes.Ball(h, new Vector3(-0.15f, 0.44f, 0.3f), 0.06f, Paint.Gold, "Button");
            Shapes.Ball(h, new Vector3(0.15f, 0.44f, 0.3f), 0.06f, Paint.Gold, "Button");
        }
        else if (!look.Dress)
        {
            // Shown just for looks with neither overalls nor a dress.
            Shapes.Cylinder(h, new Vector3(0f, 0.02f, 0f), new Vector3(0.64f, 0.12f, 0.56f), Paint.Darker(look.Trousers, 0.25f), "Belt");
        }

        // Independent of the clothes above. The apron's front is at 0.315, a little ahead of the
        // bib's 0.31, and the pocket is further forward still, so each layer covers the one behind
        // it.
        if (look.Apron is { } apron)
        {
            Shapes.Box(h, new Vector3(0f, 0.22f, 0.29f), new Vector3(0.5f, 0.62f, 0.05f), apron, "Apron");
            Shapes.Box(h, new Vector3(0f, 0.12f, 0.32f), new Vector3(0.3f, 0.14f, 0.03f), Paint.Lighter(apron, 0.35f), "Pocket");
        }

        var head = Head(h, look);
        // Left is -X and right is +X, as seen by the person, who faces +Z.
        var armL = Arm(h, "ArmL", -0.4f, look);
        var armR = Arm(h, "ArmR", 0.4f, look);

        GameObject? tool = null;
        Transform? toolPivot = null;
        if (look.Tool != HandTool.None)
        {
            // The pivot sits in the hand (the hand's centre is at -0.54) and belongs to the right
            // arm, so the tool follows the arm's swing and can also turn by itself.
            var pivot = Shapes.Group(armR, "ToolPivot", new Vector3(0f, -0.56f, 0.04f));
            toolPivot = pivot.Transform;
            tool = Tool(pivot.Transform, look.Tool);
            // Hidden until a caller switches it on through Figure.Tool. The pivot stays active, as
            // just the tool below it is turned off.
            tool.SetActive(false);
        }

        var animator = model.AddComponent<Animator>();
        animator.Controller = AnimationPresets.Character();
        // The Body bone is the hips group, not the model, so animation of the body does not
        // overwrite the position the caller gave the person.
        animator.Bind(BoneId.Body, h);
        animator.Bind(BoneId.Head, head);
        animator.Bind(BoneId.ArmL, armL);
        animator.Bind(BoneId.ArmR, armR);
        animator.Bind(BoneId.LegL, legL);
        animator.Bind(BoneId.LegR, legR);
        // Looks without a tool have no pivot, so the Tool bone is left unbound for them.
        if (toolPivot != null) animator.Bind(BoneId.Tool, toolPivot);
        return new Figure(model, animator, tool, Height);
    }

    /// <summary>
    /// The pivot is at the top of the leg; x is the sideways offset, negative for the left leg.
    /// </summary>
    private static Transform Leg(Transform m, string name, float x, PersonLook look)
    {
        var hip = Shapes.Group(m, name, new Vector3(x, HipHeight, 0f)).Transform;
        // Despite its name this holds the skin colour for a dress, which makes the legs bare below
        // the skirt.
        var trousers = look.Dress ? look.Skin : look.Trousers;
        Shapes.Capsule(hip, new Vector3(0f, -0.38f, 0f), 0.27f, 0.78f, trousers, "Leg");
        // Moved 0.06 forwards, so the shoe sticks out further at the toes than at the heel.
        Shapes.Box(hip, new Vector3(0f, -0.8f, 0.06f), new Vector3(0.26f, 0.14f, 0.38f), Color.Hex("#5A3A22"), "Shoe");
        return hip;
    }

    private static Transform Arm(Transform hips, string name, float x, PersonLook look)
    {
        var shoulder = Shapes.Group(hips, name, new Vector3(x, 0.68f, 0f)).Transform;
        // Centred on the pivot, the ball looks the same at any angle and covers the joint while
        // the sleeve swings.
        Shapes.Ball(shoulder, Vector3.Zero, 0.24f, look.Shirt, "Shoulder");
        Shapes.Capsule(shoulder, new Vector3(0f, -0.25f, 0f), 0.2f, 0.52f, look.Shirt, "Sleeve");
        Shapes.Ball(shoulder, new Vector3(0f, -0.54f, 0f), 0.2f, look.Skin, "Hand");
        return shoulder;
    }

    private static Transform Head(Transform hips, PersonLook look)
    {
        var neck = Shapes.Group(hips, "Head", new Vector3(0f, 0.82f, 0f)).Transform;
        // A slightly big head reads better from the high camera.
        neck.LocalScale = new Vector3(1.2f);
        // Sizes and offsets on the head are multiplied by the neck's scale of 1.2, so this 0.6
        // face ends up 0.72 across. Hats hang from the same transform and grow with it.
        Shapes.Ball(neck, new Vector3(0f, 0.28f, 0f), 0.6f, look.Skin, "Face", shadow: true);
        Shapes.Ball(neck, new Vector3(-0.12f, 0.33f, 0.26f), 0.08f, Paint.Black, "EyeL");
        Shapes.Ball(neck, new Vector3(0.12f, 0.33f, 0.26f), 0.08f, Paint.Black, "EyeR");
        Shapes.Ball(neck, new Vector3(0f, 0.25f, 0.3f), 0.1f, Paint.Darker(look.Skin, 0.12f), "Nose");
        Shapes.Ball(neck, new Vector3(-0.19f, 0.2f, 0.22f), 0.1f, Color.Hex("#F29C8F"), "CheekL");
        Shapes.Ball(neck, new Vector3(0.19f, 0.2f, 0.22f), 0.1f, Color.Hex("#F29C8F"), "CheekR");
        // Set back a little: the hair reaches z 0.25 and the face 0.3, which leaves eyes, nose and
        // cheeks showing.
        Shapes.Sphere(neck, new Vector3(0f, 0.38f, -0.05f), new Vector3(0.64f, 0.5f, 0.6f), look.Hair, "Hair");

        var hat = look.HatColour;
        // Headwear without a case adds nothing, so such a head shows just its hair.
        switch (look.Hat)
        {
            case Headwear.StrawHat:
                Shapes.Cylinder(neck, new Vector3(0f, 0.58f, 0f), new Vector3(1.0f, 0.05f, 1.0f), hat, "Brim");
                Shapes.Cylinder(neck, new Vector3(0f, 0.7f, 0f), new Vector3(0.52f, 0.24f, 0.52f), hat, "Crown");
                // Slightly wider than the crown (0.54 against 0.52), so the band shows all round
                // it.
                Shapes.Cylinder(neck, new Vector3(0f, 0.63f, 0f), new Vector3(0.54f, 0.07f, 0.54f), Paint.Red, "Band");
                break;
            case Headwear.Cap:
                Shapes.Sphere(neck, new Vector3(0f, 0.52f, 0f), new Vector3(0.64f, 0.36f, 0.64f), hat, "Cap");
                Shapes.Box(neck, new Vector3(0f, 0.5f, 0.34f), new Vector3(0.44f, 0.04f, 0.3f), Paint.Darker(hat, 0.15f), "Visor");
                break;
            case Headwear.Beanie:
                Shapes.Sphere(neck, new Vector3(0f, 0.5f, 0f), new Vector3(0.66f, 0.44f, 0.66f), hat, "Beanie");
                Shapes.Ball(neck, new Vector3(0f, 0.76f, 0f), 0.16f, Paint.White, "Pompom");
                break;
            case Headwear.Bun:
                Shapes.Ball(neck, new Vector3(0f, 0.68f, -0.12f), 0.28f, hat, "Bun");
                break;
        }

        return neck;
    }

    /// <summary>
    /// Parts are placed relative to the hand and mostly reach forwards along +Z. Person does not
    /// call this for HandTool.None; a kind without a case would give an empty group.
    /// </summary>
    private static GameObject Tool(Transform pivot, HandTool kind)
    {
        var tool = Shapes.Group(pivot, kind.ToString());
        var t = tool.Transform;
        switch (kind)
        {
            case HandTool.Hoe:
                // The pitch lays the handle along Z, from 0.2 behind the hand to 0.9 in front of
                // it, where the blade is fixed at 0.88.
                Shapes.Cylinder(t, new Vector3(0f, 0f, 0.35f), new Vector3(0.07f, 1.1f, 0.07f), Paint.WoodLight, "Handle", Shapes.Pitch(90f));
                Shapes.Box(t, new Vector3(0f, -0.14f, 0.88f), new Vector3(0.3f, 0.3f, 0.05f), Paint.Metal, "Blade");
                break;
            case HandTool.Bucket:
                Shapes.Cylinder(t, new Vector3(0f, -0.2f, 0.05f), new Vector3(0.32f, 0.32f, 0.32f), Paint.Metal, "Bucket");
                // Narrower than the bucket (0.27 against 0.32), so the feed looks like a filling
                // within the rim.
                Shapes.Cylinder(t, new Vector3(0f, -0.05f, 0.05f), new Vector3(0.27f, 0.02f, 0.27f), Color.Hex("#F7E27A"), "Feed");
                Shapes.Torus(t, new Vector3(0f, 0f, 0.05f), 0.34f, 0.12f, Paint.MetalDark, "Rim");
                break;
            case HandTool.Wrench:
                Shapes.Box(t, new Vector3(0f, 0f, 0.25f), new Vector3(0.08f, 0.05f, 0.55f), Paint.Metal, "Shaft");
                Shapes.Torus(t, new Vector3(0f, 0f, 0.55f), 0.2f, 0.35f, Paint.Metal, "Jaw");
                break;
            case HandTool.Crate:
                Shapes.Box(t, new Vector3(0f, 0.05f, 0.3f), new Vector3(0.5f, 0.36f, 0.38f), Paint.Planks, "Crate");
                break;
        }

        return tool;
    }
}
