namespace Orbane.Vibrator;

/// <summary>The run's switch over every vibrator (<see cref="Vibrator.canVibrate"/>).</summary>
public sealed class VibratorSwitch
{
    public bool CanVibrate { get; set; } = true;

    /// <summary>The current run's switch.</summary>
    public static VibratorSwitch Current => Popsmith.Platform.Services.EngineServices.Current.Get<VibratorSwitch>();
}
