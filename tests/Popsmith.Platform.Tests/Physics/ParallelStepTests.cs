using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Physics;

/// <summary>
/// A big pile stepped on Jitter2's worker threads ends where it ends on one thread, run after run; small worlds
/// stay on the calling thread. The pile is a falling block of flat boxes, big enough that the workers share it.
/// </summary>
[Collection(SharedPhysicsWorkers.Name)]
public sealed class ParallelStepTests
{
    private const int Pieces = 640;
    private const int Steps = 40;

    public static TheoryData<int, int> Pairs => new()
    {
        { 0, 0 }, // one thread, twice: the baseline every pile keeps
        { 200, 200 }, // on the workers, twice
        { 200, 0 }, // on the workers against one thread
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_pile_stepped_on_the_workers_ends_with_the_same_poses_bit_for_bit(int firstFrom, int secondFrom)
    {
        var (first, firstParallel) = RunPile(firstFrom);
        var (second, secondParallel) = RunPile(secondFrom);

        Assert.Equal(firstFrom > 0, firstParallel);
        Assert.Equal(secondFrom > 0, secondParallel);
        Assert.Equal(first.Count, second.Count);
        for (var i = 0; i < first.Count; i++)
        {
            Assert.True(first[i] == second[i], $"value {i} (piece {i / 7}) differs: {first[i]:X8} vs {second[i]:X8}");
        }
    }

    [Fact]
    public void A_world_with_fewer_awake_bodies_than_the_threshold_steps_on_its_own_thread()
    {
        using var host = new HeadlessHost();
        var physics = Engine.Current.GetSystem<PhysicsWorld>();
        physics.Parallel.FromAwakeBodies = 60;
        PhysicsScene.Floor();
        AddBodies(0, 40);

        host.StepPhysics(1);
        Assert.False(physics.Parallel.LastStepParallel);

        AddBodies(40, 30);
        host.StepPhysics(1);
        Assert.True(physics.Parallel.LastStepParallel);
    }

    private static void AddBodies(int first, int count)
    {
        for (var i = first; i < first + count; i++)
        {
            PhysicsScene.DynamicBox("Piece" + i, new Vector3(i % 7 * 0.5f, 1f + (i / 7 * 0.5f), 0f), new Vector3(0.3f));
        }
    }

    private static (List<int> Bits, bool Parallel) RunPile(int parallelFrom)
    {
        using var host = new HeadlessHost(seed: 7);
        var physics = Engine.Current.GetSystem<PhysicsWorld>();
        physics.Parallel.FromAwakeBodies = parallelFrom;
        PhysicsScene.Floor();
        var bodies = new List<Rigidbody>();
        const int Row = 8;
        for (var i = 0; i < Pieces; i++)
        {
            var layer = i / (Row * Row);
            var position = new Vector3((i % Row * 0.45f) - 1.6f + (layer % 2 * 0.12f), 0.3f + (layer * 0.25f), (i / Row % Row * 0.45f) - 1.6f);
            var body = PhysicsScene.DynamicBox("Piece" + i, position, new Vector3(0.43f, 0.15f, 0.43f), mass: 0.05f);
            body.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.03f, i * 0.011f);
            bodies.Add(body);
        }

        host.StepPhysics(Steps);

        return (PhysicsScene.PoseBits(bodies), physics.Parallel.LastStepParallel);
    }
}
