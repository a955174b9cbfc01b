using System.Numerics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Tweening;

namespace Orbane.Animations;

/// <summary>
/// One authored tween entry. The end value is absolute, never added to the current value; an incremental
/// entry pushes its own end value one increment further after every build.
/// </summary>
[Serializable]
public sealed class Animations
{
    public AnimTypes animType;

    /// <summary>Unset plays as the tweening layer's default curve.</summary>
    public Ease Ease;

    /// <summary>Scale factors, local position, anchored position (x, y) or Euler angles, by the kind.</summary>
    public Vector3 changeVector;

    // Taken from the end value when the owning component is created; content never writes it.
    [NonSerialized]
    private Vector3 _increment;

    public float duration;
    public float delay;
    public LoopType loopType;

    /// <summary>0 and 1 play once; -1 (or anything below) loops for ever.</summary>
    public int loopsAmoungt;

    public Color startColor;
    public Color endColor;
    public bool isIncrimental;

    public Vector3 increment => _increment;

    public void SetIncrement(Vector3 inc) => _increment = inc;
}
