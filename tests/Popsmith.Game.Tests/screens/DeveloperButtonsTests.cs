/*
 * Checks the debug win and lose buttons behind the developer gate, and the progress bar that
 * empties when a level ends. Each test sets the static DeveloperMode before building a gated
 * ScreensScene, steps one frame to start it and then drives it by taps. Outcomes are read from the
 * recorded analytics events and from the scene's own controls.
 */
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Services;
using static Popsmith.Game.Tests.Screens.ScreensScene;

namespace Popsmith.Game.Tests.Screens;

public sealed class DeveloperButtonsTests : IDisposable
{
    private readonly TestDataFolder _folder = new();
    private ScreensScene? _scene;

    public void Dispose()
    {
        _scene?.Dispose();
        // The flag is static and outlives the scene, so it is put back for tests that run later.
        DeveloperMode.Enabled = false;
        _folder.Dispose();
    }

    private static int Results(ProgressionStatus status) => Analytics.Recorded.Count(e => e.Status == status);

    public static TheoryData<bool, string, bool> Moments => new()
    {
        // developer mode, when the debug win is tapped, whether a result is recorded
        { false, "playing", false },
        { false, "menu", false },
        { true, "menu", false },
        { true, "playing", true },
        { true, "result", false },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_debug_win_acts_only_in_developer_mode_while_a_level_is_in_play(bool developer, string moment, bool recorded)
    {
        DeveloperMode.Enabled = developer;

        // The result over the gameplay screen keeps the debug buttons under the pointer on the result screen too.
        _scene = new ScreensScene(authorGame: game => game.Set("_showResultOverGamePlay", true), gated: true);
        _scene.Host.Step();
        if (moment != "menu")
        {
            _scene.Tap(Outside);
            Assert.Equal(1, Results(ProgressionStatus.Start));
        }

        if (moment == "result")
        {
            // A loss is forced here, so a Complete event counted after the tap below can come only
            // from the debug win.
            _scene.Game.GoToResult(false, 1);
            _scene.Host.Step();
        }

        var shown = developer && moment == "playing";
        Assert.Equal(shown, _scene.Gameplay.debugWinLevel.GameObject.ActiveSelf);
        Assert.Equal(shown, _scene.Gameplay.debugLoseLevel.GameObject.ActiveSelf);

        // Counting from a baseline makes the check hold whatever was recorded on the way to this
        // moment.
        var before = Results(ProgressionStatus.Complete);
        _scene.Tap(DebugWin);

        Assert.Equal(recorded ? before + 1 : before, Results(ProgressionStatus.Complete));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bar_is_empty_on_the_result_screen_however_the_level_ended(bool win)
    {
        DeveloperMode.Enabled = true;
        _scene = new ScreensScene(gated: true);
        _scene.Host.Step();
        _scene.Tap(Outside);
        var bar = _scene.Bar!;
        bar.Controller.UpdateBar(6, 10f);
        _scene.Host.RunSeconds(0.3f);
        // Six of ten would fill the bar to 0.6. A value of at most 0.59 shows that the fill is
        // still under way when the level ends.
        Assert.InRange(bar.Slider.Value, 0.05f, 0.59f);

        _scene.Tap(win ? DebugWin : DebugLose);
        // A full second gives an unfinished fill time to write to the bar again, which would break
        // the zero checks.
        _scene.Host.RunSeconds(1f);

        Assert.True(_scene.ResultCanvas.Enabled);
        Assert.Equal(0f, bar.Slider.Value);
        Assert.Equal("0%", bar.Text.Value);
        Assert.Equal(0f, bar.Group.Alpha);
    }
}
