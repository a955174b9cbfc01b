using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Physics;

/// <summary>
/// A pair that lies still in a trigger keeps its answer from step to step; these make sure that answer is
/// worked out again whenever anything it rests on changes. The piece sits in the corner of a round trigger's
/// bounding box, so the box test alone never settles whether they touch: only the exact shape test does.
/// </summary>
public sealed class TriggerPairAtRestTests
{
    private static readonly Vector3 Inside = new(0.6f, 0.6f, 0f);
    private static readonly Vector3 OutsideButInItsBox = new(0.85f, 0.85f, 0f);

    public static TheoryData<string> Changes => ["move the piece", "move the trigger", "shrink the trigger"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_still_pair_exits_on_the_step_after_a_change_that_parts_it_and_enters_again_when_undone(string change)
    {
        using var host = new HeadlessHost();
        var volume = new GameObject("Volume");
        var sphere = volume.AddComponent<SphereCollider>();
        sphere.Radius = 1f;
        sphere.IsTrigger = true;
        var log = volume.AddComponent<TriggerLog>();
        var piece = PhysicsScene.DynamicBox("Piece", Inside, new Vector3(0.2f));
        piece.UseGravity = false;

        host.StepPhysics(80);
        Assert.True(piece.IsSleeping);
        Assert.Equal(1, log.CountOf("enter"));
        Assert.Equal(0, log.CountOf("exit"));

        Apply(change, piece, volume, sphere, part: true);
        var parted = Steps(host) + 1;
        host.StepPhysics(3);
        Assert.Equal([parted], log.StepsOf("exit"));

        Apply(change, piece, volume, sphere, part: false);
        var together = Steps(host) + 1;
        host.StepPhysics(3);
        Assert.Equal([1, together], log.StepsOf("enter"));
        Assert.Equal([parted], log.StepsOf("exit"));
    }

    private static int Steps(HeadlessHost host) => host.Engine.GetSystem<PhysicsWorld>().StepCount;

    private static void Apply(string change, Rigidbody piece, GameObject volume, SphereCollider sphere, bool part)
    {
        switch (change)
        {
            case "move the piece":
                piece.Transform.Position = part ? OutsideButInItsBox : Inside;
                break;
            case "move the trigger":
                volume.Transform.Position = part ? Inside - OutsideButInItsBox : Vector3.Zero;
                break;
            default:
                sphere.Radius = part ? 0.6f : 1f;
                break;
        }
    }
}
