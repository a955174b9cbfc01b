/*
 * Checks that switching a RestPose holder off and on restores its target's place, active state and
 * stillness. The tree is built detached, given its target, then adopted by the scene and left to
 * fall before the switch.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Physics;

public sealed class RestPoseTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own host, disposed
    /// afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Enabling_brings_a_moved_and_hidden_target_back_home_at_rest()
    {
        var holder = GameObject.CreateDetached("box");
        var cup = GameObject.CreateDetached("cup");
        cup.Transform.SetParent(holder.Transform, false);
        cup.Transform.LocalPosition = new Vector3(1, 0, 2);
        cup.AddComponent<Rigidbody>();
        var wall = GameObject.CreateDetached("wall");
        wall.Transform.SetParent(cup.Transform, false);
        wall.AddComponent<BoxCollider>();
        var rest = holder.AddComponent<RestPose>();
        // The private field is set by name before adoption; if it were renamed, this would fail at
        // run time, not at compile time.
        typeof(RestPose).GetField("_targets", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(rest, new[] { cup.Transform });
        _host.Scene.Adopt(holder);

        _host.RunSeconds(0.5f);
        // Proves the cup really fell, so finding it home later means something.
        Assert.True(cup.Transform.LocalPosition.Y < -0.5f);
        cup.SetActive(false);
        wall.SetActive(false);
        holder.SetActive(false);
        // No step follows, so the restore must finish within this call. The wall isn't a target
        // itself, only a child of one, yet must come back too.
        holder.SetActive(true);

        Assert.True(cup.ActiveSelf);
        Assert.True(wall.ActiveSelf);
        Assert.Equal(new Vector3(1, 0, 2), cup.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, cup.GetComponent<Rigidbody>()!.Velocity);
    }
}
