/*
 * Gives tests a 3D world for the pointer without cameras or physics, and a way to see which
 * notifications arrive. WorldFixture makes an object with a screen-area collider and a recorder,
 * and adds one ray caster per scene. On enabling, that ray caster registers with the current event
 * system; for a pointer position it reports the colliders whose area contains it. The recorder
 * then logs the calls its object receives.
 */
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

namespace Popsmith.Platform.Tests.UI;

/// <summary>Records every pointer notification it gets, by name, in order.</summary>
internal sealed class PointerRecorder : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    IPointerOverHandler
{
    public List<string> Events { get; } = [];

    public GameObject? LastPressTarget { get; private set; }

    /// <summary>
    /// Matches the exact strings added below, such as "potentialDrag"; a misspelt name gives 0
    /// rather than an error.
    /// </summary>
    public int Count(string name) => Events.Count(e => e == name);

    public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");

    public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");

    public void OnPointerDown(PointerEventData eventData)
    {
        Events.Add("down");
        // Keeps the object the ray hit, which need not be the one holding this recorder. It stays
        // null until the first press and is replaced by each later one.
        LastPressTarget = eventData.PointerCurrentRaycast.GameObject;
    }

    public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

    public void OnPointerClick(PointerEventData eventData) => Events.Add("click");

    public void OnInitializePotentialDrag(PointerEventData eventData) => Events.Add("potentialDrag");

    public void OnBeginDrag(PointerEventData eventData) => Events.Add("beginDrag");

    public void OnDrag(PointerEventData eventData) => Events.Add("drag");

    public void OnEndDrag(PointerEventData eventData) => Events.Add("endDrag");

    public void OnDrop(PointerEventData eventData) => Events.Add("drop");

    public void OnScroll(PointerEventData eventData) => Events.Add("scroll");

    public void OnPointerOver(PointerEventData eventData) => Events.Add("over");
}

/// <summary>A collider stand-in: the fake ray caster decides where it is on the screen.</summary>
internal sealed class ScreenAreaCollider : Collider
{
    /// <summary>
    /// In the same screen coordinates as the pointer position it is tested against.
    /// </summary>
    public UiRect ScreenArea;
    public float Distance = 10f;
}

/// <summary>Ray-casts the pointer against the screen areas of <see cref="ScreenAreaCollider"/>s, like a camera's physics ray caster.</summary>
internal sealed class ScreenAreaRaycaster : Behaviour, IPointerRaycaster
{
    /// <summary>
    /// Reused between calls and emptied at the start of each, so colliders from an earlier search
    /// don't produce hits again.
    /// </summary>
    private readonly List<ScreenAreaCollider> _colliders = [];

    public int Priority => 0;

    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        _colliders.Clear();
        GameObject.Scene!.FindAll(_colliders);
        foreach (var collider in _colliders)
        {
            if (collider.ScreenArea.Contains(eventData.Position))
            {
                // Overlapping areas all add a hit, in the order the scene search gives; Distance
                // is passed along so that nearer and farther hits can be told apart.
                results.Add(new RaycastResult { GameObject = collider.GameObject, Collider = collider, Distance = collider.Distance });
            }
        }
    }

    /// <summary>
    /// Registration follows the enabled state, so an event system must be current before this
    /// component is enabled.
    /// </summary>
    protected override void OnEnable() => EventSystem.Current.AddRaycaster(this);

    protected override void OnDisable() => EventSystem.Current.RemoveRaycaster(this);
}

internal static class WorldFixture
{
    /// <summary>A 3D object whose collider covers the given screen area, seen by a camera's ray caster.</summary>
    public static PointerRecorder MakeWorldObject(string name, UiRect screenArea, float distance = 10f)
    {
        // A second ray caster would report each collider twice, so it is made with the first
        // object and then shared.
        if (Engine.Current.Scene.FindFirst<ScreenAreaRaycaster>() is null)
        {
            new GameObject("Camera").AddComponent<ScreenAreaRaycaster>();
        }

        var go = new GameObject(name);
        var collider = go.AddComponent<ScreenAreaCollider>();
        collider.ScreenArea = screenArea;
        collider.Distance = distance;
        // The recorder sits on the collider's own object, because that is the object a hit names.
        return go.AddComponent<PointerRecorder>();
    }
}
