using BenchmarkDotNet.Attributes;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;

namespace Popsmith.Bench;

/// <summary>
/// The headless game's two on-demand pictures at their sizes in the game, the 8x8 measuring picture and the
/// 1024x1024 press shot, over the busy moment of <see cref="PlasticScene"/> drawn unlit as those cameras draw
/// them. The baseline walks every pixel of each triangle's box; the other narrows each row to what the
/// triangle's edges can let through (the same picture, byte for byte).
/// </summary>
[MemoryDiagnoser]
public class HeadlessPictureBenchmark
{
    private readonly CpuRasterizer _walked = new() { NarrowsRows = false };
    private readonly CpuRasterizer _narrowed = new();
    private HeadlessHost _host = null!;
    private Camera _camera = null!;
    private RenderTarget _target = null!;

    [Params(8, 1024)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _camera = PlasticScene.Build();
        _camera.RenderUnlit = true;
        _target = new RenderTarget(Size, Size);

        _walked.Draw(_camera, _target, clear: true);
        _narrowed.Draw(_camera, _target, clear: true);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void WholeBoxes() => _walked.Draw(_camera, _target, clear: true);

    [Benchmark]
    public void NarrowedRows() => _narrowed.Draw(_camera, _target, clear: true);
}
