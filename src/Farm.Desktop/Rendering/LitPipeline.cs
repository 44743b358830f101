using Raylib_cs;
using EngineColor = Farm.Platform.Color;
using EngineMaterial = Farm.Platform.Material;
using RlMaterial = Raylib_cs.Material;

namespace Farm.Desktop.Rendering;

/// <summary>
/// The lit shaders, per object and for merged parts (placed in the world and coloured per vertex already): lit per
/// vertex, plain or patterned, or lit per pixel for round parts large on screen; the blob-shadow shader; and their
/// uniforms. Only patterned materials pay for the pattern per pixel.
/// </summary>
internal sealed unsafe class LitPipeline : IDisposable
{
    private const int Patterns = 4;

    // Indexed by [merged ? 1 : 0, kind, pattern]: plain, patterned, lit per pixel, each patterned kind built once per
    // pattern. A software rasteriser runs every side of a branch on a uniform for every pixel, so the pattern is a
    // constant of the shader: then only the chosen one is worked out. Plain ones have none (only [.., 0, 0] is made).
    private readonly Program?[,,] _programs = new Program?[2, 3, Patterns];
    private readonly Shader _shadowShader;
    private RlMaterial _shadowMaterial;
    private bool _lightSet;

    public LitPipeline()
    {
        string[] fragments = { ShaderSources.PlainFragment, ShaderSources.PatternFragment, ShaderSources.PixelFragment };
        bool valid = true;
        for (int i = 0; i < 2; i++)
        {
            for (int k = 0; k < fragments.Length; k++)
            {
                for (int pattern = 0; pattern < (k == 0 ? 1 : Patterns); pattern++)
                {
                    var fragment = ShaderSources.WithPattern(fragments[k], pattern);
                    var shader = i == 0 ? Raylib.LoadShaderFromMemory(ShaderSources.SingleVertex, fragment)
                        : k == 0 ? Raylib.LoadShaderFromMemory(ShaderSources.MergedPlainVertex, ShaderSources.MergedPlainFragment)
                        : Raylib.LoadShaderFromMemory(ShaderSources.MergedVertex, ShaderSources.Merged(fragment));
                    var program = new Program(shader);
                    _programs[i, k, pattern] = program;
                    valid &= program.Valid;
                }
            }
        }

        _shadowShader = Raylib.LoadShaderFromMemory(ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
        if (!Raylib.IsShaderValid(_shadowShader) || !valid)
            throw new InvalidOperationException("The lit shaders did not compile (OpenGL 3.3 is needed).");
        _shadowShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shadowShader, "instanceTransform");
        _shadowMaterial = Raylib.LoadMaterialDefault();
        _shadowMaterial.Shader = _shadowShader;
    }

    /// <summary>Sets the light for this frame on both lit shaders.</summary>
    public void SetLight(Vector3 direction, EngineColor color, float intensity, EngineColor ambient, float ambientIntensity)
    {
        var dir = Vector3.Normalize(direction);
        var light = new Vector3(color.R, color.G, color.B) * intensity;
        var amb = new Vector3(ambient.R, ambient.G, ambient.B) * ambientIntensity;
        // The shaders keep their uniforms: a sun that stays put needs no new values.
        if (_lightSet && Light == (dir, light, amb)) return;
        foreach (var p in _programs) p?.SetLight(dir, light, amb);
        Light = (dir, light, amb);
        _lightSet = true;
    }

    /// <summary>This frame's light as the shaders see it: unit direction, light colour and ambient colour, intensities applied.</summary>
    public (Vector3 Direction, Vector3 Color, Vector3 Ambient) Light { get; private set; }

    /// <summary>
    /// The raylib material that draws <paramref name="m"/>, with its uniforms set; <paramref name="perPixel"/> lights each
    /// pixel from the interpolated normal, for curved surfaces large on screen. Merged parts take only the light, the
    /// pattern and whether it is lit from <paramref name="m"/>: their colours come with their vertices.
    /// </summary>
    public RlMaterial For(EngineMaterial m, bool merged, bool perPixel = false)
    {
        int kind = KindOf(m, perPixel);
        int pattern = kind == 0 || m.Pattern is < 0 or >= (SurfacePattern)Patterns ? 0 : (int)m.Pattern;
        return _programs[merged ? 1 : 0, kind, pattern]!.Apply(m);
    }

    /// <summary>Which of the three lit shaders draws <paramref name="m"/>: plain, patterned or lit per pixel.</summary>
    public static int KindOf(EngineMaterial m, bool perPixel) => perPixel ? 2 : m.Pattern != SurfacePattern.None ? 1 : 0;

    /// <summary>The per-object material drawing a flat, unlit colour (sphere particles), without making a material value.</summary>
    public RlMaterial Glow(EngineColor color) => _programs[0, 0, 0]!.ApplyGlow(color);

    public RlMaterial Shadow(float darkness)
    {
        _shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(20, 28, 24, (int)(Math.Clamp(darkness, 0f, 1f) * 255f));
        return _shadowMaterial;
    }

    public void Dispose()
    {
        foreach (var p in _programs) p?.Dispose();
        Raylib.UnloadShader(_shadowShader);
    }

    private sealed class Program : IDisposable
    {
        private readonly Shader _shader;
        private RlMaterial _material;
        private readonly int _lightDir, _lightColor, _ambient, _unlit, _pattern, _patternColor, _patternScale;
        private EngineMaterial? _last;
        private bool _glowing;

        public Program(Shader shader)
        {
            _shader = shader;
            Valid = Raylib.IsShaderValid(shader);
            if (!Valid) return;
            _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(shader, "ambientColor");
            _unlit = Raylib.GetShaderLocation(shader, "unlit");
            _pattern = Raylib.GetShaderLocation(shader, "pattern");
            _patternColor = Raylib.GetShaderLocation(shader, "patternColor");
            _patternScale = Raylib.GetShaderLocation(shader, "patternScale");
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
        }

        public bool Valid { get; }

        public void SetLight(Vector3 dir, Vector3 light, Vector3 ambient)
        {
            Raylib.SetShaderValue(_shader, _lightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _lightColor, light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        }

        public RlMaterial Apply(EngineMaterial m)
        {
            if (ReferenceEquals(m, _last)) return _material;
            _last = m;
            _glowing = false;
            var (r, g, b, a) = m.BaseColor.ToBytes();
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(r, g, b, a);
            Raylib.SetShaderValue(_shader, _unlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(_shader, _pattern, (int)m.Pattern, ShaderUniformDataType.Int);
            var pc = m.PatternColor;
            Raylib.SetShaderValue(_shader, _patternColor, new Vector4(pc.R, pc.G, pc.B, pc.A), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _patternScale, m.PatternScale, ShaderUniformDataType.Float);
            return _material;
        }

        public RlMaterial ApplyGlow(EngineColor c)
        {
            if (_last != null || !_glowing)
            {
                Raylib.SetShaderValue(_shader, _unlit, 1, ShaderUniformDataType.Int);
                Raylib.SetShaderValue(_shader, _pattern, 0, ShaderUniformDataType.Int);
                _last = null;
                _glowing = true;
            }

            var (r, g, b, a) = c.ToBytes();
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(r, g, b, a);
            return _material;
        }

        public void Dispose()
        {
            if (Valid) Raylib.UnloadShader(_shader);
        }
    }
}
