namespace Popsmith.Platform.Rendering;

/// <summary>How a particle system picks each new particle's colour.</summary>
public enum ParticleColorMode
{
    /// <summary>One colour for every particle.</summary>
    Color,

    /// <summary>Along the gradient over the system's cycle: early particles take its start, late ones its end.</summary>
    Gradient,

    /// <summary>A random point of the gradient for each particle.</summary>
    RandomColor,
}

/// <summary>A particle system's start colour: a constant, a gradient over the cycle, or random from a gradient.</summary>
[Serializable]
public record struct ParticleColor(ParticleColorMode Mode, Color Color, Gradient? Gradient)
{
    public static ParticleColor Constant(Color color) => new(ParticleColorMode.Color, color, null);

    public static ParticleColor OverCycle(Gradient gradient) => new(ParticleColorMode.Gradient, Color.White, gradient);

    public static ParticleColor RandomFrom(Gradient gradient) => new(ParticleColorMode.RandomColor, Color.White, gradient);

    /// <summary>The colour of a particle born at this point of the cycle (0..1) with this random value (0..1).</summary>
    public readonly Color Pick(float cycleFraction, float random) => Mode switch
    {
        ParticleColorMode.Gradient when Gradient is not null => Gradient.Evaluate(cycleFraction),
        ParticleColorMode.RandomColor when Gradient is not null => Gradient.Evaluate(random),
        _ => Color,
    };
}
