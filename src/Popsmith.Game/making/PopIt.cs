using System.Collections;
using System.Numerics;
using Popsmith.Platform.Content;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Timing;
using Popsmith.Platform.Tweening;
using Popsmith.Platform.UI;

/// <summary>
/// The finished toy: finds its bubbles at creation, maps each onto the press's picture by where it sits,
/// counts the pops on the progress bar, and reports the level won half a second after the last one. It
/// lives for one level; the next set-up clears it.
/// </summary>
public sealed class PopIt : Behaviour, IClearable, IContentCheck
{
    private const float TurnDuration = 0.3f;
    private const float Tilt = 30f;

    // A pop starts three float tweens: the bubble's flip, the bar's fill and its percentage.
    private const int TweensPerPop = 3;

    private static readonly WaitForSeconds AfterLastPop = new(0.5f);

    [NonSerialized]
    private readonly Vector3 _angle = new(0f, 180f, 0f);

    [NonSerialized]
    private MembraneController[] _membranes = [];

    [NonSerialized]
    private int _poppedNumber;

    // The smallest rectangle that holds the origin and every bubble's local (x, y).
    [NonSerialized]
    private UiRect constrains;

    [NonSerialized]
    private Action _popped = null!;

    [NonSerialized]
    private Action _rearmBubbles = null!;

    /// <summary>
    /// A kept toy played again from the collection: its pops leave the progress bar and the level alone, and
    /// half a second after its last bubble it turns over and re-arms, for as long as the player goes on.
    /// </summary>
    [field: NonSerialized]
    internal bool IsReplay { get; set; }

    /// <summary>Bubbles popped since creation or the last turn-over.</summary>
    internal int PoppedNumber => _poppedNumber;

    public void Clear() => Destroy(GameObject);

    /// <summary>
    /// Turns the toy over with a tilt and re-arms every bubble once it has turned; two calls bring it back.
    /// Called from authored animation events only.
    /// </summary>
    internal void ResetPopIt()
    {
        _poppedNumber = 0;
        var euler = Transform.LocalEulerAngles;
        var tilt = (int)euler.Y % 360 == 0 ? -Tilt : Tilt;
        var target = euler + new Vector3(tilt, 0f, 0f) + _angle;
        Transform.TweenRotate(target, TurnDuration, RotateMode.Fast)
            .SetEase(Ease.Linear)
            .OnComplete(_rearmBubbles);
    }

    /// <summary>A toy with no bubble could never be finished: the level would wait for a last pop for ever.</summary>
    public void CheckContent(ContentCheckContext check)
    {
        ArgumentNullException.ThrowIfNull(check);
        if (GameObject.GetComponentsInChildren<MembraneController>().Count == 0)
        {
            check.Report("children", "the toy has no bubble (no MembraneController below it), so it could never be popped");
        }
    }

    protected override void Awake()
    {
        _popped = Popped;
        _rearmBubbles = RearmBubbles;
        _membranes = [.. GameObject.GetComponentsInChildren<MembraneController>()];

        var min = Vector2.Zero;
        var max = Vector2.Zero;
        foreach (var membrane in _membranes)
        {
            var position = membrane.Transform.LocalPosition;
            min = Vector2.Min(min, new Vector2(position.X, position.Y));
            max = Vector2.Max(max, new Vector2(position.X, position.Y));
        }

        constrains = UiRect.FromMinMax(min, max);
        foreach (var membrane in _membranes)
        {
            membrane.Init(constrains);
            membrane.popped += _popped;
        }

        // One sweep can pop every bubble within a tween's time: their tweens are made now, with the toy,
        // rather than one by one as the player pops.
        TweenSystem.Current.ReserveFloatTweens(_membranes.Length * TweensPerPop);
    }

    protected override void OnDestroy()
    {
        foreach (var membrane in _membranes)
        {
            if (membrane is not null)
            {
                membrane.popped -= _popped;
            }
        }
    }

    private void Popped()
    {
        _poppedNumber++;
        if (IsReplay)
        {
            if (_poppedNumber >= _membranes.Length)
            {
                StartRoutine(TurnOverAfterLastPop());
            }

            return;
        }

        ProgressBarController.Instance.UpdateBar(_poppedNumber, _membranes.Length);
        if (_poppedNumber >= _membranes.Length)
        {
            StartRoutine(WaitForPop());
        }
    }

    private IEnumerator WaitForPop()
    {
        yield return AfterLastPop;
        GameManager.Instance.GoToResult(true, 1);
    }

    private IEnumerator TurnOverAfterLastPop()
    {
        yield return AfterLastPop;
        ResetPopIt();
    }

    private void RearmBubbles()
    {
        foreach (var membrane in _membranes)
        {
            membrane.ResetMembrane();
        }
    }
}
