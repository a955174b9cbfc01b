/*
 * Runs one falling pile twice and demands the same outcome to the last bit. RunPile builds, steps
 * and disposes a whole world per call, so only process-wide state could carry over from the first
 * run to the second, and both get the same seed and creation order.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Physics;

public sealed class DeterminismTests
{
    [Fact]
    public void The_same_scene_stepped_twice_ends_with_bit_identical_poses()
    {
        var first = RunPile();
        var second = RunPile();

        Assert.Equal(first.Count, second.Count);
        for (var i = 0; i < first.Count; i++)
        {
            // The poses are compared as integers, so there is no tolerance and the first differing
            // value is reported in hex.
            Assert.True(first[i] == second[i], $"value {i} differs: {first[i]:X8} vs {second[i]:X8}");
        }
    }

    private static List<int> RunPile()
    {
        using var host = new HeadlessHost(seed: 7);
        PhysicsScene.Floor();
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 24; i++)
        {
            var position = new Vector3((i % 4 * 0.31f) - 0.5f, 0.5f + (i * 0.27f), (i / 4 % 3 * 0.29f) - 0.3f);
            var body = PhysicsScene.DynamicBox("Piece" + i, position, new Vector3(0.25f, 0.2f, 0.3f));
            body.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.3f, i * 0.11f);
            bodies.Add(body);
        }

        var sphere = new GameObject("Ball");
        sphere.Transform.Position = new Vector3(0f, 6f, 0f);
        sphere.AddComponent<SphereCollider>().Radius = 0.3f;
        bodies.Add(sphere.AddComponent<Rigidbody>());

        host.StepPhysics(250);

        return PhysicsScene.PoseBits(bodies);
    }
}
