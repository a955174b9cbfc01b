/*
 * Checks tweens that rotate, move, scale and jump a transform, and killing or completing tweens by
 * their target. The tests start tweens on the shared _cap transform, step the host in 0.05 s
 * frames and compare the pose midway or at the end. Most midway checks set a linear ease, so the
 * expected value is the plain fraction of the way. Exact comparisons are kept for poses that a
 * finished tween must land on.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Tweening;

namespace Popsmith.Platform.Tests.Tweening;

public sealed class TransformTweenTests : IDisposable
{
    private const float Step = 0.05f;
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initialisers run in the order written, so the host exists before this object is made.
    /// Keep the two in this order.
    /// </summary>
    private readonly Transform _cap = new GameObject("cap").Transform;

    public void Dispose() => _host.Dispose();

    private static float SignedZ(Transform transform)
    {
        var z = transform.LocalEulerAngles.Z;
        // Brings angles above 180 to their negative form, so 340 reads as -20. Without it, a turn
        // through zero would show a jump of 360 degrees.
        return z > 180f ? z - 360f : z;
    }

    [Fact]
    public void The_shorter_arc_from_minus_20_to_95_degrees_turns_115_degrees_through_zero()
    {
        _cap.LocalEulerAngles = new Vector3(0f, 0f, -20f);
        _cap.TweenLocalRotate(new Vector3(0f, 0f, 95f), 1f).SetEase(Ease.Linear);

        var angles = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            _host.Step(Step);
            angles.Add(SignedZ(_cap));
        }

        // Index 4 is the fifth of 20 frames, a quarter of the way: -20 + 28.75 = 8.75 degrees.
        Assert.Equal(-20f + (115f / 4f), angles[4], 1e-2f);
        // Strictly rising angles rule out the long way round, which would fall through -180.
        Assert.All(angles.Zip(angles.Skip(1)), pair => Assert.True(pair.Second > pair.First));
        Assert.Equal(95f, angles[^1], 1e-2f);
    }

    [Fact]
    public void The_shorter_arc_back_from_95_to_minus_20_turns_the_other_way()
    {
        _cap.LocalEulerAngles = new Vector3(0f, 0f, 95f);
        _cap.TweenLocalRotate(new Vector3(0f, 0f, -20f), 1f).SetEase(Ease.Linear);

        _host.StepFrames(10, Step);

        // Halfway along the 115 degree arc is 95 - 57.5 = 37.5. The long way would stand at 217.5
        // degrees, which reads as -142.5.
        Assert.Equal(37.5f, SignedZ(_cap), 1e-2f);
    }

    [Fact]
    public void Beyond_360_turns_through_the_full_difference()
    {
        var seen = new List<float>();
        // Rotations of 0 and 360 degrees are the same pose, so the shorter arc would not move at
        // all. This mode works from the difference between the angles instead.
        _cap.TweenLocalRotate(new Vector3(0f, 0f, 360f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear)
            .OnUpdate(() => seen.Add(_cap.LocalEulerAngles.Z));

        _host.StepFrames(20, Step);

        // Index 9 is the tenth update, half of 360 degrees, and index 14 is three quarters. At the
        // end a full turn reads as 0 again.
        Assert.Equal(180f, seen[9], 1e-2f);
        Assert.Equal(270f, seen[14], 1e-2f);
        Assert.Equal(0f, SignedZ(_cap), 1e-2f);
    }

    [Fact]
    public void A_rotation_to_a_quaternion_ends_exactly_on_it()
    {
        var target = EulerAngles.ToQuaternion(30f, 200f, 10f);
        _cap.TweenRotate(target, 0.5f).SetEase(Ease.Linear);

        _host.StepFrames(10, Step);

        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped. A size near 1 means that the rotations agree.
        Assert.True(MathF.Abs(Quaternion.Dot(target, _cap.Rotation)) > 0.999999f);
    }

    [Fact]
    public void A_jump_arcs_above_the_straight_way_and_lands_exactly_on_its_target_at_its_duration()
    {
        _cap.Position = new Vector3(1f, 0.5f, -2f);
        var target = new Vector3(-3.3f, 0.1f, 4.7f);
        var landed = false;
        _cap.TweenJump(target, 5f, 1, 1f).OnComplete(() => landed = true);

        _host.StepFrames(10, Step);
        // The straight way stays between 0.5 and 0.1, so a height above 3 can only come from the
        // arc. No ease is set here, and the height is bounded only from below.
        Assert.True(_cap.Position.Y > 3f);
        Assert.False(landed);

        _host.StepFrames(10, Step);
        Assert.True(landed);
        // Compared without tolerance: the jump must finish on the target itself, with no remainder
        // from the arc.
        Assert.Equal(target, _cap.Position);
    }

    [Fact]
    public void A_jump_of_several_hops_touches_the_ground_between_them()
    {
        _cap.TweenJump(new Vector3(4f, 0f, 0f), 1f, 2, 1f).SetEase(Ease.Linear);

        _host.StepFrames(5, Step);
        // Two hops in 1 s take 0.5 s each. At 0.25 s the first is at its peak of 1, and at 0.5 s
        // it is back on the ground, halfway along at x = 2.
        Assert.Equal(1f, _cap.Position.Y, 1e-4f);
        _host.StepFrames(5, Step);
        Assert.Equal(0f, _cap.Position.Y, 1e-4f);
        Assert.Equal(2f, _cap.Position.X, 1e-4f);
    }

    [Fact]
    public void Moves_in_world_and_local_space_and_scale_reach_their_ends()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        _cap.SetParent(parent, worldPositionStays: false);

        _cap.TweenMove(new Vector3(12f, 1f, 0f), 0.5f);
        _host.StepFrames(10, Step);
        // The tween was aimed at world x = 12, and with the parent at x = 10 that is 2 in local
        // space.
        Assert.Equal(new Vector3(2f, 1f, 0f), _cap.LocalPosition);

        _cap.TweenLocalMove(new Vector3(0f, 3f, 0f), 0.5f);
        // Runs alongside the local move: two tweens on one transform that change different
        // properties do not cancel each other.
        _cap.TweenScale(2f, 0.5f);
        _host.StepFrames(10, Step);
        Assert.Equal(new Vector3(10f, 3f, 0f), _cap.Position);
        Assert.Equal(new Vector3(2f), _cap.LocalScale);
    }

    [Fact]
    public void Killing_every_tween_of_a_target_leaves_it_where_it_is_and_completing_puts_it_at_the_ends()
    {
        var other = new GameObject("other").Transform;
        var completions = 0;
        _cap.TweenLocalMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        _cap.TweenScale(3f, 1f).OnComplete(() => completions++);
        other.TweenLocalMove(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        _host.StepFrames(5, Step);

        // The count returned covers both the move and the scale on this target, and excludes the
        // tween on the other transform.
        Assert.Equal(2, Tween.Kill(_cap));
        Assert.Equal(1, Tween.Complete(other));
        // These 1.5 s outlast the tweens, so one that was still alive would reach its end. The
        // single completion comes from the other transform, as killing raises no callback.
        _host.StepFrames(30, Step);

        Assert.Equal(2.5f, _cap.LocalPosition.X, 1e-4f);
        Assert.Equal(new Vector3(0f, 10f, 0f), other.LocalPosition);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Killing_the_tweens_of_a_transform_reaches_those_inside_a_sequence()
    {
        var sequence = Tween.Sequence();
        sequence.Join(_cap.TweenLocalMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear));
        _host.StepFrames(5, Step);

        // The tween is found by its target although it is now played by the sequence, which itself
        // was not named in the call.
        Tween.Kill(_cap);
        _host.StepFrames(30, Step);

        Assert.Equal(2.5f, _cap.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void Killing_the_tweens_of_an_object_reaches_those_of_its_transform()
    {
        _cap.TweenLocalMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        _host.StepFrames(5, Step);

        // Passes the game object, while the tween was started on its transform. At 0.25 s the move
        // stands at 2.5 and must stay there.
        Tween.Kill(_cap.GameObject);
        _host.StepFrames(30, Step);

        Assert.Equal(2.5f, _cap.LocalPosition.X, 1e-4f);
    }
}
