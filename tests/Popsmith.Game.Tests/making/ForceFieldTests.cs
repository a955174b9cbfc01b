/*
 * Checks the velocity that BuoyancyFIeld and ForceField give to bodies inside their trigger
 * volumes. Field builds a volume at the origin and Body a small body free of gravity and drag, so
 * a change in velocity comes from the field alone. Each test steps the host by whole physics steps
 * and compares with a value worked out from the formula. Buoyancy depends on how many
 * notifications the field has had before, so the number of bodies and steps is part of each
 * expected value.
 */
using System.Numerics;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Game.Tests.Making;

public sealed class ForceFieldTests : IDisposable
{
    // One frame of this length is exactly one physics step.
    private const float Step = 0.02f;
    private const float G = 9.81f;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds the trigger collider before the field component and returns the field, so a test can go
    /// on to set its values by name. The size is the full edge length: 4 reaches 2 units from the
    /// origin.
    /// </summary>
    private static T Field<T>(Vector3 size)
        where T : Behaviour, new()
    {
        var volume = new GameObject(typeof(T).Name);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return volume.AddComponent<T>();
    }

    /// <summary>A small weightless-falling body: gravity off so only the field changes its velocity.</summary>
    private static Rigidbody Body(string name, Vector3 position, Vector3 velocity = default, float mass = 1f)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.Position = position;
        gameObject.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        var body = gameObject.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Drag = 0f;
        body.UseGravity = false;
        body.Velocity = velocity;
        return body;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.Equal(expected.X, actual.X, tolerance);
        Assert.Equal(expected.Y, actual.Y, tolerance);
        Assert.Equal(expected.Z, actual.Z, tolerance);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 44.26f)]
    [InlineData(5f, 0f, 1f, 0f, 66.82f)]
    [InlineData(0f, 1f, 0f, 0f, 44.26f)]
    public void A_fresh_field_lifts_a_body_entering_it_by_the_grown_gravity_as_an_acceleration(float force, float x, float y, float z, float acceleration)
    {
        // With force 0 the acceleration is e^(1.5 + 0.02/3) x 9.81 = 4.512 x 9.81 = 44.26, and
        // with force 5 it is 4.512 x 14.81 = 66.82. The mass of 7 would show in the result if the
        // field applied a plain force.
        Field<BuoyancyFIeld>(new Vector3(4f)).Set("_buoyancyForce", force).Set("_buoyancyVector", new Vector3(x, y, z));
        var heavy = Body("Heavy", Vector3.Zero, mass: 7f);

        _host.Step(Step);

        // e^(1.5 + step/3) x (force + g): mass plays no part.
        AssertNear(new Vector3(x, y, z) * acceleration * Step, heavy.Velocity);
    }

    [Fact]
    public void The_lift_grows_with_every_notification_and_bodies_inside_share_the_growth()
    {
        Field<BuoyancyFIeld>(new Vector3(4f));
        var first = Body("First", new Vector3(-1f, 0f, 0f));
        var second = Body("Second", new Vector3(1f, 0f, 0f));

        _host.Step(Step);
        var once = MathF.Exp(1.5f + (Step / 3f));
        var twice = MathF.Exp(1.5f + (2f * Step / 3f));
        // Two bodies mean two notifications in one step, each with a larger exponent. Only the sum
        // is compared, so it does not matter which body is notified first.
        Assert.Equal((once + twice) * G * Step, first.Velocity.Y + second.Velocity.Y, 1e-3f);

        _host.Step(Step);
        // The second step adds the third and fourth notifications to the velocity gained in the
        // first.
        var all = once + twice + MathF.Exp(1.5f + (3f * Step / 3f)) + MathF.Exp(1.5f + (4f * Step / 3f));
        Assert.Equal(all * G * Step, first.Velocity.Y + second.Velocity.Y, 1e-3f);
    }

    [Fact]
    public void A_leaving_body_keeps_a_third_of_its_velocity_and_the_next_body_starts_from_a_low_growth()
    {
        Field<BuoyancyFIeld>(new Vector3(4f));
        var leaving = Body("Leaving", Vector3.Zero, new Vector3(1.5f, 0f, -3f));
        _host.StepFrames(3, Step);
        var inside = leaving.Velocity;

        // Height 50 is far outside the volume, whose top is at 2, so this step makes the body
        // leave.
        leaving.MovePosition(new Vector3(0f, 50f, 0f));
        _host.Step(Step);
        AssertNear(inside / 3f, leaving.Velocity);

        var next = Body("Next", Vector3.Zero);
        _host.Step(Step);
        // After a body has left, the exponent starts from 0.1 and not 1.5: e^(0.1 + 0.02/3) x 9.81
        // x 0.02 is about 0.218, against about 0.885 in a fresh field.
        Assert.Equal(MathF.Exp(0.1f + (Step / 3f)) * G * Step, next.Velocity.Y, 1e-4f);
    }

    [Theory]
    [InlineData(10f, -0.106f, -0.198f)]
    [InlineData(-10f, 0.106f, 0.198f)]
    public void A_force_field_drops_horizontal_velocity_and_pulls_by_the_distance_to_its_centre(float force, float vx, float vz)
    {
        // A positive force pulls towards the centre: -1.06 x 10 x 0.02 / 2 = -0.106 on X. A
        // negative one pushes outwards by the same amount. The starting 3 and -1 are gone from the
        // result, while the vertical 0.5 stays.
        Field<ForceField>(new Vector3(10f)).Set("_force", force);
        var body = Body("Piece", new Vector3(1f, 0f, 2f), new Vector3(3f, 0.5f, -1f), mass: 2f);

        _host.Step(Step);

        // The step moves the body to (1.06, 0.01, 1.98) first; the pull is distance x force x step / mass.
        AssertNear(new Vector3(vx, 0.5f, vz), body.Velocity);
    }

    [Fact]
    public void A_body_at_the_centre_gets_no_horizontal_push_and_loses_its_horizontal_velocity()
    {
        Field<ForceField>(new Vector3(10f)).Set("_force", 50f);
        // One step carries the body from -0.04 by 2 x 0.02 to x = 0, right at the centre, where
        // the distance and so the pull are zero.
        var body = Body("Piece", new Vector3(-0.04f, 1f, 0f), new Vector3(2f, -0.25f, 0f));

        _host.Step(Step);

        Assert.Equal(0f, body.Transform.Position.X, 1e-4f);
        AssertNear(new Vector3(0f, -0.25f, 0f), body.Velocity, 1e-4f);
    }

    [Fact]
    public void A_bodiless_collider_in_a_moving_field_is_passed_over_without_stopping_the_step()
    {
        var volume = new GameObject("Moving volume");
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f);
        box.IsTrigger = true;
        volume.AddComponent<BuoyancyFIeld>();
        volume.AddComponent<ForceField>().Set("_force", 5f);
        // The kinematic body makes the volume itself the moving side, so it can meet the wall,
        // which has a collider but no Rigidbody to push.
        var carrier = volume.AddComponent<Rigidbody>();
        carrier.IsKinematic = true;
        new GameObject("Wall").AddComponent<BoxCollider>().Size = new Vector3(1f);

        var stepsBefore = Popsmith.Platform.Engine.Current.GetSystem<PhysicsWorld>().StepCount;
        _host.StepFrames(3, Step);

        // The count must rise by one for each of the three frames, which shows the physics kept
        // stepping with the wall inside both fields.
        Assert.Equal(stepsBefore + 3, Popsmith.Platform.Engine.Current.GetSystem<PhysicsWorld>().StepCount);
    }
}
