using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using PhysicsApi = Popsmith.Platform.Physics.Physics;

namespace Popsmith.Platform.Tests.Physics;

/// <summary>
/// Objects whose scale is tweened (a piece shrinking away, a toy growing out of the press) resize their
/// colliders every step: the shape keeps up with the scale, for rays and contacts, without a new shape a step.
/// </summary>
public sealed class ColliderResizeTests
{
    [Theory]
    [InlineData("box", false, false)]
    [InlineData("box", true, true)]
    [InlineData("sphere", true, false)]
    [InlineData("sphere", false, true)]
    [InlineData("capsule", false, false)]
    [InlineData("capsule", true, true)]
    public void A_collider_scaled_step_after_step_is_hit_at_its_new_size_and_allocates_nothing(string kind, bool onBody, bool offCentre)
    {
        using var host = new HeadlessHost();
        var gameObject = new GameObject("Grower");
        gameObject.Transform.Position = new Vector3(0f, 0f, 10f);
        Collider collider = kind switch
        {
            "box" => gameObject.AddComponent<BoxCollider>(),
            "sphere" => gameObject.AddComponent<SphereCollider>(),
            _ => gameObject.AddComponent<CapsuleCollider>(),
        };
        if (kind == "capsule")
        {
            ((CapsuleCollider)collider).Radius = 0.5f;
            ((CapsuleCollider)collider).Height = 2f;
        }
        else if (kind == "box")
        {
            ((BoxCollider)collider).Size = Vector3.One;
        }

        collider.Center = offCentre ? new Vector3(0f, 0f, -1f) : Vector3.Zero;
        if (onBody)
        {
            gameObject.AddComponent<Rigidbody>().IsKinematic = true;
        }

        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        var hits = new List<RaycastHit>(4);
        host.StepPhysics(1);

        // The fewest bytes of three rounds: the runtime swapping in optimised code can charge a round now and
        // then, while a resize that builds a new shape allocates in every round.
        var fewest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            long allocated = 0;
            foreach (var scale in new[] { 1.5f, 2f, 0.5f, 3f, 2.5f })
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                gameObject.Transform.LocalScale = new Vector3(scale);
                host.StepPhysics(1);
                PhysicsApi.RaycastAll(ray, hits, 100f, PhysicsApi.AllLayers);
                if (scale != 1.5f)
                {
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                }

                // The near face: the centre pulled towards the ray's origin by the scaled offset, then half a unit of size.
                var expected = 10f - (offCentre ? scale : 0f) - (0.5f * scale);
                Assert.Single(hits);
                Assert.Equal(expected, hits[0].Distance, 1e-3f);
            }

            fewest = Math.Min(fewest, allocated);
        }

        Assert.Equal(0, fewest);
    }

    [Fact]
    public void A_floor_that_grows_under_a_resting_box_lifts_it()
    {
        using var host = new HeadlessHost();
        var floor = PhysicsScene.StaticBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var box = PhysicsScene.DynamicBox("Piece", new Vector3(0f, 0.5f, 0f), Vector3.One);
        host.StepPhysics(25);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);

        // Twice as thick about its centre: its top rises from 0 to 0.5.
        for (var step = 1; step <= 10; step++)
        {
            floor.Transform.LocalScale = new Vector3(1f, 1f + (step / 10f), 1f);
            host.StepPhysics(1);
        }

        host.StepPhysics(25);
        Assert.Equal(1f, box.Transform.Position.Y, 0.05f);
    }
}
