using System.Numerics;

namespace Popsmith.Game.Tests.Making;

/// <summary>Pops come only from the player: not from where the pointer happened to be, not from a hover.</summary>
public sealed class PopItTouchTests : IDisposable
{
    // Longer than the toy's slide out of the press.
    private const float Settled = 1.3f;

    private static readonly Vector2[] Row = [new(-2.5f, 0f), new(-1.5f, 0f), new(-0.5f, 0f), new(0.5f, 0f), new(1.5f, 0f), new(2.5f, 0f)];

    private readonly PoppingScene _scene = new() { WithTouch = true };

    public void Dispose() => _scene.Dispose();

    private int[] CountPops(MembraneController[] bubbles)
    {
        var counts = new int[bubbles.Length];
        for (var i = 0; i < bubbles.Length; i++)
        {
            var index = i;
            bubbles[i].popped += () => counts[index]++;
        }

        return counts;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pointer_resting_where_the_toy_arrives_pops_nothing(bool buttonHeld)
    {
        // Where the first bubble will be: the camera looks along +Z at the toy made at the origin.
        var spot = new Vector2(_scene.Camera.WorldToScreenPoint(new Vector3(Row[0], 0f)).X, _scene.Camera.WorldToScreenPoint(new Vector3(Row[0], 0f)).Y);
        if (buttonHeld)
        {
            _scene.Host.Input.Press(spot.X, spot.Y);
        }
        else
        {
            _scene.Host.Input.MoveTo(spot.X, spot.Y);
        }

        _scene.Host.Step();
        var bubbles = PoppingScene.Bubbles(_scene.MakeToy(0f, Row));
        var pops = CountPops(bubbles);

        _scene.Host.RunSeconds(Settled + 2f);

        Assert.Equal(0, pops.Sum());
        Assert.Equal(0, _scene.Audio.Plays);
    }

    [Fact]
    public void Hovering_without_the_button_pops_nothing_and_pressing_on_a_bubble_pops_it()
    {
        var bubbles = PoppingScene.Bubbles(_scene.MakeToy(0f, Row));
        var pops = CountPops(bubbles);
        _scene.Host.RunSeconds(Settled);

        foreach (var bubble in bubbles)
        {
            _scene.PointAt(bubble);
            _scene.Host.StepFrames(2);
        }

        Assert.Equal(0, pops.Sum());

        var target = _scene.ScreenPointOf(bubbles[3]);
        _scene.Host.Input.Press(target.X, target.Y);
        _scene.Host.StepFrames(3);

        Assert.Equal([0, 0, 0, 1, 0, 0], pops);
    }

    [Fact]
    public void A_fast_sweep_with_the_button_held_pops_every_bubble_it_crosses_once()
    {
        var bubbles = PoppingScene.Bubbles(_scene.MakeToy(0f, Row));
        var pops = CountPops(bubbles);
        _scene.Host.RunSeconds(Settled);
        // The row's ends on the screen, whichever way the picture runs, and a little beyond.
        var ends = bubbles.Select(_scene.ScreenPointOf).OrderBy(p => p.X).ToArray();
        var left = ends[0] - new Vector2(120f, 0f);
        var right = ends[^1] + new Vector2(120f, 0f);

        // Off the toy, then across all of it in two jumps of a frame each, back again, and up.
        _scene.Host.Input.Press(left.X, left.Y);
        _scene.Host.StepFrames(2);
        _scene.Host.Input.MoveTo((left.X + right.X) * 0.5f, left.Y);
        _scene.Host.StepFrames(2);
        _scene.Host.Input.MoveTo(right.X, right.Y);
        _scene.Host.StepFrames(2);
        _scene.Host.Input.MoveTo(left.X, left.Y);
        _scene.Host.StepFrames(2);
        _scene.Host.Input.Release();
        _scene.Host.StepFrames(2);

        Assert.Equal([1, 1, 1, 1, 1, 1], pops);
        Assert.Equal(Row.Length, _scene.Audio.Plays);
    }

    [Fact]
    public void The_result_line_counts_the_pops_and_the_time_from_the_toy_coming_to_rest()
    {
        var toy = _scene.MakeToy(0f, Row);
        var bubbles = PoppingScene.Bubbles(toy);
        var tally = toy.GetComponent<PopItTally>()!;
        _scene.Host.RunSeconds(Settled + 1f);

        // Three pressed one by one: the line tells how far the player got.
        for (var i = 0; i < 3; i++)
        {
            var at = _scene.ScreenPointOf(bubbles[i]);
            _scene.Host.Input.Press(at.X, at.Y);
            _scene.Host.StepFrames(2);
            _scene.Host.Input.Release();
            _scene.Host.StepFrames(2);
        }

        Assert.Equal("3 of 6 bubbles popped", ResultSummary.Describe(tally));

        for (var i = 3; i < bubbles.Length; i++)
        {
            var at = _scene.ScreenPointOf(bubbles[i]);
            _scene.Host.Input.Press(at.X, at.Y);
            _scene.Host.StepFrames(2);
            _scene.Host.Input.Release();
            _scene.Host.StepFrames(2);
        }

        // The toy rested 1.1 s after it was made; the presses began 1.2 s later and took about 0.4 s.
        var line = ResultSummary.Describe(tally);
        Assert.Matches(@"^6 bubbles popped in \d+\.\d s$", line);
        Assert.InRange(float.Parse(line.Split(' ')[4], System.Globalization.CultureInfo.InvariantCulture), 1.3f, 1.8f);
        Assert.Equal("the toy was not finished", ResultSummary.Describe(null));
    }
}
