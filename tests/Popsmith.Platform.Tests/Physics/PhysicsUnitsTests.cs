/*
 * Checks that the ratio of scene units to metres changes only the physics world's inner scale and
 * never what a scene reads back. Drop plays one fixed scene at a chosen scale and returns its
 * poses divided back to metres, so two runs can be compared step by step. The other tests set the
 * ratio directly and check speeds, ray hits and bounds against hand-worked numbers, including a
 * change of ratio with bodies already present and rays cast between steps.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using PhysicsApi = Popsmith.Platform.Physics.Physics;

namespace Popsmith.Platform.Tests.Physics;

/// <summary>
/// A scene built in decimetres runs its physics world in metres: the same drop, built ten times larger with
/// ten times the gravity, must play out ten times larger, and everything read back (poses, speeds, ray hits,
/// bounds) comes in the scene's own units.
/// </summary>
public sealed class PhysicsUnitsTests
{
    private static readonly Vector3 MetreGravity = new(0f, -9.81f, 0f);

    /// <summary>A box pushed sideways drops onto a floor and tumbles on a ramp; the poses of every step.</summary>
    private static List<(Vector3 Position, Quaternion Rotation, Vector3 Velocity, bool Asleep)> Drop(float scale, float sceneUnitsPerMetre)
    {
        // Each run has its own host, disposed on return, so the metre run and the scaled run share
        // no bodies or settings.
        using var host = new HeadlessHost();
        var world = host.Engine.GetSystem<PhysicsWorld>();
        world.SetUnits(sceneUnitsPerMetre, "Test");
        // Every length, speed and acceleration is multiplied by the scale, while times, angles and
        // mass stay as they are. At scale 10 gravity becomes -98.1 and the 2 unit drop height
        // becomes 20, so the fall takes the same number of steps.
        world.Gravity = MetreGravity * scale;
        // Only the first value grows with the scene; the other two are the same at every scale.
        // Left unscaled, it would be ten times stricter in a scene ten times larger, and the two
        // runs could fall asleep at different steps.
        world.Sleep = new BodySleep(0.5f * scale, 1f, 0.5f);
        PhysicsScene.StaticBox("Floor", new Vector3(0f, -0.5f, 0f) * scale, new Vector3(20f, 1f, 20f) * scale);
        var ramp = PhysicsScene.StaticBox("Ramp", new Vector3(1f, 0.2f, 0f) * scale, new Vector3(1f, 0.2f, 1f) * scale);
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var box = PhysicsScene.DynamicBox("Piece", new Vector3(0f, 2f, 0f) * scale, new Vector3(0.3f) * scale);
        box.Velocity = new Vector3(1.2f, 0f, 0.1f) * scale;

        var poses = new List<(Vector3, Quaternion, Vector3, bool)>();
        // 150 steps of 0.02 s make 3 s, which has to be long enough for the box to come to rest,
        // as the caller asserts.
        for (var step = 0; step < 150; step++)
        {
            host.StepPhysics(1);
            // Position and velocity are divided by the scale to bring them back to metres; a
            // rotation has no length in it and is kept as read.
            poses.Add((box.Transform.Position / scale, box.Transform.Rotation, box.Velocity / scale, box.IsSleeping));
        }

        return poses;
    }

    [Theory]
    [InlineData(10f)] // the game's decimetres
    [InlineData(0.5f)] // a scene in units of two metres
    public void A_scene_built_larger_plays_out_as_the_same_scene_in_metres(float scale)
    {
        var metres = Drop(1f, 1f);
        var scaled = Drop(scale, scale);

        Assert.Contains(metres, pose => pose.Asleep); // the drop comes to rest within the run
        for (var step = 0; step < metres.Count; step++)
        {
            var (position, rotation, velocity, asleep) = scaled[step];
            Assert.True(Vector3.Distance(metres[step].Position, position) < 1e-3f, $"step {step}: {metres[step].Position} in metres, {position} scaled back");
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product of 0.9999 allows about 0.028 radians, or 1.6 degrees, between the two.
            Assert.True(MathF.Abs(Quaternion.Dot(metres[step].Rotation, rotation)) > 0.9999f, $"step {step}: turned apart");
            Assert.True(Vector3.Distance(metres[step].Velocity, velocity) < 1e-2f, $"step {step}: {metres[step].Velocity} against {velocity}");
            // Sleep has no tolerance: both runs must doze off and wake on the very same step.
            Assert.Equal(metres[step].Asleep, asleep);
        }
    }

    [Fact]
    public void Speeds_positions_ray_hits_and_bounds_read_in_scene_units()
    {
        using var host = new HeadlessHost();
        var world = host.Engine.GetSystem<PhysicsWorld>();
        world.SetUnits(10f, "Test");
        // Without gravity the box keeps its 5 units a second along X, so its position after ten
        // steps can be worked out by hand.
        world.Gravity = Vector3.Zero;
        var wall = PhysicsScene.StaticBox("Wall", new Vector3(0f, 0f, 40f), new Vector3(10f, 10f, 2f));
        var box = PhysicsScene.DynamicBox("Piece", Vector3.Zero, new Vector3(2f));
        box.Velocity = new Vector3(5f, 0f, 0f);

        host.StepPhysics(10);

        Assert.Equal(5f, box.Velocity.X, 1e-3f);
        Assert.Equal(1f, box.Transform.Position.X, 1e-3f); // 5 units a second for 0.2 s
        Assert.Equal(box.Transform.Position, box.Position);
        Assert.True(PhysicsApi.Raycast(new Ray(new Vector3(0f, 0f, 10f), Vector3.UnitZ), out var hit));
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.Collider);
        // The wall is centred at z = 40 and 2 deep, so its near face is at 39; from a ray starting
        // at z = 10 that is 29 units. The start also lies beyond the box near the origin, which
        // therefore can't be hit.
        Assert.Equal(29f, hit.Distance, 1e-3f);
        Assert.Equal(39f, hit.Point.Z, 1e-3f);
        var bounds = wall.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(new Vector3(10f, 10f, 2f), bounds.Size);
        Assert.Equal(new Vector3(0f, 0f, 40f), bounds.Center);
    }

    [Fact]
    public void A_change_of_units_carries_bodies_already_in_the_world_over_and_a_bad_one_is_refused_by_field()
    {
        using var host = new HeadlessHost();
        var world = host.Engine.GetSystem<PhysicsWorld>();
        world.Gravity = Vector3.Zero;
        var wall = PhysicsScene.StaticBox("Wall", new Vector3(0f, 0f, 40f), new Vector3(10f, 10f, 2f));
        var box = PhysicsScene.DynamicBox("Piece", new Vector3(3f, 0f, 0f), new Vector3(2f));
        box.Velocity = new Vector3(5f, 0f, 0f);
        // One step at the starting units moves the box from x = 3 to about 3.1, so the change of
        // units below meets a body that is already in motion.
        host.StepPhysics(1);
        var position = box.Transform.Position;

        world.SetUnits(10f, "Game");
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            // Zero is refused: the ratio of 10 set just before stays in force, and a warning names
            // the caller's label and the field.
            world.SetUnits(0f, "Game");
        }
        finally
        {
            // The sink is removed even if the call throws, so it doesn't go on collecting entries
            // from later tests.
            Log.RemoveSink(sink);
        }

        Assert.Equal(10f, world.Units.SceneUnitsPerMetre);
        Assert.Contains(sink.Entries, entry => entry.Level == LogLevel.Warning && entry.Message.StartsWith("Game: PhysicsSettings._sceneUnitsPerMetre", StringComparison.Ordinal));
        Assert.Equal(5f, box.Velocity.X, 1e-3f);
        host.StepPhysics(1);
        // One more step at 5 units a second adds 5 x 0.02 = 0.1 units, which shows that the speed
        // was carried over in scene units and not multiplied or divided by ten.
        Assert.Equal(position.X + 0.1f, box.Transform.Position.X, 1e-3f);
        Assert.Equal(new Vector3(10f, 10f, 2f), wall.GetComponent<BoxCollider>()!.Bounds.Size);
    }

    [Fact]
    public void Rays_between_steps_see_a_body_code_teleported_and_skip_an_object_marked_for_destruction()
    {
        using var host = new HeadlessHost();
        var world = host.Engine.GetSystem<PhysicsWorld>();
        world.SetUnits(10f, "Test");
        world.Gravity = Vector3.Zero;
        var near = PhysicsScene.DynamicBox("Near", new Vector3(0f, 0f, 10f), new Vector3(2f));
        var far = PhysicsScene.StaticBox("Far", new Vector3(0f, 0f, 30f), new Vector3(2f));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        host.StepPhysics(1);
        Assert.True(PhysicsApi.Raycast(ray, out var first));
        Assert.Equal("Near", first.Collider.GameObject.Name);

        // No step runs between this move and the ray, so the query itself has to take up the new
        // pose: the near face is now at 20 - 1 = 19.
        near.Transform.Position = new Vector3(0f, 0f, 20f);
        Assert.True(PhysicsApi.Raycast(ray, out var moved));
        Assert.Equal(19f, moved.Distance, 1e-3f);

        // The object is only marked here and no step follows, yet the ray must already pass it and
        // reach the box behind.
        EngineObject.Destroy(near.GameObject);
        Assert.True(PhysicsApi.Raycast(ray, out var afterDestroy));
        Assert.Same(far.GetComponent<BoxCollider>(), afterDestroy.Collider);
    }
}
