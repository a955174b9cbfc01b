using System.Numerics;
using BenchmarkDotNet.Attributes;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Bench;

/// <summary>
/// The materials stage's load on the physics: a heap of plastic beads (sphere colliders, as the game's
/// pieces) poured into a tray and left to settle, then one step measured every frame while a bead is dropped
/// onto the heap now and then, as taps do. Reported per physics step, against the physics engine's own
/// metre-scale sleep settings (the baseline) in the same decimetre world the game is built in; and the same
/// heap modelled in metres, to see whether the world's scale itself costs anything.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MaxColumn]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 7, invocationCount: 1)]
public class PhysicsPileBenchmark
{
    private const int MeasuredSteps = 100;
    private const float Step = 0.02f;
    private const int SettleSteps = 150;

    private HeadlessHost? _host;
    private Rigidbody[] _beads = [];
    private int _dropped;

    [Params(300, 1300, 3000)]
    public int Pieces { get; set; }

    /// <summary>Units per metre: 10 is the game's decimetre world, 1 the same heap in metres.</summary>
    [Params(10f, 1f)]
    public float Scale { get; set; }

    [IterationSetup]
    public void SetUp()
    {
        _host = new HeadlessHost();
        var world = _host.Engine.GetSystem<PhysicsWorld>();
        world.Gravity = new Vector3(0f, -9.81f * 0.5f * Scale, 0f);
        if (Tuned)
        {
            world.Sleep = new BodySleep(0.5f * Scale, 1f, 0.5f);
        }

        // A tray big enough that every count makes a heap a few beads deep.
        var half = MathF.Sqrt(Pieces) * 0.45f * Scale;
        Wall(new Vector3(0f, -0.5f * Scale, 0f), new Vector3(2f * half, 1f * Scale, 2f * half));
        Wall(new Vector3(-half, 3f * Scale, 0f), new Vector3(0.5f * Scale, 7f * Scale, 2f * half));
        Wall(new Vector3(half, 3f * Scale, 0f), new Vector3(0.5f * Scale, 7f * Scale, 2f * half));
        Wall(new Vector3(0f, 3f * Scale, -half), new Vector3(2f * half, 7f * Scale, 0.5f * Scale));
        Wall(new Vector3(0f, 3f * Scale, half), new Vector3(2f * half, 7f * Scale, 0.5f * Scale));

        var random = new Random(3);
        _beads = new Rigidbody[Pieces];
        for (var i = 0; i < Pieces; i++)
        {
            var bead = new GameObject("Bead " + i);
            bead.Transform.Position = new Vector3(
                (random.NextSingle() - 0.5f) * 1.8f * half,
                (0.5f + (i / (float)Pieces * 6f)) * Scale,
                (random.NextSingle() - 0.5f) * 1.8f * half);
            bead.AddComponent<SphereCollider>().Radius = 0.15f * Scale;
            var body = bead.AddComponent<Rigidbody>();
            body.Mass = 0.05f;
            body.Drag = 0.1f;
            _beads[i] = body;
        }

        _host.StepFrames(SettleSteps, Step);
        _dropped = 0;
    }

    /// <summary>Sleep speeds in the scene's units (the game's settings) rather than the engine's metre-scale defaults.</summary>
    [Params(false, true)]
    public bool Tuned { get; set; }

    [IterationCleanup]
    public void CleanUp() => _host?.Dispose();

    [Benchmark(OperationsPerInvoke = MeasuredSteps)]
    public void StepWhileBeadsDrop()
    {
        var half = MathF.Sqrt(Pieces) * 0.45f * Scale;
        for (var i = 0; i < MeasuredSteps; i++)
        {
            // A tap's worth of disturbance: every second, one bead lifted and dropped onto the heap.
            if (i % 50 == 0)
            {
                var bead = _beads[_dropped++ % _beads.Length];
                bead.Transform.Position = new Vector3(half * 0.3f, 9f * Scale, -half * 0.2f);
                bead.Velocity = Vector3.Zero;
            }

            _host!.StepFrames(1, Step);
        }
    }

    private static void Wall(Vector3 position, Vector3 size)
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = position;
        wall.AddComponent<BoxCollider>().Size = size;
    }
}
