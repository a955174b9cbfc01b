/*
 * Checks when ProgressHelper looks at the mould and when a look ends the materials stage. Each
 * test sets the number of white pixels, drops a piece into the volume and counts renders of the
 * measuring target. The bar heads for (64 - white) / 54.4, and the stage ends once that passes 1.
 * A look that falls short is followed by one more, at least 0.7 seconds later, and a piece
 * arriving in between starts no look of its own.
 */
using Popsmith.Platform.Rendering;

namespace Popsmith.Game.Tests.Making;

public sealed class MeasurementTests : IDisposable
{
    private readonly MeasuringScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static bool EffectPlays(Popsmith.Platform.Scenes.GameObject piece) =>
        piece.GetComponentInChildren<ParticleSystem>()!.IsPlaying;

    /// <summary>
    /// Ten white pixels are the nearest miss: 54 / 54.4 = 0.993. The last second of running shows
    /// that no third look follows.
    /// </summary>
    [Fact]
    public void Ten_white_pixels_read_99_percent_and_the_stage_goes_on_through_both_looks()
    {
        _scene.ShowWhite(10);
        var piece = _scene.DropPiece();

        _scene.RunUntilMeasured(1);
        Assert.True(EffectPlays(piece));
        _scene.Host.RunSeconds(0.7f);
        Assert.Equal(1, _scene.Measurements);
        _scene.RunUntilMeasured(2);
        _scene.Host.RunSeconds(1f);

        Assert.Equal(54f / 54.4f, _scene.Bar.Slider.Value, 5);
        Assert.Equal("99%", _scene.Bar.Text.Value);
        Assert.Equal(2, _scene.Measurements);
        Assert.False(_scene.StageEnded);
    }

    /// <summary>
    /// One pixel more gives 55 / 54.4 = 1.011, and the bar stops at exactly 1. Right after the look
    /// it is still below 1, because it moves to its value over some frames.
    /// </summary>
    [Fact]
    public void Nine_white_pixels_end_the_stage_at_that_measurement_without_a_second_look()
    {
        _scene.ShowWhite(9);
        _scene.DropPiece();

        _scene.RunUntilMeasured(1);
        Assert.True(_scene.StageEnded);
        Assert.True(_scene.Bar.Slider.Value < 1f);

        _scene.Host.RunSeconds(1f);
        Assert.Equal(1, _scene.Measurements);
        Assert.Equal(1, _scene.Rig.Shot.RenderCount);
        Assert.Equal(1f, _scene.Bar.Slider.Value);
        Assert.Equal("100%", _scene.Bar.Text.Value);
    }

    /// <summary>
    /// The first look reads 44 / 54.4 = 0.81 and the second 59 / 54.4 = 1.08, so only the second
    /// can end the stage.
    /// </summary>
    [Fact]
    public void A_piece_arriving_during_a_measurement_starts_none_and_the_second_look_sees_it()
    {
        _scene.ShowWhite(20);
        _scene.DropPiece();
        _scene.RunUntilMeasured(1);

        _scene.Host.RunSeconds(0.2f);
        _scene.ShowWhite(5);
        var second = _scene.DropPiece();
        _scene.Host.StepFrames(3);
        Assert.True(EffectPlays(second));
        Assert.Equal(1, _scene.Measurements);
        Assert.False(_scene.StageEnded);

        _scene.Host.RunSeconds(0.6f);
        Assert.Equal(2, _scene.Measurements);
        Assert.True(_scene.StageEnded);
    }

    [Fact]
    public void After_the_end_pieces_still_play_their_effect_but_nothing_is_measured_until_the_next_level()
    {
        _scene.ShowWhite(0);
        _scene.DropPiece();
        _scene.RunUntilMeasured(1);
        _scene.Host.RunSeconds(1f);

        var late = _scene.DropPiece();
        _scene.Host.StepFrames(3);
        Assert.True(EffectPlays(late));
        Assert.Equal(1, _scene.Measurements);

        // ResetObj lifts the block left by the end of the stage, so the next piece is measured
        // again.
        _scene.Helper.ResetObj();
        _scene.DropPiece();
        _scene.RunUntilMeasured(2);
    }

    /// <summary>
    /// 34 / 54.4 = 0.625, which the bar shows as 62%, not 63%.
    /// </summary>
    [Fact]
    public void Any_collider_starts_a_measurement_not_only_plastic()
    {
        _scene.ShowWhite(30);
        _scene.DropPiece(plastic: false);

        _scene.RunUntilMeasured(1);
        _scene.Host.RunSeconds(1f);

        Assert.Equal("62%", _scene.Bar.Text.Value);
    }

    [Fact]
    public void A_measurement_cut_short_by_switching_the_volume_off_leaves_the_next_entry_free_to_measure()
    {
        _scene.ShowWhite(30);
        _scene.DropPiece();
        _scene.RunUntilMeasured(1);

        // Switching off drops the pending second look, so the count stays at 1. If the helper
        // still held itself busy afterwards, the last wait would run out after 120 frames.
        _scene.Helper.GameObject.SetActive(false);
        _scene.Host.RunSeconds(1f);
        Assert.Equal(1, _scene.Measurements);
        _scene.Helper.GameObject.SetActive(true);
        _scene.DropPiece();

        _scene.RunUntilMeasured(2);
    }
}
