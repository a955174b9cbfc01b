using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

namespace Orbane.InputSystem;

/// <summary>
/// Answers every pointer notification the event system sends to its object and forwards each, with its kind,
/// to the entries of that kind, in list order.
/// </summary>
public sealed class PointerEventTrigger : Behaviour,
    IPointerEnterHandler,
    IPointerExitHandler,
    IPointerDownHandler,
    IPointerUpHandler,
    IPointerClickHandler,
    IInitializePotentialDragHandler,
    IBeginDragHandler,
    IDragHandler,
    IEndDragHandler,
    IDropHandler,
    IScrollHandler
{
    private List<Entry>? m_Delegates;

    /// <summary>The entries in dispatch order; created empty on first read when absent.</summary>
    public List<Entry> triggers
    {
        get => m_Delegates ??= [];
        set => m_Delegates = value;
    }

    public List<Entry>? delegates
    {
        get => triggers;
        set => m_Delegates = value;
    }

    public void OnBeginDrag(PointerEventData eventData) => Execute(PointerEventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Execute(PointerEventTriggerType.Drag, eventData);

    public void OnDrop(PointerEventData eventData) => Execute(PointerEventTriggerType.Drop, eventData);

    public void OnEndDrag(PointerEventData eventData) => Execute(PointerEventTriggerType.EndDrag, eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Execute(PointerEventTriggerType.InitializePotentialDrag, eventData);

    public void OnPointerClick(PointerEventData eventData) => Execute(PointerEventTriggerType.PointerClick, eventData);

    public void OnPointerDown(PointerEventData eventData) => Execute(PointerEventTriggerType.PointerDown, eventData);

    public void OnPointerEnter(PointerEventData eventData) => Execute(PointerEventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Execute(PointerEventTriggerType.PointerExit, eventData);

    public void OnPointerUp(PointerEventData eventData) => Execute(PointerEventTriggerType.PointerUp, eventData);

    public void OnScroll(PointerEventData eventData) => Execute(PointerEventTriggerType.Scroll, eventData);

    private void Execute(PointerEventTriggerType id, PointerEventData eventData)
    {
        // The count is read once: a listener that appends entries does not see them run in this dispatch.
        var list = triggers;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = list[i];
            if (entry.eventID == id)
            {
                entry.callback?.Invoke(eventData);
            }
        }
    }

    /// <summary>Listeners taking the pointer record as the event system hands it over.</summary>
    [Serializable]
    public sealed class PointerTriggerEvent : UiEventBase<Action<PointerEventData>>
    {
        public void Invoke(PointerEventData eventData)
        {
            foreach (var listener in Listeners)
            {
                listener(eventData);
            }
        }
    }

    /// <summary>One routing entry: the kind it answers and what runs then.</summary>
    [Serializable]
    public sealed class Entry
    {
        public PointerEventTriggerType eventID = PointerEventTriggerType.PointerClick;

        public PointerTriggerEvent? callback = new();
    }
}
