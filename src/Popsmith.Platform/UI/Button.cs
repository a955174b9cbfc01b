namespace Popsmith.Platform.UI;

/// <summary>A control that raises <see cref="OnClick"/> when pressed and released on it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [NonSerialized]
    private UiEvent _onClick = new();

    // Whether the press that the coming release ends was made while the button took presses: a button that
    // comes alive between the press and the release (a screen changing under the finger) was not clicked.
    [NonSerialized]
    private bool _pressTaken;

    public UiEvent OnClick => _onClick;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        _pressTaken = IsActiveAndEnabled && IsInteractable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var taken = _pressTaken;
        _pressTaken = false;
        if (taken && eventData.Button == PointerButton.Left)
        {
            Press();
        }
    }

    /// <summary>Clicks the button from code, as the pointer would.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            _onClick.Invoke();
        }
    }
}
