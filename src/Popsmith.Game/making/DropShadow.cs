using System.Numerics;
using Popsmith.Platform;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

/// <summary>
/// A soft dark disc on whatever lies straight under a piece (the table, the tray, a cup's floor), smaller the
/// higher the piece is, so that a piece on the table, in a cup or in the air reads at its true height. It
/// lives beside the piece rather than under it, so the piece's colour and mesh never reach it, and on a
/// layer the measuring and press cameras do not draw. Where nobody sees the frames (the autoplay without a
/// window) it looks for the ground only when a camera that draws it takes a picture.
/// </summary>
public sealed class DropShadow : Behaviour, ICatchUpBeforeRender
{
    private const float Still = 1e-4f;

    /// <summary>The piece whose shadow this is.</summary>
    internal Transform _caster = null!;

    /// <summary>The layers a shadow falls on.</summary>
    internal int _groundMask = -1;

    /// <summary>Width of the shadow when the piece lies on the ground, in the shadow's own units.</summary>
    internal float _size = 1f;

    /// <summary>At this height over the ground, in world units, the shadow has shrunk to half.</summary>
    internal float _halfHeight = 10f;

    /// <summary>How far over the ground the disc floats, in world units, so it never flickers into it.</summary>
    internal float _lift = 0.05f;

    [NonSerialized]
    private Renderer? _renderer;

    [NonSerialized]
    private Vector3 _lastCaster = new(float.NaN);

    // The caster's placement version at the last look: unchanged means unmoved, without working out where it is.
    [NonSerialized]
    private int _lastCasterVersion;

    [NonSerialized]
    private bool _casterSeen;

    [NonSerialized]
    private UnseenFrames? _unseen;

    // The caster may have moved since the shadow last looked: frames nobody sees let it wait.
    [NonSerialized]
    private bool _behind;

    protected override void Awake() => _renderer = GetComponent<Renderer>();

    protected override void OnEnable()
    {
        _lastCaster = new Vector3(float.NaN);
        _casterSeen = false;
        _unseen = Engine.Current.GetSystem<UnseenFrames>();
        _unseen.Add(this);
    }

    protected override void OnDisable() => _unseen?.Remove(this);

    protected override void Update()
    {
        if (_unseen is { Enabled: true })
        {
            _behind = true;
            return;
        }

        Follow();
    }

    public void CatchUp(Camera camera)
    {
        if (_behind && (camera.CullingMask & (1 << GameObject.Layer)) != 0)
        {
            _behind = false;
            Follow();
        }
    }

    private void Follow()
    {
        if (_renderer is null)
        {
            return;
        }

        if (!_caster.GameObject.ActiveInHierarchy)
        {
            _renderer.Enabled = false;
            return;
        }

        // A piece at rest keeps its shadow where it is: no ray for the many pieces lying still.
        if (_casterSeen && _caster.Version == _lastCasterVersion && _renderer.Enabled)
        {
            return;
        }

        _casterSeen = true;
        _lastCasterVersion = _caster.Version;
        var position = _caster.Position;
        if (Vector3.DistanceSquared(position, _lastCaster) < Still && _renderer.Enabled)
        {
            return;
        }

        _lastCaster = position;
        if (!Physics.Raycast(position, -Vector3.UnitY, out var hit, float.PositiveInfinity, _groundMask, hitTriggers: false))
        {
            _renderer.Enabled = false;
            return;
        }

        _renderer.Enabled = true;
        var height = MathF.Max(position.Y - hit.Point.Y, 0f);
        var scale = _size * _halfHeight / (_halfHeight + height);
        Transform.Position = hit.Point + new Vector3(0f, _lift, 0f);
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalScale = new Vector3(scale, 1f, scale);
    }
}
