namespace Popsmith.Platform.Services;

/// <summary>Strengths of impact feedback, from a light tap to a rigid knock.</summary>
public enum HapticImpact
{
    Light,
    Medium,
    Heavy,
    Rigid,
    Soft,
}

/// <summary>What was asked of the haptics layer, kept so that tests (and the debug log) can read it.</summary>
public readonly record struct HapticRequest(HapticImpact Impact, bool FellBackToVibration, bool RumbledGamepads, float Time);

/// <summary>The device side of haptics: impact feedback, plain vibration and gamepad rumble.</summary>
public interface IHapticsDevice
{
    /// <summary>Whether the device has impact feedback of its own; without it the layer vibrates instead.</summary>
    bool SupportsImpact { get; }

    void PlayImpact(HapticImpact impact);

    void Vibrate(float seconds);

    /// <summary>Rumbles every connected controller that can rumble; returns how many did.</summary>
    int RumbleGamepads(float lowFrequency, float highFrequency, float seconds);
}

/// <summary>
/// A desktop has no impact motor and no vibration motor, and gamepad rumble is not available through our window
/// library on Linux, so this device does nothing and says so.
/// </summary>
public sealed class DesktopHapticsDevice : IHapticsDevice
{
    public bool SupportsImpact => false;

    public void PlayImpact(HapticImpact impact)
    {
    }

    public void Vibrate(float seconds)
    {
    }

    public int RumbleGamepads(float lowFrequency, float highFrequency, float seconds) => 0;
}

/// <summary>
/// The haptics layer the game asks for feedback: the current run's <see cref="EngineServices.Haptics"/>.
/// </summary>
public static class Haptics
{
    public const int MaxRecorded = 256;

    private static HapticsOutput Output => EngineServices.Current.Haptics;

    public static IHapticsDevice Device
    {
        get => Output.Device;
        set => Output.Device = value;
    }

    public static IReadOnlyCollection<HapticRequest> Requests => Output.Requests;

    /// <summary>The player's haptics switch: while off, no request reaches a device (nor the record of requests).</summary>
    public static bool Enabled
    {
        get => Output.Enabled;
        set => Output.Enabled = value;
    }

    public static void Impact(HapticImpact impact, bool vibrateAsFallback = true, bool rumbleGamepads = true) =>
        Output.Impact(impact, vibrateAsFallback, rumbleGamepads);

    public static void ClearRecorded() => Output.ClearRecorded();
}
