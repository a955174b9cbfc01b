using System.Numerics;
using System.Text;
using Popsmith.Platform.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Popsmith.Platform.Raylib.Input;

/// <summary>
/// Reads the window's mouse, first touch and keyboard once per frame. Raylib measures from the top-left
/// corner in window units; the engine wants pixels from the bottom-left, so the vertical axis is flipped here.
/// </summary>
internal sealed class RaylibInput : IInputBackend, IDisposable
{
    private static readonly (KeyboardKey Raylib, Key Engine, bool Repeats)[] Keys =
    [
        (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.Backspace, Key.Backspace, true),
        (KeyboardKey.Escape, Key.Escape, false),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Delete, Key.Delete, true),
        (KeyboardKey.Space, Key.Space, false),
        (KeyboardKey.F11, Key.F11, false),
        (KeyboardKey.F12, Key.F12, false),
        (KeyboardKey.Up, Key.Up, true),
        (KeyboardKey.Down, Key.Down, true),
        (KeyboardKey.PageUp, Key.PageUp, true),
        (KeyboardKey.PageDown, Key.PageDown, true),
        (KeyboardKey.Home, Key.Home, false),
        (KeyboardKey.End, Key.End, false),
    ];

    private readonly StringBuilder _typed = new();
    private readonly IClickWatch _clicks = OpenClickWatch();
    private bool _held;
    private Vector2 _position;
    private bool _hasPosition;

    public void Poll(InputState state)
    {
        state.ClearFrameEvents();
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        state.ScreenWidth = width;
        state.ScreenHeight = height;

        var touching = GetTouchPointCount() > 0;
        var raw = touching ? GetTouchPosition(0) : GetMousePosition();
        var position = new Vector2(raw.X, height - raw.Y);
        var held = touching || IsMouseButtonDown(MouseButton.Left);
        var pressed = IsMouseButtonPressed(MouseButton.Left);
        var released = IsMouseButtonReleased(MouseButton.Left);

        // A press and its release both between two frames: raylib saw no change, the system saw a click.
        var clickedWithin = QuickClick.Missed(_clicks.TakeClick(), pressed, released, held, _held, IsWindowFocused(),
            raw.X >= 0 && raw.Y >= 0 && raw.X < width && raw.Y < height);

        state.PointerWentDown = pressed || clickedWithin || (held && !_held);
        state.PointerWentUp = released || clickedWithin || (!held && _held);
        state.PointerHeld = held;
        state.PointerDelta = _hasPosition ? position - _position : Vector2.Zero;
        state.PointerPosition = position;
        state.ScrollDelta = GetMouseWheelMove();
        _position = position;
        _hasPosition = true;
        _held = held;

        state.AltHeld = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        PollKeys(state);
        PollTypedText(state);
    }

    public void Dispose() => _clicks.Dispose();

    // Opened with the window, whose handle the Windows watch chains into.
    private static unsafe IClickWatch OpenClickWatch() => ClickWatch.Open((nint)GetWindowHandle());

    // Presses come from raylib's queue of key presses, not from comparing key states between frames: a key
    // pressed and released within one frame (a quick tap, a slow frame) leaves no change of state behind.
    private static void PollKeys(InputState state)
    {
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            foreach (var (raylibKey, engineKey, _) in Keys)
            {
                if ((int)raylibKey == code && !state.KeyWentDown(engineKey))
                {
                    state.AddKeyDown(engineKey);
                }
            }
        }

        foreach (var (raylibKey, engineKey, repeats) in Keys)
        {
            if (repeats && IsKeyPressedRepeat(raylibKey) && !state.KeyWentDown(engineKey))
            {
                state.AddKeyDown(engineKey);
            }
        }
    }

    private void PollTypedText(InputState state)
    {
        var codepoint = GetCharPressed();
        if (codepoint == 0)
        {
            return;
        }

        _typed.Clear();
        Span<char> utf16 = stackalloc char[2];
        while (codepoint != 0)
        {
            if (codepoint >= 32 && Rune.IsValid(codepoint))
            {
                var length = new Rune(codepoint).EncodeToUtf16(utf16);
                _typed.Append(utf16[..length]);
            }

            codepoint = GetCharPressed();
        }

        state.TypedText = _typed.ToString();
    }
}
