using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

/// <summary>References for dragging an object with the pointer: its body, its transform and the camera it is seen through.</summary>
public sealed class DragableObject : Behaviour
{
    private Rigidbody? _rb = null;
    private Transform? _transform = null;
    private Camera? _cam = null;

    public Rigidbody? Body => _rb;

    public Transform? DraggedTransform => _transform;

    public Camera? Camera => _cam;
}
