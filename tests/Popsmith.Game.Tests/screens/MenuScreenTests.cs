/*
 * Checks the menu's part in the flow: it appears at start-up, a press outside its controls starts
 * play once, and the sound toggle works while the menu is up. Start builds a ScreensScene and
 * steps one frame, which applies the authored states and runs the first set-up. Play starts and
 * show or hide calls are read from the log, the sound from the static Window_Menu._soundValue.
 * ScreensScene resets that static value, so tests do not inherit it from one another.
 */
using Orbane.WindowsManager;
using Popsmith.Game.Tests.Core;
using static Popsmith.Game.Tests.Screens.ScreensScene;

namespace Popsmith.Game.Tests.Screens;

public sealed class MenuScreenTests : IDisposable
{
    private readonly TestDataFolder _folder = new();
    private ScreensScene? _scene;

    public void Dispose()
    {
        _scene?.Dispose();
        _folder.Dispose();
    }

    private ScreensScene Start(bool gameFirst = true)
    {
        _scene = new ScreensScene(gameFirst);
        _scene.Host.Step();
        return _scene;
    }

    /// <summary>
    /// Matches level 0 alone. A test in which a win has stored level 1 has to count "Lvl started 1"
    /// as well.
    /// </summary>
    private int PlayStarts => _folder.Logged.Count("Lvl started 0");

    /// <summary>
    /// Keeps log order, so a caller can check the sequence of hides and shows as well as their
    /// number.
    /// </summary>
    private List<string> WindowLines()
    {
        var lines = new List<string>();
        foreach (var entry in _folder.Logged.Entries)
        {
            if (entry.Message.StartsWith("[WindowSystem]", StringComparison.Ordinal))
            {
                lines.Add(entry.Message);
            }
        }

        return lines;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_start_up_the_menu_shows_once_and_one_tap_starts_play_once(bool gameCreatedFirst)
    {
        // Both creation orders must give the same result: the game's set-up may not run before the
        // menu's authored hidden state, or that state would hide the menu again.
        var scene = Start(gameCreatedFirst);

        // The menu applies its authored hidden state first, then the flow's set-up shows it.
        Assert.Equal(["[WindowSystem] Hide", "[WindowSystem] Show"], WindowLines());
        Assert.True(scene.MenuCanvas.Enabled);
        Assert.Equal(0, PlayStarts);

        scene.Tap(Outside);
        Assert.Equal(1, PlayStarts);
        Assert.Equal(WindowStates.disabled, scene.Menu.state);
        Assert.False(scene.MenuCanvas.Enabled);

        // With the menu gone the same tap must do nothing; a listener left behind would raise the
        // count to two.
        scene.Tap(Outside);
        Assert.Equal(1, PlayStarts);
    }

    [Fact]
    public void A_tap_on_the_sound_toggle_switches_the_sound_and_leaves_the_menu_up()
    {
        var scene = Start();

        scene.Tap(SoundToggle);
        Assert.False(Window_Menu._soundValue);
        Assert.False(scene.Sound.IsOn);
        Assert.True(scene.MenuCanvas.Enabled);
        Assert.Equal(0, PlayStarts);

        scene.Tap(SoundToggle);
        Assert.True(Window_Menu._soundValue);
        Assert.Equal(0, PlayStarts);

        scene.Tap(Outside);
        Assert.False(scene.MenuCanvas.Enabled);
        Assert.Equal(1, PlayStarts);
        // The dismissing tap must leave the sound as the second toggle tap set it.
        Assert.True(Window_Menu._soundValue);
    }

    [Fact]
    public void The_toggle_no_longer_switches_the_sound_once_the_menu_is_hidden()
    {
        var scene = Start();
        scene.Tap(Outside);

        // Set directly, because a hidden toggle cannot be tapped. The change event is still
        // raised, so a handler the menu had left attached would turn the sound off.
        scene.Sound.IsOn = false;

        Assert.True(Window_Menu._soundValue);
    }

    [Fact]
    public void Hiding_the_menu_removes_only_its_own_handler_so_a_listener_from_the_scene_still_runs()
    {
        var scene = Start();
        var heard = new List<bool>();
        // Stands in for a listener wired in the scene. Clearing the whole event on hide would
        // silence it and leave the list empty.
        scene.Sound.OnValueChanged.AddListener(heard.Add);

        scene.Tap(Outside);
        scene.Sound.IsOn = false;

        Assert.Equal([false], heard);
        Assert.True(Window_Menu._soundValue);
    }

    [Fact]
    public void A_press_over_a_control_does_not_dismiss_and_a_later_press_outside_does_in_its_own_frame()
    {
        var scene = Start();
        var input = scene.Host.Input;

        // Press, move and release are queued before any frame runs, and the three steps below play
        // them out. The press thus begins on the toggle and ends outside.
        input.Press(SoundToggle.X, SoundToggle.Y);
        input.MoveTo(Outside.X, Outside.Y);
        input.Release();
        scene.Host.StepFrames(3);
        Assert.True(scene.MenuCanvas.Enabled);
        Assert.Equal(0, PlayStarts);

        // The pointer has been outside for two frames, but only going down there dismisses the menu.
        scene.Host.StepFrames(2);
        Assert.True(scene.MenuCanvas.Enabled);

        input.Press(Outside.X, Outside.Y);
        // A single step with no release: the press alone has to dismiss the menu, in the frame it
        // arrives.
        scene.Host.Step();
        Assert.False(scene.MenuCanvas.Enabled);
        Assert.Equal(1, PlayStarts);
    }

    [Fact]
    public void A_menu_hidden_by_another_screen_does_not_start_play_on_a_later_tap()
    {
        var scene = Start();

        // The debug button lies on the interface, so the menu stays; the result screen shown alone hides it.
        scene.Tap(DebugWin);
        Assert.Equal(WindowStates.disabled, scene.Menu.state);
        Assert.Equal(WindowStates.enabled, scene.Result.state);

        scene.Tap(Outside);
        // The debug win has stored level 1, so a wrong start could be logged under either number,
        // and both are counted.
        Assert.Equal(0, _folder.Logged.Count("Lvl started 0") + _folder.Logged.Count("Lvl started 1"));

        scene.Tap(ResultButton);
        Assert.True(scene.MenuCanvas.Enabled);
        scene.Tap(Outside);
        // The first tap starts level 1 and the second must not start it again.
        scene.Tap(Outside);
        Assert.Equal(1, _folder.Logged.Count("Lvl started 1"));
        Assert.Equal(0, _folder.Logged.Count("Lvl started 0"));
    }

    [Fact]
    public void A_menu_that_does_not_hide_by_tap_stays_up()
    {
        _scene = new ScreensScene();
        // Set before the first step, so the menu already starts with the option off.
        _scene.Menu.Set("_hideByTap", false);
        _scene.Host.Step();

        _scene.Tap(Outside);

        Assert.True(_scene.MenuCanvas.Enabled);
        Assert.Equal(0, PlayStarts);
    }
}
