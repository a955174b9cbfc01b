using System.Numerics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Rendering;

/// <summary>
/// A rectangle in the object's local XY plane, centred at <see cref="Offset"/>, that pointer rays can hit
/// (a background that receives taps anywhere on the screen).
/// </summary>
public sealed class BoxCollider2D : Behaviour
{
    private Vector2 _size = Vector2.One;
    private Vector2 _offset;
    private bool _isTrigger;

    public Vector2 Size
    {
        get => _size;
        set => _size = value;
    }

    public Vector2 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Where a ray meets the rectangle, as the distance along the ray; false when it misses.</summary>
    public bool Raycast(Ray ray, out float distance)
    {
        distance = 0f;
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        var toLocal = Transform.WorldToLocalMatrix;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        if (MathF.Abs(direction.Z) < 1e-9f)
        {
            return false;
        }

        var s = -origin.Z / direction.Z;
        if (s < 0f)
        {
            return false;
        }

        var hit = origin + (direction * s);
        var half = _size * 0.5f;
        if (MathF.Abs(hit.X - _offset.X) > half.X || MathF.Abs(hit.Y - _offset.Y) > half.Y)
        {
            return false;
        }

        distance = Vector3.Distance(ray.Origin, Vector3.Transform(hit, Transform.LocalToWorldMatrix));
        return true;
    }
}
