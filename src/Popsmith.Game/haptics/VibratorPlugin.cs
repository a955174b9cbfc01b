namespace Orbane.Vibrator;

/// <summary>
/// The Java class of the vibrator plugin, chosen when the game is built: the app's own Android plugin, or,
/// built with -p:VibratorPlugin=desktop, the desktop stand-in that plays through the haptics device.
/// </summary>
internal static class VibratorPlugin
{
#if DESKTOP_VIBRATOR_PLUGIN
    public const string ClassName = DesktopVibrateController.ClassName;
#else
    public const string ClassName = "com.orbane.vibrator.VibrateController";
#endif
}
