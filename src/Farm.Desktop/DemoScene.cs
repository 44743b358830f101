/*
 * Registers one scene and builds all of it in code: camera, sun, ground, fields, props, player and
 * particle emitters, then the labels and the HUD. Boot hands Build to the engine as a callback,
 * and Build calls Field and Tree for the repeated props. The labels come after the pad and the
 * first field because they are attached to those transforms. Once built, the player is moved by
 * DemoWalker alone, and its parts and dust emitter follow as children.
 */
namespace Farm.Desktop;

/// <summary>What the window shows while no game is plugged in: a small lit farm corner with a walker, puffs, labels and a HUD.</summary>
internal static class DemoScene
{
    public static void Boot(Engine engine)
    {
        // Registration comes first, since LoadScene finds the scene by this index.
        engine.Scenes.Register(0, "Demo", Build);
        engine.Scenes.LoadScene(0);
    }

    private static void Build(Scene s)
    {
        var eye = new Vector3(0f, 17f, -12.5f);
        var camera = s.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = eye;
        // LookRotation takes a direction, hence target minus eye: (0, -17, 16.5), a view about 46
        // degrees downwards.
        camera.Transform.Rotation = Rotations.LookRotation(new Vector3(0f, 0f, 4f) - eye);
        camera.AddComponent<Camera>().FieldOfView = 45f;

        var sun = s.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(Light.DefaultDirection);
        sun.AddComponent<Light>();

        var ground = ModelBuilder.AddPart(ModelBuilder.Root(s, "Ground").Transform, Mesh.Plane, Vector3.Zero, new Vector3(80f, 1f, 90f),
            Material.Patterned(Color.Hex("#7CC357"), SurfacePattern.Noise, Color.Hex("#68AE45"), 1.6f));
        ground.Name = "Grass";
        // The path hangs on the grass's parent, not on the grass, so the 80 by 90 scale does not
        // stretch it. Its box is 0.02 high and centred at 0.01, which puts its top just above the
        // grass and keeps the two surfaces from coinciding.
        ModelBuilder.AddPart(ground.Transform.Parent!, Mesh.Box, new Vector3(0f, 0.01f, 3f), new Vector3(3f, 0.02f, 26f),
            Material.Patterned(Color.Hex("#E8D3A4"), SurfacePattern.Checker, Color.Hex("#DCC38E"), 1f), "Path");

        // Only this field is kept in a variable, as its transform later carries the name label and
        // the progress ring.
        var carrots = Field(s, new Vector3(-4.2f, 0f, 5f));
        Field(s, new Vector3(4.2f, 0f, 5f));

        // Centres at 0.4, 1.2 and 2.0 stack the 0.8 high crates exactly on each other, turned by
        // 0, 17 and 34 degrees. Only the bottom crate asks for a shadow.
        for (int i = 0; i < 3; i++)
        {
            var crate = ModelBuilder.AddPart(ModelBuilder.Root(s, "Crate").Transform, Mesh.Box, new Vector3(2.4f, 0.4f + i * 0.8f, -0.5f),
                new Vector3(0.8f, 0.8f, 0.8f), Material.Patterned(Color.Hex("#C98A4B"), SurfacePattern.Stripes, Color.Hex("#B57738"), 0.2f), castShadow: i == 0);
            crate.Transform.LocalRotation = Rotations.FromEuler(0f, i * 17f, 0f);
        }

        // The body is 3 high and centred at 1.5, so it ends at 3.0, where the roof begins: 1.2
        // high and centred at 3.6.
        var silo = ModelBuilder.Root(s, "Silo", new Vector3(-4f, 0f, 11f));
        ModelBuilder.AddPart(silo.Transform, Mesh.Cylinder, new Vector3(0f, 1.5f, 0f), new Vector3(2f, 3f, 2f), Material.Solid(Color.Hex("#D9534F")), "Body", castShadow: true);
        ModelBuilder.AddPart(silo.Transform, Mesh.Cone, new Vector3(0f, 3.6f, 0f), new Vector3(2.3f, 1.2f, 2.3f), Material.Solid(Color.Hex("#F2F2F2")), "Roof");

        foreach (var (x, z) in new[] { (5.5f, 11f), (7f, 8.5f), (-6.5f, 1.5f) }) Tree(s, new Vector3(x, 0f, z));

        // The pad lies on the path, which reaches from z -10 to 16, so it is raised to 0.03 to
        // clear the path's top at 0.02.
        var pad = ModelBuilder.Root(s, "UnlockPad", new Vector3(0f, 0.03f, 9.5f));
        ModelBuilder.AddPart(pad.Transform, Mesh.Ring(0.78f), Vector3.Zero, new Vector3(2.4f, 1f, 2.4f), Material.Glow(Color.Hex("#FFFFFF")), "Rim");
        ModelBuilder.AddPart(pad.Transform, Mesh.Ring(0.01f), Vector3.Zero, new Vector3(1.8f, 1f, 1.8f), Material.Solid(Color.Hex("#FFFFFF").WithAlpha(0.35f)), "Fill");
        ModelBuilder.AddPart(pad.Transform, Mesh.Torus(0.3f), new Vector3(0f, 0.6f, 0f), new Vector3(0.9f, 0.9f, 0.9f), Material.Solid(Color.Hex("#FFC83D")), "Coin",
            Rotations.FromEuler(90f, 0f, 0f));

        var player = ModelBuilder.Root(s, "Player", new Vector3(0f, 0f, 1.5f));
        player.Tag = "Player";
        ModelBuilder.AddPart(player.Transform, Mesh.Capsule, new Vector3(0f, 1f, 0f), new Vector3(0.9f, 0.7f, 0.9f), Material.Solid(Color.Hex("#3C7DD9")), "Body", castShadow: true);
        ModelBuilder.AddPart(player.Transform, Mesh.Sphere, new Vector3(0f, 1.95f, 0f), new Vector3(0.62f, 0.62f, 0.62f), Material.Solid(Color.Hex("#F5C9A0")), "Head");
        ModelBuilder.AddPart(player.Transform, Mesh.Cylinder, new Vector3(0f, 2.28f, 0f), new Vector3(0.7f, 0.08f, 0.7f), Material.Solid(Color.Hex("#F1C232")), "HatBrim");
        ModelBuilder.AddPart(player.Transform, Mesh.Cylinder, new Vector3(0f, 2.42f, 0f), new Vector3(0.42f, 0.25f, 0.42f), Material.Solid(Color.Hex("#F1C232")), "HatTop");
        // Boxes 0.28 high at steps of 0.32 leave gaps of 0.04. They sit behind the body, and their
        // number matches the "4/5" shown in the HUD.
        for (int i = 0; i < 4; i++)
        {
            ModelBuilder.AddPart(player.Transform, Mesh.Box, new Vector3(0f, 1.0f + i * 0.32f, -0.6f), new Vector3(0.55f, 0.28f, 0.4f),
                Material.Solid(Color.Hex("#F4A236")), "Carried");
        }

        // As a child of the player the emitter moves and turns with it, so the dust comes from
        // behind in both walking directions.
        var dust = s.CreateObject("Dust", player.Transform);
        dust.Transform.LocalPosition = new Vector3(0f, 0.1f, -0.3f);
        var puff = dust.AddComponent<ParticleEmitter>();
        puff.Rate = 14f;
        puff.Lifetime = 0.9f;
        puff.Speed = 0.8f;
        puff.SpreadAngle = 70f;
        puff.StartSize = 0.25f;
        puff.EndSize = 0.8f;
        puff.StartColor = Color.Hex("#F3E6CF").WithAlpha(0.8f);
        // Same colour with zero alpha, so a puff fades out without changing hue; the upward
        // gravity below makes it rise.
        puff.EndColor = Color.Hex("#F3E6CF").WithAlpha(0f);
        puff.Gravity = new Vector3(0f, 0.4f, 0f);

        var burst = s.CreateObject("UnlockBurst");
        // This repeats the pad's x and z instead of being parented to it, so moving the pad means
        // changing this too.
        burst.Transform.Position = new Vector3(0f, 0.8f, 9.5f);
        var confetti = burst.AddComponent<ParticleEmitter>();
        confetti.Rate = 25f;
        confetti.Shape = ParticleShape.Sphere;
        confetti.SpreadAngle = 40f;
        confetti.Speed = 4f;
        confetti.Lifetime = 1.1f;
        confetti.Gravity = new Vector3(0f, -6f, 0f);
        confetti.StartSize = 0.18f;
        confetti.EndSize = 0.1f;
        confetti.Palette = new[] { Color.Hex("#FF5A5A"), Color.Hex("#FFC83D"), Color.Hex("#5AD16A"), Color.Hex("#4FA3FF"), Color.Hex("#C77DFF") };
        confetti.EndColor = Color.White;

        player.AddComponent<DemoWalker>();
        DemoHud.WorldLabels(s, pad.Transform, carrots.Transform);
        DemoHud.Build(s);
    }

    /// <summary>
    /// Builds a soil bed with sixteen plants around the given point and returns the root, so that
    /// the caller can attach things to it.
    /// </summary>
    private static GameObject Field(Scene s, Vector3 at)
    {
        var field = ModelBuilder.Root(s, "Field", at);
        ModelBuilder.AddPart(field.Transform, Mesh.Box, new Vector3(0f, 0.08f, 0f), new Vector3(4.6f, 0.16f, 4.6f),
            Material.Patterned(Color.Hex("#8A5A35"), SurfacePattern.Stripes, Color.Hex("#774B2A"), 0.55f), "Soil");
        // Both materials are made once and shared by the sixteen plants.
        var leaf = Material.Solid(Color.Hex("#3FA34D"));
        var fruit = Material.Solid(Color.Hex("#FF8A1F"));
        for (int x = 0; x < 4; x++)
        {
            for (int z = 0; z < 4; z++)
            {
                // The grid is centred: four steps of 1.1 run from -1.65 to 1.65, leaving 0.65 to
                // the edge of the 4.6 wide soil. A plant 0.6 high centred at 0.45 starts at 0.15,
                // just under the soil's top at 0.16, so no gap shows.
                var p = new Vector3(-1.65f + x * 1.1f, 0.45f, -1.65f + z * 1.1f);
                ModelBuilder.AddPart(field.Transform, Mesh.Cone, p, new Vector3(0.55f, 0.6f, 0.55f), leaf, "Plant");
                ModelBuilder.AddPart(field.Transform, Mesh.Sphere, p + new Vector3(0f, 0.05f, 0f), new Vector3(0.3f, 0.3f, 0.3f), fruit, "Fruit");
            }
        }

        return field;
    }

    /// <summary>
    /// The trunk ends at 1.4 and the crown starts at 1.2, so they overlap and no gap shows between
    /// them.
    /// </summary>
    private static void Tree(Scene s, Vector3 at)
    {
        var tree = ModelBuilder.Root(s, "Tree", at);
        ModelBuilder.AddPart(tree.Transform, Mesh.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(0.35f, 1.4f, 0.35f), Material.Solid(Color.Hex("#8B5A2B")), "Trunk");
        ModelBuilder.AddPart(tree.Transform, Mesh.Sphere, new Vector3(0f, 2f, 0f), new Vector3(1.8f, 1.6f, 1.8f), Material.Solid(Color.Hex("#2E8B3E")), "Crown", castShadow: true);
    }

    /// <summary>Walks the demo farmer back and forth along the path so the shadow and the dust move.</summary>
    private sealed class DemoWalker : Behaviour
    {
        /// <summary>
        /// The position is computed from the time, not added up, so it cannot drift, and it
        /// replaces the one set in Build. The walk swings between z 0 and 3 in about 10.5 seconds.
        /// </summary>
        protected override void Update()
        {
            float t = Time.Time;
            float z = 1.5f + MathF.Sin(t * 0.6f) * 1.5f;
            // Proportional to the speed along z; only its sign is used, to face the way the player
            // is walking. At time 0 it is 1, so the walk starts towards +Z.
            float dz = MathF.Cos(t * 0.6f);
            // The absolute value turns the sine into hops of up to 0.08 that never go below the
            // ground, one about every half second.
            Transform.Position = new Vector3(0f, MathF.Abs(MathF.Sin(t * 6f)) * 0.08f, z);
            Transform.Rotation = Rotations.FromEuler(0f, dz >= 0f ? 0f : 180f, 0f);
        }
    }
}
