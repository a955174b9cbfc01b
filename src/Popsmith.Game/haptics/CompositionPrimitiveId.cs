namespace Orbane.Vibrator;

/// <summary>The building blocks of a composed vibration, numbered as Android numbers them.</summary>
public enum CompositionPrimitiveId
{
    PRIMITIVE_CLICK = 1,
    PRIMITIVE_QUICK_RISE = 4,
    PRIMITIVE_SLOW_RISE = 5,
    PRIMITIVE_QUICK_FALL = 6,
    PRIMITIVE_TICK = 7,
}
