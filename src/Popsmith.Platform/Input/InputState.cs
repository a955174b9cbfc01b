using System.Numerics;

namespace Popsmith.Platform.Input;

/// <summary>Keys the interface reads; everything else arrives as typed text.</summary>
public enum Key
{
    None,
    Enter,
    Backspace,
    Escape,
    Left,
    Right,
    Delete,
    Space,
    F11,
    F12,
    Up,
    Down,
    PageUp,
    PageDown,
    Home,
    End,
}

/// <summary>
/// What the input looked like this frame, filled once per frame (frame step 1) by the host's backend.
/// Positions are screen pixels from the bottom-left corner. A touch counts as the primary pointer.
/// </summary>
public sealed class InputState
{
    private readonly List<Key> _keysDown = [];

    public bool PointerWentDown { get; set; }

    public bool PointerHeld { get; set; }

    public bool PointerWentUp { get; set; }

    public Vector2 PointerPosition { get; set; }

    public Vector2 PointerDelta { get; set; }

    public float ScrollDelta { get; set; }

    /// <summary>Whether an Alt key is held: Alt+Enter is the desktop's other fullscreen switch.</summary>
    public bool AltHeld { get; set; }

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText { get; set; } = "";

    public IReadOnlyList<Key> KeysWentDown => _keysDown;

    public bool KeyWentDown(Key key) => _keysDown.Contains(key);

    public void ClearFrameEvents()
    {
        PointerWentDown = false;
        PointerWentUp = false;
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0f;
        TypedText = "";
        _keysDown.Clear();
    }

    public void AddKeyDown(Key key) => _keysDown.Add(key);
}

/// <summary>Where a host's input comes from: the window's devices, or injected events in the headless host.</summary>
public interface IInputBackend
{
    /// <summary>Frame step 1: fills the state for this frame.</summary>
    void Poll(InputState state);
}
