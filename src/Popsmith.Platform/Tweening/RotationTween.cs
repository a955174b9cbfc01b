/*
 * Turns a transform from the rotation it has when the start is captured to a fixed end, drawing
 * its records from a per-thread pool. Renting stores the target and the way to turn; CaptureStart
 * must then run before Apply, which reads the captured start. Apply writes the rotation for a
 * given progress, and ReturnToPool ends the record's use until it is rented again.
 */
using System.Numerics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tweening;

/// <summary>
/// A tween of a transform's world or local rotation: to a quaternion the shortest way, or to Euler angles
/// either the shorter way per angle or through the full difference.
/// </summary>
internal sealed class RotationTween : TweenRecord
{
    // Per thread, so engines stepped on two threads at once never share it.
    [ThreadStatic]
    private static Stack<RotationTween>? _pool;

    private static Stack<RotationTween> Pool => _pool ??= new();

    private Transform? _transform;
    private bool _local;
    private bool _byEuler;
    private RotateMode _mode;
    private Quaternion _startRotation;
    private Quaternion _endRotation;
    private Vector3 _startEuler;
    private Vector3 _endEuler;
    private Vector3 _eulerChange;

    public static RotationTween Rent(Transform transform, bool local, Quaternion end)
    {
        var record = Rent(transform, local);
        // Slerp expects unit quaternions, and this value is also written as it stands at progress
        // 1.
        record._endRotation = Quaternion.Normalize(end);
        return record;
    }

    public static RotationTween Rent(Transform transform, bool local, Vector3 endEuler, RotateMode mode)
    {
        var record = Rent(transform, local);
        record._byEuler = true;
        record._mode = mode;
        record._endEuler = endEuler;
        record._endRotation = EulerAngles.ToQuaternion(endEuler);
        return record;
    }

    private static RotationTween Rent(Transform transform, bool local)
    {
        var record = Pool.Count > 0 ? Pool.Pop() : new RotationTween();
        record._transform = transform;
        record._local = local;
        // A pooled record may still say true from an Euler run; the other Euler fields can stay
        // stale because they are read only when this is true.
        record._byEuler = false;
        return record;
    }

    protected override void CaptureStart()
    {
        _startRotation = Current;
        if (!_byEuler)
        {
            return;
        }

        _startEuler = EulerAngles.FromQuaternion(_startRotation);
        // From 0 to 270 degrees, Fast gives -90 and FastBeyond360 gives +270.
        _eulerChange = _mode == RotateMode.Fast
            ? new Vector3(
                EulerAngles.DeltaAngle(_startEuler.X, _endEuler.X),
                EulerAngles.DeltaAngle(_startEuler.Y, _endEuler.Y),
                EulerAngles.DeltaAngle(_startEuler.Z, _endEuler.Z))
            : _endEuler - _startEuler;
    }

    protected override void Apply(float progress)
    {
        Quaternion rotation;
        if (progress == 1f)
        {
            rotation = _endRotation;
        }
        else if (_byEuler)
        {
            // Blending angles keeps whole turns: 0 to 360 stands at 180 at progress 0.5, while
            // Slerp would see equal end orientations and not turn.
            rotation = EulerAngles.ToQuaternion(_startEuler + (_eulerChange * progress));
        }
        else
        {
            rotation = Quaternion.Slerp(_startRotation, _endRotation, progress);
        }

        if (_local)
        {
            _transform!.LocalRotation = rotation;
        }
        else
        {
            _transform!.Rotation = rotation;
        }
    }

    private Quaternion Current => _local ? _transform!.LocalRotation : _transform!.Rotation;

    protected override void ReturnToPool()
    {
        // Dropped so that a pooled record does not keep the transform alive.
        _transform = null;
        Pool.Push(this);
    }
}
