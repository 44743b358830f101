/*
 * Assembles scenery from simple solids and one custom prism mesh. A building method makes a named
 * group under the caller's parent, adds parts to that group's transform and returns the group, so
 * moving or turning the group carries its parts along. Positions are local, with y = 0 as the
 * ground and +Z as the front, so front details sit at half the depth plus a small offset. House
 * and Barn pass their wall size to Gable, which adds the roof to the same transform, and House
 * does likewise with Window. No state is kept between calls.
 */
namespace Farm;

/// <summary>
/// Buildings facing +Z: town houses, a barn, a silo, a windmill, a well and a gate arch. Gable roofs are boxes
/// turned 45° about the ridge with their lower half inside the walls.
/// </summary>
public static class BuildingModels
{
    /// <summary>A cottage <paramref name="width"/> wide with a door, windows, a gable roof and a chimney.</summary>
    public static GameObject House(Transform parent, Vector3 localPos, float yaw, Color walls, Color roof, float width = 4f, float depth = 3.6f)
    {
        var house = Shapes.Group(parent, "House", localPos, yaw);
        var t = house.Transform;
        float h = 2.6f;
        // Reaches 0.15 beyond the walls on each side, further than the door's front face, so it
        // hides the door below y = 0.3.
        Shapes.Box(t, new Vector3(0f, 0.15f, 0f), new Vector3(width + 0.3f, 0.3f, depth + 0.3f), Paint.Stone, "Base");
        Shapes.Box(t, new Vector3(0f, h / 2f, 0f), new Vector3(width, h, depth), walls, "Walls", shadow: true);
        Gable(t, h, width, depth, roof);
        // The foot, at h + 0.35, must stay under the roof slope. At width 4 the slope is about
        // 0.84 above the walls here and the chimney top 1.65. The roof rises with width but this
        // height is fixed, so a much wider house swallows the chimney.
        Shapes.Box(t, new Vector3(width * 0.28f, h + 1.0f, -depth * 0.2f), new Vector3(0.5f, 1.3f, 0.5f), Paint.Brick, "Chimney");
        Shapes.Box(t, new Vector3(0f, 0.85f, depth / 2f + 0.02f), new Vector3(0.9f, 1.5f, 0.08f), Paint.WoodDark, "Door");
        Shapes.Ball(t, new Vector3(0.28f, 0.85f, depth / 2f + 0.08f), 0.1f, Paint.Gold, "Knob");
        // Window centres scale with width while door and porch do not. At width 4 a window's inner
        // edge is at 1.2 - 0.4 = 0.8, just clear of the porch edge at 0.7; below a width of about
        // 3.67 they meet.
        Window(t, new Vector3(-width * 0.3f, 1.5f, depth / 2f + 0.02f));
        Window(t, new Vector3(width * 0.3f, 1.5f, depth / 2f + 0.02f));
        Shapes.Box(t, new Vector3(0f, 1.72f, depth / 2f + 0.3f), new Vector3(1.4f, 0.08f, 0.6f), roof, "Porch");
        return house;
    }

    /// <summary>A big red barn with white trim and crossed doors.</summary>
    public static GameObject Barn(Transform parent, Vector3 localPos, float yaw, float width = 5f, float depth = 4.4f)
    {
        var barn = Shapes.Group(parent, "Barn", localPos, yaw);
        var t = barn.Transform;
        float h = 3f;
        Shapes.Box(t, new Vector3(0f, h / 2f, 0f), new Vector3(width, h, depth), Paint.Roof, "Walls", shadow: true);
        Gable(t, h, width, depth, Color.Hex("#8E9AA6"));
        Shapes.Box(t, new Vector3(0f, 1.3f, depth / 2f + 0.03f), new Vector3(2.4f, 2.6f, 0.06f), Paint.RedDark, "Doors");
        // The braces cross at about the door's own diagonal, atan(2.6 / 2.4) ≈ 47°. Both lie at
        // the same depth, which does not show because they share one colour.
        Shapes.Box(t, new Vector3(0f, 1.3f, depth / 2f + 0.07f), new Vector3(2.6f, 0.16f, 0.04f), Paint.White, "Trim", Shapes.Roll(47f));
        Shapes.Box(t, new Vector3(0f, 1.3f, depth / 2f + 0.07f), new Vector3(2.6f, 0.16f, 0.04f), Paint.White, "Trim", Shapes.Roll(-47f));
        Shapes.Box(t, new Vector3(0f, 2.65f, depth / 2f + 0.07f), new Vector3(2.6f, 0.16f, 0.04f), Paint.White, "Trim");
        // Gable's end face stands 0.2 in front of the wall, so the loft needs that larger offset;
        // at the doors' 0.03 it would be buried in the roof.
        Shapes.Box(t, new Vector3(0f, 3.6f, depth / 2f + 0.2f), new Vector3(0.9f, 0.7f, 0.06f), Paint.White, "Loft");
        Shapes.Box(t, new Vector3(0f, 3.6f, depth / 2f + 0.23f), new Vector3(0.7f, 0.5f, 0.04f), Paint.WoodDark, "LoftDoor");
        return barn;
    }

    public static GameObject Silo(Transform parent, Vector3 localPos)
    {
        var silo = Shapes.Group(parent, "Silo", localPos);
        var t = silo.Transform;
        Shapes.Cylinder(t, new Vector3(0f, 2.5f, 0f), new Vector3(2.2f, 5f, 2.2f), Paint.Metal, "Body", shadow: true);
        // Four bands at heights 1 to 4, each 0.025 proud of the body so that it is not hidden
        // inside it.
        for (int i = 1; i < 5; i++) Shapes.Cylinder(t, new Vector3(0f, i * 1.0f, 0f), new Vector3(2.25f, 0.08f, 2.25f), Paint.MetalDark, "Band");
        // Centred on the body's top edge, so the upper half forms the dome and the silo ends at 5
        // + 0.7 = 5.7.
        Shapes.Sphere(t, new Vector3(0f, 5f, 0f), new Vector3(2.3f, 1.4f, 2.3f), Paint.Roof, "Dome");
        return silo;
    }

    /// <summary>A windmill: a stone tower, a cap and four sails on a hub facing +Z; returns the hub that turns.</summary>
    public static GameObject Windmill(Transform parent, Vector3 localPos, float yaw, out GameObject hub)
    {
        var mill = Shapes.Group(parent, "Windmill", localPos, yaw);
        var t = mill.Transform;
        Shapes.Cylinder(t, new Vector3(0f, 2.6f, 0f), new Vector3(2.6f, 5.2f, 2.6f), Paint.Cream, "Tower", shadow: true);
        Shapes.Cone(t, new Vector3(0f, 5.9f, 0f), new Vector3(3.1f, 1.6f, 3.1f), Paint.Roof, "Cap");
        Shapes.Box(t, new Vector3(0f, 0.9f, 1.3f), new Vector3(0.9f, 1.6f, 0.1f), Paint.WoodDark, "Door");
        Shapes.Box(t, new Vector3(0f, 3.4f, 1.3f), new Vector3(0.6f, 0.6f, 0.1f), Paint.BlueDark, "Window");
        // The hub is a separate group so that turning it about its local Z carries axle and sails
        // while the tower stands still. At z = 1.55 the sails clear the tower, whose radius is
        // 1.3.
        hub = Shapes.Group(t, "Hub", new Vector3(0f, 5.0f, 1.55f));
        var h = hub.Transform;
        Shapes.Cylinder(h, Vector3.Zero, new Vector3(0.5f, 0.4f, 0.5f), Paint.WoodDark, "Axle", Shapes.AlongZ);
        for (int i = 0; i < 4; i++)
        {
            var arm = Shapes.Group(h, "Sail", Vector3.Zero).Transform;
            // Each arm is built upright and then rolled about the hub, giving 15°, 105°, 195° and
            // 285°. The parts below can therefore use the same coordinates for all four.
            arm.LocalRotation = Shapes.Roll(i * 90f + 15f);
            // Runs from the hub centre out to 3.2, so a sail pointing straight down ends about 1.8
            // above the ground. Lengthening it or lowering the hub uses up that clearance.
            Shapes.Box(arm, new Vector3(0f, 1.6f, 0f), new Vector3(0.14f, 3.2f, 0.1f), Paint.WoodDark, "Spar");
            Shapes.Box(arm, new Vector3(0.35f, 1.9f, 0f), new Vector3(0.6f, 2.4f, 0.04f), Paint.White, "Cloth");
        }

        return mill;
    }

    public static GameObject Well(Transform parent, Vector3 localPos)
    {
        var well = Shapes.Group(parent, "Well", localPos);
        var t = well.Transform;
        Shapes.Cylinder(t, new Vector3(0f, 0.45f, 0f), new Vector3(1.6f, 0.9f, 1.6f), Paint.Stone, "Wall", shadow: true);
        // The wall is a solid cylinder, so the water is a thin disc whose top, 0.905, lies just
        // above the wall's 0.9. Lowering it even slightly would hide it.
        Shapes.Cylinder(t, new Vector3(0f, 0.88f, 0f), new Vector3(1.3f, 0.05f, 1.3f), Paint.Water, "Water");
        Shapes.Box(t, new Vector3(-0.7f, 1.4f, 0f), new Vector3(0.12f, 1.2f, 0.12f), Paint.WoodDark, "Post");
        Shapes.Box(t, new Vector3(0.7f, 1.4f, 0f), new Vector3(0.12f, 1.2f, 0.12f), Paint.WoodDark, "Post");
        // Spans y = 1.9 to 2.6, so the post tops at 2.0 end inside it.
        Shapes.Part(t, CustomMeshes.Prism, new Vector3(0f, 2.25f, 0f), new Vector3(2.0f, 0.7f, 1.3f), new Material(Paint.Roof), "Roof");
        Shapes.Cylinder(t, new Vector3(0f, 1.6f, 0f), new Vector3(0.3f, 0.3f, 0.3f), Paint.Wood, "Bucket");
        return well;
    }

    /// <summary>A wooden arch over a way <paramref name="width"/> wide, with a coloured board on top.</summary>
    public static GameObject Arch(Transform parent, Vector3 localPos, float yaw, float width, Color board)
    {
        var arch = Shapes.Group(parent, "Arch", localPos, yaw);
        var t = arch.Transform;
        // Posts are centred on the edges of the way, so the free gap is width - 0.3; the beam's
        // underside leaves about 3.07 of headroom.
        Shapes.Box(t, new Vector3(-width / 2f, 1.6f, 0f), new Vector3(0.3f, 3.2f, 0.3f), Paint.WoodDark, "Post");
        Shapes.Box(t, new Vector3(width / 2f, 1.6f, 0f), new Vector3(0.3f, 3.2f, 0.3f), Paint.WoodDark, "Post");
        Shapes.Box(t, new Vector3(0f, 3.2f, 0f), new Vector3(width + 0.8f, 0.25f, 0.35f), Paint.WoodDark, "Beam");
        Shapes.Box(t, new Vector3(0f, 3.7f, 0.05f), new Vector3(width * 0.6f, 0.8f, 0.12f), board, "Board");
        // Only the +Z side gets this panel; from behind, the plain board shows.
        Shapes.Box(t, new Vector3(0f, 3.7f, 0.12f), new Vector3(width * 0.52f, 0.56f, 0.02f), Paint.Cream, "Face");
        return arch;
    }

    /// <summary>A gable roof over walls <paramref name="height"/> tall, its ridge along Z, overhanging a little.</summary>
    public static void Gable(Transform t, float height, float width, float depth, Color roof)
    {
        // The rise follows the width, which keeps the slope similar across sizes: width 4 gives
        // 1.68, width 5 gives 2.1.
        float rise = width * 0.42f;
        // The prism is centred on its origin, so lifting it by half the rise puts its flat bottom
        // on the wall tops. It overhangs 0.25 at each side and 0.2 at each end.
        Shapes.Part(t, CustomMeshes.Prism, new Vector3(0f, height + rise / 2f, 0f), new Vector3(width + 0.5f, rise, depth + 0.4f), new Material(roof), "Roof", null, true);
        Shapes.Box(t, new Vector3(0f, height + rise, 0f), new Vector3(0.22f, 0.16f, depth + 0.5f), Paint.Darker(roof, 0.2f), "Ridge");
    }

    private static void Window(Transform t, Vector3 at)
    {
        // Frame, pane and bar each end slightly further towards +Z than the one before, so none is
        // hidden. The offsets suit a front wall only, since nothing here is rotated.
        Shapes.Box(t, at, new Vector3(0.8f, 0.8f, 0.06f), Paint.White, "Frame");
        Shapes.Box(t, at + new Vector3(0f, 0f, 0.02f), new Vector3(0.64f, 0.64f, 0.06f), Color.Hex("#9FD3F2"), "Pane");
        Shapes.Box(t, at + new Vector3(0f, 0f, 0.05f), new Vector3(0.06f, 0.64f, 0.02f), Paint.White, "Bar");
    }
}
