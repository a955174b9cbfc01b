using Popsmith.Platform.Scenes;

namespace Popsmith.EndToEnd.Tests.Interface;

/// <summary>Brings the real scene to each screen a player meets, on whichever host runs its frames.</summary>
internal static class InterfaceScreens
{
    public const float Frame = 1f / 60f;

    public static readonly string[] All = ["menu", "playing", "won", "lost", "pause", "settings"];

    public static void Show(Scene scene, Action<float> runFrame, string screen)
    {
        var desktop = scene.FindFirst<DesktopControls>()!;
        switch (screen)
        {
            case "playing":
                desktop.PressMainButton();
                break;
            case "won" or "lost":
                desktop.PressMainButton();
                runFrame(Frame);
                GameManager.Instance.GoToResult(screen == "won", 1);
                break;
            case "pause":
                desktop.Back();
                break;
            case "settings":
                desktop.Back();
                runFrame(Frame);
                scene.FindFirst<SettingsPanel>()!.Open();
                break;
        }

        // Long enough for fades in to finish (the result's panel, the bar) on game time.
        var frames = (int)MathF.Ceiling((screen is "pause" or "settings" ? 0.1f : 2f) / Frame);
        for (var i = 0; i < frames; i++)
        {
            runFrame(Frame);
        }
    }
}
