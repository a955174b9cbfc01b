/*
 * Checks how a CameraUnit flies to a target's pose, what a second flight does to one under way,
 * and how a reset behaves with and without a rest pose. The constructor builds a camera at the
 * origin and a target 10 units along X, turned 90 degrees about Y. Each test starts a flight,
 * steps the headless host by a number of frames, and compares the unit's transform using the Near
 * helpers. Nothing moves between steps, so frame counts translate directly into flight time.
 */
using System.Numerics;
using Orbane.Visual.Cameras;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Tweening;

namespace Popsmith.Game.Tests.Cameras;

// Frames of 0.1 s and linear eases, so a flight of 1 s is halfway after five frames.
public sealed class CameraFlightTests : IDisposable
{
    private const float Frame = 0.1f;
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the game
    /// objects are made.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly CameraUnit _unit;
    private readonly Transform _target;

    public CameraFlightTests()
    {
        // The manager is created before the unit so that there is a registry when the unit
        // appears.
        new GameObject("Cameras").AddComponent<CamerasManager>();
        _unit = new GameObject("Camera").AddComponent<CameraUnit>();
        _target = new GameObject("Target").Transform;
        _target.Position = new Vector3(10, 0, 0);
        _target.Rotation = Turned;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// This is the transform of the unit's object, the thing that flights move, and not a Camera
    /// component.
    /// </summary>
    private Transform Camera => _unit.Transform;

    private void Frames(int count) => _host.StepFrames(count, Frame);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit
    /// lets through a difference of about half a degree.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, was {actual}");

    /// <summary>
    /// The name selects the call in the test's switch, and the flag says whether that call should
    /// also turn the camera. A name the switch does not know falls through to the move and turn
    /// case.
    /// </summary>
    public static TheoryData<string, bool> Flights => new()
    {
        { "plain duration", true },
        { "move settings", false },
        { "move and turn settings", true },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_flight_reaches_the_target_and_turns_only_with_rotation_data(string flight, bool turns)
    {
        switch (flight)
        {
            case "plain duration":
                _unit.MoveCameraToTransform(_target, 1f);
                break;
            case "move settings":
                _unit.MoveCameraToTransform(_target, new CameraAnimSettings(1f, Ease.Linear));
                break;
            default:
                _unit.MoveCameraToTransform(_target, new CameraAnimSettings(1f, Ease.Linear, 1f, Ease.Linear));
                break;
        }

        Frames(5);
        // A wide range instead of exactly 5, because the plain duration call names no ease, so its
        // halfway position is not fixed here.
        Assert.InRange(Camera.Position.X, 1f, 9f);
        if (!turns)
        {
            Near(Quaternion.Identity, Camera.Rotation);
        }

        // Eleven frames in all, 1.1 s for a flight of 1 s, so rounding in the summed frame times
        // cannot leave it just short of the end.
        Frames(6);
        Near(_target.Position, Camera.Position);
        Near(turns ? Turned : Quaternion.Identity, Camera.Rotation);
    }

    [Fact]
    public void A_flight_takes_the_target_pose_at_the_call()
    {
        _unit.MoveCameraToTransform(_target, new CameraAnimSettings(1f, Ease.Linear, 1f, Ease.Linear));
        // The target moves after the call, so a flight that kept following it would end at (0, 0,
        // 50) without a turn.
        _target.Position = new Vector3(0, 0, 50);
        _target.Rotation = Quaternion.Identity;

        Frames(11);

        Near(new Vector3(10, 0, 0), Camera.Position);
        Near(Turned, Camera.Rotation);
    }

    [Fact]
    public void A_second_flight_halfway_continues_from_where_the_first_had_got()
    {
        _unit.MoveCameraToTransform(_target, new CameraAnimSettings(1f, Ease.Linear, 1f, Ease.Linear));
        Frames(5);
        var halfway = Camera.Position;
        var halfTurned = Camera.Rotation;
        Near(new Vector3(5, 0, 0), halfway);

        var second = new GameObject("Second").Transform;
        second.Position = new Vector3(5, 10, 0);
        _unit.MoveCameraToTransform(second, new CameraAnimSettings(1f, Ease.Linear));
        // Starting the second flight must not move the camera by itself; movement begins with the
        // next frame.
        Near(halfway, Camera.Position);

        Frames(1);
        // One linear frame covers a tenth of the 10 units in Y. If the first flight still ran, X
        // would have moved on from 5 too.
        Near(new Vector3(5, 1, 0), Camera.Position);

        // The first flight is gone: neither its movement nor its turn goes on.
        Frames(10);
        Near(second.Position, Camera.Position);
        // The second flight has no rotation data, so the camera keeps the 45 degrees it had
        // reached.
        Near(halfTurned, Camera.Rotation);
    }

    [Fact]
    public void Reset_without_a_rest_pose_changes_nothing_and_the_flight_goes_on()
    {
        _unit.MoveCameraToTransform(_target, 1f);
        Frames(3);
        var before = Camera.Position;

        _unit.ResetTransform();
        Near(before, Camera.Position);

        // With the three frames before the reset this makes eleven, enough to finish only if the
        // reset neither stopped nor restarted the flight.
        Frames(8);
        Near(_target.Position, Camera.Position);
    }

    [Fact]
    public void Reset_with_a_rest_pose_jumps_there_at_once_and_stays()
    {
        var rest = new GameObject("Rest").Transform;
        rest.Position = new Vector3(0, 3, -4);
        rest.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        // The field is named by a string, so the compiler will not notice if it is renamed.
        _unit.Set("_defaultTransformPivot", rest);
        _unit.MoveCameraToTransform(_target, 1f);
        Frames(3);

        _unit.ResetTransform();
        Near(rest.Position, Camera.Position);
        Near(rest.Rotation, Camera.Rotation);

        // Thirteen frames in all, past the flight's end, so a flight that survived the reset would
        // have carried the camera off to the target.
        Frames(10);
        Near(rest.Position, Camera.Position);
        Near(rest.Rotation, Camera.Rotation);
    }
}
