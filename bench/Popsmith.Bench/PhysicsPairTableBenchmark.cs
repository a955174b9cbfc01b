using System.Numerics;
using BenchmarkDotNet.Attributes;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Bench;

/// <summary>
/// A physics step of a level-sized world (a floor, a few dozen pieces lying on it, one dropped now and then so
/// the step has work), with the physics engine's pair table trimmed to its pairs (<see cref="PairTableTrim"/>)
/// against the table as the engine leaves it: at 16,384 slots, walked whole every step. Reported per step.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MaxColumn]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 9, invocationCount: 1)]
public class PhysicsPairTableBenchmark
{
    private const int MeasuredSteps = 200;
    private const float Step = 0.02f;

    private HeadlessHost? _host;
    private Rigidbody[] _pieces = [];
    private int _dropped;

    [Params(40, 120)]
    public int Pieces { get; set; }

    [IterationSetup(Target = nameof(TableAsTheEngineLeavesIt))]
    public void SetUpUntrimmed() => SetUp(trim: false);

    [IterationSetup(Target = nameof(TableTrimmed))]
    public void SetUpTrimmed() => SetUp(trim: true);

    [IterationCleanup]
    public void CleanUp() => _host?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = MeasuredSteps)]
    public void TableAsTheEngineLeavesIt() => Run();

    [Benchmark(OperationsPerInvoke = MeasuredSteps)]
    public void TableTrimmed() => Run();

    private void SetUp(bool trim)
    {
        _host = new HeadlessHost(seed: 3);
        _host.Engine.GetSystem<PhysicsWorld>().PairTable.Enabled = trim;
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(6f, 1f, 6f);
        _pieces = new Rigidbody[Pieces];
        for (var i = 0; i < Pieces; i++)
        {
            var piece = new GameObject("Piece " + i);
            piece.Transform.Position = new Vector3((i % 10 * 0.5f) - 2.25f, 0.2f + (i / 100 * 0.3f), (i / 10 % 10 * 0.5f) - 2.25f);
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.43f, 0.15f, 0.43f);
            _pieces[i] = piece.AddComponent<Rigidbody>();
        }

        _host.StepFrames(150, Step);
        _dropped = 0;
    }

    private void Run()
    {
        for (var step = 0; step < MeasuredSteps; step++)
        {
            // A piece lifted and let fall every second keeps a few bodies awake, as taps do.
            if (step % 50 == 0)
            {
                var piece = _pieces[_dropped++ % _pieces.Length];
                piece.Transform.Position += new Vector3(0f, 1f, 0f);
            }

            _host!.Step(Step);
        }
    }
}
