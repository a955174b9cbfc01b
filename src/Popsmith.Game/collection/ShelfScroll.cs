using Popsmith.Platform.Input;

namespace Orbane.Collection;

/// <summary>
/// The shelf's scroll offset (canvas units from the top) and what moves it: the mouse wheel, dragging the
/// shelf with the pointer, and the keys (arrows by a row, page keys by a screenful, Home and End). A drag
/// that moved further than a tap would does not count as a tap on a toy.
/// </summary>
public sealed class ShelfScroll
{
    public const float WheelStep = 180f;

    /// <summary>How far (screen pixels) a pointer may travel between press and release and still be a tap.</summary>
    public const float TapSlop = 14f;

    private float _travel;

    public float Offset { get; private set; }

    public bool Dragging { get; private set; }

    public void Jump(float offset) => Offset = offset;

    public void Reset()
    {
        Offset = 0f;
        Dragging = false;
        _travel = 0f;
    }

    /// <summary>
    /// Reads this frame's input. <paramref name="pointerOnShelf"/> says whether the pointer is over the shelf;
    /// <paramref name="pixelsPerUnit"/> turns screen pixels into canvas units. Returns true when the pointer
    /// was released as a tap (not a drag) that began on the shelf.
    /// </summary>
    public bool Update(in ShelfGrid grid, bool pointerOnShelf, float pixelsPerUnit)
    {
        var tapped = false;
        if (Pointer.WentDown && pointerOnShelf)
        {
            Dragging = true;
            _travel = 0f;
        }
        else if (Dragging && Pointer.IsHeld)
        {
            var delta = Pointer.Delta;
            _travel += delta.Length();

            // The pointer's y grows upward: pulling the shelf up shows the toys further down.
            Offset += delta.Y / MathF.Max(pixelsPerUnit, 1e-4f);
        }

        if (Dragging && Pointer.WentUp)
        {
            Dragging = false;
            tapped = _travel <= TapSlop;
        }

        Offset -= Pointer.Scroll * WheelStep;
        Offset += KeyStep(grid);
        Offset = grid.ClampScroll(Offset);
        return tapped;
    }

    private float KeyStep(in ShelfGrid grid)
    {
        var step = 0f;
        if (Keyboard.WentDown(Key.Down))
        {
            step += grid.RowPitch;
        }

        if (Keyboard.WentDown(Key.Up))
        {
            step -= grid.RowPitch;
        }

        if (Keyboard.WentDown(Key.PageDown))
        {
            step += grid.Viewport.Y;
        }

        if (Keyboard.WentDown(Key.PageUp))
        {
            step -= grid.Viewport.Y;
        }

        if (Keyboard.WentDown(Key.Home))
        {
            step -= grid.ContentHeight;
        }

        if (Keyboard.WentDown(Key.End))
        {
            step += grid.ContentHeight;
        }

        return step;
    }
}
