using System.Numerics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

/// <summary>
/// As the camera closes in on the toy's resting place it widens or narrows its view, so that a sphere around
/// the toy (its size plus a margin) fits the screen whole, whatever its shape: portrait windows are held by
/// their width, landscape ones by their height. Far from the toy the authored view holds; the change blends
/// in over the camera's flight, so the view never jumps.
/// </summary>
public sealed class ToyFraming : Behaviour
{
    private const float RadiansToDegrees = 180f / MathF.PI;

    internal Transform _subject = null!;

    /// <summary>World units around the subject that must stay in view.</summary>
    internal float _radius = 19f;

    /// <summary>At this distance from the subject or beyond, the authored field of view holds.</summary>
    internal float _farDistance = 139f;

    /// <summary>At this distance or nearer the view frames the subject exactly.</summary>
    internal float _nearDistance = 70f;

    [NonSerialized]
    private Camera? _camera;

    [NonSerialized]
    private float _authoredFieldOfView;

    /// <summary>The vertical field of view, in degrees, that holds a sphere of this radius at this distance.</summary>
    public static float FieldOfViewFor(float radius, float distance, float aspect)
    {
        var half = MathF.Asin(Math.Clamp(radius / MathF.Max(distance, 1e-3f), 0f, 0.99f));
        var byHeight = half;
        var byWidth = MathF.Atan(MathF.Tan(half) / MathF.Max(aspect, 1e-3f));
        return 2f * MathF.Max(byHeight, byWidth) * RadiansToDegrees;
    }

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        _authoredFieldOfView = _camera?.FieldOfView ?? 45f;
    }

    protected override void Update()
    {
        if (_camera is null || _subject is null)
        {
            return;
        }

        // Measured from the rig the camera rides on, which the stage's flights move: the making stage slides the
        // camera below the rig to frame the cups, and that slide must not read as closing in on the toy.
        var distance = Vector3.Distance((Transform.Parent ?? Transform).Position, _subject.Position);
        var t = Math.Clamp((_farDistance - distance) / MathF.Max(_farDistance - _nearDistance, 1e-3f), 0f, 1f);
        var blend = t * t * (3f - (2f * t));
        var fitted = FieldOfViewFor(_radius, distance, _camera.Aspect);
        _camera.FieldOfView = _authoredFieldOfView + ((fitted - _authoredFieldOfView) * blend);
    }
}
