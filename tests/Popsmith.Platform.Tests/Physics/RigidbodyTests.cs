/*
 * Checks how a rigid body answers gravity, forces, layers, sleep and direct writes to its
 * transform, by running the world and reading back positions and velocities. A test makes its
 * HeadlessHost first, builds bodies through PhysicsScene, changes them, then advances the world
 * with StepPhysics. A step lasts 0.02 s, so a step count converts to seconds and the limits in the
 * checks follow from free fall or plain distance.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void A_free_body_falls_under_the_default_gravity()
    {
        using var host = new HeadlessHost();
        var body = PhysicsScene.DynamicBox("Piece", new Vector3(0f, 10f, 0f), new Vector3(0.2f));

        host.StepPhysics(50);

        Assert.Equal(new Vector3(0f, -9.81f, 0f), Popsmith.Platform.Physics.Physics.Gravity);
        Assert.Equal(-9.81f, body.Velocity.Y, 0.25f);
        Assert.True(body.Transform.Position.Y < 10f - 4f);
    }

    /// <summary>
    /// Half a second of free fall covers about 1.2 units, well past the 4.9 mark, while a body that
    /// must stay is held to 1e-5.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    public void Only_a_dynamic_body_with_gravity_falls(bool kinematic, bool gravity, bool falls)
    {
        using var host = new HeadlessHost();
        var body = PhysicsScene.DynamicBox("Piece", new Vector3(0f, 5f, 0f), new Vector3(0.2f));
        body.IsKinematic = kinematic;
        body.UseGravity = gravity;

        host.StepPhysics(25);

        Assert.Equal(falls, body.Transform.Position.Y < 4.9f);
        if (!falls)
        {
            Assert.Equal(5f, body.Transform.Position.Y, 1e-5f);
        }
    }

    [Fact]
    public void A_jump_switches_off_kinematic_and_gravity_then_the_body_falls_from_where_the_tween_left_it_at_rest()
    {
        using var host = new HeadlessHost();
        var body = PhysicsScene.DynamicBox("Cup", new Vector3(0f, 1f, 0f), new Vector3(0.2f));
        // Gives the body a downward speed first, so the zero velocity checked later proves the
        // kinematic stretch cleared it.
        host.StepPhysics(5);

        body.IsKinematic = true;
        body.UseGravity = false;
        for (var i = 1; i <= 20; i++)
        {
            body.Transform.Position = new Vector3(i * 0.1f, 3f, 0f);
            host.StepPhysics(1);
            Assert.Equal(body.Transform.Position.X, body.Position.X, 1e-4f);
        }

        body.IsKinematic = false;
        body.UseGravity = true;
        // The moves amount to 5 units a second sideways; kept as velocity, they would carry x
        // about 1 unit past 2 in the ten steps below.
        Assert.Equal(Vector3.Zero, body.Velocity);
        host.StepPhysics(10);

        Assert.Equal(2f, body.Transform.Position.X, 1e-3f);
        Assert.True(body.Transform.Position.Y < 2.9f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_body()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var pusher = PhysicsScene.DynamicBox("Pusher", new Vector3(-1f, 0.5f, 0f), Vector3.One);
        pusher.IsKinematic = true;
        var crate = PhysicsScene.DynamicBox("Crate", new Vector3(0.6f, 0.25f, 0f), new Vector3(0.5f));
        host.StepPhysics(20);

        for (var i = 0; i < 50; i++)
        {
            pusher.Transform.Position += new Vector3(0.03f, 0f, 0f);
            host.StepPhysics(1);
        }

        // The pusher travels 50 * 0.03 = 1.5 units, so its front face stops at 1.0. The crate's
        // half width is 0.25, which puts its centre near 1.25 or beyond; the limit of 1.2 allows
        // for slight overlap.
        Assert.Equal(0.5f, pusher.Transform.Position.X, 1e-4f);
        Assert.True(crate.Transform.Position.X > 0.5f + 0.7f, $"crate at {crate.Transform.Position}");
    }

    /// <summary>
    /// Impulse divides by mass (4 / 0.5 = 8), Force divides by mass and multiplies by the step (4 /
    /// 2 * 0.02 = 0.04), Acceleration uses the step alone (4 * 0.02 = 0.08), and VelocityChange
    /// takes the 4 as it is.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 2f)]
    [InlineData(ForceMode.Impulse, 0.5f, 8f)]
    [InlineData(ForceMode.Acceleration, 2f, 0.08f)]
    [InlineData(ForceMode.Acceleration, 0.5f, 0.08f)]
    [InlineData(ForceMode.Force, 2f, 0.04f)]
    [InlineData(ForceMode.VelocityChange, 2f, 4f)]
    public void A_force_of_four_changes_the_velocity_by_its_mode(ForceMode mode, float mass, float expectedSpeed)
    {
        using var host = new HeadlessHost();
        var body = PhysicsScene.DynamicBox("Piece", Vector3.Zero, new Vector3(0.2f), mass);
        body.UseGravity = false;
        host.StepPhysics(1);

        body.AddForce(new Vector3(4f, 0f, 0f), mode);
        // Read before the next step, so AddForce has to change the velocity at once rather than
        // leave it for the step.
        Assert.Equal(expectedSpeed, body.Velocity.X, 1e-5f);

        host.StepPhysics(1);
        Assert.Equal(expectedSpeed * PhysicsScene.Step, body.Transform.Position.X, 1e-5f);
    }

    [Fact]
    public void A_body_thrown_in_the_frame_it_is_made_keeps_the_throw()
    {
        using var host = new HeadlessHost();
        var body = PhysicsScene.DynamicBox("Piece", Vector3.Zero, new Vector3(0.2f), mass: 2f);
        body.UseGravity = false;

        // No step has run yet, so both pushes must survive the body's first one. They add up: 6 /
        // 2 = 3 along z from the impulse, plus 1 along x whatever the mass.
        body.AddForce(new Vector3(0f, 0f, 6f), ForceMode.Impulse);
        body.AddForce(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        host.StepPhysics(1);

        Assert.Equal(new Vector3(1f, 0f, 3f), body.Velocity);
        Assert.Equal(3f * PhysicsScene.Step, body.Transform.Position.Z, 1e-5f);
    }

    /// <summary>
    /// The first row is the control, where the floor holds the piece. With the pair ignored, 1.2 s
    /// of free fall takes it about 7 units down, far below -1.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_body_falls_through_a_floor_on_a_layer_the_matrix_keeps_apart(bool ignored, bool fallsThrough)
    {
        using var host = new HeadlessHost();
        Popsmith.Platform.Physics.Physics.IgnoreLayerCollision(3, 9, ignored);
        PhysicsScene.Floor().Layer = 3;
        var body = PhysicsScene.DynamicBox("Piece", new Vector3(0f, 0.5f, 0f), new Vector3(0.2f));
        body.GameObject.Layer = 9;

        host.StepPhysics(60);

        Assert.Equal(fallsThrough, body.Transform.Position.Y < -1f);
    }

    /// <summary>
    /// A piece lifted out of a pile on a layer that touches nothing must not drag its old contacts along: the
    /// pieces around it stay where they lay (the one it held up drops into the gap, straight down), whether
    /// the pile slept or not.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_moved_to_a_layer_that_touches_nothing_leaves_its_old_neighbours_at_rest(bool asleep)
    {
        using var host = new HeadlessHost();
        var world = Engine.Current.GetSystem<PhysicsWorld>();
        world.Sleep = asleep ? new BodySleep(5f, 1f, 0.5f) : new BodySleep(0f, 0f, 1000f);
        for (var layer = 0; layer < Layers.Count; layer++)
        {
            Popsmith.Platform.Physics.Physics.IgnoreLayerCollision(12, layer);
        }

        PhysicsScene.Floor();
        var pile = new List<Rigidbody>();
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                pile.Add(PhysicsScene.DynamicBox($"Piece{row}{column}", new Vector3((column - 1) * 0.62f, 0.1f + (row * 0.21f), 0f), new Vector3(0.6f, 0.2f, 0.6f)));
            }
        }

        host.StepPhysics(100);
        // Pieces were added row by row, so index 4 is row 1, column 1: the middle one. Taking it
        // out before the positions are recorded keeps rest and pile matched by index.
        var lifted = pile[4];
        pile.RemoveAt(4);
        var rest = pile.Select(p => p.Transform.Position).ToArray();

        lifted.GameObject.Layer = 12;
        lifted.IsKinematic = true;
        lifted.UseGravity = false;
        var start = lifted.Transform.Position;
        for (var step = 1; step <= 25; step++)
        {
            // Up and away toward the viewer, as a hop out of a cup starts.
            lifted.Transform.Position = start + new Vector3(0f, step * 0.12f, step * 0.3f);
            host.StepPhysics(1);
        }

        host.StepPhysics(5);
        // Height is left out because the piece above the gap is expected to drop. The largest
        // shift decides, so one dragged neighbour is enough to fail.
        var sideways = pile.Select((p, i) => Vector2.Distance(new(rest[i].X, rest[i].Z), new(p.Transform.Position.X, p.Transform.Position.Z))).Max();
        Assert.True(sideways < 0.05f, $"a neighbour was pushed {sideways} units sideways");
    }

    /// <summary>
    /// At 40 units a second the sphere moves 0.8 a step, to z 0.8, 1.6 and 2.4. The wall fills 1.94
    /// to 2.06 and the radius is 0.15, so it touches the wall at none of these places; the hit can
    /// be found only along the path between them.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_fast_small_body_passes_a_thin_wall_unless_it_collides_continuously(bool continuous, bool passes)
    {
        using var host = new HeadlessHost();
        PhysicsScene.StaticBox("Wall", new Vector3(0f, 0f, 2f), new Vector3(2f, 2f, 0.12f));
        var piece = new GameObject("Piece");
        piece.AddComponent<SphereCollider>().Radius = 0.15f;
        var body = piece.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.ContinuousCollision = continuous;
        body.Velocity = new Vector3(0f, 0f, 40f);

        host.StepPhysics(10);

        Assert.Equal(passes, piece.Transform.Position.Z > 2f);
    }

    [Fact]
    public void Moving_the_transform_of_a_dynamic_body_moves_the_body()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var body = PhysicsScene.DynamicBox("Piece", new Vector3(0f, 0.1f, 0f), new Vector3(0.2f));
        host.StepPhysics(100);
        Assert.True(body.IsSleeping);

        body.Transform.Position = new Vector3(3f, 2f, 0f);
        host.StepPhysics(1);

        Assert.Equal(3f, body.Position.X, 1e-4f);
        // One step of gravity from rest lowers the body by about 0.004, so a height just under 2
        // shows it was simulated from its new place.
        Assert.True(body.Position.Y is < 2f and > 1.9f);
        Assert.False(body.IsSleeping);
    }

    [Fact]
    public void A_deactivated_body_is_out_of_the_world_and_comes_back_at_its_transform()
    {
        using var host = new HeadlessHost();
        var body = PhysicsScene.DynamicBox("Piece", new Vector3(0f, 5f, 0f), new Vector3(0.2f));
        host.StepPhysics(10);
        var heightWhenDeactivated = body.Transform.Position.Y;

        body.GameObject.SetActive(false);
        host.StepPhysics(10);
        Assert.Equal(heightWhenDeactivated, body.Transform.Position.Y);
        Assert.False(Popsmith.Platform.Physics.Physics.Raycast(new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY), out _));

        body.Transform.Position = new Vector3(1f, 5f, 0f);
        body.GameObject.SetActive(true);
        // The body was falling when it was switched off, yet comes back at rest. The ray below
        // must hit it before a step has run, so activation itself has to put it back at the new
        // transform.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.True(Popsmith.Platform.Physics.Physics.Raycast(new Ray(new Vector3(1f, 10f, 0f), -Vector3.UnitY), out var hit));
        Assert.Same(body, hit.Rigidbody);
        host.StepPhysics(3);
        Assert.True(body.Transform.Position.Y < 5f);
    }

    [Fact]
    public void A_sleeping_body_wakes_when_pushed()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var body = PhysicsScene.DynamicBox("Piece", new Vector3(0f, 0.1f, 0f), new Vector3(0.2f));
        host.StepPhysics(5);
        body.Sleep();
        host.StepPhysics(2);
        Assert.True(body.IsSleeping);

        // Five units a second for one step is 0.1, less about 0.004 for gravity, so the body rises
        // from 0.1 to nearly 0.2 and clears the 0.15 limit.
        body.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        host.StepPhysics(1);

        Assert.False(body.IsSleeping);
        Assert.True(body.Transform.Position.Y > 0.15f);
    }
}
