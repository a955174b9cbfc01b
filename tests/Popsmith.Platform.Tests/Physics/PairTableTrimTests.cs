using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Physics;

/// <summary>
/// The physics engine's pair table follows its pairs down as well as up, and how big it is never shows in the
/// bodies' poses. The fixture is a heap of small boxes tipped onto a floor, close enough to make a few thousand
/// pairs, then cleared away.
/// </summary>
public sealed class PairTableTrimTests
{
    [Fact]
    public void The_table_shrinks_to_a_few_slots_a_pair_once_a_heap_is_cleared_and_is_never_more_than_half_full()
    {
        using var host = new HeadlessHost(seed: 7);
        var physics = Engine.Current.GetSystem<PhysicsWorld>();
        PhysicsScene.Floor();
        host.StepPhysics(1);
        Assert.Equal(PairTableTrim.FewestSlots, Table(physics).Slots);

        var heap = Heap(400);
        var largest = 0;
        for (var step = 0; step < 30; step++)
        {
            host.StepPhysics(1);
            var (slots, pairs) = Table(physics);
            Assert.True(slots >= 2 * pairs, $"step {step}: {pairs} pairs in {slots} slots");
            largest = Math.Max(largest, slots);
        }

        Assert.True(largest >= 16384, $"the heap never grew the table: {largest} slots");

        foreach (var body in heap)
        {
            EngineObject.Destroy(body.GameObject);
        }

        // Pairs of bodies gone are weeded out a slice of the table a step: all of it in 128 steps.
        host.StepPhysics(140);
        var (after, left) = Table(physics);
        Assert.True(after <= PairTableTrim.SlotsFor(left) * 2, $"{after} slots for {left} pairs");
        Assert.True(after < largest);
    }

    [Fact]
    public void A_heap_ends_with_the_same_poses_bit_for_bit_whether_the_table_is_trimmed_or_not()
    {
        var trimmed = RunHeap(trim: true, out var trims);
        var untrimmed = RunHeap(trim: false, out var none);

        Assert.True(trims > 0);
        Assert.Equal(0, none);
        Assert.Equal(trimmed.Count, untrimmed.Count);
        for (var i = 0; i < trimmed.Count; i++)
        {
            Assert.True(trimmed[i] == untrimmed[i], $"value {i} (piece {i / 7}) differs: {trimmed[i]:X8} vs {untrimmed[i]:X8}");
        }
    }

    private static List<int> RunHeap(bool trim, out int trims)
    {
        using var host = new HeadlessHost(seed: 7);
        var physics = Engine.Current.GetSystem<PhysicsWorld>();
        physics.PairTable.Enabled = trim;
        PhysicsScene.Floor();
        var heap = Heap(150);
        host.StepPhysics(60);
        trims = physics.PairTable.Trims;
        return PhysicsScene.PoseBits(heap);
    }

    private static (int Slots, int Pairs) Table(PhysicsWorld physics)
    {
        var (slots, pairs) = physics.JitterWorld.DynamicTree.HashSetInfo;
        return (slots, pairs);
    }

    private static List<Rigidbody> Heap(int pieces)
    {
        var heap = new List<Rigidbody>();
        const int Row = 6;
        for (var i = 0; i < pieces; i++)
        {
            var layer = i / (Row * Row);
            var position = new Vector3((i % Row * 0.22f) - 0.6f, 0.2f + (layer * 0.18f), (i / Row % Row * 0.22f) - 0.6f);
            var body = PhysicsScene.DynamicBox("Piece" + i, position, new Vector3(0.2f, 0.1f, 0.2f), mass: 0.05f);
            body.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.03f, i * 0.011f);
            heap.Add(body);
        }

        return heap;
    }
}
