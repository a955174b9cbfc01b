using Popsmith.TestSupport;

namespace Popsmith.EndToEnd.Tests.Autoplay;

/// <summary>
/// Headless, the pieces' shadows look for the ground only when a shot is taken; kept up every frame instead,
/// their rays pull what code moved into the physics world at other moments of the frame. The frame loop takes
/// it in at fixed points, so both ways play the same levels to the last figure. Seed 7's fifth level is the
/// first that parted the two before those fixed points.
/// </summary>
public sealed class UnseenLooksTests
{
    [Fact]
    public async Task Shadows_kept_up_every_frame_or_only_for_shots_play_the_same_levels_headless()
    {
        using var folder = new TempFolder("unseen-looks");

        var waiting = await AutoplayProcess.RunAsync("autoplay", "--levels", "5", "--seed", "7", "--data", folder.Sub("waiting"));
        var everyFrame = await AutoplayProcess.RunAsync("autoplay", "--levels", "5", "--seed", "7", "--data", folder.Sub("every-frame"), "--looks-every-frame");

        Assert.True(waiting.ExitCode == 0, waiting.ToString());
        Assert.True(everyFrame.ExitCode == 0, everyFrame.ToString());
        Assert.Equal(5, waiting.Levels.Count);
        Assert.Equal(everyFrame.Levels.Select(level => level.GetRawText()), waiting.Levels.Select(level => level.GetRawText()));
    }
}
