namespace Popsmith.Platform.UI;

/// <summary>
/// Something that finds 3D objects under a screen position (the physics ray caster on a camera). The event
/// system asks every registered one after the interface, and orders their hits by <see cref="Priority"/>
/// (higher first, e.g. the camera's depth) and then by distance.
/// </summary>
public interface IPointerRaycaster
{
    int Priority { get; }

    /// <summary>Appends every hit at the pointer's position, with its distance along the ray.</summary>
    void Raycast(PointerEventData eventData, List<RaycastResult> results);
}
