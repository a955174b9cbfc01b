/*
 * Plays levels to a win or a loss and checks what the gameplay and result screens show, which
 * cameras draw, and that buttons act once per tap. Playing builds the scene, steps it once and
 * dismisses the menu, so tests begin inside a level. Debug buttons or GoToResult then end the
 * level, and the result button leads back to a new set-up. Repeated handlers are caught by
 * counting set-up log lines or by the stored level, since a doubled handler would move either by
 * two.
 */
using Orbane.PlayerStats;
using Orbane.WindowsManager;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Rendering;
using static Popsmith.Game.Tests.Screens.ScreensScene;

namespace Popsmith.Game.Tests.Screens;

public sealed class GameplayAndResultScreenTests : IDisposable
{
    private readonly TestDataFolder _folder = new();
    private ScreensScene? _scene;

    public void Dispose()
    {
        _scene?.Dispose();
        _folder.Dispose();
    }

    /// <summary>The scene after start-up with the menu dismissed: a level being played.</summary>
    private ScreensScene Playing(Action<GameManager>? authorGame = null, bool hideGameplay = false)
    {
        _scene = new ScreensScene(authorGame: authorGame, hideGameplay: hideGameplay);
        _scene.Host.Step();
        _scene.Tap(Outside);
        return _scene;
    }

    /// <summary>
    /// Counts over the whole log of the test, so callers take the value before a tap and compare
    /// the difference.
    /// </summary>
    private int SetUps => _folder.Logged.Count("Lvl Setup finished");

    [Fact]
    public void The_label_shows_the_stored_level_from_one_and_the_next_level_after_a_win()
    {
        var scene = Playing();
        // The stored level counts from zero and the label from one: stored 0 reads "LEVEL 1", and
        // the win that stores 1 leads to "LEVEL 2".
        Assert.Equal("LEVEL 1", scene.LevelText.Value);

        scene.Tap(DebugWin);
        Assert.Equal(WindowStates.disabled, scene.Gameplay.state);
        Assert.False(scene.GameplayCanvas.Enabled);
        Assert.Equal(1, PlayerStatistics.Level);

        scene.Tap(ResultButton);
        Assert.Equal(WindowStates.enabled, scene.Gameplay.state);
        Assert.Equal(WindowStates.disabled, scene.Result.state);
        Assert.Equal("LEVEL 2", scene.LevelText.Value);
    }

    public static TheoryData<string, bool, string> Outcomes => new()
    {
        { "debug win", true, "score 1" },
        { "debug lose", false, "score 1" },
        { "loss in place 3", false, "score 3" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_result_shows_the_panel_button_and_particles_of_the_outcome(string ending, bool won, string score)
    {
        var scene = Playing();
        switch (ending)
        {
            case "debug win":
                scene.Tap(DebugWin);
                break;
            case "debug lose":
                scene.Tap(DebugLose);
                break;
            default:
                // Goes straight to the flow because the debug buttons yield "score 1"; place 3
                // proves that the score follows the place handed in.
                scene.Game.GoToResult(false, 3);
                scene.Host.Step();
                break;
        }

        Assert.True(scene.ResultCanvas.Enabled);
        Assert.Equal(won, scene.WinHolder.ActiveSelf);
        Assert.Equal(!won, scene.LoseHolder.ActiveSelf);
        Assert.Equal(won, scene.WinParticles.IsPlaying);
        // The child system is not listed in the result's particles, so this shows that playing the
        // parent reaches it.
        Assert.Equal(won, scene.WinParticlesChild.IsPlaying);
        Assert.Equal(!won, scene.LoseParticles.IsPlaying);
        Assert.Equal(score, scene.ScoreText.Value);

        // The button of the panel shown starts the next set-up: the same stored level after a loss.
        var setUps = SetUps;
        scene.Tap(ResultButton);
        Assert.Equal(setUps + 1, SetUps);
        Assert.False(scene.ResultCanvas.Enabled);
        Assert.Equal(won ? "LEVEL 2" : "LEVEL 1", scene.LevelText.Value);
    }

    [Fact]
    public void The_debug_buttons_are_dead_while_the_gameplay_screen_is_hidden()
    {
        var scene = Playing();
        scene.Tap(DebugLose);

        // Pressed directly, since a tap could not reach a button on a hidden canvas. The unchanged
        // level shows that the handler itself is gone.
        scene.Gameplay.debugWinLevel.Press();

        Assert.False(scene.Game.Won);
        Assert.Equal(0, PlayerStatistics.Level);
    }

    [Fact]
    public void A_second_result_while_the_result_stands_leaves_no_button_that_sets_up_twice()
    {
        var scene = Playing(game => game.Set("_showResultOverGamePlay", true));

        // The gameplay screen stays under the result, so its debug buttons still end the level.
        scene.Tap(DebugWin);
        scene.Tap(DebugLose);
        // The win panel still stands after the later loss, so the first result is the one that
        // counts.
        Assert.True(scene.WinHolder.ActiveSelf);
        scene.Tap(ResultButton);

        // Dismisses the menu that the new set-up brought back, so a second round can be played to
        // a win.
        scene.Tap(Outside);
        scene.Tap(DebugWin);
        var setUps = SetUps;
        scene.Tap(ResultButton);

        // A handler left on the button by the first round's extra result would make this tap set
        // up twice.
        Assert.Equal(setUps + 1, SetUps);
    }

    [Fact]
    public void Applying_the_shown_states_again_leaves_one_handler_on_each_button()
    {
        var scene = Playing();
        // Runs Show again on a gameplay screen that is already up. Two handlers on the debug
        // button would then store level 2 with one tap.
        scene.Manager.SetUp();
        scene.Tap(DebugWin);
        Assert.Equal(1, PlayerStatistics.Level);

        scene.Manager.SetUp();
        var setUps = SetUps;
        scene.Tap(ResultButton);
        Assert.Equal(setUps + 1, SetUps);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hiding_gameplay_turns_the_gameplay_camera_off_under_the_result_and_on_again(bool hideGameplay)
    {
        var scene = Playing(hideGameplay: hideGameplay);
        // The scene is authored with the result camera as an overlay in the gameplay camera's
        // stack. When gameplay is to be hidden it must become a base camera outside the stack, as
        // an overlay would go dark together with the camera it is stacked on.
        Assert.Equal(hideGameplay ? CameraRenderType.Base : CameraRenderType.Overlay, scene.ResultCamera.RenderType);
        Assert.Equal(hideGameplay ? [] : [scene.ResultCamera], scene.GameplayCamera.CameraStack);
        Assert.False(scene.ResultCamera.Enabled);
        Assert.True(scene.GameplayCamera.Enabled);

        scene.Tap(DebugWin);
        Assert.True(scene.ResultCamera.Enabled);
        Assert.Equal(!hideGameplay, scene.GameplayCamera.Enabled);

        scene.Tap(ResultButton);
        Assert.False(scene.ResultCamera.Enabled);
        Assert.True(scene.GameplayCamera.Enabled);
    }
}
