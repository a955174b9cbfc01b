/*
 * Exercises the desktop layer over the game's screens: Escape for the pause, Enter and Space for
 * the main button, the settings panel and quitting. Each test opens a ScreensScene with the
 * desktop layer, sends keys and taps through its host, and reads window states, time and recorded
 * analytics. Settings, sound, haptics and window requests live in static members that outlast a
 * scene, so Forget puts them back before and after each test.
 */
using Orbane.WindowsManager;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Audio;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Input;
using Popsmith.Platform.Services;
using Popsmith.Platform.Settings;
using Popsmith.Platform.Timing;
using static Popsmith.Game.Tests.Screens.DesktopLayer;
using static Popsmith.Game.Tests.Screens.ScreensScene;

namespace Popsmith.Game.Tests.Screens;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which the static window requests read here
/// depend on.
/// </summary>
[Collection(DesktopWindowRequests.Name)]
public sealed class DesktopControlsTests : IDisposable
{
    private readonly TestDataFolder _folder = new();
    /// <summary>
    /// Null until Open runs, so Press may be called only after it.
    /// </summary>
    private ScreensScene? _scene;

    public DesktopControlsTests() => Forget();

    public void Dispose()
    {
        _scene?.Dispose();
        Forget();
        _folder.Dispose();
    }

    /// <summary>
    /// Stands for a fresh process: settings unloaded, no window requests, sound on at full volume
    /// and haptics on. It leaves the data folder alone, which the restart test relies on.
    /// </summary>
    private static void Forget()
    {
        CurrentSettings.Unload();
        DesktopWindow.Reset();
        AudioMix.Muted = false;
        AudioMix.Volume = 1f;
        Haptics.Enabled = true;
    }

    /// <summary>
    /// Closes an earlier scene before making the next, so a test can call it again to play a
    /// restart. The first frame has run when it returns.
    /// </summary>
    private ScreensScene Open()
    {
        _scene?.Dispose();
        _scene = new ScreensScene(desktop: true);
        _scene.Host.Step();
        return _scene;
    }

    /// <summary>
    /// Counts level starts over the whole recorded list, so 0 after a tap proves that the tap did
    /// not reach the menu.
    /// </summary>
    private static int Starts => Analytics.Recorded.Count(e => e.Status == ProgressionStatus.Start);

    private void Press(Key key)
    {
        _scene!.Host.Input.PressKey(key);
        _scene.Host.StepFrames(2);
    }

    [Fact]
    public void Escape_stops_game_time_and_the_veil_takes_taps_until_a_second_Escape()
    {
        var scene = Open();
        var layer = scene.Desktop!;

        Press(Key.Escape);
        // Taken after the pause has opened; two more seconds of frames must not move it.
        var frozenAt = Time.Elapsed;
        scene.Tap(Outside);
        scene.Host.RunSeconds(2f);

        Assert.True(layer.PauseCanvas.Enabled);
        Assert.Equal(frozenAt, Time.Elapsed);
        Assert.Equal(WindowStates.enabled, scene.Menu.state);
        Assert.Equal(0, Starts);

        Press(Key.Escape);
        scene.Host.RunSeconds(1f);

        Assert.False(layer.PauseCanvas.Enabled);
        // About 1 s has passed, not 3: the time spent paused is not made up afterwards.
        Assert.InRange(Time.Elapsed - frozenAt, 0.9f, 1.1f);
        // The same tap that did nothing under the veil now starts the level, so the spot itself
        // was a live one.
        scene.Tap(Outside);
        Assert.Equal(1, Starts);
    }

    public static TheoryData<string, Key, string> MainButton => new()
    {
        // what is shown, the key, what follows
        { "menu", Key.Enter, "playing level 1" },
        { "menu", Key.Space, "playing level 1" },
        { "won", Key.Enter, "gameplay at level 2" },
        { "lost", Key.Space, "gameplay at level 1" },
        { "pause", Key.Enter, "pause closed" },
        { "settings", Key.Space, "settings closed over the pause" },
    };

    [Theory]
    [MemberData(nameof(MainButton))]
    public void Enter_and_Space_press_the_main_button_of_what_is_shown(string shown, Key key, string expected)
    {
        var scene = Open();
        var layer = scene.Desktop!;
        // "menu" has no case because Open already leaves the menu showing.
        switch (shown)
        {
            case "won" or "lost":
                scene.Tap(Outside);
                // The tap before this leaves the menu for level 1, and the result is then forced.
                // A win must lead on to level 2 and a loss back to level 1.
                scene.Game.GoToResult(shown == "won", 1);
                scene.Host.Step();
                break;
            case "pause":
                Press(Key.Escape);
                break;
            case "settings":
                Press(Key.Escape);
                scene.Tap(OpenSettings);
                Assert.True(layer.SettingsCanvas.Enabled);
                break;
        }

        Press(key);

        switch (expected)
        {
            case "playing level 1":
                Assert.Equal(WindowStates.disabled, scene.Menu.state);
                Assert.Equal(1, Starts);
                break;
            case "gameplay at level 2" or "gameplay at level 1":
                Assert.Equal(WindowStates.disabled, scene.Result.state);
                Assert.Equal(WindowStates.enabled, scene.Gameplay.state);
                Assert.Equal(expected == "gameplay at level 2" ? "LEVEL 2" : "LEVEL 1", scene.LevelText.Value);
                break;
            case "pause closed":
                Assert.False(layer.PauseCanvas.Enabled);
                // The canvas closing is not enough: game time must run at full speed again.
                Assert.Equal(1f, Time.TimeScale);
                break;
            // The settings row: one key press closes only the top panel and leaves the pause under
            // it open.
            default:
                Assert.False(layer.SettingsCanvas.Enabled);
                Assert.True(layer.PauseCanvas.Enabled);
                break;
        }
    }

    [Fact]
    public void The_pause_opens_the_settings_and_quits()
    {
        var scene = Open();
        var layer = scene.Desktop!;
        Press(Key.Escape);

        scene.Tap(OpenSettings);
        Assert.True(layer.SettingsCanvas.Enabled);
        scene.Tap(Back);
        Assert.False(layer.SettingsCanvas.Enabled);
        // Going back from the settings must not count as quitting; only the Quit tap below sets
        // the request.
        Assert.False(DesktopWindow.QuitRequested);

        scene.Tap(Quit);
        Assert.True(DesktopWindow.QuitRequested);
    }

    [Fact]
    public void Every_setting_is_applied_at_once_and_kept_across_a_restart()
    {
        var scene = Open();
        var layer = scene.Desktop!;
        // Sound is switched on the menu itself, before the pause covers it; the other settings are
        // changed in the panel.
        scene.Tap(SoundToggle);
        Press(Key.Escape);
        scene.Tap(OpenSettings);
        scene.Tap(HapticsSwitch);
        scene.Tap(FullscreenSwitch);
        layer.Volume.Value = 0.25f;
        scene.Host.Step();

        Assert.True(AudioMix.Muted);
        Assert.False(Window_Menu._soundValue);
        Assert.Equal(0.25f, AudioMix.Volume);
        Assert.False(Haptics.Enabled);
        Assert.Equal(true, DesktopWindow.FullscreenRequest);

        // A new run of the game on the same data folder.
        TestDataFolder.Restart();
        // Muting and haptics go back to their defaults here, so finding them changed after Open
        // shows that they were read from the folder.
        Forget();
        scene = Open();

        Assert.Equal(new PlayerSettings { SoundOn = false, Volume = 0.25f, HapticsOn = false }, CurrentSettings.Value);
        Assert.False(scene.Sound.IsOn);
        Assert.False(Window_Menu._soundValue);
        Assert.True(AudioMix.Muted);
        Assert.False(Haptics.Enabled);
    }
}
