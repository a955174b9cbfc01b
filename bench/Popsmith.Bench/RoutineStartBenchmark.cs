using System.Collections;
using BenchmarkDotNet.Attributes;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Timing;

namespace Popsmith.Bench;

/// <summary>
/// A frame in which 100 timed routines start, wait one frame and end, as the measurement and the looping
/// animations do dozens of times a level. The baseline starts each from an iterator method, a new object
/// every start; the reusable bodies are made once. Both reuse the scheduler's pooled routine storage, so
/// the difference is the bodies; steady play must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RoutineStartBenchmark
{
    private const int Count = 100;
    private HeadlessHost _host = null!;
    private Runner _runner = null!;
    private ReusableRoutines<OneFrame> _bodies = null!;

    private sealed class Runner : Behaviour
    {
    }

    private sealed class OneFrame : ReusableRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            return step == 0;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _runner = new GameObject("runner").AddComponent<Runner>();
        _bodies = new ReusableRoutines<OneFrame>(() => new OneFrame());
        IteratorStarts();
        ReusableStarts();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void IteratorStarts()
    {
        for (var i = 0; i < Count; i++)
        {
            _runner.StartRoutine(WaitOneFrame());
        }

        _host.Step();
        _host.Step();
    }

    [Benchmark]
    public void ReusableStarts()
    {
        for (var i = 0; i < Count; i++)
        {
            _runner.StartRoutine(_bodies.Take().Begin());
        }

        _host.Step();
        _host.Step();
    }

    private static IEnumerator WaitOneFrame()
    {
        yield return null;
    }
}
