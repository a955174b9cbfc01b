namespace Orbane.Vibrator;

/// <summary>The phone's predefined vibrations, numbered as Android numbers them.</summary>
public enum VibrationEffect
{
    EFFECT_CLICK = 0,
    EFFECT_DOUBLE_CLICK = 1,
    EFFECT_TICK = 2,
    EFFECT_HEAVY_CLICK = 5,
}
