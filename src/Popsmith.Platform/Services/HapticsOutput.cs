namespace Popsmith.Platform.Services;

/// <summary>
/// One run's haptics: impact feedback with plain vibration as its fallback and rumble on every controller.
/// Every request is recorded (the last <see cref="Haptics.MaxRecorded"/>), whatever the device could do with it.
/// </summary>
public sealed class HapticsOutput
{
    // Full size from the start: growing it would copy the record on some later pop, in the middle of play.
    private readonly Queue<HapticRequest> _recorded = new(Haptics.MaxRecorded);

    public IHapticsDevice Device
    {
        get;
        set => field = value ?? throw new ArgumentNullException(nameof(value));
    } = new DesktopHapticsDevice();

    public IReadOnlyCollection<HapticRequest> Requests => _recorded;

    /// <summary>The player's haptics switch: while off, no request reaches a device (nor the record of requests).</summary>
    public bool Enabled { get; set; } = true;

    public void Impact(HapticImpact impact, bool vibrateAsFallback = true, bool rumbleGamepads = true)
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

        if (_recorded.Count == Haptics.MaxRecorded)
        {
            _recorded.Dequeue();
        }

        _recorded.Enqueue(new HapticRequest(impact, fellBack, rumbleGamepads, Timing.Time.Elapsed));
    }

    public void ClearRecorded() => _recorded.Clear();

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
