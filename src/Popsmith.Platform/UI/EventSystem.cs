using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.UI;

/// <summary>
/// Turns the primary pointer into notifications, once per frame at frame step 2. It ray-casts the pointer
/// against the interface (canvases from the highest sort order down, each from its top-most graphic) and
/// then against 3D objects through the registered ray casters (<see cref="PointerHitFinder"/>); the first
/// hit is the object under the pointer. It then sends, on that object or the nearest parent that handles
/// them: exit and enter as the object under the pointer changes; down, potential drag and select when the
/// pointer goes down; begin drag, drag, and at the release up, click (when released over the pressed
/// object), drop and end drag; scroll; and, every frame the top-most hit is a 3D collider, pointer over.
/// </summary>
public sealed class EventSystem : IPointerEventStage
{
    /// <summary>Screen pixels the pointer must move from the press before a drag begins.</summary>
    public const float DragThreshold = 10f;

    /// <summary>Screen pixels between the points looked at along a held pointer's path within one frame.</summary>
    public const float SweepStep = 8f;

    private readonly List<RaycastResult> _frameHits = [];
    private readonly PointerHitFinder _hits = new();
    private readonly List<GameObject> _newHovered = [];
    private readonly List<RaycastResult> _sweepHits = [];
    private readonly List<Collider> _swept = [];
    private readonly PointerEventData _pointer;
    private GameObject? _selected;

    public EventSystem() => _pointer = new PointerEventData(this);

    /// <summary>The engine's event system, created and joined to the frame on first use.</summary>
    public static EventSystem Current => Engine.Current.GetSystem<EventSystem>();

    /// <summary>The primary pointer's record as of this frame's delivery.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>The selected control (the last pressed selectable), or null.</summary>
    public GameObject? CurrentSelectedGameObject => EngineObject.IsAlive(_selected) ? _selected : null;

    /// <summary>The 3D collider the pointer was over at this frame's delivery, or null (none, or covered by the interface).</summary>
    public Collider? PointerOverCollider { get; private set; }

    /// <summary>True when the top-most hit at this frame's delivery was an interface element.</summary>
    public bool IsPointerOverInterface { get; private set; }

    /// <summary>Whether the pointer is over a control that would take a click now (the window shows a hand there).</summary>
    public bool IsPointerOverControl { get; private set; }

    public IReadOnlyList<IPointerRaycaster> Raycasters => _hits.Raycasters;

    public void AddRaycaster(IPointerRaycaster raycaster) => _hits.Add(raycaster);

    public void RemoveRaycaster(IPointerRaycaster raycaster) => _hits.Remove(raycaster);

    /// <summary>
    /// Every hit at the record's position, top-most first: interface graphics that take hits (highest canvas
    /// first), then 3D hits by ray-caster priority and distance. The list is cleared first.
    /// </summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        _hits.RaycastAll(eventData, results);
    }

    /// <summary>Selects a control: the old one is told it was deselected, the new one that it was selected.</summary>
    public void SetSelectedGameObject(GameObject? selected)
    {
        if (ReferenceEquals(selected, _selected))
        {
            return;
        }

        var old = _selected;
        _selected = selected;
        ExecuteEvents.Execute(old, _pointer, ExecuteEvents.DeselectHandler);
        ExecuteEvents.Execute(selected, _pointer, ExecuteEvents.SelectHandler);
    }

    public void DeliverPointerEvents()
    {
        var input = Engine.Current.Input;
        var data = _pointer;
        data.ResetUsed();
        data.Position = input.PointerPosition;
        data.Delta = input.PointerDelta;
        data.ScrollDelta = new Vector2(0f, input.ScrollDelta);
        data.Button = PointerButton.Left;

        RaycastAll(data, _frameHits);
        var current = _frameHits.Count > 0 ? _frameHits[0] : default;
        data.PointerCurrentRaycast = current;
        IsPointerOverInterface = current.IsInterface;
        var over = current.GameObject;

        UpdateHover(data, over);
        IsPointerOverControl = current.IsInterface
            && ExecuteEvents.GetEventHandler<IPointerClickHandler>(over) is { } clickable
            && clickable.GetComponent<Selectable>() is { } control
            && control.IsActiveAndEnabled
            && control.IsInteractable();
        if (input.PointerWentDown)
        {
            Press(data, current);
        }

        if (input.PointerWentUp)
        {
            Release(data, over);
        }
        else if (input.PointerHeld)
        {
            Drag(data);
        }

        if (data.ScrollDelta != Vector2.Zero)
        {
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.ScrollHandler);
        }

        PointerOverCollider = current.IsInterface ? null : current.Collider;
        if (input.PointerHeld && !input.PointerWentDown)
        {
            SweepOver(data, data.Position - data.Delta, PointerOverCollider);
        }

        if (PointerOverCollider is not null)
        {
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerOverHandler);
        }
    }

    /// <summary>
    /// A held pointer dragged fast jumps many pixels between two frames. The colliders it passed over on the
    /// way (where no interface covers them) are reported as under the pointer too, once each, so that a
    /// finger swept across a row of objects misses none of them whatever the frame rate.
    /// </summary>
    private void SweepOver(PointerEventData data, Vector2 from, Collider? current)
    {
        var to = data.Position;
        var steps = (int)(Vector2.Distance(from, to) / SweepStep);
        if (steps < 1)
        {
            return;
        }

        _swept.Clear();
        for (var k = 0; k < steps; k++)
        {
            data.Position = Vector2.Lerp(from, to, (float)k / steps);
            RaycastAll(data, _sweepHits);
            if (_sweepHits.Count > 0 && !_sweepHits[0].IsInterface && _sweepHits[0].Collider is { } collider
                && !ReferenceEquals(collider, current) && !_swept.Contains(collider))
            {
                _swept.Add(collider);
                ExecuteEvents.ExecuteHierarchy(_sweepHits[0].GameObject, data, ExecuteEvents.PointerOverHandler);
            }
        }

        data.Position = to;
        _sweepHits.Clear();
        _swept.Clear();
    }

    private void Press(PointerEventData data, RaycastResult current)
    {
        var over = current.GameObject;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = current;

        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(selectable, _selected))
        {
            SetSelectedGameObject(selectable);
        }

        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        pressed ??= clickHandler;

        var now = Timing.Time.UnscaledElapsed;
        if (pressed is not null && ReferenceEquals(pressed, data.PointerPress) && now - data.ClickTime < 0.3f)
        {
            data.ClickCount++;
        }
        else
        {
            data.ClickCount = 1;
        }

        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = over;
        data.PointerClick = clickHandler;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag is not null)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
        }
    }

    private void Drag(PointerEventData data)
    {
        var drag = data.PointerDrag;
        if (!EngineObject.IsAlive(drag))
        {
            return;
        }

        if (!data.Dragging)
        {
            var moved = (data.Position - data.PressPosition).LengthSquared();
            if (data.UseDragThreshold && moved < DragThreshold * DragThreshold)
            {
                return;
            }

            ExecuteEvents.Execute(drag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;

            // Dragging something other than the pressed object (a list under a button) cancels the press.
            if (!ReferenceEquals(data.PointerPress, drag))
            {
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }

        if (data.IsPointerMoving)
        {
            ExecuteEvents.Execute(drag, data, ExecuteEvents.DragHandler);
        }
    }

    private void Release(PointerEventData data, GameObject? over)
    {
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.EligibleForClick && data.PointerPress is not null && ReferenceEquals(data.PointerPress, clickHandler))
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        }
        else if (data.Dragging && data.PointerDrag is not null)
        {
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.DropHandler);
        }

        if (data.Dragging && data.PointerDrag is not null)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        }

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerClick = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    /// <summary>
    /// Exits go to the objects the pointer left (the old hit and its ancestors not shared with the new one),
    /// innermost first; enters to those it came into, outermost first.
    /// </summary>
    private void UpdateHover(PointerEventData data, GameObject? over)
    {
        var hovered = data.HoveredList;
        if (ReferenceEquals(over, data.PointerEnter) && EngineObject.IsAlive(over))
        {
            return;
        }

        _newHovered.Clear();
        if (EngineObject.IsAlive(over))
        {
            for (var t = over!.Transform; t is not null; t = t.Parent)
            {
                _newHovered.Add(t.GameObject);
            }
        }

        for (var i = 0; i < hovered.Count; i++)
        {
            if (!_newHovered.Contains(hovered[i]))
            {
                ExecuteEvents.Execute(hovered[i], data, ExecuteEvents.PointerExitHandler);
            }
        }

        for (var i = _newHovered.Count - 1; i >= 0; i--)
        {
            if (!hovered.Contains(_newHovered[i]))
            {
                ExecuteEvents.Execute(_newHovered[i], data, ExecuteEvents.PointerEnterHandler);
            }
        }

        hovered.Clear();
        hovered.AddRange(_newHovered);
        data.PointerEnter = EngineObject.IsAlive(over) ? over : null;
    }
}
