/*
 * Checks that entries marked incremental move their end value on with each build of a
 * TweenAppendSequence. AnimationRig creates the components and advances time, and re-enabling a
 * component causes its next build. The advance is kept in the entry itself, so components that use
 * one asset influence each other's end values.
 */
using System.Numerics;
using Orbane.Animations;
using Popsmith.Game.Tests.Core;
using static Popsmith.Game.Tests.Feedback.AnimationRig;

namespace Popsmith.Game.Tests.Feedback;

// An incremental entry goes one increment further at every build; shared assets share the entries.
public sealed class IncrementTests : IDisposable
{
    private readonly AnimationRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static Animations Incremental(Animations entry)
    {
        entry.isIncrimental = true;
        return entry;
    }

    [Fact]
    public void An_incremental_turn_goes_a_quarter_further_at_each_build_through_the_full_angle()
    {
        var anim = OnObject(Authored(Steps(Group(Incremental(Turn(90f, 1f))))));
        _rig.Seconds(1f);
        Near(90f, ZDegrees(anim.Transform), "first build");

        Reenable(anim);
        _rig.Seconds(1f);
        Near(180f, ZDegrees(anim.Transform), "second build");

        // The third turn starts from 0 and ends at 270, so half its second gives 135. A
        // shortest-path turn would go backwards through -45 instead.
        Reenable(anim);
        _rig.Seconds(0.5f);
        Near(135f, ZDegrees(anim.Transform), "halfway through the third build, the long way round");
        _rig.Seconds(0.5f);
        Near(270f, ZDegrees(anim.Transform), "third build");
    }

    [Fact]
    public void Components_sharing_an_asset_advance_the_same_entry()
    {
        var move = Incremental(Move(new Vector3(1, 0, 0), 1f));
        var asset = Asset(Group(move));
        // The inline steps are left empty, so the movement can come only from the shared asset.
        TweenAppendSequence Shared() => OnObject(Authored(Steps()).Set("_useViaObjectAnim", true).Set("_animationViaObject", asset));

        var first = Shared();
        _rig.Seconds(1f);
        Near(1f, first.Transform.LocalPosition.X, "first component");

        // Created later, the second takes the end value reached by then as its increment.
        var second = Shared();
        _rig.Seconds(1f);
        Near(2f, second.Transform.LocalPosition.X, "second component");

        Reenable(first);
        _rig.Seconds(1f);
        Near(4f, first.Transform.LocalPosition.X, "first component again");
        // The second component made the shared increment 2, so after the first one's build to 4
        // the entry stands at 4 + 2 = 6, not 4 + 1.
        Near(6f, move.changeVector.X, "end value of the next build");
    }

    [Fact]
    public void An_entry_reached_only_through_the_click_group_does_not_advance()
    {
        var click = Incremental(Scale(2f, 0.5f));
        var anim = OnObject(Authored(Steps()).Set("_clickAnim", Group(click)));

        anim.ClickAnim();
        _rig.Seconds(1f);
        anim.ClickAnim();
        _rig.Seconds(1f);

        // Had the click advanced the entry, the second click would have ended beyond 2.
        Near(new Vector3(2f), anim.Transform.LocalScale, "scale after two clicks");
    }
}
