using System.Numerics;

namespace Popsmith.Platform.Input;

/// <summary>
/// Input for the headless host: tests and the simulator queue pointer and key events, and each poll applies
/// the next queued step. A press and its release queued together land in consecutive frames, as a real
/// device would report them. Steps are plain values, not closures: the simulator queues one every frame of a
/// sweep, and a closure apiece would be garbage the game's own frames never make.
/// </summary>
public sealed class InjectedInput : IInputBackend
{
    private readonly Queue<Step> _steps = new();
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
    public void MoveTo(float x, float y) => _steps.Enqueue(new Step(StepKind.Move, new Vector2(x, y)));

    /// <summary>Puts the pointer down at a position at the next poll.</summary>
    public void Press(float x, float y) => _steps.Enqueue(new Step(StepKind.Press, new Vector2(x, y)));

    /// <summary>Lifts the pointer at the next poll.</summary>
    public void Release() => _steps.Enqueue(new Step(StepKind.Release, default));

    /// <summary>A press and a release one frame later at the same position.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Release();
    }

    /// <summary>Turns the mouse wheel by some steps at the next poll (positive scrolls up).</summary>
    public void Scroll(float steps) => _steps.Enqueue(new Step(StepKind.Scroll, new Vector2(0f, steps)));

    public void TypeText(string text) => _steps.Enqueue(new Step(StepKind.Type, default, Text: text));

    public void PressKey(Key key) => _steps.Enqueue(new Step(StepKind.Key, default, Key: key));

    public void Poll(InputState state)
    {
        state.ClearFrameEvents();
        state.ScreenWidth = ScreenWidth;
        state.ScreenHeight = ScreenHeight;
        if (_steps.Count > 0)
        {
            Apply(_steps.Dequeue(), state);
        }

        state.PointerHeld = _held;
        state.PointerPosition = _position;
    }

    private void Apply(in Step step, InputState state)
    {
        switch (step.Kind)
        {
            case StepKind.Move:
                Move(state, step.Position);
                break;
            case StepKind.Press:
                Move(state, step.Position);
                _held = true;
                state.PointerWentDown = true;
                break;
            case StepKind.Release:
                _held = false;
                state.PointerWentUp = true;
                break;
            case StepKind.Scroll:
                state.ScrollDelta = step.Position.Y;
                break;
            case StepKind.Type:
                state.TypedText = step.Text ?? "";
                break;
            case StepKind.Key:
                state.AddKeyDown(step.Key);
                break;
        }
    }

    private void Move(InputState state, Vector2 position)
    {
        state.PointerDelta = position - _position;
        _position = position;
    }

    private enum StepKind
    {
        Move,
        Press,
        Release,
        Scroll,
        Type,
        Key,
    }

    private readonly record struct Step(StepKind Kind, Vector2 Position, string? Text = null, Key Key = default);
}
