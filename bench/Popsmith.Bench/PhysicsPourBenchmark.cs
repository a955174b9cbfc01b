using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Bench;

/// <summary>
/// 300 small boxes poured into an open container, 500 physics steps, reported per step: once through the
/// platform (objects, colliders, rigid bodies, the frame loop, pose write-back, trigger pass) and once as
/// the same scene in bare Jitter2 with the same solver settings. The platform's overhead should stay under 20 %.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class PhysicsPourBenchmark
{
    public const int Steps = 500;
    private const int Pieces = 300;
    private const float Step = 0.02f;
    private const float PieceSize = 0.2f;

    private HeadlessHost? _host;
    private World? _world;

    private static readonly (Vector3 Position, Vector3 Size)[] Container =
    [
        (new Vector3(0f, -0.1f, 0f), new Vector3(4f, 0.2f, 4f)),
        (new Vector3(-2.05f, 1f, 0f), new Vector3(0.1f, 2f, 4f)),
        (new Vector3(2.05f, 1f, 0f), new Vector3(0.1f, 2f, 4f)),
        (new Vector3(0f, 1f, -2.05f), new Vector3(4f, 2f, 0.1f)),
        (new Vector3(0f, 1f, 2.05f), new Vector3(4f, 2f, 0.1f)),
    ];

    /// <summary>A column of pieces above the container, staggered so they tumble as they land.</summary>
    private static (Vector3 Position, Quaternion Rotation) PieceStart(int i)
    {
        var x = (i % 6 * 0.3f) - 0.75f + (i / 36 % 2 * 0.1f);
        var z = (i / 6 % 6 * 0.3f) - 0.75f;
        var y = 2.5f + (i / 36 * 0.3f);
        return (new Vector3(x, y, z), Quaternion.CreateFromYawPitchRoll(i * 0.37f, i * 0.21f, i * 0.13f));
    }

    [IterationSetup(Target = nameof(Platform))]
    public void SetUpPlatform()
    {
        _host = new HeadlessHost();
        foreach (var (position, size) in Container)
        {
            var wall = new GameObject("Wall");
            wall.Transform.Position = position;
            wall.AddComponent<BoxCollider>().Size = size;
        }

        for (var i = 0; i < Pieces; i++)
        {
            var (position, rotation) = PieceStart(i);
            var piece = new GameObject("Piece");
            piece.Transform.SetPositionAndRotation(position, rotation);
            piece.AddComponent<BoxCollider>().Size = new Vector3(PieceSize);
            piece.AddComponent<Rigidbody>();
        }

        // Bodies join the solver at the first step; build them here, as the bare scene does in its set-up.
        _host.Engine.GetSystem<PhysicsWorld>().FlushPending();
    }

    [IterationCleanup(Target = nameof(Platform))]
    public void CleanUpPlatform() => _host?.Dispose();

    [Benchmark(OperationsPerInvoke = Steps)]
    public void Platform() => _host!.StepFrames(Steps, Step);

    [IterationSetup(Target = nameof(PlatformSceneStepsOnly))]
    public void SetUpPlatformSceneStepsOnly() => SetUpPlatform();

    [IterationCleanup(Target = nameof(PlatformSceneStepsOnly))]
    public void CleanUpPlatformSceneStepsOnly() => CleanUpPlatform();

    /// <summary>The platform's scene, but only its Jitter2 world stepped: what the solver costs without the platform.</summary>
    [Benchmark(OperationsPerInvoke = Steps)]
    public void PlatformSceneStepsOnly()
    {
        var world = _host!.Engine.GetSystem<PhysicsWorld>().JitterWorld;
        for (var i = 0; i < Steps; i++)
        {
            world.Step(Step, multiThread: false);
        }
    }

    [IterationSetup(Target = nameof(BareJitter))]
    public void SetUpBareJitter()
    {
        _world = new World { SolveMode = SolveMode.Deterministic, Gravity = new JVector(0f, -9.81f, 0f) };
        foreach (var (position, size) in Container)
        {
            var wall = _world.CreateRigidBody();
            wall.MotionType = MotionType.Static;
            wall.Position = new JVector(position.X, position.Y, position.Z);
            wall.AddShape(new BoxShape(new JVector(size.X, size.Y, size.Z)), MassInertiaUpdateMode.Preserve);
        }

        // The platform's defaults: no linear drag, angular drag 0.05 per second.
        var angularDamping = 0.05f * Step / (1f + (0.05f * Step));
        for (var i = 0; i < Pieces; i++)
        {
            var (position, start) = PieceStart(i);

            // Normalised as a transform stores it: a pile is chaotic, and one bit off makes the two scenes settle differently.
            var rotation = Quaternion.Normalize(start);
            var piece = _world.CreateRigidBody();
            piece.Position = new JVector(position.X, position.Y, position.Z);
            piece.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
            piece.Damping = (0f, angularDamping);
            piece.AddShape(new BoxShape(PieceSize), MassInertiaUpdateMode.Preserve);
            piece.SetMassInertia(1f);
        }
    }

    [IterationCleanup(Target = nameof(BareJitter))]
    public void CleanUpBareJitter() => _world?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Steps)]
    public void BareJitter()
    {
        for (var i = 0; i < Steps; i++)
        {
            _world!.Step(Step, multiThread: false);
        }
    }
}
