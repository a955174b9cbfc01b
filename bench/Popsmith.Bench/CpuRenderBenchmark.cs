using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orbane.Toys;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Bench;

/// <summary>
/// The headless host's renderer on the fill measurement's 8x8 picture and on a 256x256 press picture, over a
/// mould plate and 300 plastic pieces sharing one mesh and one material (coloured by property blocks).
/// The memory column should read zero: rendering a camera allocates nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class CpuRenderBenchmark
{
    private HeadlessHost _host = null!;
    private Camera _measure = null!;
    private Camera _press = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _measure = MakeCamera("Measure", 8);
        _press = MakeCamera("Press", 256);
        var mould = new GameObject("Mould");
        mould.Transform.Position = new Vector3(0f, 0f, 3f);
        mould.AddComponent<MeshFilter>().SharedMesh = ToyMeshes.Plate(ToyShape.Heart, 3f);
        mould.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.UnlitShader);

        var piece = MeshGenerator.Sphere(0.06f, 8, 4);
        var plastic = new Material(Material.LitShader);
        var block = new MaterialPropertyBlock();
        var random = new Random(7);
        for (var i = 0; i < 300; i++)
        {
            var go = new GameObject($"piece {i}");
            go.Transform.Position = new Vector3((float)((random.NextDouble() * 2.4) - 1.2), (float)((random.NextDouble() * 2.4) - 1.2), 2.9f);
            go.AddComponent<MeshFilter>().SharedMesh = piece;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = plastic;
            block.SetColor(ShaderProperty.BaseColor, new Color((float)random.NextDouble(), 0.4f, 0.8f));
            renderer.SetPropertyBlock(block);
        }

        _measure.Render();
        _press.Render();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void MeasuringPicture() => _measure.Render();

    [Benchmark]
    public void PressPicture() => _press.Render();

    private static Camera MakeCamera(string name, int size)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.BackgroundColor = Color.White;
        camera.TargetTexture = new RenderTarget(size, size);
        camera.Enabled = false;
        return camera;
    }
}
