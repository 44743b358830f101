namespace Farm.Desktop.Rendering;

/// <summary>GLSL 330 sources: per-object and merged-parts vertex stages that light each vertex, a plain and a patterned fragment stage, and the blob shadow.</summary>
internal static class ShaderSources
{
    // Lighting is worked out per vertex where that looks the same: on flat faces, whose vertices share one normal, and
    // on round parts a few pixels across. A software rasteriser then shades each pixel with one multiply. Round parts
    // large on screen keep lighting per pixel, so their shading stays smooth.
    private const string Lighting = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform int unlit;
        vec3 light(vec3 normal)
        {
            if (unlit != 0) return vec3(1.0);
            vec3 n = normalize(normal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            // A little light from below keeps shaded sides from going flat.
            float bounce = max(-n.y, 0.0) * 0.15;
            return ambientColor + lightColor * diffuse + bounce;
        }
        """;

    public const string SingleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragLight;
        """ + Lighting + """
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragLight = light(fragNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Plain merged parts are opaque and of one colour each, so colour times light is one output to interpolate: a
    // software rasteriser sets up and steps every output of every triangle. It is worked out on the CPU as the parts
    // are merged (see MergedParts.Lit) and arrives in the normal's place, which leaves the rasteriser's single vertex
    // thread two attributes to fetch and nothing to light.
    public const string MergedPlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        out vec3 fragTint;
        void main()
        {
            fragTint = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string MergedPlainFragment = """
        #version 330
        in vec3 fragTint;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragTint, 1.0);
        }
        """;

    // Parts merged into one buffer arrive already placed: positions and normals in the world, the colour per vertex.
    public const string MergedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragLight;
        out vec4 fragColor;
        """ + Lighting + """
        void main()
        {
            fragWorld = vertexPosition;
            fragNormal = vertexNormal;
            fragLight = light(vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>A plain colour under the vertex light; the unread outputs are dropped by the compiler.</summary>
    public const string PlainFragment = """
        #version 330
        in vec3 fragLight;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(colDiffuse.rgb * fragLight, colDiffuse.a);
        }
        """;

    private const string Pattern = """
        uniform int pattern;
        uniform vec4 patternColor;
        uniform float patternScale;

        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            float a = hash(i);
            float b = hash(i + vec2(1.0, 0.0));
            float c = hash(i + vec2(0.0, 1.0));
            float d = hash(i + vec2(1.0, 1.0));
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        }

        vec3 patterned(vec3 base, vec3 world)
        {
            vec3 p = world / max(patternScale, 0.001);
            if (PATTERN == 1)
            {
                vec3 cell = floor(p + 0.001);
                return mix(base, patternColor.rgb, mod(cell.x + cell.y + cell.z, 2.0));
            }

            if (PATTERN == 2) return mix(base, patternColor.rgb, step(0.5, fract(p.x)));
            if (PATTERN == 3)
            {
                float n = noise(p.xz) * 0.65 + noise(p.xz * 2.7 + 7.1) * 0.35;
                return mix(base, patternColor.rgb, smoothstep(0.3, 0.8, n));
            }

            return base;
        }
        """;

    public const string PatternFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragLight;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + Pattern + """
        void main()
        {
            finalColor = vec4(patterned(colDiffuse.rgb, fragWorld) * fragLight, colDiffuse.a);
        }
        """;

    /// <summary>Light per pixel from the interpolated normal, pattern included: round parts large on screen.</summary>
    public const string PixelFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + Lighting + Pattern + """
        void main()
        {
            finalColor = vec4(patterned(colDiffuse.rgb, fragWorld) * light(fragNormal), colDiffuse.a);
        }
        """;

    /// <summary>
    /// <paramref name="fragment"/> drawing only <paramref name="pattern"/> (a <see cref="SurfacePattern"/>), fixed when it
    /// is compiled.
    /// </summary>
    public static string WithPattern(string fragment, int pattern) =>
        fragment.Replace("#version 330\n", $"#version 330\n#define PATTERN {pattern}\n", StringComparison.Ordinal);

    /// <summary>A per-draw fragment stage (plain, patterned or lit per pixel) reading its colour per vertex instead, for merged parts.</summary>
    public static string Merged(string fragment) =>
        fragment.Replace("uniform vec4 colDiffuse;", "in vec4 fragColor;", StringComparison.Ordinal).Replace("colDiffuse", "fragColor", StringComparison.Ordinal);

    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragUv;
        out float fragFade;
        void main()
        {
            fragUv = vertexTexCoord;
            // The disc is flat, so the length of its Y axis is free to carry how dark it is.
            fragFade = length(instanceTransform[1].xyz);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ShadowFragment = """
        #version 330
        in vec2 fragUv;
        in float fragFade;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragUv - vec2(0.5)) * 2.0;
            float a = colDiffuse.a * clamp(fragFade, 0.0, 1.0) * (1.0 - smoothstep(0.35, 1.0, r));
            if (a <= 0.003) discard;
            finalColor = vec4(colDiffuse.rgb, a);
        }
        """;
}
