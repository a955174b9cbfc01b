using System.Numerics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.UI;

/// <summary>
/// A value from 0 to 1 shown as a fill that grows from the left: the fill's rectangle spans the part of its
/// parent up to the value, and the handle (if any) sits at the value. While interactable, a press or drag
/// on the slider sets the value from the pointer's position; switched off, it only displays.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    public RectTransform? FillRect;
    public RectTransform? HandleRect;

    private float _value;

    [NonSerialized]
    private UiEvent<float> _onValueChanged = new();

    public UiEvent<float> OnValueChanged => _onValueChanged;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        FollowPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData);

    protected override void Awake()
    {
        base.Awake();
        ShowValue();
    }

    private void FollowPointer(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable() || eventData.Button != PointerButton.Left)
        {
            return;
        }

        // The fill's parent is the track the value runs along; without a fill, the slider itself.
        var track = TrackOf(FillRect) ?? TrackOf(HandleRect) ?? RectTransform;
        var rect = track.GetScreenRect();
        if (rect.Width <= 0f)
        {
            return;
        }

        Value = (eventData.Position.X - rect.X) / rect.Width;
    }

    private static RectTransform? TrackOf(RectTransform? part) =>
        EngineObject.IsAlive(part) ? part!.Transform.Parent?.GameObject.GetComponent<RectTransform>() : null;

    private void Set(float value, bool notify)
    {
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (_value == value)
        {
            return;
        }

        _value = value;
        ShowValue();
        if (notify)
        {
            _onValueChanged.Invoke(value);
        }
    }

    private void ShowValue()
    {
        if (EngineObject.IsAlive(FillRect))
        {
            FillRect!.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(_value, FillRect.AnchorMax.Y);
        }

        if (EngineObject.IsAlive(HandleRect))
        {
            HandleRect!.AnchorMin = new Vector2(_value, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(_value, HandleRect.AnchorMax.Y);
        }
    }
}
