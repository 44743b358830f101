/*
 * Assembles a machine from primitive shapes and wires it for animation. Build makes the root with
 * its plinth, then a body group with a tool group inside it, and the switch hangs the parts of one
 * kind on those two. The input tray, output chute and animator are the same for each kind and are
 * added after the switch. Accent supplies the colour that both the kind's own parts and the tray's
 * lip use, and Dial draws the oven's dial. Nothing is kept between calls: the result is handed
 * back as a Machine that holds the root, animator, slots and output markers.
 */
namespace Farm;

/// <summary>
/// Machines facing +Z, about 3 units wide: a housing (the "Body" bone, which shudders while working) with a part that
/// turns (the "Tool" bone, about its own Y), an input tray in front holding the loaded goods, and an output chute
/// on the right.
/// </summary>
public static class MachineModels
{
    /// <summary>Input slots on a machine's tray.</summary>
    public const int TraySlots = 10;

    /// <summary>
    /// Positions inside are in the root's own space, so localPos and yaw move and turn the whole
    /// machine, tray and chute included. The returned InputSlots has TraySlots entries and Outputs
    /// has two. Part names such as "Post", "Blade" and "MatPos" repeat within a machine, so a name
    /// does not identify one part.
    /// </summary>
    public static Machine Build(Transform parent, MachineKind kind, string name, Vector3 localPos = default, float yaw = 0f)
    {
        var root = Shapes.Group(parent, name, localPos, yaw);
        var t = root.Transform;
        var accent = Accent(kind);
        Shapes.Box(t, new Vector3(0f, 0.08f, 0f), new Vector3(3.2f, 0.16f, 2.6f), Paint.Cobbles, "Plinth");

        // The height 0.16 is the top of the plinth (centre 0.08 plus half of 0.16), so a part
        // whose underside is at 0 in the body stands on the plinth. The tray and the chute use the
        // same height and must follow if the plinth changes.
        var body = Shapes.Group(t, "Body", new Vector3(0.2f, 0.16f, -0.35f)).Transform;
        // Being a child of the body, the tool shares the body's shudder as well as turning by
        // itself. It starts at the body's origin; each case below moves it to its own pivot.
        var tool = Shapes.Group(body, "Tool").Transform;
        // Parts added to body keep still apart from the shudder, while parts added to tool turn
        // with it and are placed relative to its pivot. As the turn is about the tool's own Y, a
        // case that needs another axis has to rotate the tool.
        switch (kind)
        {
            case MachineKind.Mill:
                Shapes.Box(body, new Vector3(0f, 0.9f, 0f), new Vector3(2.2f, 1.8f, 1.6f), Paint.Planks, "House", shadow: true);
                BuildingModels.Gable(body, 1.8f, 2.2f, 1.6f, accent);
                tool.LocalPosition = new Vector3(0f, 1.0f, 0.85f);
                // Pitching by 90° lays the tool's Y axis along Z, so the millstone turns like a
                // wheel on the front wall. The wall's face is at z 0.8 and the pivot at 0.85,
                // which sinks the back of the stone into the wall.
                tool.LocalRotation = Shapes.Pitch(90f);
                Shapes.Cylinder(tool, Vector3.Zero, new Vector3(1.5f, 0.25f, 1.5f), Paint.Stone, "Millstone");
                Shapes.Cylinder(tool, new Vector3(0f, 0.05f, 0f), new Vector3(0.4f, 0.3f, 0.4f), Paint.WoodDark, "Hub");
                // Each bar runs through the hub and shows on both sides of it, so four bars at 0°,
                // 45°, 90° and 135° give eight evenly spread arms.
                for (int i = 0; i < 4; i++) Shapes.Box(tool, new Vector3(0f, 0.14f, 0f), new Vector3(1.3f, 0.06f, 0.12f), Paint.StoneDark, "Groove", Shapes.Yaw(45f * i));
                break;
            case MachineKind.Oven:
                Shapes.Box(body, new Vector3(0f, 0.4f, 0f), new Vector3(2.2f, 0.8f, 1.6f), Paint.Brick, "Base", shadow: true);
                Shapes.Sphere(body, new Vector3(0f, 0.8f, 0f), new Vector3(2.0f, 1.7f, 1.5f), Color.Hex("#D9774A"), "Dome");
                Shapes.Box(body, new Vector3(0f, 0.95f, 0.72f), new Vector3(0.9f, 0.6f, 0.1f), Paint.Glow(Color.Hex("#FFB347")), "Fire");
                Shapes.Cylinder(body, new Vector3(0.55f, 1.9f, -0.3f), new Vector3(0.35f, 0.9f, 0.35f), Paint.Brick, "Chimney");
                // The base's front face is at z 0.8, so the dial's pivot lies just in front of it;
                // the pitch then makes the dial face forwards.
                tool.LocalPosition = new Vector3(-0.75f, 0.45f, 0.82f);
                tool.LocalRotation = Shapes.Pitch(90f);
                Dial(tool, accent);
                break;
            case MachineKind.Juicer:
                Shapes.Box(body, new Vector3(0f, 0.4f, 0f), new Vector3(1.8f, 0.8f, 1.4f), Paint.Metal, "Base", shadow: true);
                Shapes.Cylinder(body, new Vector3(0f, 1.45f, 0f), new Vector3(1.3f, 1.3f, 1.3f), Paint.Glass, "Jug");
                // Narrower than the jug (1.15 against 1.3), so the juice sits inside and is seen
                // through the half-transparent glass.
                Shapes.Cylinder(body, new Vector3(0f, 1.15f, 0f), new Vector3(1.15f, 0.7f, 1.15f), accent, "Juice");
                Shapes.Cylinder(body, new Vector3(0f, 2.15f, 0f), new Vector3(1.4f, 0.12f, 1.4f), Paint.MetalDark, "Lid");
                // The pivot is the jug's centre and the tool stays upright, so the crossed blades
                // spin level. The fruit is set off the axis and therefore circles round it.
                tool.LocalPosition = new Vector3(0f, 1.45f, 0f);
                Shapes.Box(tool, Vector3.Zero, new Vector3(1.0f, 0.08f, 0.16f), Paint.MetalDark, "Blade");
                Shapes.Box(tool, Vector3.Zero, new Vector3(0.16f, 0.08f, 1.0f), Paint.MetalDark, "Blade");
                Shapes.Ball(tool, new Vector3(0.3f, 0.2f, 0.1f), 0.3f, Color.Hex("#E8393F"), "Fruit");
                break;
            case MachineKind.CheesePress:
                Shapes.Box(body, new Vector3(0f, 0.35f, 0f), new Vector3(2.0f, 0.7f, 1.4f), Paint.Planks, "Table", shadow: true);
                Shapes.Box(body, new Vector3(-0.85f, 1.2f, 0f), new Vector3(0.22f, 1.7f, 0.22f), Paint.WoodDark, "Post");
                Shapes.Box(body, new Vector3(0.85f, 1.2f, 0f), new Vector3(0.22f, 1.7f, 0.22f), Paint.WoodDark, "Post");
                Shapes.Box(body, new Vector3(0f, 2.0f, 0f), new Vector3(2.1f, 0.25f, 0.4f), Paint.WoodDark, "Beam");
                Shapes.Cylinder(body, new Vector3(0f, 0.95f, 0f), new Vector3(0.95f, 0.5f, 0.95f), accent, "Cheese");
                // The wheel sits above the beam, whose top is at 2.125. The screw is on the
                // turning axis and reaches down through the beam towards the cheese, so it spins
                // in place with the wheel.
                tool.LocalPosition = new Vector3(0f, 2.35f, 0f);
                Shapes.Cylinder(tool, new Vector3(0f, -0.9f, 0f), new Vector3(0.14f, 1.2f, 0.14f), Paint.Metal, "Screw");
                Shapes.Torus(tool, Vector3.Zero, 1.1f, 0.15f, Paint.Red, "Wheel");
                Shapes.Box(tool, Vector3.Zero, new Vector3(1.05f, 0.08f, 0.08f), Paint.Red, "Spoke");
                Shapes.Box(tool, Vector3.Zero, new Vector3(0.08f, 0.08f, 1.05f), Paint.Red, "Spoke");
                break;
            case MachineKind.Popper:
                Shapes.Box(body, new Vector3(0f, 0.45f, 0f), new Vector3(2.0f, 0.9f, 1.4f), Paint.Red, "Cart", shadow: true);
                // Centred at z 0.71 with a depth of 0.04, the stripe stands 0.03 proud of the
                // cart's face at 0.7, which keeps the two surfaces from coinciding.
                Shapes.Box(body, new Vector3(0f, 0.45f, 0.71f), new Vector3(1.6f, 0.25f, 0.04f), Paint.White, "Stripe");
                Shapes.Box(body, new Vector3(0f, 1.45f, 0f), new Vector3(1.6f, 1.1f, 1.1f), Paint.Glass, "Case");
                Shapes.Box(body, new Vector3(0f, 1.1f, 0f), new Vector3(1.5f, 0.4f, 1.0f), Color.Hex("#FFF4C2"), "Popcorn");
                Shapes.Box(body, new Vector3(0f, 2.1f, 0f), new Vector3(1.9f, 0.2f, 1.4f), Paint.Red, "Roof");
                Shapes.Cone(body, new Vector3(0f, 2.4f, 0f), new Vector3(0.5f, 0.4f, 0.5f), Paint.Gold, "Finial");
                tool.LocalPosition = new Vector3(0f, 1.6f, 0f);
                Shapes.Cylinder(tool, Vector3.Zero, new Vector3(0.6f, 0.2f, 0.6f), Paint.Metal, "Kettle");
                Shapes.Box(tool, new Vector3(0f, -0.2f, 0f), new Vector3(0.7f, 0.05f, 0.1f), Paint.MetalDark, "Paddle");
                break;
            case MachineKind.Loom:
                Shapes.Box(body, new Vector3(0f, 0.3f, 0f), new Vector3(2.2f, 0.6f, 1.3f), Paint.Planks, "Base", shadow: true);
                Shapes.Box(body, new Vector3(-1.0f, 1.2f, 0f), new Vector3(0.18f, 1.8f, 0.18f), Paint.WoodDark, "Post");
                Shapes.Box(body, new Vector3(1.0f, 1.2f, 0f), new Vector3(0.18f, 1.8f, 0.18f), Paint.WoodDark, "Post");
                Shapes.Box(body, new Vector3(0f, 2.05f, 0f), new Vector3(2.2f, 0.16f, 0.22f), Paint.WoodDark, "Beam");
                // Seven threads 0.25 apart run from x -0.75 to 0.75, centred between the posts at
                // -1 and 1.
                for (int i = 0; i < 7; i++) Shapes.Box(body, new Vector3(-0.75f + 0.25f * i, 1.3f, 0.05f), new Vector3(0.04f, 1.4f, 0.04f), accent, "Thread");
                Shapes.Box(body, new Vector3(0f, 0.85f, 0.1f), new Vector3(1.8f, 0.5f, 0.06f), Paint.Lighter(accent, 0.3f), "Cloth");
                tool.LocalPosition = new Vector3(0f, 0.7f, 0.55f);
                // A roll of 90° lays the tool's Y axis along X, so the cloth roll turns about its
                // length across the front of the loom.
                tool.LocalRotation = Shapes.Roll(90f);
                Shapes.Cylinder(tool, Vector3.Zero, new Vector3(0.4f, 1.9f, 0.4f), Paint.Wood, "Beam");
                Shapes.Cylinder(tool, Vector3.Zero, new Vector3(0.45f, 1.5f, 0.45f), accent, "Roll");
                break;
            // Serves CakeOven and also any kind without a case of its own. Accent has the same
            // kind of fallback, so a new MachineKind looks like a cake oven until both switches
            // know it.
            default:
                Shapes.Box(body, new Vector3(0f, 0.6f, 0f), new Vector3(2.0f, 1.2f, 1.5f), Color.Hex("#FFB7C9"), "Oven", shadow: true);
                Shapes.Box(body, new Vector3(0f, 0.6f, 0.76f), new Vector3(1.2f, 0.7f, 0.04f), Paint.Glow(Color.Hex("#FFD59A")), "Window");
                Shapes.Box(body, new Vector3(0f, 1.25f, 0f), new Vector3(2.1f, 0.12f, 1.6f), Paint.White, "Top");
                // The top slab ends at 1.31 (1.25 plus half of 0.12), so the cake rests on it. The
                // candle is off centre, which makes the turning of an otherwise round cake
                // visible.
                tool.LocalPosition = new Vector3(0f, 1.31f, 0f);
                Shapes.Cylinder(tool, new Vector3(0f, 0.25f, 0f), new Vector3(0.9f, 0.5f, 0.9f), Color.Hex("#F7D08A"), "Cake");
                Shapes.Cylinder(tool, new Vector3(0f, 0.55f, 0f), new Vector3(0.95f, 0.14f, 0.95f), accent, "Icing");
                Shapes.Ball(tool, new Vector3(0f, 0.7f, 0f), 0.22f, Paint.Red, "Cherry");
                Shapes.Cylinder(tool, new Vector3(0.25f, 0.75f, 0.1f), new Vector3(0.06f, 0.3f, 0.06f), Paint.Yellow, "Candle");
                break;
        }

        var tray = Shapes.Group(t, "Tray", new Vector3(-0.5f, 0.16f, 0.95f)).Transform;
        Shapes.Box(tray, new Vector3(0f, 0.1f, 0f), new Vector3(2.45f, 0.2f, 0.95f), Paint.Wood, "Bed");
        Shapes.Box(tray, new Vector3(0f, 0.22f, 0.47f), new Vector3(2.45f, 0.1f, 0.06f), accent, "Lip");
        var inputs = new GameObject[TraySlots];
        for (int i = 0; i < TraySlots; i++)
        {
            // Slots fill two rows of five: 0 to 4 in front at z 0.2, 5 to 9 behind at -0.2, with x
            // from -0.96 to 0.96. Slot 7, for example, is column 2, so x 0 and z -0.2. The layout
            // is tied to ten slots: an index of 10 would land on slot 5 again. The height 0.22 is
            // just above the bed's top at 0.2.
            inputs[i] = Shapes.Group(tray, "MatPos", new Vector3(-0.96f + 0.48f * (i % 5), 0.22f, i < 5 ? 0.2f : -0.2f));
        }

        var chute = Shapes.Group(t, "Chute", new Vector3(1.45f, 0.16f, -0.1f)).Transform;
        Shapes.Box(chute, new Vector3(0f, 0.55f, 0f), new Vector3(0.5f, 0.12f, 0.9f), Paint.MetalDark, "Slide", Shapes.Roll(-25f));
        // The two markers are 0.4 apart in z and above the slide, so items starting from both at
        // once are side by side.
        var outputs = new[]
        {
            Shapes.Group(chute, "Output", new Vector3(0.1f, 0.8f, -0.2f)),
            Shapes.Group(chute, "Output", new Vector3(0.1f, 0.8f, 0.2f)),
        };

        var animator = root.AddComponent<Animator>();
        animator.Controller = AnimationPresets.Machine();
        // The names "Body" and "Tool" do not connect the parts to the animation; these bindings
        // do. They come after the switch, when the tool already has its final pivot and tilt.
        animator.Bind(BoneId.Body, body);
        animator.Bind(BoneId.Tool, tool);
        return new Machine(root, animator, inputs, outputs);
    }

    /// <summary>The machine's signature colour.</summary>
    public static Color Accent(MachineKind kind) => kind switch
    {
        MachineKind.Mill => Color.Hex("#4A7BD0"),
        MachineKind.Oven => Color.Hex("#FFC83D"),
        MachineKind.Juicer => Color.Hex("#F25C54"),
        MachineKind.CheesePress => Color.Hex("#FFD84A"),
        MachineKind.Popper => Color.Hex("#FF8A3D"),
        MachineKind.Loom => Color.Hex("#9B5DE5"),
        _ => Color.Hex("#FF8FB1"),
    };

    /// <summary>
    /// The dial lies flat in the tool's XZ plane and looks along its Y, so the caller must tilt the
    /// tool first to make it face outwards, as the oven does.
    /// </summary>
    private static void Dial(Transform tool, Color accent)
    {
        Shapes.Cylinder(tool, Vector3.Zero, new Vector3(0.45f, 0.06f, 0.45f), Paint.White, "Face");
        // Centred at 0.1 and 0.2 long, the needle reaches from the pivot outwards to one side, so
        // it sweeps round like a clock hand.
        Shapes.Box(tool, new Vector3(0.1f, 0.05f, 0f), new Vector3(0.2f, 0.03f, 0.05f), accent, "Needle");
    }
}
