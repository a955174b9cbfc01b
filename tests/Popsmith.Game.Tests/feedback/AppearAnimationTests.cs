/*
 * Checks how TweenAppendSequence plays its steps on enabling, above all where the first build
 * after creation differs from later ones: in how delays count, how endless loops run and what
 * disabling does. Tests author steps with the AnimationRig helpers, attach the component, which
 * enables it at once, step the host in frames of 1/8 s and compare the transform or image with
 * values worked out from linear curves. To reach a later build, a test lets the first one run out
 * and then switches the object off and on.
 */
using System.Numerics;
using Orbane.Animations;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.UI;
using static Popsmith.Game.Tests.Feedback.AnimationRig;

namespace Popsmith.Game.Tests.Feedback;

// A component that is not driven by script plays its steps each time it is enabled.
public sealed class AppearAnimationTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so each one starts with a fresh
    /// host, which exists before any scene object is created.
    /// </summary>
    private readonly AnimationRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // Three steps whose delays are 0.25, 0.25 and 0: inside the first build they add up (0.25, 0.5, 0.5),
    // played on their own each counts from the build.
    private static List<AnimationsSimultanious> StaggeredSteps() => Steps(
        Group(Scale(2f, 1f, delay: 0.25f)),
        Group(Move(new Vector3(1, 0, 0), 1f, delay: 0.25f)),
        Group(Turn(90f, 1f)));

    /// <summary>
    /// After 0.375 s the scale has run 0.125 s past its delay in both cases, giving 1.125. In the
    /// first build the move and the turn wait until 0.5 s and have not begun. Later the move also
    /// starts at 0.25 s, giving 0.125, and the turn starts at once, giving 90 * 0.375 = 33.75
    /// degrees.
    /// </summary>
    public static TheoryData<bool, float, float, float> Placements => new()
    {
        // first build, scale, x, degrees after 0.375 s
        { true, 1.125f, 0f, 0f },
        { false, 1.125f, 0.125f, 33.75f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Delays_add_up_inside_the_first_build_and_count_from_the_build_afterwards(bool firstBuild, float scale, float x, float degrees)
    {
        var anim = OnObject(Authored(StaggeredSteps()));
        if (!firstBuild)
        {
            // The longest first build here ends at 0.5 + 1 = 1.5 s, so two seconds let it finish
            // before the next enabling.
            _rig.Seconds(2f);
            Reenable(anim);
        }

        _rig.Frames(3);

        var transform = anim.Transform;
        Near(scale, transform.LocalScale.X, "scale");
        Near(x, transform.LocalPosition.X, "position");
        Near(degrees, ZDegrees(transform), "rotation");
    }

    [Fact]
    public void The_first_build_plays_through_to_its_end_values()
    {
        var anim = OnObject(Authored(StaggeredSteps()));

        // The move starts at 0.5 s, the sum of the first two delays, so it is half done at 1 s and
        // ends at 1.5 s together with the turn.
        _rig.Seconds(1f);
        Near(0.5f, anim.Transform.LocalPosition.X, "position halfway at 1 s");
        _rig.Seconds(0.5f);

        Near(new Vector3(2f), anim.Transform.LocalScale, "scale");
        Near(new Vector3(1, 0, 0), anim.Transform.LocalPosition, "position");
        Near(90f, ZDegrees(anim.Transform), "rotation");
    }

    /// <summary>
    /// The move takes 1 s. Played once, it rests at 1 after 1.5 s; repeated, it is halfway through
    /// its second round, at 0.5.
    /// </summary>
    public static TheoryData<bool, float> EndlessLoops => new()
    {
        // first build, x after 1.5 s
        { true, 1f },
        { false, 0.5f },
    };

    [Theory]
    [MemberData(nameof(EndlessLoops))]
    public void An_endless_entry_plays_once_in_the_first_build_and_for_ever_on_its_own(bool firstBuild, float x)
    {
        var move = Move(new Vector3(1, 0, 0), 1f);
        move.loopsAmoungt = -1;
        var anim = OnObject(Authored(Steps(Group(move))));
        if (!firstBuild)
        {
            _rig.Seconds(2f);
            Reenable(anim);
        }

        _rig.Seconds(1.5f);

        Near(x, anim.Transform.LocalPosition.X, "position");
    }

    /// <summary>
    /// The scale runs from 1 to 2 in 1 s, so 1.25 is the value reached after 0.25 s and 2 is the
    /// end value that the first build jumps to.
    /// </summary>
    public static TheoryData<bool, float> Disablings => new()
    {
        // first build, scale right after disabling 0.25 s into the build
        { true, 2f },
        { false, 1.25f },
    };

    [Theory]
    [MemberData(nameof(Disablings))]
    public void Disabling_finishes_the_first_build_at_once_and_leaves_later_tweens_alone(bool firstBuild, float scale)
    {
        var anim = OnObject(Authored(Steps(Group(Scale(2f, 1f)))));
        if (!firstBuild)
        {
            _rig.Seconds(2f);
            Reenable(anim);
        }

        _rig.Seconds(0.25f);
        // Only the component is switched off here; the object stays active.
        anim.Enabled = false;

        Near(scale, anim.Transform.LocalScale.X, "scale");
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 5f)]
    public void Enabling_puts_the_object_back_to_its_standard_values_unless_driven_by_script(bool byScript, float x)
    {
        // The step list is empty, so no tween can move the object and what is measured comes from
        // the enabling alone.
        var component = Authored(Steps());
        component.controlableByScript = byScript;
        var anim = OnObject(component);
        var transform = anim.Transform;
        // Changed only after the component was added, so the standard values are still those of a
        // new object: position 0, scale 1 and no turn. The turn of 1 radian is the 57.2958 degrees
        // expected when a script is in charge.
        transform.LocalPosition = new Vector3(5, 0, 0);
        transform.LocalScale = new Vector3(5);
        transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);

        Reenable(anim);

        Near(x, transform.LocalPosition.X, "position");
        Near(byScript ? 5f : 1f, transform.LocalScale.X, "scale");
        Near(byScript ? 57.2958f : 0f, ZDegrees(transform), "rotation");
    }

    [Fact]
    public void Standard_values_left_zero_are_taken_from_the_object_at_creation()
    {
        var owner = new GameObject("Placed");
        // The object must be placed before the component is added, because that is when the
        // standard values are taken.
        owner.Transform.LocalPosition = new Vector3(1, 2, 3);
        owner.Transform.LocalScale = new Vector3(0.5f);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        owner.Transform.LocalRotation = turned;
        owner.AddComponent(Authored(Steps(Group(Scale(2f, 1f), Move(Vector3.Zero, 1f), Turn(90f, 1f)))));
        _rig.Seconds(2f);

        // No frame is stepped after this, so the checks see the restored values before the new
        // build moves anything.
        Reenable(owner.Transform);

        Near(new Vector3(1, 2, 3), owner.Transform.LocalPosition, "position");
        Near(new Vector3(0.5f), owner.Transform.LocalScale, "scale");
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, owner.Transform.LocalRotation)) > 1 - 1e-5f, "rotation");
    }

    [Fact]
    public void Authored_standard_values_are_kept_and_applied_at_the_first_enabling()
    {
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // These fields are filled before the component is attached, since attaching enables it and
        // applies them.
        var component = Authored(Steps())
            .Set("_stdPos", new Vector3(4, 0, 0))
            .Set("_stdScale", new Vector3(3))
            .Set("_stdRotation", turned);

        var anim = OnObject(component);

        Near(new Vector3(4, 0, 0), anim.Transform.LocalPosition, "position");
        Near(new Vector3(3), anim.Transform.LocalScale, "scale");
        Near(90f, ZDegrees(anim.Transform), "rotation");
    }

    [Fact]
    public void An_interface_element_keeps_its_anchored_position_as_standard_and_moves_by_it()
    {
        // The target's z of 999 has no counterpart in a two-dimensional anchored position;
        // comparing the whole local position at the end shows that none of it is left after the
        // return.
        var anim = OnElement(Authored(Steps(Group(Move(new Vector3(200, 80, 999), 1f)))), new Vector2(120, 40));
        var rect = anim.GetComponent<RectTransform>()!;
        var local = anim.Transform.LocalPosition;

        _rig.Seconds(2f);
        Assert.Equal(new Vector2(200, 80), rect.AnchoredPosition);
        Reenable(anim);

        Assert.Equal(new Vector2(120, 40), rect.AnchoredPosition);
        Assert.Equal(local, anim.Transform.LocalPosition);
    }

    [Fact]
    public void A_restart_entry_rebuilds_from_the_standard_values_after_its_delay_and_duration()
    {
        var anim = OnObject(Authored(Steps(Group(Move(new Vector3(1, 0, 0), 1f)), Group(Restart(delay: 0.5f, duration: 1f)))));
        var transform = anim.Transform;

        for (var round = 0; round < 3; round++)
        {
            // The restart is due after 0.5 + 1 = 1.5 s, which is 12 frames. After 11 the move,
            // done since frame 8, still rests at 1. On the twelfth the object is reset and the new
            // move already advances by one frame, to 0.125. Three rounds show that the timing does
            // not drift.
            _rig.Frames(11);
            Near(1f, transform.LocalPosition.X, $"round {round}: before the restart");
            _rig.Frames(1);
            Near(Frame, transform.LocalPosition.X, $"round {round}: first frame after the restart");
        }
    }

    [Fact]
    public void A_looping_animation_restarts_round_after_round_without_allocating_once_its_first_rounds_ran()
    {
        // Two restart entries keep two restarts pending at once, each rebuilding the whole enabling.
        var anim = OnObject(Authored(Steps(Group(Move(new Vector3(1, 0, 0), 1f)), Group(Restart(delay: 0.5f, duration: 1f), Restart(delay: 0.25f, duration: 1f)))));
        // The first rounds may allocate, so they run before the measuring starts.
        _rig.Seconds(6f);

        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _rig.Seconds(6f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a zero that comes merely from a loop that has stopped.
        Assert.True(anim.GameObject.Scene!.Routines.RunningCount > 0, "the loop still runs");
    }

    [Fact]
    public void Enabling_stops_a_pending_restart()
    {
        var anim = OnObject(Authored(Steps(Group(Move(new Vector3(1, 0, 0), 1f)), Group(Restart(delay: 0.5f, duration: 1f)))));
        _rig.Seconds(1f);

        // Switching the component alone keeps its routines; the enabling itself must drop the old restart.
        anim.Enabled = false;
        anim.Enabled = true;
        // The old restart was due at 1.5 s, which is now. Had it survived, the position would be
        // back at 0.125 instead of halfway at 0.5. The new one is due 1.5 s after the enabling, so
        // one more second reaches it.
        _rig.Seconds(0.5f);
        Near(0.5f, anim.Transform.LocalPosition.X, "half a second into the rebuild");

        _rig.Seconds(1f);
        Near(Frame, anim.Transform.LocalPosition.X, "first frame after the new restart");
    }

    [Fact]
    public void A_colour_entry_shows_its_start_colour_from_the_build_and_reaches_its_end_colour()
    {
        var red = new Popsmith.Platform.Rendering.Color(1, 0, 0);
        var blue = new Popsmith.Platform.Rendering.Color(0, 0, 1);
        var anim = OnElement(Authored(Steps(Group(Tint(red, blue, 1f, delay: 0.5f)))), Vector2.Zero);
        var image = anim.GetComponent<Image>()!;

        // Checked before any frame is stepped: the start colour is set by the build itself and
        // does not wait for the delay.
        Near(red, image.Color, "at the build");
        _rig.Seconds(0.5f);
        Near(red, image.Color, "at the end of the delay");
        _rig.Seconds(1f);
        Near(blue, image.Color, "at the end");
    }

    [Fact]
    public void A_colour_entry_on_a_scene_object_is_skipped_and_the_rest_plays()
    {
        var log = new CapturingLogSink();
        // The sink is added before the object is created, because the build runs at creation and
        // would log there. The log is shared, so the sink is taken out again even when a check
        // fails.
        Log.AddSink(log);
        try
        {
            var anim = OnObject(Authored(Steps(Group(Tint(new(1, 0, 0), new(0, 0, 1), 1f), Scale(2f, 1f)))));

            _rig.Seconds(2f);

            Near(new Vector3(2f), anim.Transform.LocalScale, "scale");
            Assert.Empty(log.Entries);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
