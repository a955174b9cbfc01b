/*
 * Checks how a Rigidbody and the colliders under it act as one compound, and what stays when the
 * body component is taken away. Each test builds a small scene in its own HeadlessHost, steps it,
 * then reads the result through transforms, raycasts and a TriggerLog. Neither scene has a floor,
 * so a dynamic body just keeps falling.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using PhysicsApi = Popsmith.Platform.Physics.Physics;

namespace Popsmith.Platform.Tests.Physics;

public sealed class CompoundBodyTests
{
    [Fact]
    public void A_collider_on_a_child_moves_with_the_parent_body_and_its_triggers_reach_the_body_object_too()
    {
        using var host = new HeadlessHost();
        var cup = PhysicsScene.DynamicBox("Cup", new Vector3(0f, 5f, 0f), new Vector3(0.2f));
        var cupLog = cup.GameObject.AddComponent<TriggerLog>();
        var handle = new GameObject("Handle");
        handle.Transform.SetParent(cup.Transform, false);
        handle.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var handleBox = handle.AddComponent<BoxCollider>();
        handleBox.Size = new Vector3(0.2f);
        // Only the handle can meet this volume, which spans x 0.75 to 1.25 while the cup reaches
        // 0.1 either side of x 0. An enter in the cup's log therefore came from its child's
        // collider.
        PhysicsScene.StaticBox("Volume", new Vector3(1f, 2f, 0f), new Vector3(0.5f), trigger: true);

        Assert.Same(cup, handleBox.AttachedRigidbody);
        host.StepPhysics(60);

        Assert.Equal(1f, handle.Transform.Position.X - cup.Transform.Position.X, 1e-4f);
        // The handle has dropped below the volume by now, so triggers are left out or the ray
        // would meet the volume first.
        Assert.True(PhysicsApi.Raycast(new Ray(new Vector3(1f, 20f, 0f), -Vector3.UnitY), out var hit, layerMask: PhysicsApi.AllLayers, hitTriggers: false));
        Assert.Same(handleBox, hit.Collider);
        Assert.Same(cup.Transform, hit.Transform);
        Assert.Equal(1, cupLog.CountOf("enter"));
        Assert.Equal("Volume", cupLog.Entries[0].Other);
        Assert.Equal(1, cupLog.CountOf("exit"));
    }

    [Fact]
    public void Removing_the_rigid_body_leaves_its_collider_behind_as_a_static_one()
    {
        using var host = new HeadlessHost();
        var piece = PhysicsScene.DynamicBox("Piece", new Vector3(0f, 5f, 0f), new Vector3(0.2f));
        var box = piece.GetComponent<BoxCollider>()!;
        host.StepPhysics(10);
        var height = piece.Transform.Position.Y;

        EngineObject.Destroy(piece);
        host.StepPhysics(10);

        Assert.Null(box.AttachedRigidbody);
        Assert.Equal(height, piece.Transform.Position.Y);
        Assert.True(PhysicsApi.Raycast(new Ray(new Vector3(0f, 20f, 0f), -Vector3.UnitY), out var hit));
        Assert.Same(box, hit.Collider);
        // The ray meets the top face, half of the 0.2 size above the centre.
        Assert.Equal(20f - height - 0.1f, hit.Distance, 1e-3f);
    }
}
