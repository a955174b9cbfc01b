namespace Popsmith.Platform.Raylib.Input;

/// <summary>
/// Sees the left button's presses and releases one by one, where raylib only compares the button's state from
/// one frame to the next: a click whose press and release both arrive between two frames (a quick click, a
/// slow frame) leaves no trace in raylib, but does here.
/// </summary>
internal interface IClickWatch : IDisposable
{
    /// <summary>False where the system gave no way to watch (no X server, no XInput 2, ...).</summary>
    bool IsWatching { get; }

    /// <summary>Whether a press and then its release came since the last call.</summary>
    bool TakeClick();
}
