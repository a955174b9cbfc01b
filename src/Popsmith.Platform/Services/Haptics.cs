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
/// A desktop has no impact motor and no vibrator, and gamepad rumble is not available through our window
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
/// Impact feedback with plain vibration as its fallback and rumble on every controller. Every request is
/// recorded (the last <see cref="MaxRecorded"/>), whatever the device could do with it.
/// </summary>
public static class Haptics
{
    public const int MaxRecorded = 256;

    private static readonly Queue<HapticRequest> Recorded = new();

    public static IHapticsDevice Device { get; set; } = new DesktopHapticsDevice();

    public static IReadOnlyCollection<HapticRequest> Requests => Recorded;

    /// <summary>The player's haptics switch: while off, no request reaches a device (nor the record of requests).</summary>
    public static bool Enabled { get; set; } = true;

    public static void Impact(HapticImpact impact, bool vibrateAsFallback = true, bool rumbleGamepads = true)
    {
        if (!Enabled)
        {
            return;
        }

        var fellBack = false;
        if (Device.SupportsImpact)
        {
            Device.PlayImpact(impact);
        }
        else if (vibrateAsFallback)
        {
            Device.Vibrate(DurationOf(impact));
            fellBack = true;
        }

        if (rumbleGamepads)
        {
            var strength = StrengthOf(impact);
            Device.RumbleGamepads(strength, strength, DurationOf(impact));
        }

        if (Recorded.Count == MaxRecorded)
        {
            Recorded.Dequeue();
        }

        Recorded.Enqueue(new HapticRequest(impact, fellBack, rumbleGamepads, Timing.Time.Elapsed));
    }

    public static void ClearRecorded() => Recorded.Clear();

    private static float DurationOf(HapticImpact impact) => impact switch
    {
        HapticImpact.Light => 0.01f,
        HapticImpact.Soft => 0.015f,
        HapticImpact.Medium => 0.02f,
        HapticImpact.Rigid => 0.02f,
        _ => 0.03f,
    };

    private static float StrengthOf(HapticImpact impact) => impact switch
    {
        HapticImpact.Light => 0.25f,
        HapticImpact.Soft => 0.35f,
        HapticImpact.Medium => 0.5f,
        HapticImpact.Rigid => 0.7f,
        _ => 1f,
    };
}
