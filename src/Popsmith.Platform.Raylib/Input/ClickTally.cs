namespace Popsmith.Platform.Raylib.Input;

/// <summary>
/// Presses and releases of the left button as the system delivers them, one by one, between two reads. A
/// release only completes a click when its press came after the last read too: the release of a hold that
/// raylib already saw go down is that hold ending, not a quick click.
/// </summary>
internal sealed class ClickTally
{
    private bool _pressed;
    private bool _clicked;

    public void Press() => _pressed = true;

    public void Release() => _clicked |= _pressed;

    public void Note(ButtonEdge edge)
    {
        if (edge == ButtonEdge.Press)
        {
            Press();
        }
        else if (edge == ButtonEdge.Release)
        {
            Release();
        }
    }

    /// <summary>Whether a press and then its release came since the last call.</summary>
    public bool TakeClick()
    {
        var clicked = _clicked;
        _pressed = false;
        _clicked = false;
        return clicked;
    }
}
