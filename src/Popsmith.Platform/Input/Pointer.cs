using System.Numerics;

namespace Popsmith.Platform.Input;

/// <summary>The primary pointer (mouse or first touch) as polled at the start of this frame.</summary>
public static class Pointer
{
    private static InputState State => Engine.Current.Input;

    public static bool WentDown => State.PointerWentDown;

    public static bool IsHeld => State.PointerHeld;

    public static bool WentUp => State.PointerWentUp;

    /// <summary>Screen pixels from the bottom-left corner.</summary>
    public static Vector2 Position => State.PointerPosition;

    public static Vector2 Delta => State.PointerDelta;
}

/// <summary>The size of the screen (the window's drawable area) in pixels.</summary>
public static class Screen
{
    public static int Width => Engine.Current.Input.ScreenWidth;

    public static int Height => Engine.Current.Input.ScreenHeight;
}
