using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Farm.Desktop.Rendering;

/// <summary>
/// Draws the engine's scenes each frame: clear, the 3D pass (meshes, blob shadows, particles) under the scene's
/// light and camera, then world-space texts, then the UI canvases in sorting order. It only reads the scene.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly GpuMeshCache _meshes = new();
    private readonly LitPipeline _pipeline;
    private readonly MeshPass _meshPass;
    private readonly ParticlePass _particles;
    private readonly List<Light> _lights = new(2);
    private readonly UiAtlas _atlas;
    private readonly UiPass _ui;
    private Engine? _engine;

    public SceneRenderer(string baseDirectory)
    {
        _pipeline = new LitPipeline();
        _meshPass = new MeshPass(_meshes, _pipeline);
        _particles = new ParticlePass(_meshes, _pipeline);
        Fonts = new FontLibrary(Path.Combine(baseDirectory, "assets", "fonts"));
        _atlas = new UiAtlas(Fonts);
        var quads = new QuadBatch(_atlas);
        Text = new TextPainter(quads);
        _ui = new UiPass(Fonts, Text, quads, Path.Combine(baseDirectory, "assets"));
    }

    internal FontLibrary Fonts { get; }

    internal TextPainter Text { get; }

    /// <summary>Sky colour behind the scene.</summary>
    public Farm.Platform.Color Background { get; set; } = Farm.Platform.Color.Hex("#9CD3F0");

    /// <summary>Draw calls of the last 3D pass, merged groups counting once.</summary>
    public int LastDrawCalls => _meshPass.DrawCalls;

    /// <summary>Triangles of the last 3D pass's opaque parts.</summary>
    public int LastTriangles => _meshPass.Triangles;

    public void Attach(Engine engine) => _engine = engine;

    /// <summary>Draws one frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        var engine = _engine ?? throw new InvalidOperationException("No engine attached.");
        var screen = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var (br, bg, bb, _) = Background.ToBytes();
        Raylib.ClearBackground(new RlColor(br, bg, bb, (byte)255));
        // Draw in picture pixels even where the window scales drawing for high-density screens.
        Rlgl.LoadIdentity();

        var camera = CameraSource.Current(engine, screen);
        _ui.MaskOpaque(engine, camera);
        Begin3D(camera);
        SetLight(engine);
        _meshPass.Draw(engine, camera);
        _particles.Draw(engine, camera);
        End3D();
        _ui.Draw(engine, camera);
    }

    /// <summary>UI graphics and world texts drawn in the last frame.</summary>
    public int LastWidgets => _ui.Drawn;

    private void SetLight(Engine engine)
    {
        _lights.Clear();
        engine.FindObjectsOfType(_lights);
        if (_lights.Count > 0)
        {
            var l = _lights[0];
            _pipeline.SetLight(l.Direction, l.Color, l.Intensity, l.Ambient, l.AmbientIntensity);
        }
        else
        {
            var d = Light.Default;
            _pipeline.SetLight(d.Direction, d.Color, d.Intensity, d.Ambient, d.AmbientIntensity);
        }
    }

    private static void Begin3D(in FrameView camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.View));
        Rlgl.EnableDepthTest();
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        _particles.Dispose();
        _meshPass.Dispose();
        _atlas.Dispose();
        _ui.Dispose();
        _pipeline.Dispose();
        _meshes.Dispose();
    }
}
