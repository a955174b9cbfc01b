using System.Text;
using Popsmith.Platform.Input;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.UI;

/// <summary>
/// A single-line text field. A press on it starts editing (the caret shows at the end of the text); while
/// editing, typed characters go in at the caret, Backspace and Delete remove, Left and Right move the caret.
/// Editing ends on Enter or when a press lands elsewhere, and each end raises <see cref="OnEndEdit"/> once
/// with the text. <see cref="TextComponent"/> shows the text; <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public Text? TextComponent;
    public Graphic? Placeholder;

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit;

    private string _value = "";

    [NonSerialized]
    private UiEvent<string> _onEndEdit = new();

    [NonSerialized]
    private UiEvent<string> _onValueChanged = new();

    [NonSerialized]
    private readonly StringBuilder _editBuffer = new();

    [NonSerialized]
    private bool _editing;

    [NonSerialized]
    private int _caret;

    public UiEvent<string> OnEndEdit => _onEndEdit;

    public UiEvent<string> OnValueChanged => _onValueChanged;

    public bool IsEditing => _editing;

    public int CaretPosition => _caret;

    public string Value
    {
        get => _value;
        set
        {
            SetValue(value ?? "", notify: true);
            _caret = _value.Length;
        }
    }

    public void SetValueWithoutNotify(string value)
    {
        SetValue(value ?? "", notify: false);
        _caret = _value.Length;
    }

    /// <summary>Starts editing from code, as a press on the field would.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        Engine.Current.GetSystem<EventSystem>().SetSelectedGameObject(GameObject);
        BeginEdit();
    }

    /// <summary>Ends editing from code; raises the end-of-edit event when it was editing.</summary>
    public void DeactivateInputField() => EndEdit();

    public override void OnSelect(PointerEventData eventData)
    {
        base.OnSelect(eventData);
        if (IsInteractable())
        {
            BeginEdit();
        }
    }

    public override void OnDeselect(PointerEventData eventData)
    {
        base.OnDeselect(eventData);
        EndEdit();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable() && !_editing)
        {
            BeginEdit();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        TextComponent ??= GetComponentInChildren<Text>(includeInactive: true);
        ShowValue();
    }

    protected override void OnDisable()
    {
        EndEdit();
        base.OnDisable();
    }

    protected internal override void Update()
    {
        base.Update();
        if (!_editing)
        {
            return;
        }

        if (!IsInteractable())
        {
            EndEdit();
            return;
        }

        var input = Engine.Current.Input;
        if (input.TypedText.Length > 0)
        {
            Insert(input.TypedText);
        }

        var keys = input.KeysWentDown;
        for (var i = 0; i < keys.Count && _editing; i++)
        {
            HandleKey(keys[i]);
        }
    }

    private void HandleKey(Key key)
    {
        switch (key)
        {
            case Key.Enter:
                EndEdit();
                break;
            case Key.Backspace when _caret > 0:
                _caret--;
                Remove(_caret);
                break;
            case Key.Delete when _caret < _value.Length:
                Remove(_caret);
                break;
            case Key.Left:
                _caret = Math.Max(0, _caret - 1);
                ShowValue();
                break;
            case Key.Right:
                _caret = Math.Min(_value.Length, _caret + 1);
                ShowValue();
                break;
        }
    }

    private void Insert(string typed)
    {
        _editBuffer.Clear().Append(_value);
        var caret = _caret;
        foreach (var c in typed)
        {
            // A single-line field: line breaks and other control characters are not text.
            if (char.IsControl(c) || (CharacterLimit > 0 && _editBuffer.Length >= CharacterLimit))
            {
                continue;
            }

            _editBuffer.Insert(caret++, c);
        }

        _caret = caret;
        SetValue(_editBuffer.ToString(), notify: true);
    }

    private void Remove(int index)
    {
        SetValue(_value.Remove(index, 1), notify: true);
    }

    private void BeginEdit()
    {
        if (_editing)
        {
            return;
        }

        _editing = true;
        _caret = _value.Length;
        ShowValue();
    }

    private void EndEdit()
    {
        if (!_editing)
        {
            return;
        }

        _editing = false;
        ShowValue();
        _onEndEdit.Invoke(_value);
    }

    private void SetValue(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        var changed = value != _value;
        _value = value;
        _caret = Math.Min(_caret, _value.Length);
        ShowValue();
        if (changed && notify)
        {
            _onValueChanged.Invoke(_value);
        }
    }

    private void ShowValue()
    {
        if (EngineObject.IsAlive(TextComponent))
        {
            TextComponent!.Value = _value;
            TextComponent.CaretIndex = _editing ? _caret : -1;
        }

        if (EngineObject.IsAlive(Placeholder))
        {
            Placeholder!.Enabled = _value.Length == 0 && !_editing;
        }
    }
}
