/*
 * Times the renderer by drawing scenes over and over in a window that must already be open. Run
 * measures an empty frame as the baseline, then for each wanted scene loads it into a headless
 * engine, times it with Measure and prints the result through Report. Warm-up, timed and
 * allocation-counting frames share the path through Frame, and the draw delegate is cached in a
 * static field, so one renderer has to serve the whole run. The scenes built here place objects by
 * index arithmetic and a fixed hash, so the layout repeats from run to run, while BenchMotion
 * moves people and goods as engine time advances.
 */
using System.Diagnostics;
using System.Globalization;
using Farm.Desktop.Rendering;
using Raylib_cs;
using Color = Farm.Platform.Color;
using Material = Farm.Platform.Material;
using Mesh = Farm.Platform.Mesh;
using Transform = Farm.Platform.Transform;

namespace Farm.Desktop;

/// <summary>
/// Frame times of the renderer in the open window: an empty frame (clear and present only), a field of 1,000 mesh
/// renderers in a few shapes and materials, the same with 200 HUD widgets, and a colony at its busiest (scenery,
/// moving goods, walking people, world labels and a HUD). Median, p90 and p99 of many frames, and how much of the
/// median is spent before the present (scene walk, draw submission and vertex work) and in it (rasterising).
/// Also the processor time of the whole process per frame, every rasteriser thread included, which other load on the
/// machine disturbs less than the wall clock. Last, the game's own finished colony at its busiest. With --screenshot
/// FILE.png, one picture per scene is written beside FILE; --bench-only meshes|widgets|colony|game measures the empty
/// frame and that scene only.
/// </summary>
internal static partial class RenderBench
{
    // Frames drawn unmeasured before each scene: at least this many, and for at least WarmupSeconds, since the JIT
    // goes on optimising the renderer for about two seconds after drawing starts.
    private const int Warmup = 40;
    private const double WarmupSeconds = 3.0;
    /// <summary>
    /// Enough samples for the tail to mean something: with 300, p99 reads sorted index 297, the
    /// third slowest frame.
    /// </summary>
    private const int Measured = 300;

    /// <summary>
    /// Runs the wanted scenes in a fixed order and returns 0. The game comes last because it
    /// attaches the renderer to an engine of its own. The allocation figure printed at the end is
    /// the largest of the scenes measured, not their sum.
    /// </summary>
    public static int Run(SceneRenderer renderer, DesktopOptions options)
    {
        Console.WriteLine($"Render benchmark at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, {Environment.ProcessorCount} cores, " +
            $"{Rlgl.GetVersion()}, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(all)"}");

        string? only = null;
        foreach (var f in options.Flags)
        {
            // The choice arrives as a flag such as "bench-only=colony", and a later match replaces
            // an earlier one. A name that matches no scene leaves just the empty frame measured
            // and 0 bytes reported as allocation.
            if (f.StartsWith("bench-only=", StringComparison.Ordinal)) only = f["bench-only=".Length..];
        }

        bool Wanted(string name) => only == null || only == name;
        // Measured whatever the choice of scene, since both colony reports divide by it.
        var empty = Measure(null, null);
        Report("empty frame (clear + present)", empty);

        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var engine = host.Engine;
        engine.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        renderer.Attach(engine);
        engine.Scenes.Register(0, "Bench", s => BuildMeshes(s, 1000));
        engine.Scenes.Register(1, "Colony", BuildColony);
        engine.Scenes.LoadScene(0);
        long perFrame = 0;
        if (Wanted("meshes") || Wanted("widgets"))
        {
            if (Wanted("meshes"))
            {
                var meshes = Measure(engine, renderer);
                // The renderer's counters are read after Measure, so they describe the last frame
                // it drew. Triangles are cut to whole thousands: 12,999 prints as 12k.
                Report($"1,000 meshes ({renderer.LastDrawCalls} draws, {renderer.LastTriangles / 1000}k tris)", meshes);
                Shot(options, "meshes", engine, renderer);
                perFrame = AllocatedPerFrame(engine, renderer);
            }

            // The widgets go on top of the mesh scene, so they must be added after the meshes have
            // been timed alone; otherwise the first figure would include them.
            int widgets = BenchWidgets.Add(engine, 200);
            if (Wanted("widgets"))
            {
                var full = Measure(engine, renderer);
                Report($"1,000 meshes + {widgets} widgets ({renderer.LastWidgets} drawn)", full);
                perFrame = Math.Max(perFrame, AllocatedPerFrame(engine, renderer));
            }
        }

        if (Wanted("colony")) perFrame = Math.Max(perFrame, SyntheticColony(engine, renderer, options, empty));
        if (Wanted("game"))
        {
            var game = GameColony(renderer, out var folder);
            // The save folder is temporary, and the finally block deletes it even when a
            // measurement throws.
            try
            {
                Frame(game.Engine, renderer);
                var t = Measure(game.Engine, renderer);
                Report($"game colony, all bought ({renderer.LastDrawCalls} draws, {renderer.LastTriangles / 1000}k tris, {renderer.LastWidgets} UI)", t);
                Report("  ratio to the empty frame", t, empty);
                Console.WriteLine($"  ({Census(game.Engine)})");
                Shot(options, "game", game.Engine, renderer);
                perFrame = Math.Max(perFrame, AllocatedPerFrame(game.Engine, renderer));
            }
            finally
            {
                Forget(folder);
            }
        }

        Console.WriteLine($"  managed allocation per frame (engine + renderer)  {perFrame} bytes");
        return 0;
    }

    /// <summary>
    /// Replaces the mesh scene with the colony and returns its managed bytes per frame. The first
    /// picture is taken before the HUD is added and so shows the bare world; the timing, the second
    /// picture and the allocation count all include the HUD.
    /// </summary>
    private static long SyntheticColony(Engine engine, SceneRenderer renderer, DesktopOptions options, Times empty)
    {
        engine.Scenes.LoadScene(1);
        Frame(engine, renderer);
        Shot(options, "colony-world", engine, renderer);
        BenchWidgets.Hud(engine, 150);
        var colony = Measure(engine, renderer);
        Report($"colony at peak ({renderer.LastDrawCalls} draws, {renderer.LastTriangles / 1000}k tris, {renderer.LastWidgets} UI)", colony);
        Report("  ratio to the empty frame", colony, empty);
        Shot(options, "colony", engine, renderer);
        return AllocatedPerFrame(engine, renderer);
    }

    /// <summary>
    /// Keeps one delegate for the renderer's Draw, because converting the method anew in each frame
    /// would allocate and show up in AllocatedPerFrame. It stays bound to the first renderer used,
    /// whichever engine is passed later.
    /// </summary>
    private static Action? _draw;

    /// <summary>
    /// Total and Submit are in milliseconds and sorted separately, so the same index in both need
    /// not be the same frame. Cpu is a mean over the process's threads and can exceed the wall
    /// time: four threads busy for 5 ms each add up to 20 ms.
    /// </summary>
    private readonly record struct Times(double[] Total, double[] Submit, double Cpu);

    private static void Frame(Engine engine, SceneRenderer renderer) => Frame(engine, renderer, null);

    /// <summary>
    /// Draws and presents one frame. The engine advances by a fixed 1/60 s however long the drawing
    /// takes, so a given number of frames covers the same simulated time on a fast or slow machine.
    /// With no engine or no renderer the window is just cleared, which is the empty frame.
    /// </summary>
    private static void Frame(Engine? engine, SceneRenderer? renderer, Stopwatch? submit)
    {
        Raylib.BeginDrawing();
        if (engine != null && renderer != null)
        {
            _draw ??= renderer.Draw;
            engine.Frame(1f / 60f, _draw);
        }
        else
        {
            Raylib.ClearBackground(new Raylib_cs.Color(156, 211, 240, 255));
        }

        // Stopped before EndDrawing, which flushes Raylib's pending batch and swaps the buffers;
        // that work therefore counts as present, not as submit.
        submit?.Stop();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Returns sorted timings of the measured frames, taken after a warm-up. Passing null for both
    /// arguments times the empty frame.
    /// </summary>
    private static Times Measure(Engine? engine, SceneRenderer? renderer)
    {
        var warm = Stopwatch.StartNew();
        // Both limits have to be met before the loop ends: at 10 ms a frame the three seconds
        // decide, after about 300 frames, while at 200 ms the 40 frames decide, after 8 seconds.
        for (int i = 0; i < Warmup || warm.Elapsed.TotalSeconds < WarmupSeconds; i++) Frame(engine, renderer, null);
        var total = new double[Measured];
        var submit = new double[Measured];
        var sw = new Stopwatch();
        var part = new Stopwatch();
        var process = Process.GetCurrentProcess();
        // A Process object may hand back cached figures, so it is refreshed before both readings;
        // a stale second one would make the difference too small.
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        for (int i = 0; i < Measured; i++)
        {
            // Both watches start together. Frame stops the second one before presenting, while the
            // first runs on until the frame is complete.
            sw.Restart();
            part.Restart();
            Frame(engine, renderer, part);
            total[i] = sw.Elapsed.TotalMilliseconds;
            submit[i] = part.Elapsed.TotalMilliseconds;
        }

        process.Refresh();
        // Processor time is counted in steps that can be longer than a frame, so it is taken
        // across the whole run and averaged instead of being sampled per frame.
        double cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / Measured;
        Array.Sort(total);
        Array.Sort(submit);
        return new Times(total, submit, cpu);
    }

    /// <summary>
    /// Averages over 60 frames what this thread allocates on the managed heap; allocations by other
    /// threads are not counted. The division drops fractions, so fewer than 60 bytes in total reads
    /// as 0. Callers run it after Measure, when first-use allocations are mostly past.
    /// </summary>
    private static long AllocatedPerFrame(Engine engine, SceneRenderer renderer)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) Frame(engine, renderer);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 60;
    }

    /// <summary>
    /// Picks a percentile without interpolation from an array that must be sorted ascending and not
    /// empty. With 300 values a share of 0.5 reads index 150 and 0.9 reads index 270; the Min keeps
    /// a share of 1 on the last element.
    /// </summary>
    private static double At(double[] sorted, double share) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * share))];

    /// <summary>
    /// The present figure is the median total minus the median submit, not the median of per-frame
    /// differences: 8.00 and 3.00 print as 5.00.
    /// </summary>
    private static void Report(string label, Times t)
    {
        double median = At(t.Total, 0.5), submit = At(t.Submit, 0.5);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {label,-52} median {median,6:F2} ms   p90 {At(t.Total, 0.9),6:F2}   p99 {At(t.Total, 0.99),6:F2}   (submit {submit,5:F2}, present {median - submit,5:F2}, cpu {t.Cpu,6:F2})"));
    }

    /// <summary>
    /// Compares medians, so 12 ms against a baseline of 3 ms prints as 4.00 x.
    /// </summary>
    private static void Report(string label, Times t, Times baseline) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {label,-52} {At(t.Total, 0.5) / At(baseline.Total, 0.5),6:F2} x"));

    /// <summary>Writes the frame of <paramref name="name"/> beside the --screenshot file, so a change can be checked by eye.</summary>
    private static void Shot(DesktopOptions options, string name, Engine engine, SceneRenderer renderer)
    {
        if (options.Screenshot == null) return;
        var dir = Path.GetDirectoryName(options.Screenshot) ?? ".";
        // With --screenshot out/a.png, the scene "game" goes to out/a-game.png. A bare file name
        // has an empty directory, and the picture then lands in the working directory.
        var path = Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(options.Screenshot)}-{name}.png");
        Raylib.BeginDrawing();
        _draw ??= renderer.Draw;
        engine.Frame(1f / 60f, _draw);
        // Saved before EndDrawing, while the frame just drawn has not yet been swapped away.
        Screenshot.Save(path, engine.Log);
        Raylib.EndDrawing();
    }

    /// <summary>A field of goods: 1,000 parts in five shapes and four colours on a patterned ground, under a light.</summary>
    internal static void BuildMeshes(Scene s, int count)
    {
        var sun = s.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(Light.DefaultDirection);
        sun.AddComponent<Light>();
        var root = ModelBuilder.Root(s, "Ground");
        ModelBuilder.AddPart(root.Transform, Farm.Platform.Mesh.Plane, Vector3.Zero, new Vector3(40f, 1f, 50f),
            Farm.Platform.Material.Patterned(Farm.Platform.Color.Hex("#7CC357"), SurfacePattern.Noise, Farm.Platform.Color.Hex("#68AE45"), 1.6f));
        var shapes = new[] { Farm.Platform.Mesh.Box, Farm.Platform.Mesh.Sphere, Farm.Platform.Mesh.Cylinder, Farm.Platform.Mesh.Cone, Farm.Platform.Mesh.Capsule };
        var colours = new[] { "#F4A236", "#D9534F", "#3FA34D", "#4FA3FF" };
        var goods = ModelBuilder.Root(s, "Goods");
        // The smallest square grid that holds the count: 1,000 parts give a side of 32, so the
        // last part, i = 999, sits in row 31, column 7, and the final row is partly empty.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            float x = (i % side - side / 2f) * 0.55f;
            float z = (i / side) * 0.6f - 2f;
            // The shape changes with each part and the colour after every five, so the pairs
            // repeat after 20 parts: i = 7 is a cylinder in the second colour. One part in ten
            // casts a shadow.
            var part = ModelBuilder.AddPart(goods.Transform, shapes[i % shapes.Length], new Vector3(x, 0.25f, z), new Vector3(0.35f, 0.35f, 0.35f),
                Farm.Platform.Material.Solid(Farm.Platform.Color.Hex(colours[(i / shapes.Length) % colours.Length])), "Item", castShadow: i % 10 == 0);
            part.Transform.LocalRotation = Rotations.FromEuler(0f, i * 23f, 0f);
        }
    }

    /// <summary>
    /// A colony at its busiest, through a camera placed as the game's: 600 static parts (ground, paths, fields, fences,
    /// trees, bushes, buildings, shelves and two see-through pads), 200 goods of two parts each carried in stacks or
    /// riding a belt, 20 people walking with swinging limbs, and 15 world labels.
    /// </summary>
    internal static void BuildColony(Scene s)
    {
        var eye = new Vector3(0f, 21f, -14f);
        var cam = s.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = eye;
        cam.Transform.Rotation = Rotations.LookRotation(new Vector3(0f, 0f, 2f) - eye);
        cam.AddComponent<Camera>().FieldOfView = 45f;
        var sun = s.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(Light.DefaultDirection);
        sun.AddComponent<Light>();

        var world = ModelBuilder.Root(s, "Colony").Transform;
        Part(world, Mesh.Plane, new Vector3(0f, 0f, 8f), new Vector3(60f, 1f, 80f),
            Material.Patterned(Hex("#7CC357"), SurfacePattern.Noise, Hex("#68AE45"), 1.6f));
        var sand = Material.Patterned(Hex("#E3C58B"), SurfacePattern.Noise, Hex("#D4B075"), 0.8f);
        // Paths lie 0.01 above the grass, since two planes at the same height would flicker
        // against each other in the depth buffer. The pads further down start at 0.02 for the same
        // reason.
        Part(world, Mesh.Plane, new Vector3(0f, 0.01f, 8f), new Vector3(2.4f, 1f, 44f), sand);
        Part(world, Mesh.Plane, new Vector3(0f, 0.01f, 6f), new Vector3(30f, 1f, 2f), sand);
        Part(world, Mesh.Plane, new Vector3(0f, 0.01f, 14f), new Vector3(30f, 1f, 2f), sand);

        var soil = Material.Patterned(Hex("#8B5A2B"), SurfacePattern.Stripes, Hex("#7A4E25"), 0.5f);
        var stem = Material.Solid(Hex("#3FA34D"));
        string[] crops = { "#F1C232", "#E8505B", "#F4A236", "#9B5DE5" };
        for (int f = 0; f < 8; f++)
        {
            // Even fields go left and odd ones right, and the integer division f / 2 gives the
            // row: f = 5 lands at x = 6, z = 11.
            var field = ModelBuilder.Root(s, "Field", new Vector3(f % 2 == 0 ? -6f : 6f, 0f, -4f + f / 2 * 7.5f), world).Transform;
            Part(field, Mesh.Box, new Vector3(0f, 0.12f, 0f), new Vector3(4f, 0.25f, 3.2f), soil);
            var crop = Material.Solid(Hex(crops[f % crops.Length]));
            for (int p = 0; p < 12; p++)
            {
                var at = new Vector3(-1.5f + p % 4, 0.25f, -1f + p / 4);
                Part(field, Mesh.Cylinder, at + new Vector3(0f, 0.25f, 0f), new Vector3(0.08f, 0.5f, 0.08f), stem);
                Part(field, Mesh.Sphere, at + new Vector3(0f, 0.6f, 0f), new Vector3(0.38f), crop);
            }
        }

        var wood = Material.Solid(Hex("#A0703C"));
        foreach (var (cx, cz) in new[] { (0f, 23f), (15f, 23f) })
        {
            // Walks round a square of side 6, six posts to a side. A side starts on its corner and
            // stops one post short of the next, so no corner is placed twice: i = 6 opens the
            // second side at (cx + 3, cz - 3).
            for (int i = 0; i < 24; i++)
            {
                int side = i / 6, k = i % 6;
                var (px, pz, along) = side switch
                {
                    0 => (cx - 3f + k, cz - 3f, true),
                    1 => (cx + 3f, cz - 3f + k, false),
                    2 => (cx + 3f - k, cz + 3f, true),
                    _ => (cx - 3f, cz + 3f - k, false),
                };
                Part(world, Mesh.Box, new Vector3(px, 0.4f, pz), new Vector3(0.16f, 0.8f, 0.16f), wood);
                Part(world, Mesh.Box, new Vector3(px + (along ? 0.5f : 0f), 0.55f, pz + (along ? 0f : 0.5f)), along ? new Vector3(1f, 0.1f, 0.08f) : new Vector3(0.08f, 0.1f, 1f), wood);
            }
        }

        var bark = Material.Solid(Hex("#6B4A2B"));
        for (int t = 0; t < 36; t++)
        {
            // Trees stand in pairs at the same depth, one on either side and 9.5 to 12.5 from the
            // centre line. The second argument of Jitter names the property being varied, so
            // position, turn and shade differ independently.
            float x = (t % 2 == 0 ? -1f : 1f) * (9.5f + 3f * Jitter(t, 1)), z = -10f + t / 2 * 2.3f;
            var tree = ModelBuilder.Root(s, "Tree", new Vector3(x, 0f, z), world).Transform;
            tree.LocalRotation = Rotations.FromEuler(0f, 360f * Jitter(t, 2), 0f);
            var green = Color.Lerp(Hex("#2F8F4E"), Hex("#7ACB52"), Jitter(t, 3));
            Part(tree, Mesh.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(0.38f, 1.4f, 0.38f), bark);
            Part(tree, Mesh.Sphere, new Vector3(0f, 2.1f, 0f), new Vector3(2.2f), Material.Solid(green), shadow: true);
            Part(tree, Mesh.Sphere, new Vector3(0.6f, 1.7f, 0.3f), new Vector3(1.3f), Material.Solid(green * 1.1f));
            Part(tree, Mesh.Sphere, new Vector3(-0.5f, 2.6f, -0.2f), new Vector3(1.2f), Material.Solid(green * 0.92f));
        }

        for (int b = 0; b < 16; b++)
        {
            var bush = ModelBuilder.Root(s, "Bush", new Vector3(-8f + (b % 8) * 2.3f, 0f, b < 8 ? -7.5f : 28f), world).Transform;
            var leaf = Material.Solid(Color.Lerp(Hex("#3FA34D"), Hex("#7ACB52"), Jitter(b, 5)));
            Part(bush, Mesh.Sphere, new Vector3(0f, 0.4f, 0f), new Vector3(1f), leaf, shadow: true);
            Part(bush, Mesh.Sphere, new Vector3(0.45f, 0.3f, 0.1f), new Vector3(0.7f), leaf);
            Part(bush, Mesh.Sphere, new Vector3(-0.4f, 0.28f, -0.15f), new Vector3(0.65f), leaf);
        }

        string[] walls = { "#D9534F", "#F4E7B5", "#4FA3FF", "#F4A236", "#FFFFFF" };
        var roof = Material.Solid(Hex("#8A4B2A"));
        var glass = Material.Solid(Hex("#BFE6FF"));
        for (int h = 0; h < 5; h++)
        {
            var house = ModelBuilder.Root(s, "Building", new Vector3(-7f + h * 3.5f, 0f, 17.5f + (h % 2) * 1.5f), world).Transform;
            // Indexed without a modulo, so the number of houses must not exceed the number of wall
            // colours.
            var wall = Material.Solid(Hex(walls[h]));
            Part(house, Mesh.Box, new Vector3(0f, 1.2f, 0f), new Vector3(3f, 2.4f, 2.6f), wall, shadow: true);
            Part(house, Mesh.Box, new Vector3(0f, 2.7f, -0.6f), new Vector3(3.3f, 0.2f, 1.8f), roof, rot: Rotations.FromEuler(-30f, 0f, 0f));
            Part(house, Mesh.Box, new Vector3(0f, 2.7f, 0.6f), new Vector3(3.3f, 0.2f, 1.8f), roof, rot: Rotations.FromEuler(30f, 0f, 0f));
            Part(house, Mesh.Box, new Vector3(0f, 0.6f, -1.31f), new Vector3(0.8f, 1.2f, 0.05f), roof);
            Part(house, Mesh.Box, new Vector3(-0.95f, 1.4f, -1.31f), new Vector3(0.6f, 0.6f, 0.05f), glass);
            Part(house, Mesh.Box, new Vector3(0.95f, 1.4f, -1.31f), new Vector3(0.6f, 0.6f, 0.05f), glass);
            Part(house, Mesh.Cylinder, new Vector3(0.9f, 3.2f, 0.4f), new Vector3(0.3f, 0.8f, 0.3f), Material.Solid(Hex("#8C8C8C")));
            Part(house, Mesh.Box, new Vector3(0f, 2.1f, -1.4f), new Vector3(1.6f, 0.4f, 0.08f), Material.Solid(Hex("#FFC83D")));
            Part(house, Mesh.Box, new Vector3(0f, 1.3f, -1.6f), new Vector3(2.6f, 0.06f, 0.6f), wall, rot: Rotations.FromEuler(-15f, 0f, 0f));
            Part(house, Mesh.Cylinder, new Vector3(-1.2f, 0.6f, -1.8f), new Vector3(0.1f, 1.2f, 0.1f), wood);
            Part(house, Mesh.Cylinder, new Vector3(1.2f, 0.6f, -1.8f), new Vector3(0.1f, 1.2f, 0.1f), wood);
            Part(house, Mesh.Box, new Vector3(0f, 0.05f, -1.7f), new Vector3(1.2f, 0.1f, 0.5f), Material.Solid(Hex("#B0B0B0")));
        }

        for (int i = 0; i < 8; i++)
        {
            var shelf = ModelBuilder.Root(s, "Shelf", new Vector3(i < 4 ? -2.6f : 2.6f, 0f, -2f + (i % 4) * 2.6f), world).Transform;
            Part(shelf, Mesh.Box, new Vector3(0f, 0.7f, 0f), new Vector3(1.8f, 0.1f, 1.1f), wood, shadow: true);
            for (int l = 0; l < 4; l++)
                Part(shelf, Mesh.Box, new Vector3(l % 2 == 0 ? -0.8f : 0.8f, 0.33f, l < 2 ? -0.45f : 0.45f), new Vector3(0.1f, 0.66f, 0.1f), wood);
            Ui.WorldText(shelf, "Count", $"x{i + 2}", new Vector3(0f, 1.6f, 0f), 0.6f, font: GameFonts.EnglishOutline);
        }

        var padRim = Material.Glow(Hex("#FFC83D"));
        var padFill = Material.Solid(Hex("#FFFFFF").WithAlpha(0.35f));
        for (int i = 0; i < 4; i++)
        {
            var pad = ModelBuilder.Root(s, "Pad", new Vector3(i < 2 ? -4.2f : 4.2f, 0.02f, i % 2 == 0 ? 2.5f : 10f), world).Transform;
            Part(pad, Mesh.Ring(0.85f), Vector3.Zero, new Vector3(2f, 1f, 2f), padRim);
            Part(pad, Mesh.Plane, new Vector3(0f, 0.01f, 0f), new Vector3(1.7f, 1f, 1.7f), padFill);
            Ui.WorldText(pad, "Price", $"{(i + 1) * 120}", new Vector3(0f, 0.8f, 0f), 0.55f, Hex("#FFC83D"), GameFonts.EnglishOutline);
        }

        for (int h = 0; h < 3; h++) Ui.WorldText(world, "Sign", "Bakery", new Vector3(-7f + h * 7f, 3.6f, 17f), 0.5f, font: GameFonts.EnglishOutline);

        BuildMovers(s, world);
    }

    /// <summary>
    /// Builds what moves and hands it to one BenchMotion. Ten people carry ten goods each and the
    /// belt holds 100 more, which makes the 200 goods. People and belt goods are created at their
    /// parent's origin and get their places from the first Update.
    /// </summary>
    private static void BuildMovers(Scene s, Transform world)
    {
        var motion = s.CreateObject("Motion").AddComponent<BenchMotion>();
        (Mesh Body, Mesh Top, Material Main, Material Accent)[] goods =
        {
            (Mesh.Sphere, Mesh.Cylinder, Material.Solid(Hex("#D9534F")), Material.Solid(Hex("#3FA34D"))),
            (Mesh.Box, Mesh.Sphere, Material.Solid(Hex("#F4E7B5")), Material.Solid(Hex("#FFFFFF"))),
            (Mesh.Cylinder, Mesh.Cylinder, Material.Solid(Hex("#FFFFFF")), Material.Solid(Hex("#4FA3FF"))),
            (Mesh.Capsule, Mesh.Box, Material.Solid(Hex("#E0A050")), Material.Solid(Hex("#8A4B2A"))),
            (Mesh.Sphere, Mesh.Box, Material.Solid(Hex("#F1C232")), Material.Solid(Hex("#D9534F"))),
        };

        // The two parts hang under an empty root, so moving that single transform carries both.
        Transform Item(Transform parent, int kind, Vector3 at)
        {
            var g = goods[kind % goods.Length];
            var item = ModelBuilder.Root(s, "Item", at, parent).Transform;
            Part(item, g.Body, new Vector3(0f, 0.15f, 0f), new Vector3(0.34f, 0.3f, 0.34f), g.Main);
            Part(item, g.Top, new Vector3(0f, 0.33f, 0f), new Vector3(0.14f, 0.08f, 0.14f), g.Accent);
            return item;
        }

        var skin = Material.Solid(Hex("#F2C6A0"));
        var dark = Material.Solid(Hex("#2B2B2B"));
        string[] shirts = { "#E8505B", "#4FA3FF", "#3CC7B4", "#FFD84A", "#9B5DE5" };
        for (int p = 0; p < 20; p++)
        {
            var person = ModelBuilder.Root(s, "Person", default, world).Transform;
            var shirt = Material.Solid(Hex(shirts[p % shirts.Length]));
            var trousers = Material.Solid(Hex(p % 2 == 0 ? "#3C6FD9" : "#55453A"));
            var legL = Limb(s, person, new Vector3(-0.16f, 0.86f, 0f), trousers, 0.86f);
            var legR = Limb(s, person, new Vector3(0.16f, 0.86f, 0f), trousers, 0.86f);
            Part(person, Mesh.Capsule, new Vector3(0f, 1.26f, 0f), new Vector3(0.66f, 0.43f, 0.6f), shirt, shadow: true);
            Part(person, Mesh.Sphere, new Vector3(0f, 1.95f, 0f), new Vector3(0.55f), skin);
            Part(person, Mesh.Sphere, new Vector3(-0.1f, 2f, 0.25f), new Vector3(0.07f), dark);
            Part(person, Mesh.Sphere, new Vector3(0.1f, 2f, 0.25f), new Vector3(0.07f), dark);
            Part(person, Mesh.Cylinder, new Vector3(0f, 2.18f, 0f), new Vector3(0.7f, 0.04f, 0.7f), shirt);
            Part(person, Mesh.Cylinder, new Vector3(0f, 2.3f, 0f), new Vector3(0.4f, 0.22f, 0.4f), shirt);
            Part(person, Mesh.Box, new Vector3(0f, 1.3f, -0.32f), new Vector3(0.4f, 0.45f, 0.18f), trousers);
            var armL = Limb(s, person, new Vector3(-0.4f, 1.55f, 0f), skin, 0.7f);
            var armR = Limb(s, person, new Vector3(0.4f, 1.55f, 0f), skin, 0.7f);
            Transform[]? stack = null;
            if (p < 10)
            {
                stack = new Transform[10];
                // The height step of 0.36 and the offsets 1.2 and 0.55 are repeated in
                // BenchMotion.Update, which overwrites these positions; change them in both
                // places.
                for (int i = 0; i < stack.Length; i++) stack[i] = Item(person, p, new Vector3(0f, 1.2f + i * 0.36f, 0.55f));
            }

            // Radii run from 3 to 11.55. They must stay above zero, because Update divides by
            // them.
            motion.People.Add(new BenchMotion.Walker(person, legL, legR, armL, armR, 3f + p * 0.45f, Jitter(p, 7) * MathF.Tau, stack));
        }

        for (int i = 0; i < 100; i++) motion.Belt.Add(Item(world, i, default));
    }

    /// <summary>
    /// Puts the pivot at the joint and the capsule's centre half a length below it, so turning the
    /// pivot swings the limb from its top end instead of spinning it about its middle.
    /// </summary>
    private static Transform Limb(Scene s, Transform body, Vector3 joint, Material m, float length)
    {
        var pivot = ModelBuilder.Root(s, "Limb", joint, body).Transform;
        Part(pivot, Mesh.Capsule, new Vector3(0f, -length * 0.5f, 0f), new Vector3(0.2f, length * 0.5f, 0.2f), m);
        return pivot;
    }

    /// <summary>Moves the colony's people, their stacks and the belt of goods every frame.</summary>
    private sealed class BenchMotion : Behaviour
    {
        /// <summary>
        /// A null Stack marks someone with free hands, whose arms swing; carriers hold theirs out
        /// in front.
        /// </summary>
        public readonly record struct Walker(Transform Body, Transform LegL, Transform LegR, Transform ArmL, Transform ArmR, float Radius, float Phase, Transform[]? Stack);

        public readonly List<Walker> People = new();
        public readonly List<Transform> Belt = new();

        protected override void Update()
        {
            float t = Time.Time;
            for (int i = 0; i < People.Count; i++)
            {
                var w = People[i];
                // Dividing by the radius gives walkers on large and small rings about the same
                // ground speed: radius 3 takes roughly 8.6 seconds a lap, radius 11.55 about 33.
                float a = w.Phase + t * 2.2f / w.Radius;
                w.Body.LocalPosition = new Vector3(MathF.Cos(a) * w.Radius * 0.8f, 0f, 7f + MathF.Sin(a) * w.Radius);
                // The yaw follows the direction of travel: at a = 0 the walker is heading towards
                // +z, the side its eyes are built on, and the yaw is 0.
                w.Body.LocalRotation = Rotations.FromEuler(0f, -a * 180f / MathF.PI, 0f);
                float swing = MathF.Sin(t * 9f + w.Phase) * 35f;
                w.LegL.LocalRotation = Rotations.FromEuler(swing, 0f, 0f);
                w.LegR.LocalRotation = Rotations.FromEuler(-swing, 0f, 0f);
                w.ArmL.LocalRotation = Rotations.FromEuler(w.Stack != null ? -80f : -swing, 0f, 0f);
                w.ArmR.LocalRotation = Rotations.FromEuler(w.Stack != null ? -80f : swing, 0f, 0f);
                if (w.Stack == null) continue;
                // The sway grows with height, from nothing at the bottom item to 0.18 at the
                // tenth, and the phase shift of 0.4 per item bends the stack into a wave.
                for (int k = 0; k < w.Stack.Length; k++)
                    w.Stack[k].LocalPosition = new Vector3(MathF.Sin(t * 9f + k * 0.4f) * 0.02f * k, 1.2f + k * 0.36f, 0.55f);
            }

            for (int i = 0; i < Belt.Count; i++)
            {
                // Spaces the goods evenly along the belt and wraps them from the end to the start,
                // one trip taking 20 seconds. Of 100 goods, number 25 at t = 10 has u = 0.75 and
                // so x = 4.
                float u = (i / (float)Belt.Count + t * 0.05f) % 1f;
                float x = -8f + 16f * u;
                // Clipping the negative half of the sine leaves an item on the belt between hops
                // of up to 0.3.
                float hop = MathF.Max(0f, MathF.Sin((u * 40f + i) * MathF.PI)) * 0.3f;
                Belt[i].LocalPosition = new Vector3(x, 0.1f + hop, i % 2 == 0 ? 4.2f : 12.2f);
                Belt[i].LocalRotation = Rotations.FromEuler(0f, t * 90f + i * 17f, 0f);
            }
        }
    }

    private static GameObject Part(Transform parent, Mesh mesh, Vector3 at, Vector3 scale, Material m, bool shadow = false, Quaternion? rot = null) =>
        ModelBuilder.AddPart(parent, mesh, at, scale, m, null, rot, shadow);

    private static Color Hex(string text) => Color.Hex(text);

    /// <summary>
    /// Hashes two integers to a repeatable value from 0 up to, but not including, 1. The shifts mix
    /// high bits into the low 16 that the mask keeps, and the largest result is 65535 / 65536.
    /// Jitter(0, 0) is 0, since zero passes through each step unchanged.
    /// </summary>
    private static float Jitter(int a, int b)
    {
        uint h = unchecked((uint)a * 374761393u + (uint)b * 668265263u);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65536f;
    }
}
