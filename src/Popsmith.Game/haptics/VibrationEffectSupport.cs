namespace Orbane.Vibrator;

/// <summary>How far the phone supports a predefined vibration, numbered as Android numbers it.</summary>
public enum VibrationEffectSupport
{
    VIBRATION_EFFECT_SUPPORT_UNKNOWN = 0,
    VIBRATION_EFFECT_SUPPORT_YES = 1,
    VIBRATION_EFFECT_SUPPORT_NO = 2,
}
