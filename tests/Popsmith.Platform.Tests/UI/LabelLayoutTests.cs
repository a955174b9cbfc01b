/*
 * Checks the text a label hands to the draw list as its value or font size changes between frames.
 * Each test starts a headless host, puts one label on a canvas, then repeats the same cycle: set
 * the label, call Draw, compare the drawn lines. The host must exist first, because Draw asks the
 * current engine for its renderer.
 */
using Popsmith.Platform.Hosting;
using Popsmith.Platform.UI;
using static Popsmith.Platform.Tests.UI.UiFixture;
using static Popsmith.TestSupport.UiElements;

namespace Popsmith.Platform.Tests.UI;

/// <summary>
/// Labels that change every frame (a percentage counting up from a kept table of strings, a title pulsing in
/// size) are laid out again each frame: they must read right after every change and cost no garbage once warm.
/// </summary>
public sealed class LabelLayoutTests
{
    private static readonly string[] Percentages = [.. Enumerable.Range(0, 101).Select(i => i + "%")];

    // Canvas units at 540x960 are half a pixel: 300 wide is 150 px, a character 10 px at size 40.
    [Theory]
    [InlineData("counting", new[] { 40f })]
    [InlineData("pulsing one line", new[] { 40f, 41f, 42f, 43f, 42f, 41f })]
    [InlineData("pulsing two lines", new[] { 40f, 40.5f, 41f, 41.5f })]
    public void A_label_relaid_out_every_frame_draws_its_text_and_allocates_nothing_once_warm(string kind, float[] sizes)
    {
        using var host = new HeadlessHost(540, 960);
        var label = Element<Text>(MakeCanvas().Transform, "Label", 0, 0, 300, 400);
        string[] values = kind == "counting" ? Percentages : kind == "pulsing one line" ? ["TAP TO PLAY"] : ["one two three four five"];
        // The 13 characters of "one two three" take 130 of the 150 px at size 40, which leaves
        // room to grow to 41.5 without moving the break.
        string[][] expectedLines = kind == "pulsing two lines" ? [["one two three", "four five"]] : [.. values.Select(v => new[] { v })];

        var fewest = long.MaxValue;
        // The first round may pay for warming up, so the smallest of three totals is judged.
        for (var round = 0; round < 3; round++)
        {
            var allocated = 0L;
            // Counting runs 101 frames to show each percentage; the pulses run their sizes four
            // times over, 24 and 16 frames.
            for (var frame = 0; frame < Math.Max(values.Length, sizes.Length * 4); frame++)
            {
                label.Value = values[frame % values.Length];
                label.FontSize = sizes[frame % sizes.Length];
                // Measuring around Draw alone keeps the allocations of the assertions out of the
                // total.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var list = Draw();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                var expected = expectedLines[frame % expectedLines.Length];
                Assert.Equal(expected.Length, list.Count);
                for (var i = 0; i < expected.Length; i++)
                {
                    Assert.Equal(expected[i], list[i].Text);
                }
            }

            fewest = Math.Min(fewest, allocated);
        }

        Assert.Equal(0, fewest);
    }

    [Fact]
    public void Lines_follow_the_text_as_it_gains_and_loses_lines()
    {
        using var host = new HeadlessHost(540, 960);
        var label = Element<Text>(MakeCanvas().Transform, "Label", 0, 0, 300, 400);
        label.FontSize = 40;
        (string Value, string[] Lines)[] steps =
        [
            ("a\nb\nc", ["a", "b", "c"]),
            ("a\nx", ["a", "x"]),
            ("one two three four five", ["one two three", "four five"]),
            ("one", ["one"]),
            ("one two three\nb\nc", ["one two three", "b", "c"]),
            ("", []),
            ("b", ["b"]),
        ];

        // One label goes through all steps, so a line left over from a longer value, such as "c"
        // after "a\nx", would fail the next comparison.
        foreach (var (value, lines) in steps)
        {
            label.Value = value;
            var list = Draw();
            Assert.Equal(lines, Enumerable.Range(0, list.Count).Select(i => list[i].Text));
        }
    }
}
