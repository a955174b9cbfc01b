using System.Numerics;

namespace Popsmith.Platform.Input;

/// <summary>
/// Input for the headless host: tests and the simulator queue pointer and key events, and each poll applies
/// the next queued step. A press and its release queued together land in consecutive frames, as a real
/// device would report them.
/// </summary>
public sealed class InjectedInput : IInputBackend
{
    private readonly Queue<Action<InputState>> _steps = new();
    private Vector2 _position;
    private bool _held;

    public InjectedInput(int screenWidth = 540, int screenHeight = 960)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public bool HasPendingEvents => _steps.Count > 0;

    /// <summary>Moves the pointer (held or not) at the next poll.</summary>
    public void MoveTo(float x, float y) => _steps.Enqueue(state => Move(state, new Vector2(x, y)));

    /// <summary>Puts the pointer down at a position at the next poll.</summary>
    public void Press(float x, float y) => _steps.Enqueue(state =>
    {
        Move(state, new Vector2(x, y));
        _held = true;
        state.PointerWentDown = true;
    });

    /// <summary>Lifts the pointer at the next poll.</summary>
    public void Release() => _steps.Enqueue(state =>
    {
        _held = false;
        state.PointerWentUp = true;
    });

    /// <summary>A press and a release one frame later at the same position.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Release();
    }

    /// <summary>Turns the mouse wheel by some steps at the next poll (positive scrolls up).</summary>
    public void Scroll(float steps) => _steps.Enqueue(state => state.ScrollDelta = steps);

    public void TypeText(string text) => _steps.Enqueue(state => state.TypedText = text);

    public void PressKey(Key key) => _steps.Enqueue(state => state.AddKeyDown(key));

    public void Poll(InputState state)
    {
        state.ClearFrameEvents();
        state.ScreenWidth = ScreenWidth;
        state.ScreenHeight = ScreenHeight;
        if (_steps.Count > 0)
        {
            _steps.Dequeue()(state);
        }

        state.PointerHeld = _held;
        state.PointerPosition = _position;
    }

    private void Move(InputState state, Vector2 position)
    {
        state.PointerDelta = position - _position;
        _position = position;
    }
}
