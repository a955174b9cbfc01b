using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.UI;

/// <summary>An on/off control: a click flips it, its check mark shows while it is on, and every change raises <see cref="OnValueChanged"/>.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Graphic;

    private bool _isOn = true;

    [NonSerialized]
    private UiEvent<bool> _onValueChanged = new();

    public UiEvent<bool> OnValueChanged => _onValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !IsOn;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        ShowCheckMark();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        ShowCheckMark();
        if (notify)
        {
            _onValueChanged.Invoke(value);
        }
    }

    private void ShowCheckMark()
    {
        if (EngineObject.IsAlive(Graphic))
        {
            Graphic!.Enabled = _isOn;
        }
    }
}
