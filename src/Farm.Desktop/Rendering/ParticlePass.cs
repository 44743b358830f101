/*
 * Gathers the engine's particle emitters once per call, then walks that list twice: billboards go
 * as quads through rlgl's batch, spheres as one mesh draw each. The batch is flushed between the
 * two walks, and depth writes and backface culling stay off for both. The sprite texture belongs
 * to this pass and is unloaded by it; the mesh cache and pipeline are handed in.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Farm.Desktop.Rendering;

/// <summary>Draws live particles: soft round sprites facing the camera in one batch, or small unlit spheres.</summary>
internal sealed class ParticlePass : IDisposable
{
    private const int RlQuads = 0x0007;
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly Texture2D _soft;
    private readonly GpuMeshCache _meshes;
    private readonly LitPipeline _pipeline;

    public ParticlePass(GpuMeshCache meshes, LitPipeline pipeline)
    {
        _meshes = meshes;
        _pipeline = pipeline;
        // White throughout, with only alpha falling towards the rim, so the vertex colour alone
        // tints the sprite.
        var image = Raylib.GenImageGradientRadial(64, 64, 0.15f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _soft = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
    }

    public int Drawn { get; private set; }

    public void Draw(Engine engine, in FrameView camera)
    {
        Drawn = 0;
        _emitters.Clear();
        engine.FindObjectsOfType(_emitters);
        // Leaves before any rlgl state is changed, so nothing needs restoring.
        if (_emitters.Count == 0) return;
        // Particles are not sorted, so they must not write depth, or a nearer one drawn first
        // would cut out those behind it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_soft.Id);
        for (int e = 0; e < _emitters.Count; e++)
        {
            var emitter = _emitters[e];
            if (emitter.Shape != ParticleShape.Billboard) continue;
            foreach (ref readonly var p in emitter.Particles)
            {
                var c = emitter.ColorOf(p);
                if (c.A <= 0.004f) continue;
                // A quad's corners lie about 1.41 × half from its centre, so the culling radius of
                // 1.5 × half encloses them.
                float half = emitter.SizeOf(p) * 0.5f;
                // Most of a busy town's sparkles are off screen: sent, they would only be clipped away.
                if (!camera.Frustum.Intersects(p.Position, half * 1.5f)) continue;
                var (r, g, b, a) = c.ToBytes();
                var right = camera.Right * half;
                var up = camera.Up * half;
                // Consecutive quads still go out as one draw; the check flushes a full batch first.
                if (Rlgl.CheckRenderBatchLimit(4)) Rlgl.SetTexture(_soft.Id);
                Rlgl.Begin(RlQuads);
                Rlgl.Color4ub(r, g, b, a);
                Vertex(p.Position - right - up, 0, 1);
                Vertex(p.Position + right - up, 1, 1);
                Vertex(p.Position + right + up, 1, 0);
                Vertex(p.Position - right + up, 0, 0);
                Rlgl.End();
                Drawn++;
            }
        }

        // DrawMesh draws at once, while quads wait in the batch; flushing here draws them first,
        // with depth writes still off.
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();

        var sphere = _meshes.Get(Farm.Platform.Mesh.Sphere);
        for (int e = 0; e < _emitters.Count; e++)
        {
            var emitter = _emitters[e];
            if (emitter.Shape != ParticleShape.Sphere) continue;
            foreach (ref readonly var p in emitter.Particles)
            {
                float size = emitter.SizeOf(p);
                if (!camera.Frustum.Intersects(p.Position, size)) continue;
                var m = Matrix4x4.CreateScale(size);
                m.Translation = p.Position;
                // System.Numerics keeps translation in the last row and raylib in the last column,
                // hence the transpose.
                Raylib.DrawMesh(sphere, _pipeline.Glow(emitter.ColorOf(p)), Matrix4x4.Transpose(m));
                Drawn++;
            }
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(_soft);
}
