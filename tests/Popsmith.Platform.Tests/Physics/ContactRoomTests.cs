using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Physics;

/// <summary>
/// New bodies come with room in the physics engine's sets of what touches them, so a pile forming (pieces
/// meeting the floor and each other for the first time) allocates nothing in its frames once the world has
/// seen as many contacts before. Metre-scale world.
/// </summary>
public sealed class ContactRoomTests
{
    private static List<Rigidbody> Drop(int count, float height)
    {
        var pieces = new List<Rigidbody>();
        for (var i = 0; i < count; i++)
        {
            var place = new Vector3(((i % 4) - 1.5f) * 0.15f, height + (i / 4 * 0.25f), ((i / 4 % 2) - 0.5f) * 0.1f);
            pieces.Add(PhysicsScene.DynamicBox($"Piece {i}", place, new Vector3(0.2f)));
        }

        return pieces;
    }

    [Theory]
    [InlineData(8)]
    [InlineData(24)]
    public void A_pile_of_new_bodies_forms_without_garbage_once_the_world_has_held_as_many_contacts(int count)
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();

        // A first pile fills the engine's own pools of contacts; then piles of new bodies follow it, and the
        // fewest bytes of three such piles is read, so the runtime swapping in optimised code during one of them
        // cannot fail the check while a pile that grows a set still does, every time.
        var pile = Drop(count, 0.5f);
        host.StepPhysics(120);
        var allocated = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            foreach (var piece in pile)
            {
                EngineObject.Destroy(piece.GameObject);
            }

            host.StepPhysics(2);
            pile = Drop(count, 0.5f);
            host.StepPhysics(1);

            var before = GC.GetAllocatedBytesForCurrentThread();
            host.StepPhysics(120);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(allocated == 0, $"{count} new bodies piling up allocated {allocated} B");
    }
}
