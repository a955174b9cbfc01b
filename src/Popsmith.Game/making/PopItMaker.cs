using System.Numerics;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Tweening;

/// <summary>
/// The press of the waffle stage: it takes one shot with its camera, swings its cap shut, then switches its
/// clear collider on and plays its effect; opening stops the effect and swings the cap back. The clear
/// collider stays on until the next level's reset.
/// </summary>
public sealed class PopItMaker : Behaviour, IResetable
{
    private const float CapDuration = 0.35f;
    private static readonly Vector3 ShutPose = new(0f, 0f, 95f);
    private static readonly Vector3 OpenPose = new(0f, 0f, -20f);

    /// <summary>Renders on demand into the render target the scene gives it.</summary>
    internal Camera _cam = null!;

    internal Collider _clearCollider = null!;

    /// <summary>Turns about its local forward axis.</summary>
    internal Transform _cap = null!;

    internal ParticleSystem _ps = null!;

    // Made once: a method group handed to the tween at every close is a new delegate each level.
    [NonSerialized]
    private readonly Action _closed;

    public PopItMaker() => _closed = Closed;

    public void StartWaffleStage()
    {
        TakeShot();
        CloseAnim();
    }

    public void EndWaffleStage() => OpenAnim();

    /// <summary>The cap keeps its pose and the effect is left as it is.</summary>
    public void ResetObj() => _clearCollider.Enabled = false;

    // Also reachable from animation events authored in the scene.
    private void TakeShot() => _cam.Render();

    private void CloseAnim() =>
        _cap.TweenLocalRotate(ShutPose, CapDuration, RotateMode.Fast).SetEase(Ease.InOutSine).OnComplete(_closed);

    private void Closed()
    {
        _clearCollider.Enabled = true;
        _ps.Play();
    }

    private void OpenAnim()
    {
        _ps.Stop();
        _cap.TweenLocalRotate(OpenPose, CapDuration, RotateMode.Fast).SetEase(Ease.InOutSine);
    }
}
