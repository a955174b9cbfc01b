using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.UI;

namespace Orbane.InputSystem;

/// <summary>
/// Hands out one subscription point per kind of pointer event, fed by the scene's
/// <see cref="PointerEventTrigger"/>. The trigger is rewired at creation: entries it was authored with are
/// dropped and one entry per kind takes their place.
/// </summary>
public sealed class InputManager : SceneSingleton<InputManager>
{
    // Ascending numeric order; the trigger's entries follow it.
    private static readonly PointerEventTriggerType[] Kinds =
    [
        PointerEventTriggerType.PointerEnter,
        PointerEventTriggerType.PointerExit,
        PointerEventTriggerType.PointerDown,
        PointerEventTriggerType.PointerUp,
        PointerEventTriggerType.PointerClick,
        PointerEventTriggerType.Drag,
        PointerEventTriggerType.Drop,
        PointerEventTriggerType.Scroll,
        PointerEventTriggerType.InitializePotentialDrag,
        PointerEventTriggerType.BeginDrag,
        PointerEventTriggerType.EndDrag,
    ];

    [NonSerialized]
    private readonly Dictionary<PointerEventTriggerType, Entry> inputTriggers = [];

    private PointerEventTrigger eventTrigger = null!;

    /// <summary>The entry of one kind. A value that names no kind, or a request before creation, finds none and throws.</summary>
    public Entry this[PointerEventTriggerType eventId] => inputTriggers[eventId];

    protected override void Awake()
    {
        base.Awake();

        // A refused second manager must not rewire the trigger under the first one's subscribers.
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        if (!EngineObject.IsAlive(eventTrigger))
        {
            Log.Error($"InputManager on '{GameObject.Name}': field 'eventTrigger' is not set; pointer events are not routed.");
            return;
        }

        var list = eventTrigger.triggers;
        list.Clear();
        foreach (var kind in Kinds)
        {
            var entry = new Entry();
            var routed = new PointerEventTrigger.Entry { eventID = kind };
            routed.callback!.AddListener(entry.OnTrigger);
            list.Add(routed);
            inputTriggers.Add(kind, entry);
        }
    }

    /// <summary>One kind's subscription point: every handler runs, in the order added.</summary>
    public sealed class Entry
    {
        public event Action<PointerEventData>? callback;

        public void OnTrigger(PointerEventData eventData) => callback?.Invoke(eventData);
    }
}
