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

    /// <summary>Mouse-wheel steps this frame: positive away from the user (scrolls up).</summary>
    public static float Scroll => State.ScrollDelta;
}

/// <summary>The keys the game reads, as polled at the start of this frame.</summary>
public static class Keyboard
{
    /// <summary>True when the key went down this frame (or repeated, for keys that repeat while held).</summary>
    public static bool WentDown(Key key) => Engine.Current.Input.KeyWentDown(key);
}

/// <summary>The size of the screen (the window's drawable area) in pixels.</summary>
public static class Screen
{
    public static int Width => Engine.Current.Input.ScreenWidth;

    public static int Height => Engine.Current.Input.ScreenHeight;
}
