using System.Numerics;
using BenchmarkDotNet.Attributes;
using Popsmith.Platform.Raylib.Hosting;
using Popsmith.Platform.Raylib.Rendering;
using Popsmith.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Popsmith.Platform.Rendering.Camera;
using GpuMesh = Raylib_cs.Mesh;

namespace Popsmith.Bench;

/// <summary>
/// One drawn frame of 300 plastic pieces and 60 bubbles at 540x960 in a hidden window (under Xvfb: Mesa's
/// software GL), through the whole engine frame, against bare raylib loops that draw the same GPU meshes with
/// the same shader and the same matrices: once instanced per colour (what a careful hand-written loop does,
/// the baseline) and once one draw per object. The platform's cost is its ratio to the baseline.
/// Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
public class WindowFrameBenchmark
{
    private const float Frame = 1f / 60f;

    private RaylibHost _host = null!;
    private Camera _camera = null!;
    private MeshShader _shader = null!;
    private MeshShader _instancedShader = null!;
    private readonly List<BareBatch> _batches = [];
    private readonly InstanceBatch _instanceBatch = new();

    /// <summary>
    /// The window's edges: plain, the edge filter over the picture (the game's choice at this size), the same
    /// filter with its flat pixels marked first and skipped (the same picture), or four samples a pixel.
    /// </summary>
    [Params("plain", "filter", "filter, flat masked", "four samples")]
    public string Edges { get; set; } = "filter";

    [GlobalSetup]
    public void Setup()
    {
        var edges = Edges switch
        {
            "plain" => EdgeSmoothing.Plain,
            "four samples" => EdgeSmoothing.Multisample,
            _ => EdgeSmoothing.Filter,
        };
        var options = new RaylibHostOptions { Hidden = true, VSync = false, Audio = false, Seed = 1, Edges = edges };
        _host = RaylibHost.TryOpen(options, out var failure) ?? throw new InvalidOperationException(failure);
        _camera = PlasticScene.Build();
        for (var i = 0; i < 10; i++)
        {
            _host.RunFrame(Frame);
        }

        if (_host.Renderer.EdgeFilter is { } filter)
        {
            filter.MasksFlatPixels = Edges == "filter, flat masked";
        }

        _shader = MeshShader.Load("lit.frag", instanced: false);
        _instancedShader = MeshShader.Load("lit.frag", instanced: true);
        CollectBareBatches();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _shader.Dispose();
        _instancedShader.Dispose();
        _instanceBatch.Dispose();
        _host.Dispose();
    }

    [Benchmark(Description = "Platform frame (engine loop, GPU renderer)")]
    public void PlatformFrame() => _host.RunFrame(Frame);

    [Benchmark(Baseline = true, Description = "Bare raylib, instanced per colour")]
    public void BareInstanced()
    {
        BeginBareFrame();
        foreach (var batch in _batches)
        {
            var instances = _instanceBatch.Reserve(batch.Transforms.Length);
            for (var i = 0; i < instances.Length; i++)
            {
                instances[i] = new InstanceData { Transform = Matrix4x4.Transpose(batch.Transforms[i]), BaseColor = batch.Color, BaseMapScaleOffset = new Vector4(1f, 1f, 0f, 0f) };
            }

            _instanceBatch.Draw(batch.Mesh, _instancedShader, WhiteTexture(), instances.Length);
        }

        EndBareFrame();
    }

    [Benchmark(Description = "Bare raylib, one draw per object")]
    public void BarePerObject()
    {
        BeginBareFrame();
        foreach (var batch in _batches)
        {
            _shader.SetSurface(batch.Color, new Vector4(1f, 1f, 0f, 0f), WhiteTexture());
            foreach (var transform in batch.Transforms)
            {
                DrawMesh(batch.Mesh, _shader.Material, transform);
            }
        }

        EndBareFrame();
    }

    private static Texture2D WhiteTexture() => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private void BeginBareFrame()
    {
        BeginDrawing();
        var (r, g, b, a) = _camera.BackgroundColor.ToBytes();
        ClearBackground(new Raylib_cs.Color(r, g, b, a));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibMatrix.FromEngine(_camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibMatrix.FromEngine(_camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.DisableColorBlend();
        var lighting = SceneLighting.Default;
        _shader.SetLighting(lighting, _camera.Transform.Position);
        _instancedShader.SetLighting(lighting, _camera.Transform.Position);
    }

    private static void EndBareFrame()
    {
        Rlgl.EnableColorBlend();
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        EndDrawing();
    }

    /// <summary>The scene's draws, grouped by GPU mesh and colour, with the meshes the platform uploaded.</summary>
    private void CollectBareBatches()
    {
        var groups = new Dictionary<(uint Vao, Vector4 Color), (GpuMesh Mesh, List<Matrix4x4> Transforms)>();
        var weights = new float[1];
        foreach (var renderer in Popsmith.Platform.Engine.Current.GetSystem<RenderRegistry>().Renderers)
        {
            GpuMesh mesh;
            if (renderer is SkinnedMeshRenderer skinned && skinned.SharedMesh is { } dome)
            {
                weights[0] = skinned.GetBlendShapeWeight(0);
                mesh = _host.Renderer.Meshes.Get(dome, weights);
            }
            else if (renderer is MeshRenderer { Mesh: { } shape })
            {
                mesh = _host.Renderer.Meshes.Get(shape);
            }
            else
            {
                continue;
            }

            var key = (mesh.VaoId, renderer.ResolveBaseColor().ToVector4());
            if (!groups.TryGetValue(key, out var group))
            {
                group = (mesh, []);
                groups[key] = group;
            }

            group.Transforms.Add(RaylibMatrix.FromEngine(renderer.LocalToWorldMatrix));
        }

        foreach (var ((_, color), (mesh, transforms)) in groups)
        {
            _batches.Add(new BareBatch(mesh, color, [.. transforms]));
        }
    }

    private sealed record BareBatch(GpuMesh Mesh, Vector4 Color, Matrix4x4[] Transforms);
}
