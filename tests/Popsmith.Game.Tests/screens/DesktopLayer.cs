/*
 * Builds the desktop controls as bare objects on top of a ScreensScene, so tests can reach the
 * pause, settings, sound switch and keys without an authored scene. The constructor does all the
 * work: it makes the two canvases, places controls at the public points, and wires them into the
 * components' private fields through Set. It reads the menu, result, sound toggle and both result
 * buttons from the scene, so the scene's screens must exist first. Tests tap the same points the
 * controls were placed at, which keeps layout and input in step.
 */
using System.Numerics;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;
using static Popsmith.TestSupport.UiElements;

namespace Popsmith.Game.Tests.Screens;

/// <summary>
/// The desktop player's layer over the screens scene: the pause with its veil and three buttons, the settings
/// panel, the menu's speaker switch and the keys. Points are screen pixels on the 540x960 screen.
/// </summary>
internal sealed class DesktopLayer
{
    /// <summary>
    /// Placement and tapping share these values: moving a point moves its control, so a test that
    /// taps the constant still hits it.
    /// </summary>
    public static readonly Vector2 Resume = new(270, 600);
    public static readonly Vector2 OpenSettings = new(270, 480);
    public static readonly Vector2 Quit = new(270, 360);
    public static readonly Vector2 HapticsSwitch = new(400, 700);
    public static readonly Vector2 FullscreenSwitch = new(400, 580);
    public static readonly Vector2 Back = new(270, 200);

    public DesktopLayer(ScreensScene scene)
    {
        // Sort order 40 lies above the game's screens, which use 0 to 2, and the settings at 45
        // lie above the pause that opens them.
        PauseCanvas = Canvas("Pause", 40);
        Veil(PauseCanvas);
        Pause = PauseCanvas.AddComponent<PauseOverlay>();

        SettingsCanvas = Canvas("Settings", 45);
        Veil(SettingsCanvas);
        Settings = SettingsCanvas.AddComponent<SettingsPanel>();
        HapticsToggle = ControlAt<Toggle>(SettingsCanvas.Transform, "Haptics", HapticsSwitch);
        FullscreenToggle = ControlAt<Toggle>(SettingsCanvas.Transform, "Fullscreen", FullscreenSwitch);
        // Placed in canvas units, two to a pixel: 140 and 800 across cover pixels 70 to 470.
        Volume = Element<Slider>(SettingsCanvas.Transform, "Volume", 140, 1500, 800, 100);
        Settings.Set("_canvas", SettingsCanvas)
            .Set("_volume", Volume)
            .Set("_haptics", HapticsToggle)
            .Set("_fullscreen", FullscreenToggle)
            .Set("_back", ControlAt<Button>(SettingsCanvas.Transform, "Back", Back));

        // Wired after the settings panel, because the pause overlay is handed that finished panel.
        Pause.Set("_canvas", PauseCanvas)
            .Set("_resume", ControlAt<Button>(PauseCanvas.Transform, "Resume", Resume))
            .Set("_settings", ControlAt<Button>(PauseCanvas.Transform, "Settings", OpenSettings))
            .Set("_quit", ControlAt<Button>(PauseCanvas.Transform, "Quit", Quit))
            .Set("_settingsPanel", Settings);

        // The menu's toggle becomes the speaker switch of the real scene.
        SoundSwitch = scene.Sound.AddComponent<SoundSwitch>().Set("_toggle", scene.Sound);

        Controls = new GameObject("Desktop controls").AddComponent<DesktopControls>()
            .Set("_pause", Pause)
            .Set("_settings", Settings)
            .Set("_menu", scene.Menu)
            .Set("_result", scene.Result)
            .Set("_nextButton", scene.NextButton)
            .Set("_retryButton", scene.RetryButton);
    }

    public Canvas PauseCanvas { get; }

    public PauseOverlay Pause { get; }

    public Canvas SettingsCanvas { get; }

    public SettingsPanel Settings { get; }

    public Toggle HapticsToggle { get; }

    public Toggle FullscreenToggle { get; }

    public Slider Volume { get; }

    public SoundSwitch SoundSwitch { get; }

    public DesktopControls Controls { get; }

    private static Canvas Canvas(string name, int sortOrder)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.GameObject.Layer = Layers.UI;
        return canvas;
    }

    private static void Veil(Canvas canvas)
    {
        // 1080x1920 canvas units are the full 540x960 screen, so the veil lies under the pointer
        // wherever no button of its canvas does.
        var veil = Element<Image>(canvas.Transform, "Veil", 0, 0, 1080, 1920);
        veil.GameObject.Layer = Layers.UI;
    }
}
