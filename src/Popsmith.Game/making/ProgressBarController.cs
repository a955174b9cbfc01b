using System.Globalization;
using Popsmith.Platform.Timing;
using Popsmith.Platform.Tweening;
using Popsmith.Platform.UI;

/// <summary>
/// The on-screen bar shared by the filling of the mould and the popping of the toy. It fades in on its first
/// update, counts its percentage up with the bar, and once it reads 100% it holds, fades out and empties itself.
/// Updates do not stop earlier ones: overlapping tweens end on the newest value, which writes last each frame.
/// </summary>
public sealed class ProgressBarController : SceneSingleton<ProgressBarController>, IResetable
{
    private const float BarDuration = 0.75f;
    private const float FadeDuration = 0.75f;

    private static readonly WaitForSeconds HoldAtFull = new(0.25f);
    private static readonly WaitForSeconds FadeOut = new(FadeDuration);
    private static readonly string[] Labels = MakeLabels();

    [NonSerialized]
    private Slider _slider = null!;

    [NonSerialized]
    private Text _text = null!;

    [NonSerialized]
    private CanvasGroup _group = null!;

    [NonSerialized]
    private Func<float> _readSlider = null!;

    [NonSerialized]
    private Action<float> _animateText = null!;

    // The hide at 100% comes once or twice a level; its body is kept rather than an iterator made each time.
    [NonSerialized]
    private readonly ReusableRoutines<HideRun> _hides;

    public ProgressBarController() => _hides = new(() => new HideRun(this));

    protected override void Awake()
    {
        base.Awake();
        _slider = GetComponent<Slider>()!;
        _text = GetComponentInChildren<Text>()!;
        _group = GetComponent<CanvasGroup>()!;
        _readSlider = () => _slider.Value;
        _animateText = AnimateText;
    }

    public void UpdateBar(int cur, float max)
    {
        var value = Math.Min(cur / max, 1f);
        _slider.TweenValue(value, BarDuration).SetSnapping(false);

        // Starts from wherever the bar stands when this tween takes its first step.
        Tween.To(_readSlider, _animateText, value, BarDuration).SetEase(Ease.InSine).SetTarget(this);
    }

    public void ResetObj()
    {
        _slider.Value = 0f;
        _text.Value = "0%";
        _group.Alpha = 0f;
    }

    private void AnimateText(float x)
    {
        if (_group.Alpha == 0f)
        {
            _group.TweenFade(1f, FadeDuration).SetEase(Ease.OutSine);
        }

        _text.Value = PercentLabel((int)(x * 100f));

        // A routine cannot start on an inactive object; the bar then simply stays full.
        if (x == 1f && GameObject.ActiveInHierarchy)
        {
            StartRoutine(_hides.Take().Begin());
        }
    }

    // The label changes every frame of a tween; the 101 usual ones are made once.
    private static string PercentLabel(int percent) =>
        (uint)percent < (uint)Labels.Length ? Labels[percent] : percent.ToString(CultureInfo.InvariantCulture) + "%";

    private static string[] MakeLabels()
    {
        var labels = new string[101];
        for (var i = 0; i < labels.Length; i++)
        {
            labels[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        }

        return labels;
    }

    /// <summary>Holds the full bar a moment, fades it out, then empties it.</summary>
    private sealed class HideRun(ProgressBarController bar) : ReusableRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            switch (step)
            {
                case 0:
                    wait = HoldAtFull;
                    return true;
                case 1:
                    bar._group.TweenFade(0f, FadeDuration).SetEase(Ease.OutSine);
                    wait = FadeOut;
                    return true;
                default:
                    bar.ResetObj();
                    wait = null;
                    return false;
            }
        }
    }
}
