using System.Globalization;
using System.Text;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.UI;

namespace Orbane.Vibrator;

/// <summary>
/// A developer screen for trying the vibrator: it reports the device and what the vibrator can do, then plays
/// the waveform typed into <see cref="timingsField"/> as comma-separated timings, or cancels it. Typing errors
/// go to the same label, below the report, and a waveform with any of them is refused.
/// </summary>
public sealed class VibratorController : Behaviour
{
    private const string EffectRow = "\n\t {0} \t| {1}";

    public Vibrator vibrator = null!;
    public Text console = null!;
    public InputField timingsField = null!;
    public Toggle repeat = null!;
    public Button play = null!;
    public Button cancel = null!;

    /// <summary>The timings of the last edit; none until the first.</summary>
    [NonSerialized]
    public long[]? timings;

    /// <summary>How many parts of the last edit did not parse.</summary>
    [NonSerialized]
    public int parseErrors;

    private static readonly VibrationEffect[] ReportedEffects =
    [
        VibrationEffect.EFFECT_CLICK,
        VibrationEffect.EFFECT_DOUBLE_CLICK,
        VibrationEffect.EFFECT_TICK,
        VibrationEffect.EFFECT_HEAVY_CLICK,
    ];

    private static readonly CompositionPrimitiveId[] ReportedPrimitives =
    [
        CompositionPrimitiveId.PRIMITIVE_CLICK,
        CompositionPrimitiveId.PRIMITIVE_QUICK_RISE,
        CompositionPrimitiveId.PRIMITIVE_SLOW_RISE,
        CompositionPrimitiveId.PRIMITIVE_QUICK_FALL,
        CompositionPrimitiveId.PRIMITIVE_TICK,
    ];

    public void TestWaveForm()
    {
        if (parseErrors > 0)
        {
            console.Value += string.Format(CultureInfo.InvariantCulture, "\n[ERROR] Can't play having {0} parse errors", parseErrors);
            return;
        }

        vibrator.VibrateWaveform(timings, repeat.IsOn ? 0 : -1);
    }

    // Offered for further buttons; they play nothing yet.
    public void TestVibrate()
    {
    }

    public void TestEffect()
    {
    }

    public void TestComposition()
    {
    }

    protected override void Start()
    {
        console.Value = Report();
        timingsField.OnEndEdit.AddListener(TimingsEditHandler);
        play.OnClick.AddListener(TestWaveForm);
        cancel.OnClick.AddListener(CancelHandler);
    }

    protected override void OnDestroy()
    {
        timingsField.OnEndEdit.RemoveListener(TimingsEditHandler);
        play.OnClick.RemoveListener(TestWaveForm);
        cancel.OnClick.RemoveListener(CancelHandler);
    }

    private void TimingsEditHandler(string value)
    {
        parseErrors = 0;
        var parts = value.Split(',');
        timings = new long[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            // Only what fits a 32-bit integer is taken, though the waveform holds 64-bit timings.
            if (int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var timing))
            {
                timings[i] = timing;
            }
            else
            {
                console.Value += "\n[ERROR] Can't parse " + parts[i];
                parseErrors++;
            }
        }
    }

    private void CancelHandler() => vibrator.Cancel();

    // Each query is made just before its line, in the order of the lines.
    private string Report()
    {
        var bridge = AndroidBridge.Current;
        var report = new StringBuilder();
        report.Append(CultureInfo.InvariantCulture, $"[DEVICE] Type: {bridge.DeviceType}");
        report.Append("\n[DEVICE] Model: ").Append(bridge.DeviceModel);
        report.Append("\n[DEVICE] Name: ").Append(bridge.DeviceName);
        report.Append(CultureInfo.InvariantCulture, $"\n[Vibrator] HasVibrator: {vibrator.HasVibrator()}");
        report.Append(CultureInfo.InvariantCulture, $"\n[Vibrator] HasAmplitudeControl: {vibrator.HasAmplitudeControl()}");
        report.Append(CultureInfo.InvariantCulture, $"\n[Vibrator] IsVibrationEffectsSupported: {vibrator.IsVibrationEffectsSupported()}");
        report.Append(CultureInfo.InvariantCulture, $"\n[Vibrator] IsPredefinedEffectsSupported: {vibrator.IsPredefinedEffectsSupported()}");
        report.Append(CultureInfo.InvariantCulture, $"\n[Vibrator] IsCompositionsSupported: {vibrator.IsCompositionsSupported()}");

        report.Append("\n[Vibrator] Effects support:");
        var effects = vibrator.EffectSupported();
        if (effects is null)
        {
            report.Append("\n\tNONE");
        }
        else
        {
            // A plugin that answers short shows the rows it has rather than failing the whole report.
            for (var i = 0; i < ReportedEffects.Length && i < effects.Length; i++)
            {
                report.AppendFormat(CultureInfo.InvariantCulture, EffectRow, ReportedEffects[i], effects[i]);
            }
        }

        report.Append("\n[Vibrator] Primitives support:");
        var primitives = vibrator.PrimitivesSupported();
        if (primitives is null)
        {
            report.Append("\n\tNONE");
        }
        else
        {
            for (var i = 0; i < ReportedPrimitives.Length && i < primitives.Length; i++)
            {
                report.AppendFormat(CultureInfo.InvariantCulture, EffectRow, ReportedPrimitives[i], primitives[i]);
            }
        }

        return report.ToString();
    }
}
