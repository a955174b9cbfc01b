using System.Collections;
using System.Numerics;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.Timing;
using Popsmith.Platform.Tweening;
using Popsmith.Platform.UI;

namespace Orbane.Animations;

/// <summary>
/// Plays an authored animation on a scene object or an interface element: by itself each time it is enabled,
/// or, when driven by script, only when asked. Every build joins into the one sequence made at creation;
/// only the build of the first enabling is taken into it, later builds play as separate tweens.
/// </summary>
public sealed class TweenAppendSequence : Behaviour
{
    private const float ZeroSquared = 1e-10f;

    internal List<AnimationsSimultanious> _animationsSequence = [];
    private AnimationSettingsObject? _animationViaObject = null;
    private bool _useViaObjectAnim = false;
    private AnimationsSimultanious _clickAnim = new();
    private AnimationSettingsObject? _defaultClickAnim = null;
    internal bool _useDefaultClickAnim = true;

    // Zero means: take it from the object at creation.
    private Vector3 _stdScale = Vector3.Zero;
    private Vector3 _stdPos = Vector3.Zero;
    private Quaternion _stdRotation = default;

    /// <summary>Plays only through <see cref="PlayAnim()"/>, <see cref="PlayAnim(int)"/> and <see cref="StopAnim"/>.</summary>
    public bool controlableByScript;

    // Which properties a script-driven play puts back before it builds.
    public bool hasScale;
    public bool hasMovement;
    public bool hasColor;
    public bool hasRotation;

    [NonSerialized]
    private Sequence _Seq;

    [NonSerialized]
    private RectTransform? _rectTransform;

    [NonSerialized]
    private Transform? _transform;

    [NonSerialized]
    private Image? _image;

    [NonSerialized]
    private bool _isTransform;

    [NonSerialized]
    private bool first = true;

    // Looping animations restart every few seconds for as long as they show; their routines' bodies are
    // made once, not at every restart.
    [NonSerialized]
    private readonly ReusableRoutines<BuildBody> _builds;

    [NonSerialized]
    private readonly ReusableRoutines<RestartBody> _restarts;

    public TweenAppendSequence()
    {
        _builds = new(() => new BuildBody(this));
        _restarts = new(() => new RestartBody(this));
    }

    private bool IsElement => !_isTransform && _rectTransform is not null;

    public void PlayAnim()
    {
        if (IsAlive(this))
        {
            FillFields();
        }
    }

    public void PlayAnim(int n)
    {
        if (IsAlive(GameObject))
        {
            FillFields(n);
        }
    }

    public void StopAnim() => FillFields();

    /// <summary>Plays the click group over whatever is running; nothing is put back first.</summary>
    public void ClickAnim()
    {
        foreach (var entry in _clickAnim.animationsSimultanious)
        {
            Build(entry, restarts: true);
        }
    }

    protected override void Awake()
    {
        ChooseClickGroup();
        if (_useViaObjectAnim)
        {
            if (IsAlive(_animationViaObject))
            {
                _animationsSequence = _animationViaObject!.AnimationsSequence;
            }
            else
            {
                Log.Warning($"'{Name}': TweenAppendSequence._animationViaObject is missing; the inline steps play instead");
            }
        }

        TakeIncrements();
        FetchTransforms();
        _Seq = Tween.Sequence();
        if (first)
        {
            CaptureStandardValues();
        }
    }

    protected override void OnEnable() => Enable();

    protected override void OnDisable() => _Seq.Complete();

    private void ChooseClickGroup()
    {
        if (!_useDefaultClickAnim)
        {
            return;
        }

        if (IsAlive(_defaultClickAnim) && _defaultClickAnim!.AnimationsSequence.Count > 0)
        {
            _clickAnim = _defaultClickAnim.AnimationsSequence[0];
        }
        else
        {
            Log.Warning($"'{Name}': TweenAppendSequence._defaultClickAnim holds no click group; the inline click group plays instead");
        }
    }

    private void TakeIncrements()
    {
        foreach (var group in _animationsSequence)
        {
            foreach (var entry in group.animationsSimultanious)
            {
                if (entry.isIncrimental)
                {
                    entry.SetIncrement(entry.changeVector);
                }
            }
        }
    }

    private void FetchTransforms()
    {
        _rectTransform = GetComponent<RectTransform>();
        _transform = Transform;
    }

    private void CaptureStandardValues()
    {
        _isTransform = _rectTransform is null;
        first = false;
        var transform = _transform!;
        if (IsZero(_stdPos))
        {
            _stdPos = IsElement ? new Vector3(_rectTransform!.AnchoredPosition, 0f) : transform.LocalPosition;
        }

        if (IsZero(_stdScale))
        {
            _stdScale = transform.LocalScale;
        }

        if (_stdRotation == default)
        {
            _stdRotation = transform.LocalRotation;
        }
    }

    private static bool IsZero(Vector3 value) => value.LengthSquared() < ZeroSquared;

    private void Enable()
    {
        StopAllRoutines();
        if (controlableByScript)
        {
            return;
        }

        PutBack(scale: true, position: true, rotation: true);
        StartRoutine(WaitFrame());
    }

    private void FillFields()
    {
        if (!controlableByScript)
        {
            return;
        }

        PutBack(hasScale, hasMovement, hasRotation);
        SetUpAnimationSequence();
    }

    private void FillFields(int n)
    {
        if (!controlableByScript)
        {
            return;
        }

        PutBack(hasScale, hasMovement, hasRotation);
        SetUpAnimationSequence(n);
    }

    /// <summary>Stops the running tweens of the transform where they are and puts the chosen standard values back.</summary>
    private void PutBack(bool scale, bool position, bool rotation)
    {
        FetchTransforms();
        var transform = _transform!;
        Tween.Kill(transform);
        if (_rectTransform is not null)
        {
            Tween.Kill(_rectTransform);
        }

        if (scale)
        {
            transform.LocalScale = _stdScale;
        }

        if (position)
        {
            if (IsElement)
            {
                _rectTransform!.AnchoredPosition = new Vector2(_stdPos.X, _stdPos.Y);
            }
            else
            {
                transform.LocalPosition = _stdPos;
            }
        }

        if (rotation)
        {
            transform.LocalRotation = _stdRotation;
        }
    }

    // The build runs within the enabling, as a routine so that a build that throws is contained like any
    // other routine's failure instead of breaking the enabling.
    private IEnumerator WaitFrame() => _builds.Take().Begin();

    /// <summary>Waits <paramref name="waitTime"/> seconds, then runs the whole enabling again.</summary>
    private IEnumerator RestartAnim(float waitTime) => _restarts.Take().Begin(waitTime);

    private sealed class BuildBody(TweenAppendSequence owner) : ReusableRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            owner.SetUpAnimationSequence();
            wait = null;
            return false;
        }
    }

    private sealed class RestartBody(TweenAppendSequence owner) : ReusableRoutine
    {
        // One animation restarts after the same time every round; its wait is made again only when that changes.
        private WaitForSeconds? _wait;

        public System.Collections.IEnumerator Begin(float waitTime)
        {
            if (_wait is null || _wait.Seconds != waitTime)
            {
                _wait = new WaitForSeconds(waitTime);
            }

            return Begin();
        }

        protected override bool Step(int step, out object? wait)
        {
            if (step == 0)
            {
                wait = _wait;
                return true;
            }

            owner.Enable();
            wait = null;
            return false;
        }
    }

    private void SetUpAnimationSequence()
    {
        foreach (var group in _animationsSequence)
        {
            foreach (var entry in group.animationsSimultanious)
            {
                Build(entry, restarts: true);
            }
        }
    }

    private void SetUpAnimationSequence(int n)
    {
        // A group that does not exist plays nothing.
        if (n < 0 || n >= _animationsSequence.Count)
        {
            return;
        }

        var group = _animationsSequence[n];
        if (!IsZero(group.startScale) && hasScale)
        {
            Transform.LocalScale = group.startScale;
        }

        foreach (var entry in group.animationsSimultanious)
        {
            Build(entry, restarts: false);
        }
    }

    private void Build(Animations entry, bool restarts)
    {
        _transform ??= Transform;
        switch (entry.animType)
        {
            case AnimTypes.scale:
                _Seq.Join(ScaleTween(entry));
                break;
            case AnimTypes.movement:
                _Seq.Join(TransformTween(entry));
                break;
            case AnimTypes.rotation:
                _Seq.Join(RotateTween(entry));
                break;
            case AnimTypes.color:
                BuildColor(entry);
                break;
            case AnimTypes.restartAnim when restarts:
                StartRestart(entry.delay + entry.duration);
                break;
        }
    }

    private void BuildColor(Animations entry)
    {
        // A plain scene object has no image to colour.
        if (_isTransform)
        {
            return;
        }

        if (_image == null)
        {
            _image = GetComponent<Image>();
        }

        if (_image is not null)
        {
            _Seq.Join(ColorTween(entry));
        }
    }

    private void StartRestart(float waitTime)
    {
        // A routine cannot run on an inactive object; a click group played there simply does not restart.
        if (IsAlive(this) && GameObject.ActiveInHierarchy)
        {
            StartRoutine(RestartAnim(waitTime));
        }
    }

    private Tween ScaleTween(Animations entry)
    {
        var tween = Configure(_transform!.TweenScale(entry.changeVector, entry.duration), entry);
        IncrementStep(entry);
        return tween;
    }

    private Tween TransformTween(Animations entry)
    {
        var tween = IsElement
            ? _rectTransform!.TweenAnchorPos(new Vector2(entry.changeVector.X, entry.changeVector.Y), entry.duration)
            : _transform!.TweenLocalMove(entry.changeVector, entry.duration);
        Configure(tween.SetSnapping(false), entry);
        IncrementStep(entry);
        return tween;
    }

    private Tween RotateTween(Animations entry)
    {
        var tween = Configure(_transform!.TweenLocalRotate(entry.changeVector, entry.duration, RotateMode.FastBeyond360), entry);
        IncrementStep(entry);
        return tween;
    }

    private Tween ColorTween(Animations entry)
    {
        // The start colour shows from the build on, not from the end of the delay.
        _image!.Color = entry.startColor;
        return Configure(_image.TweenColor(entry.endColor, entry.duration), entry);
    }

    private static Tween Configure(Tween tween, Animations entry) =>
        tween.SetEase(entry.Ease).SetDelay(entry.delay).SetLoops(entry.loopsAmoungt, entry.loopType);

    private static void IncrementStep(Animations entry)
    {
        if (entry.isIncrimental)
        {
            entry.changeVector += entry.increment;
        }
    }
}
