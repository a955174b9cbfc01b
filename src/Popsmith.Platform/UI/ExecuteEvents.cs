using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.UI;

/// <summary>
/// Delivers one notification to the handlers on an object. <see cref="ExecuteHierarchy{T}"/> bubbles: it
/// walks from the object up through its parents and stops at the first that handles the notification.
/// The static handler delegates are made once, so delivery allocates nothing.
/// </summary>
public static class ExecuteEvents
{
    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnterHandler = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExitHandler = static (h, d) => h.OnPointerExit(d);
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDownHandler = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUpHandler = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClickHandler = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDragHandler = static (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDragHandler = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> DragHandler = static (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDragHandler = static (h, d) => h.OnEndDrag(d);
    public static readonly Action<IDropHandler, PointerEventData> DropHandler = static (h, d) => h.OnDrop(d);
    public static readonly Action<IScrollHandler, PointerEventData> ScrollHandler = static (h, d) => h.OnScroll(d);
    public static readonly Action<IPointerOverHandler, PointerEventData> PointerOverHandler = static (h, d) => h.OnPointerOver(d);
    public static readonly Action<ISelectHandler, PointerEventData> SelectHandler = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, PointerEventData> DeselectHandler = static (h, d) => h.OnDeselect(d);

    /// <summary>Calls every live handler of T on the object itself; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData eventData, Action<T, PointerEventData> functor) where T : class, IEventSystemHandler
    {
        if (!EngineObject.IsAlive(target))
        {
            return false;
        }

        var handled = false;
        var components = target!.Components;

        // By index: a handler may add components to its own object.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && IsLive(components[i]))
            {
                handled = true;
                Deliver(components[i], handler, eventData, functor);
            }
        }

        return handled;
    }

    /// <summary>Delivers to the nearest object, from the given one upwards, that handles T; returns it, or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData eventData, Action<T, PointerEventData> functor) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is not null)
        {
            Execute(handler, eventData, functor);
        }

        return handler;
    }

    /// <summary>The nearest object, from the given one upwards, with a live handler of T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (!EngineObject.IsAlive(root))
        {
            return null;
        }

        for (var t = root!.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    public static bool CanHandle<T>(GameObject target) where T : class, IEventSystemHandler
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLive(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static void Deliver<T>(Component component, T handler, PointerEventData eventData, Action<T, PointerEventData> functor)
    {
        try
        {
            functor(handler, eventData);
        }
        catch (Exception error) when (component is Behaviour)
        {
            BehaviourFailures.Handle((Behaviour)component, CallbackName(typeof(T)), error);
        }
    }

    // IPointerClickHandler is delivered as OnPointerClick: the name a developer looks for in the log.
    private static string CallbackName(Type handler) => "On" + handler.Name[1..^"Handler".Length];

    private static bool IsLive(Component component) => component switch
    {
        Behaviour behaviour => behaviour.IsActiveAndEnabled,
        _ => !component.IsDestroyed && component.GameObject.ActiveInHierarchy,
    };
}
