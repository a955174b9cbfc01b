namespace Popsmith.Platform.Raylib.Input;

/// <summary>
/// Decides when a click the watch saw is one raylib missed: raylib saw the button neither change nor held in
/// this frame or the last, and the click was meant for this window (focused, pointer inside it). Any change
/// raylib did see is already a press or a release of its own, so it must not be counted twice.
/// </summary>
internal static class QuickClick
{
    public static bool Missed(bool watchedClick, bool pressed, bool released, bool held, bool heldBefore, bool focused, bool pointerInside) =>
        watchedClick && !pressed && !released && !held && !heldBefore && focused && pointerInside;
}
