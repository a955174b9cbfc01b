using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.UI;

/// <summary>The tints a control lays over its target graphic in each of its looks.</summary>
[Serializable]
public sealed class ColorBlock
{
    public Color Normal = Color.White;
    public Color Highlighted = new(0.96f, 0.96f, 0.96f);
    public Color Pressed = new(0.78f, 0.78f, 0.78f);
    public Color Disabled = new(0.78f, 0.78f, 0.78f, 0.5f);
}

/// <summary>
/// Base of the controls the pointer works: an interactable switch (a canvas group above can also switch it
/// off), a target graphic tinted by look (normal, hovered, pressed, disabled), and selection on press.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public bool Interactable = true;
    public Graphic? TargetGraphic;
    public ColorBlock Colors = new();

    [NonSerialized]
    private bool _hovered;

    [NonSerialized]
    private bool _pressed;

    [NonSerialized]
    private bool _selected;

    public bool IsHovered => _hovered;

    public bool IsPressed => _pressed;

    public bool IsSelected => _selected;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>True when its own switch and every canvas group above let the pointer work it.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    public virtual void OnPointerEnter(PointerEventData eventData) => _hovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => _hovered = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            _pressed = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData) => _pressed = false;

    public virtual void OnSelect(PointerEventData eventData) => _selected = true;

    public virtual void OnDeselect(PointerEventData eventData) => _selected = false;

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
        {
            AddComponent<RectTransform>();
        }

        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
        ApplyTint();
    }

    /// <summary>The tint follows the look every frame, so switching interactable or a group takes effect at once.</summary>
    protected internal override void Update() => ApplyTint();

    protected void ApplyTint()
    {
        if (!EngineObject.IsAlive(TargetGraphic))
        {
            return;
        }

        TargetGraphic!.Tint = !IsInteractable() ? Colors.Disabled
            : _pressed ? Colors.Pressed
            : _hovered ? Colors.Highlighted
            : Colors.Normal;
    }
}
