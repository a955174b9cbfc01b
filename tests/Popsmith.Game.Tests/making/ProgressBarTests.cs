/*
 * Feeds the progress bar controller a count and a maximum, then steps the host and reads slider,
 * label and alpha at chosen moments. The times matter: they fall during the count, after it,
 * during the hold of a full bar, during its fade and after it has emptied.
 */
using Popsmith.Platform.Hosting;

namespace Popsmith.Game.Tests.Making;

public sealed class ProgressBarTests : IDisposable
{
    /// <summary>
    /// Declared before the bar because field initialisers run in textual order: the host exists
    /// when the bar's objects are made.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly ProgressBar _bar = ProgressBar.Make();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The share is cut, not rounded: 3 of 7 is 42.86% and reads 42%. A count past the maximum
    /// stops at 1, as 55 of 54.4 does.
    /// </summary>
    [Theory]
    [InlineData(54, 54.4f, 54f / 54.4f, "99%")]
    [InlineData(55, 54.4f, 1f, "100%")]
    [InlineData(1, 12f, 1f / 12f, "8%")]
    [InlineData(3, 7f, 3f / 7f, "42%")]
    public void The_bar_counts_up_to_its_share_and_the_label_cuts_toward_zero(int cur, float max, float value, string label)
    {
        _bar.Controller.UpdateBar(cur, max);
        _host.RunSeconds(0.4f);
        // Halfway through, the slider must have left zero without having arrived, which rules out
        // a jump.
        Assert.InRange(_bar.Slider.Value, 0.01f, value - 0.01f);

        _host.RunSeconds(0.4f);

        Assert.Equal(value, _bar.Slider.Value, 5);
        Assert.Equal(label, _bar.Text.Value);
    }

    [Fact]
    public void Two_quick_updates_end_on_the_second()
    {
        _bar.Controller.UpdateBar(3, 10f);
        _host.RunSeconds(0.1f);
        _bar.Controller.UpdateBar(6, 10f);
        _host.RunSeconds(1f);

        Assert.Equal(0.6f, _bar.Slider.Value, 5);
        Assert.Equal("60%", _bar.Text.Value);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void Only_an_invisible_bar_fades_in(float alphaBefore, float alphaAfter)
    {
        _bar.Group.Alpha = alphaBefore;

        _bar.Controller.UpdateBar(3, 10f);
        _host.RunSeconds(1.6f);

        Assert.Equal(alphaAfter, _bar.Group.Alpha, 5);
    }

    [Fact]
    public void A_full_bar_holds_then_fades_out_and_empties_itself()
    {
        _bar.Controller.UpdateBar(12, 12f);
        _host.RunSeconds(0.95f);
        Assert.Equal((1f, "100%", 1f), (_bar.Slider.Value, _bar.Text.Value, _bar.Group.Alpha));

        _host.RunSeconds(0.55f);
        Assert.InRange(_bar.Group.Alpha, 0.05f, 0.95f);
        Assert.Equal(1f, _bar.Slider.Value);

        // At 1.85 s in all the fade is over; only now do slider and label go back to zero.
        _host.RunSeconds(0.35f);
        Assert.Equal((0f, "0%", 0f), (_bar.Slider.Value, _bar.Text.Value, _bar.Group.Alpha));
    }

    [Fact]
    public void A_bar_filled_level_after_level_hides_each_time_without_garbage_once_warm()
    {
        var fewest = long.MaxValue;
        for (var round = 0; round < 4; round++)
        {
            _bar.Controller.UpdateBar(0, 12f);
            _host.RunSeconds(0.1f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            _bar.Controller.UpdateBar(12, 12f);
            _host.RunSeconds(1.9f);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Round 0 only warms up. The least of the other three counts, so a stray allocation in
            // one round does not fail the test.
            fewest = round == 0 ? fewest : Math.Min(fewest, allocated);
            Assert.Equal((0f, "0%", 0f), (_bar.Slider.Value, _bar.Text.Value, _bar.Group.Alpha));
        }

        Assert.True(fewest == 0, $"a fill and its hide allocated {fewest} B");
    }
}
