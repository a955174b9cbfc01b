using System.Numerics;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.UI;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>
/// One hit of a screen position: the object hit, what was hit on it (an interface graphic or a collider),
/// and where. Interface hits come before 3D hits; 3D hits are ordered by distance.
/// </summary>
public struct RaycastResult
{
    public GameObject? GameObject;

    /// <summary>What found the hit: the canvas for interface hits, the ray caster for 3D hits.</summary>
    public object? Module;

    public Graphic? Graphic;
    public Collider? Collider;

    /// <summary>Distance along the camera's ray, for 3D hits; 0 for interface hits.</summary>
    public float Distance;

    public Vector3 WorldPosition;
    public Vector3 WorldNormal;
    public Vector2 ScreenPosition;

    /// <summary>The hit canvas's sort order, for interface hits.</summary>
    public int SortingOrder;

    /// <summary>Position of the hit in the list it came from, top-most first.</summary>
    public int Index;

    public readonly bool IsValid => EngineObject.IsAlive(GameObject);

    public readonly bool IsInterface => Graphic is not null;

    public override readonly string ToString() => GameObject is null ? "(nothing)" : GameObject.Name;
}

/// <summary>
/// The record handed to every pointer notification: where the pointer is and was pressed, how it moved,
/// which button, and which objects it is over, pressed on and dragging. The event system keeps one record
/// for the primary pointer and reuses it every frame; a handler that wants to keep values copies them.
/// </summary>
public sealed class PointerEventData
{
    private readonly List<GameObject> _hovered = [];

    public PointerEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }

    /// <summary>Screen pixels from the bottom-left corner.</summary>
    public Vector2 Position { get; set; }

    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public PointerButton Button { get; set; } = PointerButton.Left;

    public Vector2 ScrollDelta { get; set; }

    /// <summary>The top-most hit under the pointer this frame.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The top-most hit when the pointer went down.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The object the pointer last entered (the top-most hit object).</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The object that took the press: the nearest handler of pointer-down, or of click when none takes the down.</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object under the pointer when it went down, whether or not it handles the press.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The object that would be dragged: the nearest drag handler of the pressed object.</summary>
    public GameObject? PointerDrag { get; set; }

    /// <summary>The object that handles click for the object the pointer went down on.</summary>
    public GameObject? PointerClick { get; set; }

    public bool Dragging { get; set; }

    public bool EligibleForClick { get; set; }

    /// <summary>A drag begins only after the pointer has moved this far from the press; sliders switch it off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; set; }

    public float ClickTime { get; set; }

    /// <summary>The objects the pointer is over: the hit object and its ancestors.</summary>
    public IReadOnlyList<GameObject> Hovered => _hovered;

    public bool Used { get; private set; }

    public void Use() => Used = true;

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    internal List<GameObject> HoveredList => _hovered;

    internal void ResetUsed() => Used = false;
}
