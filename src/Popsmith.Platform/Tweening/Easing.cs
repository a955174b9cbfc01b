namespace Popsmith.Platform.Tweening;

/// <summary>
/// The one easing table: every curve maps play time 0..1 to progress, 0 at the start and 1 at the end.
/// The standard curves follow the usual equations; back takes an overshoot, elastic an amplitude and a
/// period, and the flash family the number of flashes (the overshoot, rounded).
/// </summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultAmplitude = 1f;

    /// <summary>0 picks the standard period of each elastic curve: 0.3 for in and out, 0.45 for in-out.</summary>
    public const float DefaultPeriod = 0f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Whether an authored number names a curve that content may use (0 to 35).</summary>
    public static bool IsAuthored(int number) => number is >= (int)Ease.Unset and <= (int)Ease.InOutFlash;

    public static float Evaluate(Ease ease, float t) =>
        Evaluate(ease, t, DefaultOvershoot, DefaultAmplitude, DefaultPeriod);

    public static float Evaluate(Ease ease, float t, float overshoot, float amplitude, float period)
    {
        if (t <= 0f)
        {
            return ease == Ease.Instant ? 1f : 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => In(t, 2),
            Ease.Unset or Ease.OutQuad => Out(t, 2),
            Ease.InOutQuad => InOut(t, 2),
            Ease.InCubic => In(t, 3),
            Ease.OutCubic => Out(t, 3),
            Ease.InOutCubic => InOut(t, 3),
            Ease.InQuart => In(t, 4),
            Ease.OutQuart => Out(t, 4),
            Ease.InOutQuart => InOut(t, 4),
            Ease.InQuint => In(t, 5),
            Ease.OutQuint => Out(t, 5),
            Ease.InOutQuint => InOut(t, 5),
            Ease.InExpo => MathF.Pow(2f, (10f * t) - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - (t * t)),
            Ease.OutCirc => MathF.Sqrt(1f - ((t - 1f) * (t - 1f))),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - (4f * t * t))) / 2f
                : (MathF.Sqrt(1f - Square((-2f * t) + 2f)) + 1f) / 2f,
            Ease.InElastic => InElastic(t, amplitude, period > 0f ? period : 0.3f),
            Ease.OutElastic => 1f - InElastic(1f - t, amplitude, period > 0f ? period : 0.3f),
            Ease.InOutElastic => t < 0.5f
                ? InElastic(2f * t, amplitude, period > 0f ? period : 0.45f) / 2f
                : 1f - (InElastic(2f - (2f * t), amplitude, period > 0f ? period : 0.45f) / 2f),
            Ease.InBack => InBack(t, overshoot),
            Ease.OutBack => 1f - InBack(1f - t, overshoot),
            Ease.InOutBack => t < 0.5f
                ? InBack(2f * t, overshoot * 1.525f) / 2f
                : 1f - (InBack(2f - (2f * t), overshoot * 1.525f) / 2f),
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f,
            Ease.Flash => Flash(t, overshoot),
            Ease.InFlash => Flash(t * t, overshoot),
            Ease.OutFlash => Flash(Out(t, 2), overshoot),
            Ease.InOutFlash => Flash(InOut(t, 2), overshoot),
            Ease.Instant => 1f,
            _ => Out(t, 2),
        };
    }

    private static float Square(float x) => x * x;

    private static float In(float t, int power) => Power(t, power);

    private static float Out(float t, int power) => 1f - Power(1f - t, power);

    private static float InOut(float t, int power) =>
        t < 0.5f ? Power(2f * t, power) / 2f : 1f - (Power((-2f * t) + 2f, power) / 2f);

    // Whole powers by multiplication: the polynomial curves run for every tween every frame.
    private static float Power(float x, int power)
    {
        var result = x;
        for (var i = 1; i < power; i++)
        {
            result *= x;
        }

        return result;
    }

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        float shift;
        if (amplitude < 1f)
        {
            amplitude = 1f;
            shift = period / 4f;
        }
        else
        {
            shift = period / TwoPi * MathF.Asin(1f / amplitude);
        }

        return -(amplitude * MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1f - shift) * TwoPi / period));
    }

    private static float InBack(float t, float overshoot) => ((overshoot + 1f) * t * t * t) - (overshoot * t * t);

    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }

        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return (n1 * t * t) + 0.75f;
        }

        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return (n1 * t * t) + 0.9375f;
        }

        t -= 2.625f / d1;
        return (n1 * t * t) + 0.984375f;
    }

    // The value flashes between start and end `flashes` times and always ends on the end: a triangle wave
    // of 2 * flashes - 1 half swings over the (possibly warped) play time.
    private static float Flash(float t, float overshoot)
    {
        if (t >= 1f)
        {
            return 1f;
        }

        var flashes = Math.Max(1, (int)MathF.Round(overshoot));
        var phase = t * ((2 * flashes) - 1);
        var swing = (int)phase;
        var within = phase - swing;
        return (swing & 1) == 0 ? within : 1f - within;
    }
}
