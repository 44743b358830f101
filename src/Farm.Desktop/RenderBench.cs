using System.Diagnostics;
using System.Globalization;
using Farm.Desktop.Rendering;
using Raylib_cs;

namespace Farm.Desktop;

/// <summary>
/// Frame times of the renderer in the open window: an empty frame (clear and present only), then a scene of
/// 1,000 mesh renderers in a few shapes and materials, then the same with 200 HUD widgets. Medians of many frames.
/// </summary>
internal static class RenderBench
{
    private const int Warmup = 30;
    private const int Measured = 150;

    public static int Run(SceneRenderer renderer, DesktopOptions options)
    {
        Console.WriteLine($"Render benchmark at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, {Environment.ProcessorCount} cores, {Rlgl.GetVersion()}");

        var empty = Measure(() =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(156, 211, 240, 255));
            Raylib.EndDrawing();
        });
        Report("empty frame (clear + present)", empty);

        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var engine = host.Engine;
        engine.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        renderer.Attach(engine);
        engine.Scenes.Register(0, "Bench", s => BuildMeshes(s, 1000));
        engine.Scenes.LoadScene(0);
        var meshes = Measure(() => Frame(engine, renderer));
        Report($"1,000 meshes ({renderer.LastDrawCalls} draw calls)", meshes);

        int widgets = BenchWidgets.Add(engine, 200);
        var full = Measure(() => Frame(engine, renderer));
        Report($"1,000 meshes + {widgets} widgets ({renderer.LastWidgets} drawn)", full);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) Frame(engine, renderer);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 60;
        Console.WriteLine($"  managed allocation per frame (engine + renderer)  {perFrame} bytes");
        return 0;
    }

    private static Action? _draw;

    private static void Frame(Engine engine, SceneRenderer renderer)
    {
        _draw ??= renderer.Draw;
        Raylib.BeginDrawing();
        engine.Frame(1f / 60f, _draw);
        Raylib.EndDrawing();
    }

    private static double[] Measure(Action frame)
    {
        for (int i = 0; i < Warmup; i++) frame();
        var times = new double[Measured];
        var sw = new Stopwatch();
        for (int i = 0; i < Measured; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }

        Array.Sort(times);
        return times;
    }

    private static void Report(string label, double[] sorted)
    {
        double median = sorted[sorted.Length / 2];
        double p90 = sorted[(int)(sorted.Length * 0.9)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {label,-44} median {median,7:F2} ms   p90 {p90,7:F2} ms"));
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
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            float x = (i % side - side / 2f) * 0.55f;
            float z = (i / side) * 0.6f - 2f;
            var part = ModelBuilder.AddPart(goods.Transform, shapes[i % shapes.Length], new Vector3(x, 0.25f, z), new Vector3(0.35f, 0.35f, 0.35f),
                Farm.Platform.Material.Solid(Farm.Platform.Color.Hex(colours[(i / shapes.Length) % colours.Length])), "Item", castShadow: i % 10 == 0);
            part.Transform.LocalRotation = Rotations.FromEuler(0f, i * 23f, 0f);
        }
    }
}
