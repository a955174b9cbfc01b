/*
 * Drives boxes through a headless physics world and checks when they fall asleep under a given
 * BodySleep, which holds a speed, an angular speed and a time. Each simulation test makes its own
 * host, sets gravity on that host's PhysicsWorld and then steps it by hand. The last test needs no
 * world: it checks how BodySleep.Checked replaces bad values.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Services;

namespace Popsmith.Platform.Tests.Physics;

/// <summary>
/// When a body counts as settled, in a world ten times metre scale (the game's): a box sliding to a stop on
/// the floor, and one falling from rest, which must not stop in the air.
/// </summary>
public sealed class BodySleepTests
{
    private static readonly Vector3 DecimetreGravity = new(0f, -49.05f, 0f);
    /// <summary>
    /// A body must stay under 5 units a second and 1 in angular speed for 0.5 s before it sleeps.
    /// </summary>
    private static readonly BodySleep Decimetres = new(5f, 1f, 0.5f);

    [Theory]
    [InlineData(false, 45, false)] // the engine's metre-scale settings: still awake 0.9 s after the push
    [InlineData(true, 45, true)] // settings in the scene's units: settled and asleep by then
    [InlineData(false, 120, true)] // either way it sleeps in the end
    public void A_box_slid_to_a_stop_sleeps_within_its_time_only_with_speeds_in_the_scenes_units(bool sceneUnits, int steps, bool asleep)
    {
        using var host = new HeadlessHost();
        var world = host.Engine.GetSystem<PhysicsWorld>();
        world.Gravity = DecimetreGravity;
        if (sceneUnits)
        {
            world.Sleep = Decimetres;
        }

        PhysicsScene.StaticBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        var box = PhysicsScene.DynamicBox("Piece", new Vector3(0f, 1.5f, 0f), new Vector3(3f));
        // The box already rests on the floor, its centre half its 3-unit height up, and starts
        // above the sleep speed of 5, so friction has to slow it before the sleep time can begin.
        box.Velocity = new Vector3(6f, 0f, 0f);

        host.StepPhysics(steps);

        Assert.Equal(asleep, box.IsSleeping);
    }

    /// <summary>
    /// At 49.05 units/s² the body passes 5 units a second after about 0.1 s, well inside the 0.5 s
    /// sleep time. A higher sleep speed or weaker gravity could let it fall asleep in mid-air.
    /// </summary>
    [Fact]
    public void A_body_falling_from_rest_passes_the_sleep_speed_before_the_sleep_time_and_never_stops_in_the_air()
    {
        using var host = new HeadlessHost();
        var world = host.Engine.GetSystem<PhysicsWorld>();
        world.Gravity = DecimetreGravity;
        world.Sleep = Decimetres;
        var piece = PhysicsScene.DynamicBox("Piece", new Vector3(0f, 50f, 0f), new Vector3(3f));

        for (var step = 0; step < 60; step++)
        {
            host.StepPhysics(1);
            Assert.False(piece.IsSleeping, $"asleep at step {step}, {piece.Transform.Position.Y} units up");
        }

        // Sixty steps of 0.02 s are 1.2 s, a free fall of about 35 units, so a drop of 20 leaves
        // room for integration error and damping.
        Assert.True(piece.Transform.Position.Y < 50f - 20f);
    }

    [Fact]
    public void A_new_setting_reaches_bodies_already_in_the_world()
    {
        using var host = new HeadlessHost();
        var world = host.Engine.GetSystem<PhysicsWorld>();
        world.Gravity = DecimetreGravity;
        PhysicsScene.StaticBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        var box = PhysicsScene.DynamicBox("Piece", new Vector3(0f, 1.5f, 0f), new Vector3(3f));
        box.Velocity = new Vector3(6f, 0f, 0f);
        // These steps run the box under the old settings first, so the change below has to reach a
        // body that is already being simulated.
        host.StepPhysics(2);

        world.Sleep = Decimetres;
        host.StepPhysics(100);

        Assert.True(box.IsSleeping);
    }

    /// <summary>
    /// Negative, NaN and infinite values are each rejected, one field per row.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0.5f, "_sleepSpeed")]
    [InlineData(5f, float.NaN, 0.5f, "_sleepAngularSpeed")]
    [InlineData(5f, 1f, float.PositiveInfinity, "_sleepTime")]
    public void A_bad_sleep_value_falls_back_to_the_default_and_is_logged_by_field(float speed, float angular, float seconds, string field)
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        BodySleep sleep;
        try
        {
            sleep = BodySleep.Checked(new BodySleep(speed, angular, seconds), "Game");
        }
        finally
        {
            // Log is shared by the whole process, so the sink must come off even when Checked
            // throws, or it would go on collecting other tests' entries.
            Log.RemoveSink(sink);
        }

        // Only the named field takes its default; the two good values must survive unchanged.
        var expected = new BodySleep(
            field == "_sleepSpeed" ? BodySleep.Default.Speed : speed,
            field == "_sleepAngularSpeed" ? BodySleep.Default.AngularSpeed : angular,
            field == "_sleepTime" ? BodySleep.Default.Seconds : seconds);
        Assert.Equal(expected, sleep);
        Assert.Contains(sink.Entries, entry => entry.Level == LogLevel.Warning && entry.Message.StartsWith("Game: PhysicsSettings." + field, StringComparison.Ordinal));
    }
}
