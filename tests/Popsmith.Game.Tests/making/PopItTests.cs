/*
 * Checks a made toy from its first pop to the win, through turning over, clearing and being handed
 * out again. The scene is used without its touch option, so moving the pointer onto a bubble is
 * enough to pop it. Pops are followed through the bar, the number of sounds played and the flow's
 * LevelFinished lines. The bar, the turn and the win all take time, so the waits between steps are
 * part of what is tested.
 */
using System.Numerics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Game.Tests.Making;

public sealed class PopItTests : IDisposable
{
    private readonly PoppingScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Places run row by row, 1.5 units apart and centred on the origin. For 4 by 3, index 5 is
    /// column 1 of row 1: x = (1 - 1.5) * 1.5 = -0.75 and y = (1 - 1) * 1.5 = 0.
    /// </summary>
    private static Vector2[] Grid(int columns, int rows)
    {
        var places = new Vector2[columns * rows];
        for (var i = 0; i < places.Length; i++)
        {
            places[i] = new Vector2(((i % columns) - ((columns - 1) / 2f)) * 1.5f, ((i / columns) - ((rows - 1) / 2f)) * 1.5f);
        }

        return places;
    }

    private List<string> Results() => _scene.Flow.Lines("LevelFinished");

    [Fact]
    public void Every_pop_moves_the_bar_and_the_level_is_won_half_a_second_after_the_last()
    {
        var bubbles = PoppingScene.Bubbles(_scene.MakeToy(0f, Grid(4, 3)));
        Assert.Equal(12, bubbles.Length);

        _scene.PointAt(bubbles[0]);
        // The bar needs time to reach its new value; 1 / 12 = 0.083 then shows as 8%.
        _scene.Host.RunSeconds(0.8f);
        Assert.Equal(1f / 12f, _scene.Bar.Slider.Value, 5);
        Assert.Equal("8%", _scene.Bar.Text.Value);

        for (var i = 1; i < bubbles.Length; i++)
        {
            _scene.PointAt(bubbles[i]);
        }

        // The two waits bracket the delay: no result 0.45 seconds after the last pop, and one at
        // 0.55.
        _scene.Host.RunSeconds(0.45f);
        Assert.Empty(Results());
        _scene.Host.RunSeconds(0.1f);
        Assert.Equal(["LevelFinished True 1 0"], Results());

        // The bar is full by now, and the result must not have been reported a second time.
        _scene.Host.RunSeconds(0.3f);
        Assert.Equal((1f, "100%"), (_scene.Bar.Slider.Value, _scene.Bar.Text.Value));
        Assert.Single(Results());
    }

    [Fact]
    public void Turning_the_toy_over_tilts_it_and_re_arms_its_bubbles_once_it_has_turned()
    {
        var toy = _scene.MakeToy(0f, new(-1f, -1f), new(1f, 1f));
        var bubbles = PoppingScene.Bubbles(toy);
        _scene.PointAt(bubbles[0]);
        _scene.PointAway();
        Assert.Equal(1, _scene.Audio.Plays);

        toy.ResetPopIt();
        _scene.Host.RunSeconds(0.2f);
        // The dot product's size is the cosine of half the angle between two rotations, so below
        // 0.99 the toy is still more than 16 degrees from its end pose.
        Assert.True(MathF.Abs(Quaternion.Dot(EulerAngles.ToQuaternion(-30f, 180f, 0f), toy.Transform.Rotation)) < 0.99f);
        // This bubble is already popped and the toy is still turning, so pointing at it must play
        // no sound.
        _scene.PointAt(bubbles[0]);
        Assert.Equal(1, _scene.Audio.Plays);
        // The pointer leaves before the turn ends, so the later pop comes from a fresh arrival on
        // the bubble.
        _scene.PointAway();

        _scene.Host.RunSeconds(0.15f);
        AssertRotation(new Vector3(-30f, 180f, 0f), toy.Transform.Rotation);
        // Only the first bubble was popped before the turn, and the two effects end up on opposite
        // sides.
        Assert.Equal(new Vector3(0f, 0f, 0.5f), bubbles[0].GetComponentInChildren<ParticleSystem>()!.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, 0f, -0.5f), bubbles[1].GetComponentInChildren<ParticleSystem>()!.Transform.LocalPosition);

        // The count starts again: popping one of two bubbles again is half of the toy, not all of it.
        _scene.Host.RunSeconds(1f);
        _scene.PointAt(bubbles[0]);
        Assert.Equal(2, _scene.Audio.Plays);
        _scene.Host.RunSeconds(1f);
        Assert.Equal("50%", _scene.Bar.Text.Value);
        Assert.Empty(Results());
    }

    /// <summary>
    /// Each turn gets 0.35 seconds, enough to finish before the next begins. The check is on the
    /// pose after the second turn, which must be the starting one.
    /// </summary>
    [Fact]
    public void Turning_twice_brings_the_toy_back_tilted_the_other_way_first()
    {
        var toy = _scene.MakeToy(0f, new(-1f, -1f), new(1f, 1f));

        toy.ResetPopIt();
        _scene.Host.RunSeconds(0.35f);
        toy.ResetPopIt();
        _scene.Host.RunSeconds(0.35f);

        AssertRotation(Vector3.Zero, toy.Transform.Rotation);
    }

    [Fact]
    public void Clearing_the_toy_removes_it_with_its_bubbles()
    {
        var toy = _scene.MakeToy(0f, new(-1f, -1f), new(1f, 1f));
        var bubble = PoppingScene.Bubbles(toy)[0];

        toy.Clear();
        // The removal is checked after a step has run, not straight after Clear.
        _scene.Host.Step();

        Assert.False(EngineObject.IsAlive(toy.GameObject));
        Assert.False(EngineObject.IsAlive(bubble));
    }

    /// <summary>
    /// Two of four bubbles are popped before the toy is cleared, so anything carried over to the
    /// second copy would show in its weights, its count or the bar.
    /// </summary>
    [Fact]
    public void A_toy_made_again_from_the_last_one_kept_plays_like_a_new_one()
    {
        var template = _scene.ToyTemplate(0f, Grid(2, 2));
        var first = _scene.CopyOf(template);
        var firstBubbles = PoppingScene.Bubbles(first);
        _scene.PointAt(firstBubbles[0]);
        _scene.PointAt(firstBubbles[1]);
        _scene.PointAway();
        _scene.Host.RunSeconds(0.2f);
        // Weight 100 is a fully popped bubble and 0 a whole one.
        Assert.Equal(100f, firstBubbles[0].GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight(0));
        // Moved off the template's place, so the check on the second copy's position proves that
        // the pose was put back.
        first.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        first.Clear();
        _scene.Host.StepFrames(2);

        var second = _scene.CopyOf(template);

        // The same objects, handed out again as a new copy: at the template's pose, every bubble whole.
        Assert.Same(first, second);
        Assert.Equal(Vector3.Zero, second.Transform.LocalPosition);
        Assert.Equal(0, second.PoppedNumber);
        var bubbles = PoppingScene.Bubbles(second);
        Assert.Equal(4, bubbles.Length);
        Assert.All(bubbles, bubble => Assert.Equal(0f, bubble.GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight(0)));
        var plays = _scene.Audio.Plays;

        // Each pop is heard once: the last copy's listeners are gone, the new one's registered once.
        _scene.PointAt(bubbles[0]);
        _scene.Host.RunSeconds(0.8f);
        Assert.Equal(1, second.PoppedNumber);
        Assert.Equal(1f / 4f, _scene.Bar.Slider.Value, 5);
        Assert.Equal(plays + 1, _scene.Audio.Plays);

        for (var i = 1; i < bubbles.Length; i++)
        {
            _scene.PointAt(bubbles[i]);
        }

        // Longer than the half second before a win is reported. The single line also shows that
        // the first copy, left half popped, reported nothing.
        _scene.Host.RunSeconds(0.6f);
        Assert.Equal(4, second.PoppedNumber);
        Assert.Equal(plays + 4, _scene.Audio.Plays);
        Assert.Equal(["LevelFinished True 1 0"], Results());
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. Above 0.9999
    /// the two are within about 1.6 degrees of each other.
    /// </summary>
    private static void AssertRotation(Vector3 expectedEuler, Quaternion actual)
    {
        var expected = EulerAngles.ToQuaternion(expectedEuler);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expectedEuler}, got {EulerAngles.FromQuaternion(actual)}");
    }
}
