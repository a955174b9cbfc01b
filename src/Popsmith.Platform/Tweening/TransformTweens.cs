using System.Numerics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tweening;

/// <summary>
/// Tweens of a transform. Each takes its start value when its delay runs out, belongs to the transform
/// (so <see cref="Tween.Kill(object, bool)"/> of the transform or its object reaches it) and ends quietly
/// if the object is destroyed.
/// </summary>
public static class TransformTweens
{
    private static readonly Func<object, Vector3> GetPosition = static t => ((Transform)t).Position;
    private static readonly Action<object, Vector3> SetPosition = static (t, v) => ((Transform)t).Position = v;
    private static readonly Func<object, Vector3> GetLocalPosition = static t => ((Transform)t).LocalPosition;
    private static readonly Action<object, Vector3> SetLocalPosition = static (t, v) => ((Transform)t).LocalPosition = v;
    private static readonly Func<object, Vector3> GetLocalScale = static t => ((Transform)t).LocalScale;
    private static readonly Action<object, Vector3> SetLocalScale = static (t, v) => ((Transform)t).LocalScale = v;

    /// <summary>World position.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 target, float duration) =>
        Tween.Of(transform, GetPosition, SetPosition, target, duration);

    public static Tween TweenLocalMove(this Transform transform, Vector3 target, float duration) =>
        Tween.Of(transform, GetLocalPosition, SetLocalPosition, target, duration);

    public static Tween TweenScale(this Transform transform, Vector3 target, float duration) =>
        Tween.Of(transform, GetLocalScale, SetLocalScale, target, duration);

    public static Tween TweenScale(this Transform transform, float target, float duration) =>
        TweenScale(transform, new Vector3(target), duration);

    /// <summary>World rotation to a quaternion, the shortest way.</summary>
    public static Tween TweenRotate(this Transform transform, Quaternion target, float duration) =>
        Tween.Start(RotationTween.Rent(transform, local: false, target), duration, transform);

    /// <summary>World rotation to Euler angles in degrees.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Tween.Start(RotationTween.Rent(transform, local: false, eulerDegrees, mode), duration, transform);

    public static Tween TweenLocalRotate(this Transform transform, Quaternion target, float duration) =>
        Tween.Start(RotationTween.Rent(transform, local: true, target), duration, transform);

    public static Tween TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Tween.Start(RotationTween.Rent(transform, local: true, eulerDegrees, mode), duration, transform);

    /// <summary>World position in hops that rise to the jump power and land on the target at the end.</summary>
    public static Tween TweenJump(this Transform transform, Vector3 target, float power, int jumps, float duration) =>
        Tween.Start(JumpTween.Rent(transform, local: false, target, power, jumps), duration, transform);

    public static Tween TweenLocalJump(this Transform transform, Vector3 target, float power, int jumps, float duration) =>
        Tween.Start(JumpTween.Rent(transform, local: true, target, power, jumps), duration, transform);
}
