/*
 * Samples the confetti's gradient from end to end and checks that it jumps between the given
 * colours without blending, and that none is left out.
 */
using Popsmith.Platform.Rendering;

namespace Popsmith.Game.Tests.Screens;

/// <summary>The colours of the result screen's confetti.</summary>
public sealed class ResultLineTests
{
    [Fact]
    public void A_gradient_of_steps_gives_exactly_the_level_colours_and_each_of_them()
    {
        Color[] colours = [new(1f, 0.5f, 0.7f), new(0.4f, 0.9f, 0.7f), new(0.3f, 0.6f, 1f)];
        var steps = ConfettiColours.Steps(colours);
        var seen = new HashSet<int>();
        for (var i = 0; i <= 300; i++)
        {
            var picked = steps.Evaluate(i / 300f);
            // A blend would match nothing: halfway between the first two is (0.7, 0.7, 0.7), off
            // by 0.5 from either.
            var match = Array.FindIndex(colours, c => MathF.Abs(c.R - picked.R) + MathF.Abs(c.G - picked.G) + MathF.Abs(c.B - picked.B) < 1e-4f);
            Assert.True(match >= 0, $"{picked} at {i / 300f} is none of the level's colours");
            seen.Add(match);
        }

        Assert.Equal(colours.Length, seen.Count);
    }
}
