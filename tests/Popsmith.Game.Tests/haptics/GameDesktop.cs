using Orbane;
using Popsmith.Platform.Services;

namespace Popsmith.Game.Tests.Vibration;

internal static class GameDesktop
{
    /// <summary>The desktop bridge as the game's start-up leaves it: with the game's stand-ins defined.</summary>
    public static DesktopAndroidBridge Bridge()
    {
        var desktop = new DesktopAndroidBridge();
        new PopsmithModule().AddDesktopClasses(desktop);
        return desktop;
    }
}
