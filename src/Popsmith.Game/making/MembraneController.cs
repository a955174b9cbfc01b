using System.Numerics;
using Popsmith.Platform.Audio;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.Tweening;
using Popsmith.Platform.UI;

/// <summary>
/// One bubble of the finished toy. The pointer only has to pass over it: it sounds, ticks the haptics, bursts
/// one particle, flips its bulge to the other side and turns grey, and tells the toy. Once popped it ignores
/// the pointer until it is re-armed.
/// </summary>
public sealed class MembraneController : Behaviour, IPointerOverHandler
{
    private const int BulgeShape = 0;
    private const float FlipThreshold = 50f;
    private const float FlipDuration = 0.05f;

    private static readonly int _offset = ShaderProperty.ToId("_BaseMap");
    private static readonly int _tint = ShaderProperty.ToId("_BaseColor");
    private static readonly Color PoppedTint = new(0.7f, 0.7f, 0.7f, 1f);

    // The renderer keeps its own copy of a block's values, so one block serves every bubble.
    private static readonly MaterialPropertyBlock TintBlock = new();

    [NonSerialized]
    private SkinnedMeshRenderer _renderer = null!;

    [NonSerialized]
    private ParticleSystem _ps = null!;

    [NonSerialized]
    private bool _clicked;

    // Made once per bubble and kept when its toy is made again from a kept copy: they only call this bubble.
    [NonSerialized]
    [KeptThroughReuse]
    private Action<float>? _setBulge;

    [NonSerialized]
    [KeptThroughReuse]
    private Action? _setTint;

    // The listeners, in the order they came, in a list kept through reuse: the toy's three parts listening to
    // every bubble made a new combined delegate for each listener added or taken away, on every level's toy.
    // The bubble forgets them when it is destroyed, so a copy made again starts with none, as a new one does.
    [NonSerialized]
    [KeptThroughReuse]
    private readonly List<Action> _listeners = new(4);

    /// <summary>Raised at every pop, as it happens (the flip is still to come).</summary>
    public event Action? popped
    {
        add
        {
            if (value is not null)
            {
                _listeners.Add(value);
            }
        }

        remove
        {
            // As an event's own removal does: the last time the listener was added goes.
            if (value is not null && _listeners.LastIndexOf(value) is var at and >= 0)
            {
                _listeners.RemoveAt(at);
            }
        }
    }

    /// <summary>Takes the toy's rectangle and shifts this bubble's base map by where it sits in it.</summary>
    public void Init(UiRect constrains)
    {
        _renderer = GetComponent<SkinnedMeshRenderer>()!;
        _ps = GetComponentInChildren<ParticleSystem>()!;
        _setBulge ??= SetBulge;
        _setTint ??= SetTint;

        var position = Transform.LocalPosition;

        // u sets the right edge, not the top, against the bubble's height: the toys' pictures are made for
        // this mapping, so it stays.
        var u = (constrains.XMax - position.Y) / (constrains.YMax - constrains.Y);
        var v = (position.X - constrains.X) / (constrains.XMax - constrains.X);

        // The first access gives the renderer a material of its own, so each bubble keeps its own offset.
        _renderer.Material.SetTextureOffset(_offset, new Vector2(u, v));

        // The pop writes the bulge's weight and the grey tint for the first time; both make their storage on
        // first use, so it is made here, while the toy is set up, and popping allocates nothing.
        if (_renderer.SharedMesh?.BlendShapeCount > BulgeShape)
        {
            _renderer.SetBlendShapeWeight(BulgeShape, _renderer.GetBlendShapeWeight(BulgeShape));
        }

        _renderer.ReservePropertyBlock();
    }

    public void OnPointerOver(PointerEventData eventData)
    {
        if (!_clicked)
        {
            Pop();
        }
    }

    /// <summary>Lets the pointer pop the bubble again and puts the burst on the side the bulge now faces.</summary>
    public void ResetMembrane()
    {
        _clicked = false;
        _ps.Transform.LocalPosition = _renderer.GetBlendShapeWeight(BulgeShape) > FlipThreshold
            ? new Vector3(0f, 0f, 0.5f)
            : new Vector3(0f, 0f, -0.5f);
    }

    private void Pop()
    {
        if (Window_Menu._soundValue)
        {
            GetComponent<AudioSource>()?.Play();
        }

        Haptics.Impact(HapticImpact.Rigid, vibrateAsFallback: true, rumbleGamepads: true);
        _clicked = true;
        var weight = _renderer.GetBlendShapeWeight(BulgeShape);
        _ps.Emit(1);
        var target = weight > FlipThreshold ? 0f : 100f;
        Tween.Value(weight, target, FlipDuration, _setBulge!)
            .SetEase(Ease.Flash)
            .SetTarget(this)
            .OnComplete(_setTint!);
        for (var i = 0; i < _listeners.Count; i++)
        {
            _listeners[i]();
        }
    }

    protected override void OnDestroy() => _listeners.Clear();

    private void SetBulge(float weight) => _renderer.SetBlendShapeWeight(BulgeShape, weight);

    private void SetTint()
    {
        TintBlock.Clear();
        TintBlock.SetColor(_tint, PoppedTint);
        _renderer.SetPropertyBlock(TintBlock);
    }
}
