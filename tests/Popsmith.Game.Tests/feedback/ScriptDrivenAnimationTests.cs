/*
 * Covers TweenAppendSequence when script code starts it, through PlayAnim with or without a group
 * index, StopAnim and ClickAnim. Components are assembled with the AnimationRig helpers, placed on
 * a plain object or a UI element, and sampled partway through their tweens to see what was
 * restarted, restored or left alone. The last tests turn to the click group: where it is taken
 * from, and how it runs beside another animation.
 */
using System.Numerics;
using Orbane.Animations;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Services;
using Popsmith.Platform.UI;
using static Popsmith.Game.Tests.Feedback.AnimationRig;

namespace Popsmith.Game.Tests.Feedback;

// A component driven by script plays only when asked; the click group plays over whatever runs.
public sealed class ScriptDrivenAnimationTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    private readonly AnimationRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Authors a component that waits for script calls. The scale and movement flags decide which
    /// properties are put back when a group is played, so tests switch them off to see a property
    /// left as it was.
    /// </summary>
    private static TweenAppendSequence ByScript(List<AnimationsSimultanious> steps, bool scale = true, bool movement = true)
    {
        var component = Authored(steps);
        component.controlableByScript = true;
        component.hasScale = scale;
        component.hasMovement = movement;
        return component;
    }

    [Fact]
    public void Playing_a_group_again_snaps_the_flagged_properties_back_and_leaves_the_colour_running()
    {
        var anim = OnElement(
            ByScript(Steps(Group(Scale(2f, 1f), Move(new Vector3(100, 0, 0), 1f)), Group(Tint(Red, Blue, 2f)))),
            Vector2.Zero);
        var rect = anim.GetComponent<RectTransform>()!;
        var image = anim.GetComponent<Image>()!;
        _rig.Frames(1);

        // The two-second tint starts first and must survive both later plays of group 0, since
        // neither flag covers colour.
        anim.PlayAnim(1);
        anim.PlayAnim(0);
        _rig.Seconds(0.5f);
        Near(1.5f, anim.Transform.LocalScale.X, "scale halfway");

        anim.PlayAnim(0);
        // Read without advancing time: the snap back happens inside the PlayAnim call, not on the
        // next frame.
        Near(1f, anim.Transform.LocalScale.X, "scale snapped back");
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);

        _rig.Seconds(0.5f);
        Near(1.5f, anim.Transform.LocalScale.X, "scale halfway through the second play");
        Near(50f, rect.AnchoredPosition.X, "position halfway through the second play");
        // One second has passed since the tint began, half of its two, so red to blue stands at
        // (0.5, 0, 0.5). A restarted tint would be only a quarter through.
        Near(new Color(0.5f, 0f, 0.5f), image.Color, "colour halfway through its own play");
    }

    /// <summary>
    /// A zero start scale counts as not set, so the scale returns to 1 and not to zero. With the
    /// scale flag off, even a start scale of 3 is ignored and the 1.7 set by the test remains.
    /// </summary>
    public static TheoryData<float, bool, float> StartScales => new()
    {
        // start scale, hasScale, scale at the build
        { 3f, true, 3f },
        { 0f, true, 1f },
        { 3f, false, 1.7f },
    };

    [Theory]
    [MemberData(nameof(StartScales))]
    public void A_single_group_starts_from_its_start_scale_only_when_set_and_scale_is_flagged(float startScale, bool hasScale, float scale)
    {
        var group = Group(Move(new Vector3(1, 0, 0), 1f));
        group.startScale = new Vector3(startScale);
        var anim = OnObject(ByScript(Steps(group), scale: hasScale));
        // Moved away from 1 after creation, so the three outcomes, 3, 1 and 1.7, can be told
        // apart.
        anim.Transform.LocalScale = new Vector3(1.7f);

        anim.PlayAnim(0);

        Near(new Vector3(scale), anim.Transform.LocalScale, "scale");
    }

    [Fact]
    public void Playing_every_group_plays_them_all_but_skips_restarts_only_in_single_groups()
    {
        var anim = OnObject(ByScript(Steps(Group(Scale(2f, 1f)), Group(Move(new Vector3(1, 0, 0), 1f), Restart(0f, 0.5f)))));
        _rig.Frames(1);

        // Index 1 is the move group. The scale staying at 1 shows that the group before it is not
        // played along.
        anim.PlayAnim(1);
        _rig.Seconds(1f);
        Near(1f, anim.Transform.LocalScale.X, "a single group plays only itself");
        Near(1f, anim.Transform.LocalPosition.X, "position");

        anim.PlayAnim();
        _rig.Seconds(1f);
        Near(2f, anim.Transform.LocalScale.X, "every group plays");
        Near(1f, anim.Transform.LocalPosition.X, "position");
    }

    [Fact]
    public void A_group_that_does_not_exist_plays_nothing()
    {
        var anim = OnObject(ByScript(Steps(Group(Scale(2f, 1f)))));

        // One past the end and a negative index are both quiet no-ops: neither throws, and neither
        // falls back to group 0.
        anim.PlayAnim(1);
        anim.PlayAnim(-1);
        _rig.Seconds(1f);

        Near(1f, anim.Transform.LocalScale.X, "scale");
    }

    [Theory]
    [InlineData("PlayAnim()")]
    [InlineData("PlayAnim(0)")]
    [InlineData("StopAnim()")]
    public void A_component_playing_by_itself_ignores_the_script_calls(string call)
    {
        var anim = OnObject(Authored(Steps(Group(Scale(2f, 1f)))));
        _rig.Seconds(1f);
        // The component's own play has finished at 2 by now. Five is neither its start nor its
        // end, so a call that replayed or reset anything would show in the scale.
        anim.Transform.LocalScale = new Vector3(5f);

        switch (call)
        {
            case "PlayAnim()":
                anim.PlayAnim();
                break;
            case "PlayAnim(0)":
                anim.PlayAnim(0);
                break;
            default:
                anim.StopAnim();
                break;
        }

        _rig.Seconds(1f);
        Near(5f, anim.Transform.LocalScale.X, "scale");
    }

    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, 3f)]
    public void The_click_group_comes_from_the_default_asset_unless_told_otherwise(bool useDefault, float scale)
    {
        // The inline group scales to 3 and the asset's group to 2, so the final scale tells which
        // of them played.
        var component = Authored(Steps())
            .Set("_clickAnim", Group(Scale(3f, 0.5f)))
            .Set("_useDefaultClickAnim", useDefault)
            .Set("_defaultClickAnim", Asset(Group(Scale(2f, 0.5f))));
        var anim = OnObject(component);

        anim.ClickAnim();
        _rig.Seconds(1f);

        Near(scale, anim.Transform.LocalScale.X, "scale");
    }

    [Fact]
    public void A_click_plays_over_the_running_animation_without_putting_anything_back()
    {
        var anim = OnObject(Authored(Steps(Group(Move(new Vector3(1, 0, 0), 1f)))).Set("_clickAnim", Group(Scale(2f, 1f))));
        _rig.Seconds(0.5f);

        // The move is at 0.5 when the click comes. Half a second later the move has reached 1, and
        // the one-second click scale, which began at 1, is at 1.5.
        anim.ClickAnim();
        Near(0.5f, anim.Transform.LocalPosition.X, "position at the click");
        _rig.Seconds(0.5f);

        Near(1f, anim.Transform.LocalPosition.X, "position goes on to its end");
        Near(1.5f, anim.Transform.LocalScale.X, "scale halfway");
    }

    [Fact]
    public void A_missing_default_click_asset_is_reported_and_the_inline_group_plays()
    {
        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            // The default asset is asked for but not assigned, which makes the click fall back to
            // the inline group.
            var component = Authored(Steps()).Set("_clickAnim", Group(Scale(3f, 0.5f))).Set("_useDefaultClickAnim", true);
            var anim = OnObject(component, "Play button");

            anim.ClickAnim();
            _rig.Seconds(1f);

            Assert.True(log.Contains("'Play button': TweenAppendSequence._defaultClickAnim holds no click group; the inline click group plays instead", LogLevel.Warning), "warning names the object and field");
            Near(3f, anim.Transform.LocalScale.X, "scale");
        }
        finally
        {
            // The log's sinks are shared by the process, so this one is removed even when an
            // assertion fails.
            Log.RemoveSink(log);
        }
    }
}
