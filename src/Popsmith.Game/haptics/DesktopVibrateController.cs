using Popsmith.Platform;
using Popsmith.Platform.Services;

namespace Orbane.Vibrator;

/// <summary>
/// The desktop stand-in for the Android vibrator plugin: it takes the plugin's calls and plays them through
/// the haptics device, on the engine's clock. Timings are milliseconds; amplitudes run from 1 to 255, with -1
/// for the device's own strength and 0 for a pause. It says yes to every capability, since whatever it is
/// asked it plays as plain vibration.
/// </summary>
public sealed class DesktopVibrateController : IJavaObject
{
    public const string ClassName = "com.popsmith.desktop.VibrateController";

    private const int EffectSupportYes = 1;
    private const long PrimitiveGap = 30;

    string IJavaObject.ClassName => ClassName;

    /// <summary>Lets the desktop bridge make the stand-in by its class name, as Android makes the plugin.</summary>
    public static void DefineOn(DesktopAndroidBridge bridge)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        bridge.DefineClass(ClassName, Construct);
    }

    private static DesktopVibrateController Construct(object?[] args)
    {
        if (args.Length != 1 || args[0] is not IJavaObject)
        {
            throw new JavaBridgeException($"{ClassName} is constructed with the current activity only.");
        }

        return new DesktopVibrateController();
    }

    public object? Invoke(string methodName, string signature, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!JavaSignature.Fits(signature, args))
        {
            throw new JavaBridgeException($"No method {ClassName}.{methodName}{signature} takes these arguments.");
        }

        switch (methodName + signature)
        {
            case "HasVibrator()Z":
            case "HasAmplitudeControl()Z":
            case "IsVibrationEffectsSupported()Z":
            case "IsPredefinedEffectsSupported()Z":
            case "IsCompositionsSupported()Z":
                return true;
            case "EffectSupported()[I":
                return new[] { EffectSupportYes, EffectSupportYes, EffectSupportYes, EffectSupportYes };
            case "PrimitivesSupported()[Z":
                return new[] { true, true, true, true, true };
            case "Vibrate(JI)V":
                Player?.Play([0, (long)args[0]!], [0, (int)args[1]!], -1);
                return null;
            case "VibratePredefined(I)V":
                PlayPredefined((int)args[0]!);
                return null;
            case "VibrateWaveform([J[II)V":
                Player?.Play((long[]?)args[0], (int[]?)args[1], (int)args[2]!);
                return null;
            case "VibrateWaveform([JI)V":
                Player?.Play((long[]?)args[0], null, (int)args[1]!);
                return null;
            case "VibrateComposition([I)V":
                PlayComposition((int[]?)args[0]);
                return null;
            case "Cancel()V":
                Player?.Cancel();
                return null;
            default:
                throw new JavaBridgeException($"No method {ClassName}.{methodName}{signature}.");
        }
    }

    public void Dispose()
    {
    }

    // Outside a running engine there is no clock to play on, so nothing plays.
    private static DesktopVibrationPlayer? Player => Engine.CurrentOrNull?.GetSystem<DesktopVibrationPlayer>();

    private static void PlayPredefined(int effect)
    {
        long[]? timings = effect switch
        {
            0 => [0, 20],
            1 => [0, 20, 80, 20],
            2 => [0, 10],
            5 => [0, 40],
            _ => null,
        };

        Player?.Play(timings, null, -1);
    }

    private static void PlayComposition(int[]? primitives)
    {
        if (primitives is null || primitives.Length == 0)
        {
            return;
        }

        var timings = new long[primitives.Length * 2];
        for (var i = 0; i < primitives.Length; i++)
        {
            timings[2 * i] = i == 0 ? 0 : PrimitiveGap;
            timings[(2 * i) + 1] = primitives[i] switch
            {
                1 => 20,
                4 => 60,
                5 => 150,
                6 => 40,
                7 => 10,
                _ => 0,
            };
        }

        Player?.Play(timings, null, -1);
    }
}
