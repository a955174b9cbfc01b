/*
 * Follows the identity of a physics body through switching off, switching on and destroying, by
 * three signs: the reference in Rigidbody.Body or Collider.Host, the number of bodies in the
 * Jitter world, and where boxes come to rest. Each test builds its own HeadlessHost and steps it
 * after a change, before checking what the world made of it. Resting heights follow from the
 * sizes: a 0.2 box on a surface at height h has its centre at h + 0.1, and the floor's top is at
 * 0.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Physics;

/// <summary>
/// A body or static collider switched off (its object, or a parent such as a colour box, deactivated) keeps
/// its physics body for when it comes back; destroyed, the body leaves the world for good. Metre-scale world.
/// </summary>
public sealed class KeptBodyTests
{
    [Theory]
    [InlineData(false)] // the body's own object switched off
    [InlineData(true)] // its parent switched off, as a colour box hides its pieces
    public void A_body_switched_off_and_on_is_the_same_body_and_still_lands_and_sleeps(bool viaParent)
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var box = new GameObject("Box");
        var piece = PhysicsScene.DynamicBox("Piece", new Vector3(0f, 2f, 0f), new Vector3(0.2f));
        piece.Transform.SetParent(box.Transform);
        host.StepPhysics(1);
        // Held here for the comparison at the end, because Body reads null while the piece is off.
        var body = piece.Body;
        Assert.NotNull(body);

        var switched = viaParent ? box : piece.GameObject;
        switched.SetActive(false);
        host.StepPhysics(5);
        Assert.Null(piece.Body);
        // Moved while off, so the kept body has to take up the transform's new pose on its return.
        // With its old pose it would land at x 0 and miss the check for 1.
        piece.Transform.Position = new Vector3(1f, 2f, 0f);
        switched.SetActive(true);
        host.StepPhysics(150);

        Assert.Same(body, piece.Body);
        Assert.Equal(1f, piece.Transform.Position.X, 0.01f);
        Assert.Equal(0.1f, piece.Transform.Position.Y, 0.02f);
        Assert.True(piece.IsSleeping);
    }

    [Fact]
    public void A_switched_off_body_touches_nothing_and_wakes_nothing()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var lower = PhysicsScene.DynamicBox("Lower", new Vector3(0f, 0.1f, 0f), new Vector3(0.2f));
        var upper = PhysicsScene.DynamicBox("Upper", new Vector3(0f, 0.3f, 0f), new Vector3(0.2f));
        host.StepPhysics(150);
        Assert.True(upper.IsSleeping);

        // Upper sleeps on Lower with its centre at 0.3. To reach 0.1 it has to wake, so taking
        // Lower out of the world must rouse the body that rested on it.
        lower.GameObject.SetActive(false);
        host.StepPhysics(60);

        // Its support gone, the upper box falls through where the lower one was, onto the floor.
        Assert.Equal(0.1f, upper.Transform.Position.Y, 0.02f);
        Assert.Null(lower.Body);
    }

    [Theory]
    [InlineData(false)] // destroyed while it was in the world
    [InlineData(true)] // destroyed while switched off, its body kept
    public void A_destroyed_body_leaves_the_world(bool switchedOffFirst)
    {
        using var host = new HeadlessHost();
        var world = host.Engine.GetSystem<PhysicsWorld>();
        host.StepPhysics(1);
        // Counted after a step and compared by difference, so bodies the world already holds do
        // not matter.
        var before = world.JitterWorld.RigidBodies.Count;
        var piece = PhysicsScene.DynamicBox("Piece", new Vector3(0f, 2f, 0f), new Vector3(0.2f));
        host.StepPhysics(1);
        Assert.Equal(before + 1, world.JitterWorld.RigidBodies.Count);

        if (switchedOffFirst)
        {
            piece.GameObject.SetActive(false);
            host.StepPhysics(1);
            // Switched off, the body still counts, because it is kept for a return; only the
            // destroy below brings the number down.
            Assert.Equal(before + 1, world.JitterWorld.RigidBodies.Count);
        }

        EngineObject.Destroy(piece.GameObject);
        host.StepPhysics(2);

        Assert.Equal(before, world.JitterWorld.RigidBodies.Count);
    }

    [Fact]
    public void A_static_collider_switched_off_lets_bodies_through_and_switched_on_holds_them_again_on_the_same_body()
    {
        using var host = new HeadlessHost();
        var floor = PhysicsScene.Floor();
        var shelf = PhysicsScene.StaticBox("Shelf", new Vector3(0f, 1f, 0f), new Vector3(2f, 0.2f, 2f));
        var collider = shelf.GetComponent<BoxCollider>()!;
        host.StepPhysics(1);
        var hostBody = collider.Host;

        shelf.SetActive(false);
        var first = PhysicsScene.DynamicBox("First", new Vector3(0f, 1.5f, 0f), new Vector3(0.2f));
        host.StepPhysics(100);
        Assert.Equal(0.1f, first.Transform.Position.Y, 0.02f);

        shelf.SetActive(true);
        // The shelf's top is at 1.1, so this box must stop at 1.2. The first box lies on the floor
        // with its top at 0.2, clear of the shelf's underside at 0.9.
        var second = PhysicsScene.DynamicBox("Second", new Vector3(0.5f, 1.5f, 0f), new Vector3(0.2f));
        host.StepPhysics(100);

        Assert.Same(hostBody, collider.Host);
        Assert.Equal(1.2f, second.Transform.Position.Y, 0.02f);
        Assert.NotNull(floor);
    }

    [Fact]
    public void A_destroyed_static_collider_hands_its_body_to_the_next_one_which_holds_bodies_as_a_new_one_would()
    {
        using var host = new HeadlessHost();
        var world = host.Engine.GetSystem<PhysicsWorld>();
        var oldShelf = PhysicsScene.StaticBox("OldShelf", new Vector3(0f, 1f, 0f), new Vector3(2f, 0.2f, 2f));
        host.StepPhysics(1);
        var oldHost = oldShelf.GetComponent<BoxCollider>()!.Host;
        // Taken with the old shelf still in the world, so the two extra bodies expected below are
        // the two boxes alone: the new shelf adds none, as it takes over the old one's body.
        var bodies = world.JitterWorld.RigidBodies.Count;

        EngineObject.Destroy(oldShelf);
        host.StepPhysics(1);
        var newShelf = PhysicsScene.StaticBox("NewShelf", new Vector3(3f, 0.5f, 0f), new Vector3(2f, 0.2f, 2f)).GetComponent<BoxCollider>()!;
        var piece = PhysicsScene.DynamicBox("Piece", new Vector3(3f, 1.5f, 0f), new Vector3(0.2f));
        // This scene has no floor, so the box falls past 0 unless the reused body still holds
        // something up at its old place.
        var other = PhysicsScene.DynamicBox("Other", new Vector3(0f, 1.5f, 0f), new Vector3(0.2f));
        host.StepPhysics(100);

        Assert.Same(oldHost, newShelf.Host);
        Assert.Equal(bodies + 2, world.JitterWorld.RigidBodies.Count);
        Assert.Equal(0.7f, piece.Transform.Position.Y, 0.02f);
        Assert.True(other.Transform.Position.Y < 0f, "nothing is left where the old shelf stood");
        Assert.True(Platform.Physics.Physics.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out var hit) && hit.Collider == piece.GetComponent<BoxCollider>());
    }

    [Fact]
    public void Switching_a_box_of_pieces_off_and_on_again_makes_no_garbage_once_warm()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var box = new GameObject("Box");
        var pieces = new List<Rigidbody>();
        for (var i = 0; i < 24; i++)
        {
            var piece = PhysicsScene.DynamicBox($"Piece{i}", new Vector3((i % 6) * 0.3f, 0.2f + (i / 6 * 0.3f), 0f), new Vector3(0.2f));
            piece.Transform.SetParent(box.Transform);
            pieces.Add(piece);
        }

        host.StepPhysics(60);
        var fewest = long.MaxValue;
        for (var round = 0; round < 8; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            box.SetActive(false);
            host.StepPhysics(2);
            box.SetActive(true);
            host.StepPhysics(30);
            // The fewest of eight rounds lets early ones warm up and ignores a stray allocation.
            // The limit of 256 B is under 11 B a piece, too little for even one new object each.
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // New bodies and shapes were well over 1 KB a piece, and more as their contact sets grew again; what is
        // left now and then is the physics engine's own, as the woken pieces touch again.
        Assert.True(fewest <= 256, $"{fewest} B for switching 24 pieces off and on");
        // Without this, a round could look cheap just because the pieces never came back.
        Assert.All(pieces, piece => Assert.NotNull(piece.Body));
    }
}
