using System.Numerics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Physics;

/// <summary>
/// Puts the listed objects back where they were authored, active (with their parts as authored) and at rest,
/// each time this object is enabled. A colour box uses it for its cup: the cup wanders off under physics during
/// a level (and its walls may be cleared away), and must stand at home again when the box is shown next.
/// </summary>
public sealed class RestPose : Behaviour
{
    private Transform[] _targets = [];

    [NonSerialized]
    private Vector3[] _positions = [];

    [NonSerialized]
    private Quaternion[] _rotations = [];

    [NonSerialized]
    private List<(GameObject Part, bool Active)> _parts = [];

    public IReadOnlyList<Transform> Targets => _targets;

    protected override void Awake()
    {
        _positions = new Vector3[_targets.Length];
        _rotations = new Quaternion[_targets.Length];
        for (var i = 0; i < _targets.Length; i++)
        {
            if (_targets[i] is { } target)
            {
                _positions[i] = target.LocalPosition;
                _rotations[i] = target.LocalRotation;
                RecordParts(target);
            }
        }
    }

    private void RecordParts(Transform node)
    {
        foreach (var child in node.Children)
        {
            _parts.Add((child.GameObject, child.GameObject.ActiveSelf));
            RecordParts(child);
        }
    }

    protected override void OnEnable()
    {
        foreach (var (part, active) in _parts)
        {
            if (part != null)
            {
                part.SetActive(active);
            }
        }

        for (var i = 0; i < _targets.Length; i++)
        {
            var target = _targets[i];
            if (target == null)
            {
                continue;
            }

            target.LocalRotation = _rotations[i];
            target.LocalPosition = _positions[i];
            target.GameObject.SetActive(true);
            if (target.GameObject.GetComponent<Rigidbody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
    }
}
