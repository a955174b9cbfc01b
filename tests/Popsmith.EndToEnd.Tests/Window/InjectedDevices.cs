using Raylib_cs;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// Puts mouse and key events into the real window through raylib's automation events, which work on a
/// hidden window. They land in the next frame's poll. Positions are window pixels from the top-left.
/// </summary>
internal static unsafe class InjectedDevices
{
    private const uint KeyUp = 1;
    private const uint KeyDown = 2;
    private const uint MouseButtonUp = 5;
    private const uint MouseButtonDown = 6;
    private const uint MousePosition = 7;

    public static void MoveMouse(int x, int yFromTop) => Play(MousePosition, x, yFromTop);

    public static void PressMouse() => Play(MouseButtonDown, (int)MouseButton.Left);

    public static void ReleaseMouse() => Play(MouseButtonUp, (int)MouseButton.Left);

    public static void PressKey(KeyboardKey key) => Play(KeyDown, (int)key);

    public static void ReleaseKey(KeyboardKey key) => Play(KeyUp, (int)key);

    private static void Play(uint type, int first, int second = 0)
    {
        var automation = new AutomationEvent { Type = type };
        automation.Params[0] = first;
        automation.Params[1] = second;
        Raylib_cs.Raylib.PlayAutomationEvent(automation);
    }
}
