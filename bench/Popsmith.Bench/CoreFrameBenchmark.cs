/*
 * Times one step of a headless host whose scene is filled once, before measuring. Setup creates
 * the host, then the objects, and steps ten frames; each measured step continues from the state
 * the last one left.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Timing;

namespace Popsmith.Bench;

/// <summary>One frame of 1,000 behaviours with a per-frame callback and 100 routines waiting seconds.</summary>
[MemoryDiagnoser]
public class CoreFrameBenchmark
{
    /// <summary>
    /// Shared by all the waiters, so yielding it creates no wait object that would add to the
    /// memory column.
    /// </summary>
    private static readonly WaitForSeconds LongWait = new(1_000_000f);
    private HeadlessHost _host = null!;

    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected internal override void Update() => Angle += Time.DeltaTime;
    }

    private sealed class Waiter : Behaviour
    {
        protected override void Start() => StartRoutine(WaitForever());

        private static IEnumerator WaitForever()
        {
            // Should the million seconds run out, the routine waits again instead of ending,
            // keeping 100 routines pending.
            while (true)
            {
                yield return LongWait;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < 1000; i++)
        {
            new GameObject($"spinner {i}").AddComponent<Spinner>();
        }

        for (var i = 0; i < 100; i++)
        {
            new GameObject($"waiter {i}").AddComponent<Waiter>();
        }

        // Runs the first frames here, keeping their one-off work out of the measurement.
        _host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
