using System.Numerics;
using BenchmarkDotNet.Attributes;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

namespace Popsmith.Bench;

/// <summary>
/// What deciding to skip a still frame costs the frame: a headless frame of a scene the size of the game's
/// menu (two cameras, 160 renderers, 40 interface elements) with the still-frame gate, beside the same frame
/// without it. The gate must stay far below the cost of drawing a frame (milliseconds on a software GL) and
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class StillFrameBenchmark
{
    private HeadlessHost _plain = null!;
    private HeadlessHost _gated = null!;
    private Transform _mover = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _plain = MakeHost(gated: false, out _);
        _gated = MakeHost(gated: true, out _mover);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _plain.Dispose();
        _gated.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void StillFrameWithoutTheGate() => _plain.Step();

    [Benchmark]
    public void StillFrameWithTheGate() => _gated.Step();

    [Benchmark]
    public void MovingFrameWithTheGate()
    {
        _mover.Position = new Vector3(++_frame % 7, 0f, 5f);
        _gated.Step();
    }

    private static HeadlessHost MakeHost(bool gated, out Transform mover)
    {
        var host = new HeadlessHost();
        if (gated)
        {
            host.Engine.Loop.DrawGate = new StillFrameGate(host.Engine);
        }

        new GameObject("Main Camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 0f, -10f);
        new GameObject("Overlay Camera").AddComponent<Camera>().RenderType = CameraRenderType.Overlay;
        var mesh = MeshGenerator.Box(Vector3.One);
        var material = new Material();
        mover = null!;
        for (var i = 0; i < 160; i++)
        {
            var item = new GameObject("item " + i);
            item.Transform.Position = new Vector3(i % 13, i / 13, 5f);
            item.AddComponent<MeshFilter>().SharedMesh = mesh;
            item.AddComponent<MeshRenderer>().SharedMaterial = material;
            mover ??= item.Transform;
        }

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        for (var i = 0; i < 40; i++)
        {
            var element = new GameObject("element " + i);
            element.Transform.SetParent(canvas.Transform, false);
            var rect = element.AddComponent<RectTransform>();
            rect.AnchoredPosition = new Vector2(i * 10, i * 20);
            rect.SizeDelta = new Vector2(200f, 60f);
            if (i % 2 == 0)
            {
                element.AddComponent<Image>().Color = new Color(0.2f, 0.4f, 0.6f);
            }
            else
            {
                element.AddComponent<Text>().Value = "label " + i;
            }
        }

        host.StepFrames(10);
        return host;
    }
}
