/*
 * Runs one pass over a list of particle renderers, turning each particle into a camera-facing quad
 * tinted by its renderer's base colour. The constructor loads the shader that Draw binds and
 * Dispose unloads, so a GL context must exist throughout. Draw flushes earlier work, changes the
 * GL state, queues and flushes one renderer at a time, then sets fixed end states. Nothing is
 * sorted: quads go out in list order.
 */
using System.Numerics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;
using BlendMode = Popsmith.Platform.Rendering.BlendMode;
using Camera = Popsmith.Platform.Rendering.Camera;

namespace Popsmith.Platform.Raylib.Rendering;

/// <summary>
/// Draws live particles as quads turned to face the camera, through raylib's immediate batch (one draw for
/// many particles), after the opaque scene and without writing depth.
/// </summary>
internal sealed class ParticlePainter : IDisposable
{
    private readonly Shader _shader;

    public ParticlePainter()
    {
        _shader = LoadShaderFromMemory(ShaderSource.Read("batch.vert"), ShaderSource.Read("particle.frag"));
        if (!IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The particle shader did not compile.");
        }
    }

    public void Draw(List<ParticleSystemRenderer> renderers, Camera camera, GpuTextures textures)
    {
        if (renderers.Count == 0)
        {
            return;
        }

        var view = camera.Transform;
        // Negated, so the quad's u = 0 edge lies towards view.Right.
        var right = -view.Right;
        var up = view.Up;
        // Vertices already queued must be drawn before the depth and culling state changes, which
        // would otherwise apply to them too.
        Rlgl.DrawRenderBatchActive();
        BeginShaderMode(_shader);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            var system = renderer.ParticleSystem;
            if (system is null)
            {
                continue;
            }

            Rlgl.SetBlendMode(renderer.ResolveBlend() == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            var map = renderer.ResolveBaseMap();
            // A missing or dead map falls back to white, leaving the particle's colour alone to
            // show.
            var texture = map is not null && EngineObject.IsAlive(map) ? textures.Get(map) : textures.WhiteTexture;
            var tint = renderer.ResolveBaseColor();
            var fade = system.FadeOut;
            Rlgl.SetTexture(texture.Id);
            foreach (ref readonly var particle in system.Particles)
            {
                var color = particle.Color * tint;
                if (fade)
                {
                    // Alpha falls linearly with progress: 0.8 at progress 0.75 becomes 0.2.
                    color = color.WithAlpha(color.A * (1f - particle.Progress));
                }

                var (cr, cg, cb, ca) = color.ToBytes();
                var half = particle.Size * 0.5f;
                var dx = right * half;
                var dy = up * half;
                var p = particle.Position;
                // Makes room for the whole quad before Begin, flushing a full batch, so no quad is
                // split.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(cr, cg, cb, ca);
                Vertex(p - dx - dy, 0f, 0f);
                Vertex(p + dx - dy, 1f, 0f);
                Vertex(p + dx + dy, 1f, 1f);
                Vertex(p - dx + dy, 0f, 1f);
                Rlgl.End();
            }

            // Quads are only queued until this flush, which must come while this renderer's blend
            // mode and the disabled depth writes still hold.
            Rlgl.DrawRenderBatchActive();
        }

        Rlgl.SetTexture(0);
        EndShaderMode();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => UnloadShader(_shader);

    private static void Vertex(Vector3 position, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }
}
