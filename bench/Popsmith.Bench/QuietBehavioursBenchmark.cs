using BenchmarkDotNet.Attributes;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Timing;

namespace Popsmith.Bench;

/// <summary>
/// One frame of a scene shaped like the game's: most behaviours take no per-frame or fixed-step call (screens,
/// cups, pieces, bubbles), a few do. The frame's cost should follow the few.
/// </summary>
[MemoryDiagnoser]
public class QuietBehavioursBenchmark
{
    private HeadlessHost _host = null!;

    [Params(0, 2000)]
    public int Quiet { get; set; }

    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected internal override void Update() => Angle += Time.DeltaTime;
    }

    private sealed class Still : Behaviour
    {
        public int Starts;

        protected override void Start() => Starts++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < Quiet; i++)
        {
            new GameObject($"still {i}").AddComponent<Still>();
        }

        for (var i = 0; i < 50; i++)
        {
            new GameObject($"spinner {i}").AddComponent<Spinner>();
        }

        _host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A frame with one fixed step, as at 50 frames a second.</summary>
    [Benchmark]
    public void Frame() => _host.Step(0.02f);
}
