/*
 * Taps cups placed in front of the level camera and follows their jump to the points of the
 * level's preset. A cup is put on the ray of a screen pixel, one frame is stepped, and a tap on
 * that same pixel then hits it. The tests check the body's flags during the jump, where it lands,
 * and its fall afterwards.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Game.Tests.Making;

public sealed class TapableTests : IDisposable
{
    /// <summary>
    /// A power of two, so the summed frame times are exact and the loop below meets 0.5 s after 32
    /// frames.
    /// </summary>
    private const float Dt = 1f / 64f;

    private readonly HeadlessHost _host = new();
    private readonly LevelRig _rig;

    public TapableTests()
    {
        _rig = new LevelRig(presets: 2, pointsPerPreset: 3);
        // The level asks for set 1, so the cups must go to Points[1] and not to the first preset.
        _rig.Controller.SetUpLevel(LevelRig.Level("a", controllsSet: 1));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A cup 10 m ahead of the level camera, at the given screen pixel's ray.</summary>
    private Rigidbody Cup(string name, float screenX)
    {
        var cup = new GameObject(name);
        var ray = _rig.Camera.ScreenPointToRay(new Vector2(screenX, 480f));
        cup.Transform.Position = ray.Origin + (ray.Direction * 10f);
        cup.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
        var body = cup.AddComponent<Rigidbody>();
        cup.AddComponent<Tapable>();
        return body;
    }

    [Fact]
    public void A_tapped_object_jumps_kinematic_without_gravity_and_falls_under_physics_after_landing()
    {
        var cup = Cup("Cup", 270f);
        // The collider joins the physics world at its next step; a tap before that would miss the
        // cup.
        _host.Step(Dt);
        var target = _rig.Points[1][0];

        _host.Input.Tap(270f, 480f);
        _host.Step(Dt);
        var states = new List<(bool Kinematic, bool Gravity)>();
        for (var elapsed = Dt; elapsed < 0.99f; elapsed += Dt)
        {
            states.Add((cup.IsKinematic, cup.UseGravity));
            if (MathF.Abs(elapsed - 0.5f) < 1e-4f)
            {
                // Halfway the turn is already complete. The absolute value is needed because a
                // quaternion and its negative are the same rotation.
                Assert.True(MathF.Abs(Quaternion.Dot(target.Rotation, cup.Transform.Rotation)) > 0.99999f);
            }

            _host.Step(Dt);
        }

        Assert.All(states, s => Assert.Equal((true, false), s));
        _host.StepFrames(2, Dt);
        Assert.False(cup.IsKinematic);
        Assert.True(cup.UseGravity);
        Assert.True(Vector3.Distance(target.Position, cup.Transform.Position) < 0.05f, $"landed at {cup.Transform.Position}");

        _host.RunSeconds(0.5f, Dt);
        Assert.True(cup.Transform.Position.Y < target.Position.Y - 0.5f, "it falls once it has landed");
    }

    [Fact]
    public void Taps_on_three_objects_send_them_to_the_points_of_the_levels_preset_in_order()
    {
        float[] columns = [120f, 270f, 420f];
        var cups = columns.Select((x, i) => Cup("Cup " + i, x)).ToList();
        _host.Step(Dt);

        var landed = new List<Vector3>();
        foreach (var x in columns)
        {
            _host.Input.Tap(x, 480f);
            _host.StepFrames(3, Dt);
        }

        // The last cup was tapped three frames earlier, so it is now about 1 s into its jump. The
        // first is near 1.09 s and already falling, so a longer wait would break the 0.05
        // tolerance.
        _host.RunSeconds(0.95f, Dt);
        foreach (var cup in cups)
        {
            landed.Add(cup.Transform.Position);
        }

        for (var i = 0; i < 3; i++)
        {
            Assert.True(Vector3.Distance(_rig.Points[1][i].Position, landed[i]) < 0.05f, $"cup {i} at {landed[i]}");
        }
    }
}
