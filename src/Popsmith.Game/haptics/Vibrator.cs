using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

namespace Orbane.Vibrator;

/// <summary>
/// The phone's vibrator through the app's Android plugin: one plugin object made at creation and released at
/// destruction, and each operation one call to the plugin method of the same name. Durations, timings and
/// amplitudes pass through unchanged. When the plugin object could not be made (no Android, no plugin class,
/// a failing constructor) the queries answer false or none and the vibrations do nothing.
/// </summary>
public sealed class Vibrator : Behaviour
{
    /// <summary>A switch for the whole run that only <see cref="HasVibrator"/> honours.</summary>
    public static bool canVibrate
    {
        get => VibratorSwitch.Current.CanVibrate;
        set => VibratorSwitch.Current.CanVibrate = value;
    }

    [NonSerialized]
    private IJavaObject? vibrator;

    [NonSerialized]
    private bool _hasVibrator;

    public bool HasVibrator() => _hasVibrator && canVibrate;

    public bool HasAmplitudeControl() => Ask("HasAmplitudeControl");

    public bool IsVibrationEffectsSupported() => Ask("IsVibrationEffectsSupported");

    public bool IsPredefinedEffectsSupported() => Ask("IsPredefinedEffectsSupported");

    public bool IsCompositionsSupported() => Ask("IsCompositionsSupported");

    /// <summary>One entry per predefined effect, in the order of <see cref="VibrationEffect"/>; none when the plugin has none.</summary>
    public VibrationEffectSupport[]? EffectSupported()
    {
        if (vibrator?.Invoke("EffectSupported", "()[I") is not int[] answer)
        {
            return null;
        }

        var support = new VibrationEffectSupport[answer.Length];
        for (var i = 0; i < answer.Length; i++)
        {
            support[i] = (VibrationEffectSupport)answer[i];
        }

        return support;
    }

    /// <summary>One truth value per primitive, in the order of <see cref="CompositionPrimitiveId"/>; none when the plugin has none.</summary>
    public bool[]? PrimitivesSupported() => vibrator?.Invoke("PrimitivesSupported", "()[Z") as bool[];

    public void Vibrate(long duration, int amplitude) => vibrator?.Invoke("Vibrate", "(JI)V", duration, amplitude);

    public void VibratePredefined(int effectId) => vibrator?.Invoke("VibratePredefined", "(I)V", effectId);

    public void VibrateWaveform(long[]? timings, int[]? amplitudes, int repeat) =>
        vibrator?.Invoke("VibrateWaveform", "([J[II)V", timings, amplitudes, repeat);

    /// <summary>Repeat 0 loops from the first timing; -1 plays once.</summary>
    public void VibrateWaveform(long[]? timings, int repeat) => vibrator?.Invoke("VibrateWaveform", "([JI)V", timings, repeat);

    // The ids go across as one int array, not as one argument each.
    public void VibrateComposition(int[]? primitiveIds) => vibrator?.Invoke("VibrateComposition", "([I)V", [primitiveIds]);

    public void Cancel() => vibrator?.Invoke("Cancel", "()V");

    protected override void Awake()
    {
        var bridge = AndroidBridge.Current;
        try
        {
            var activity = bridge.CurrentActivity();
            Log.Info("[Vibrator] Creating vibrator object");
            vibrator = bridge.NewObject(VibratorPlugin.ClassName, activity);
            _hasVibrator = Ask("HasVibrator");
        }
        catch (JavaBridgeException)
        {
            // No plugin on this device: the queries answer false and the vibrations do nothing.
            _hasVibrator = false;
        }
    }

    protected override void OnDestroy()
    {
        vibrator?.Dispose();
        vibrator = null;
    }

    private bool Ask(string method) => vibrator?.Invoke(method, "()Z") is true;
}
