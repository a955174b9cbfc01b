using System.Numerics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tweening;

/// <summary>
/// Moves a transform to a point in a number of hops: the ground track follows the ease, and each hop
/// rises to the jump power over it and comes down again, so the last hop lands on the target.
/// </summary>
internal sealed class JumpTween : TweenRecord
{
    // Per thread, so engines stepped on two threads at once never share it.
    [ThreadStatic]
    private static Stack<JumpTween>? _pool;

    private static Stack<JumpTween> Pool => _pool ??= new();

    private Transform? _transform;
    private bool _local;
    private Vector3 _start;
    private Vector3 _end;
    private float _power;
    private int _jumps;

    public static JumpTween Rent(Transform transform, bool local, Vector3 end, float power, int jumps)
    {
        var record = Pool.Count > 0 ? Pool.Pop() : new JumpTween();
        record._transform = transform;
        record._local = local;
        record._end = end;
        record._power = power;
        record._jumps = Math.Max(1, jumps);
        return record;
    }

    protected override void CaptureStart() => _start = _local ? _transform!.LocalPosition : _transform!.Position;

    protected override void Apply(float progress)
    {
        var position = Vector3Math.Lerp(_start, _end, progress);
        if (progress != 1f)
        {
            var hop = progress * _jumps;
            var within = hop - MathF.Floor(hop);
            position.Y += _power * 4f * within * (1f - within);
        }

        if (Snapping)
        {
            position = Vector3.Round(position);
        }

        if (_local)
        {
            _transform!.LocalPosition = position;
        }
        else
        {
            _transform!.Position = position;
        }
    }

    protected override void ReturnToPool()
    {
        _transform = null;
        Pool.Push(this);
    }
}
