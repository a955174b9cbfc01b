using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Tweening;
using Popsmith.Platform.UI;

/// <summary>
/// An object of the materials stage that jumps to the next target point when the pointer goes down on it,
/// turning to the target's rotation, and falls back under physics once it lands. A press during a jump starts
/// another jump; the running tweens go on.
/// </summary>
public sealed class Tapable : Behaviour, IPointerDownHandler
{
    private const float JumpPower = 5f;
    private const float JumpDuration = 1f;
    private const float TurnDuration = 0.5f;

    [NonSerialized]
    private Rigidbody _rb = null!;

    [NonSerialized]
    private Transform _transform = null!;

    // Made once: a method group passed at every tap is a new delegate each time.
    [NonSerialized]
    private Action _endJump = null!;

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>()!;
        _transform = Transform;
        _endJump = EndJump;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // Kinematic, the body follows the tween instead of fighting it.
        _rb.IsKinematic = true;
        _rb.UseGravity = false;
        var target = ControllsTargets.Instance.GetTarget();
        _transform.TweenJump(target._pos, JumpPower, 1, JumpDuration).SetSnapping(false).OnComplete(_endJump);
        _transform.TweenRotate(target._rot, TurnDuration).SetEase(Ease.Linear);
    }

    private void EndJump()
    {
        _rb.IsKinematic = false;
        _rb.UseGravity = true;
    }
}
