using System.Numerics;
using Popsmith.Platform.Audio;
using Popsmith.Platform.Content;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Tweening;
using Popsmith.Platform.UI;

/// <summary>
/// A cup that answers a press anywhere on it (its glass, its pile, its rim): the topmost piece still in the
/// cup makes the jump a tapped piece makes, the glass gives a small squash and a soft tap sounds. A press on
/// an empty cup shakes it with a duller sound, so no press goes unanswered.
/// While a piece flies it sits on a layer that touches nothing, so it neither knocks its neighbours out of
/// the cup nor catches on a wall or the mould's rim; it takes its own layer back once it lands at its target.
/// </summary>
public sealed class CupTap : Behaviour, IPointerDownHandler
{
    private const float SquashDuration = 0.08f;
    private const float ShakeDuration = 0.32f;
    private const float ShakeTurns = 3f;
    private static readonly Vector3 Squashed = new(1.08f, 0.86f, 1.08f);

    /// <summary>The cup's pieces (its box's), in any order.</summary>
    [NotEmpty]
    internal Tapable[] _pieces = [];

    /// <summary>The cup's visible walls; they squash and shake while the colliders stay put.</summary>
    internal Transform _glass = null!;

    /// <summary>Stands the shown cups in rows; each cup asks for it as it is shown.</summary>
    internal CupShelf _shelf = null!;

    internal AudioSource _sound = null!;

    internal AudioClip _tapClip = null!;

    internal AudioClip _emptyClip = null!;

    /// <summary>Half the outside width of the cup, in its own units: a piece farther out has left it; one wedged in a wall has not.</summary>
    internal float _halfWidth = 0.7f;

    /// <summary>Height of the rim above the cup's foot; a piece above it (in flight) is not in the cup.</summary>
    internal float _rimHeight = 1.4f;

    private float _shakeWidth = 0.08f;

    /// <summary>The layer a flying piece takes, which the scene's physics settings keep apart from every other.</summary>
    internal int _flyingLayer = 16;

    [NonSerialized]
    private Tapable?[] _flying = [];

    [NonSerialized]
    private Rigidbody[] _bodies = [];

    [NonSerialized]
    private int[] _homeLayers = [];

    [NonSerialized]
    private Action<float> _shake = null!;

    [NonSerialized]
    private Vector3 _glassHome;

    /// <summary>Presses that sent a piece, since the scene started (the autoplay's and the tests' count).</summary>
    public int Answered { get; private set; }

    /// <summary>Presses on the cup when it had nothing left to send.</summary>
    public int EmptyPresses { get; private set; }

    protected override void Awake()
    {
        _flying = new Tapable?[_pieces.Length];
        _bodies = new Rigidbody[_pieces.Length];
        for (var i = 0; i < _pieces.Length; i++)
        {
            _bodies[i] = _pieces[i].GetComponent<Rigidbody>()!;
        }

        _homeLayers = new int[_pieces.Length];
        _shake = Shake;
        _glassHome = _glass.LocalPosition;
    }

    protected override void OnEnable() => _shelf.Arrange();

    public void OnPointerDown(PointerEventData eventData)
    {
        var next = NextPiece();
        if (next < 0)
        {
            AnswerEmpty();
            return;
        }

        var piece = _pieces[next];
        _homeLayers[next] = piece.GameObject.Layer;
        piece.GameObject.Layer = _flyingLayer;
        _flying[next] = piece;
        piece.OnPointerDown(eventData);
        Answered++;
        Squash();
        Sound(_tapClip);
    }

    /// <summary>A piece is home again once its jump has ended and physics holds it.</summary>
    protected override void Update()
    {
        for (var i = 0; i < _flying.Length; i++)
        {
            if (_flying[i] is not null && !_bodies[i].IsKinematic)
            {
                Land(i);
            }
        }
    }

    /// <summary>A level that ends mid-flight must not leave a piece on the flying layer for the next.</summary>
    protected override void OnDisable()
    {
        for (var i = 0; i < _flying.Length; i++)
        {
            if (_flying[i] is not null)
            {
                Land(i);
            }
        }

        Tween.Kill(_glass);
        _glass.LocalScale = Vector3.One;
        _glass.LocalPosition = _glassHome;
    }

    private void Land(int i)
    {
        _flying[i]!.GameObject.Layer = _homeLayers[i];
        _flying[i] = null;
    }

    /// <summary>The highest piece still inside the cup and not already flying, or -1.</summary>
    private int NextPiece()
    {
        var best = -1;
        var bestHeight = float.NegativeInfinity;
        var cup = Transform;
        for (var i = 0; i < _pieces.Length; i++)
        {
            var piece = _pieces[i];
            if (_flying[i] is not null || !piece.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var local = cup.InverseTransformPoint(piece.Transform.Position);
            if (MathF.Abs(local.X) > _halfWidth || MathF.Abs(local.Z) > _halfWidth || local.Y > _rimHeight || local.Y < -0.1f)
            {
                continue;
            }

            if (local.Y > bestHeight)
            {
                bestHeight = local.Y;
                best = i;
            }
        }

        return best;
    }

    private void AnswerEmpty()
    {
        EmptyPresses++;
        Tween.Kill(_glass);
        _glass.LocalScale = Vector3.One;
        Tween.Value(0f, 1f, ShakeDuration, _shake).SetEase(Ease.Linear).SetTarget(_glass);
        Sound(_emptyClip);
    }

    private void Squash()
    {
        Tween.Kill(_glass);
        _glass.LocalPosition = _glassHome;
        _glass.LocalScale = Vector3.One;
        _glass.TweenScale(Squashed, SquashDuration).SetEase(Ease.OutSine).SetLoops(2, LoopType.Yoyo).SetTarget(_glass);
    }

    /// <summary>A side-to-side wobble that dies away.</summary>
    private void Shake(float t)
    {
        var offset = MathF.Sin(t * ShakeTurns * 2f * MathF.PI) * (1f - t) * _shakeWidth;
        _glass.LocalPosition = _glassHome + new Vector3(offset, 0f, 0f);
    }

    private void Sound(AudioClip clip)
    {
        if (!Window_Menu._soundValue)
        {
            return;
        }

        _sound.Clip = clip;
        _sound.Play();
    }
}
