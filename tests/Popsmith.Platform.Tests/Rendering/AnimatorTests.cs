/*
 * Checks that an animator moves a rig between state poses when a trigger is set. MakeRig builds a
 * rig with two states, a test sets triggers, and the host's frames carry out the motion. xUnit
 * makes a new instance for each test, so the host in the field isn't shared between them.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Tweening;

namespace Popsmith.Platform.Tests.Rendering;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Animator MakeRig()
    {
        var rig = new GameObject("CameraRig");
        var animator = rig.AddComponent<Animator>();
        animator.DefaultState = "Mixing";
        // Linear ease over one second makes the pose a plain fraction of the way at any moment,
        // which the halfway check relies on.
        animator.States.Add(new AnimatorState { Name = "Mixing", Trigger = "Mixing", LocalPosition = new Vector3(0f, 5f, -5f), LocalEulerAngles = new Vector3(45f, 0f, 0f), Duration = 1f, Ease = Ease.Linear });
        animator.States.Add(new AnimatorState { Name = "Popping", Trigger = "Popping", LocalPosition = new Vector3(0f, 1f, -3f), LocalEulerAngles = new Vector3(10f, 0f, 0f), Duration = 1f, Ease = Ease.Linear });
        return animator;
    }

    [Fact]
    public void The_default_state_pose_holds_from_the_first_frame()
    {
        var animator = MakeRig();

        _host.Step(0.1f);

        Assert.Equal("Mixing", animator.CurrentStateName);
        Assert.Equal(new Vector3(0f, 5f, -5f), animator.Transform.LocalPosition);
    }

    [Fact]
    public void A_trigger_moves_the_rig_to_its_states_pose_over_the_states_time()
    {
        var animator = MakeRig();
        _host.Step(0.1f);

        animator.SetTrigger(Animator.StringToHash("Popping"));
        _host.StepFrames(5, 0.1f);

        Assert.Equal("Popping", animator.CurrentStateName);
        Assert.True(animator.IsInTransition);
        // Five frames of 0.1 s are half the duration: y from 5 to 1 gives 3, z from -5 to -3 gives
        // -4. The first frame after the trigger already counts.
        Assert.True(Vector3.Distance(new Vector3(0f, 3f, -4f), animator.Transform.LocalPosition) < 1e-3f);

        _host.StepFrames(6, 0.1f);
        Assert.False(animator.IsInTransition);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, -3f), animator.Transform.LocalPosition) < 1e-4f);
        Assert.Equal(10f, animator.Transform.LocalEulerAngles.X, 1e-3f);
    }

    [Fact]
    public void The_trigger_of_the_current_state_is_taken_and_changes_nothing()
    {
        var animator = MakeRig();
        _host.Step(0.1f);
        // Moves the rig off its pose, so a restarted transition or a pose written again would pull
        // it back and fail the last check.
        animator.Transform.LocalPosition = new Vector3(9f, 9f, 9f);

        animator.SetTrigger("Mixing");
        _host.StepFrames(3, 0.1f);

        Assert.False(animator.IsTriggerSet("Mixing"));
        Assert.Equal(new Vector3(9f, 9f, 9f), animator.Transform.LocalPosition);
    }

    [Fact]
    public void A_trigger_no_state_takes_stays_set_and_harms_nothing()
    {
        var animator = MakeRig();
        _host.Step(0.1f);

        // Neither state names this trigger, so nothing consumes it and it is still set three
        // frames later.
        animator.SetTrigger("Spinning");
        _host.StepFrames(3, 0.1f);

        Assert.True(animator.IsTriggerSet("Spinning"));
        Assert.Equal("Mixing", animator.CurrentStateName);
    }
}
