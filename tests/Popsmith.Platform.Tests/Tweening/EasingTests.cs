/*
 * Compares Easing.Evaluate with tabulated values at five points in time for the standard and flash
 * curves. Other tests pin the number behind a selection of Ease members, the curve used for Unset,
 * and the range of numbers that IsAuthored accepts. Evaluate takes a curve and a time from 0 to 1
 * and returns progress, which may leave that range for the back and elastic curves.
 */
using Popsmith.Platform.Tweening;

namespace Popsmith.Platform.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Covers the rounding of the table to six decimals together with single-precision error in the
    /// curves.
    /// </summary>
    private const float Tolerance = 2e-5f;

    // Expected values from the standard easing equations (back 1.70158, elastic amplitude 1, period 0.3 / 0.45).
    [Theory]
    [InlineData(Ease.Linear, 0.000000f, 0.250000f, 0.500000f, 0.750000f, 1.000000f)]
    [InlineData(Ease.InSine, 0.000000f, 0.076120f, 0.292893f, 0.617317f, 1.000000f)]
    [InlineData(Ease.OutSine, 0.000000f, 0.382683f, 0.707107f, 0.923880f, 1.000000f)]
    [InlineData(Ease.InOutSine, 0.000000f, 0.146447f, 0.500000f, 0.853553f, 1.000000f)]
    [InlineData(Ease.InQuad, 0.000000f, 0.062500f, 0.250000f, 0.562500f, 1.000000f)]
    [InlineData(Ease.OutQuad, 0.000000f, 0.437500f, 0.750000f, 0.937500f, 1.000000f)]
    [InlineData(Ease.InOutQuad, 0.000000f, 0.125000f, 0.500000f, 0.875000f, 1.000000f)]
    [InlineData(Ease.InCubic, 0.000000f, 0.015625f, 0.125000f, 0.421875f, 1.000000f)]
    [InlineData(Ease.OutCubic, 0.000000f, 0.578125f, 0.875000f, 0.984375f, 1.000000f)]
    [InlineData(Ease.InOutCubic, 0.000000f, 0.062500f, 0.500000f, 0.937500f, 1.000000f)]
    [InlineData(Ease.InQuart, 0.000000f, 0.003906f, 0.062500f, 0.316406f, 1.000000f)]
    [InlineData(Ease.OutQuart, 0.000000f, 0.683594f, 0.937500f, 0.996094f, 1.000000f)]
    [InlineData(Ease.InOutQuart, 0.000000f, 0.031250f, 0.500000f, 0.968750f, 1.000000f)]
    [InlineData(Ease.InQuint, 0.000000f, 0.000977f, 0.031250f, 0.237305f, 1.000000f)]
    [InlineData(Ease.OutQuint, 0.000000f, 0.762695f, 0.968750f, 0.999023f, 1.000000f)]
    [InlineData(Ease.InOutQuint, 0.000000f, 0.015625f, 0.500000f, 0.984375f, 1.000000f)]
    [InlineData(Ease.InExpo, 0.000000f, 0.005524f, 0.031250f, 0.176777f, 1.000000f)]
    [InlineData(Ease.OutExpo, 0.000000f, 0.823223f, 0.968750f, 0.994476f, 1.000000f)]
    [InlineData(Ease.InOutExpo, 0.000000f, 0.015625f, 0.500000f, 0.984375f, 1.000000f)]
    [InlineData(Ease.InCirc, 0.000000f, 0.031754f, 0.133975f, 0.338562f, 1.000000f)]
    [InlineData(Ease.OutCirc, 0.000000f, 0.661438f, 0.866025f, 0.968246f, 1.000000f)]
    [InlineData(Ease.InOutCirc, 0.000000f, 0.066987f, 0.500000f, 0.933013f, 1.000000f)]
    [InlineData(Ease.InElastic, 0.000000f, -0.005524f, -0.015625f, 0.088388f, 1.000000f)]
    [InlineData(Ease.OutElastic, 0.000000f, 0.911612f, 1.015625f, 1.005524f, 1.000000f)]
    [InlineData(Ease.InOutElastic, 0.000000f, 0.011969f, 0.500000f, 0.988031f, 1.000000f)]
    [InlineData(Ease.InBack, 0.000000f, -0.064137f, -0.087698f, 0.182590f, 1.000000f)]
    [InlineData(Ease.OutBack, 0.000000f, 0.817410f, 1.087697f, 1.064137f, 1.000000f)]
    [InlineData(Ease.InOutBack, 0.000000f, -0.099682f, 0.500000f, 1.099682f, 1.000000f)]
    [InlineData(Ease.InBounce, 0.000000f, 0.027344f, 0.234375f, 0.527344f, 1.000000f)]
    [InlineData(Ease.OutBounce, 0.000000f, 0.472656f, 0.765625f, 0.972656f, 1.000000f)]
    [InlineData(Ease.InOutBounce, 0.000000f, 0.117188f, 0.500000f, 0.882812f, 1.000000f)]
    public void Standard_curves_follow_their_equations(Ease ease, float at0, float at25, float at50, float at75, float at1)
    {
        // The ends must be met within the tolerance. The plain in-expo formula gives 2^-10, about
        // 0.000977, at time 0, which would fail, so the exponential curves need their ends treated
        // apart.
        Assert.Equal(at0, Easing.Evaluate(ease, 0f), Tolerance);
        // Traced for the quad family: in is 0.25 * 0.25 = 0.0625, out is 1 - 0.75 * 0.75 = 0.4375,
        // and in-out is 2 * 0.0625 = 0.125.
        Assert.Equal(at25, Easing.Evaluate(ease, 0.25f), Tolerance);
        // In-back gives 0.25 * (2.70158 * 0.5 - 1.70158), about -0.0877, and out-elastic 1.015625.
        // Clamping results to 0 to 1 would break both.
        Assert.Equal(at50, Easing.Evaluate(ease, 0.5f), Tolerance);
        Assert.Equal(at75, Easing.Evaluate(ease, 0.75f), Tolerance);
        Assert.Equal(at1, Easing.Evaluate(ease, 1f), Tolerance);
    }

    // The flash curves: two flashes (start, end, start, end) over plain, in-quad, out-quad and in-out-quad time.
    [Theory]
    [InlineData(Ease.Flash, 0f, 0.75f, 0.5f, 0.25f, 1f)]
    [InlineData(Ease.InFlash, 0f, 0.1875f, 0.75f, 0.3125f, 1f)]
    [InlineData(Ease.OutFlash, 0f, 0.6875f, 0.25f, 0.8125f, 1f)]
    [InlineData(Ease.InOutFlash, 0f, 0.375f, 0.5f, 0.625f, 1f)]
    public void Flash_curves_swing_between_start_and_end_and_finish_on_the_end(
        Ease ease, float at0, float at25, float at50, float at75, float at1)
    {
        // The expected values follow from three equal legs: rise to the end, fall to the start,
        // rise again. Multiply the eased time by 3; the whole part picks the leg and the fraction
        // is the way along it.
        Assert.Equal(at0, Easing.Evaluate(ease, 0f), Tolerance);
        // Plain time gives 0.25 * 3 = 0.75 on the first rise. Out-quad time is 0.4375 there, and
        // 1.3125 lies on the fall, so the value is 2 - 1.3125 = 0.6875.
        Assert.Equal(at25, Easing.Evaluate(ease, 0.25f), Tolerance);
        Assert.Equal(at50, Easing.Evaluate(ease, 0.5f), Tolerance);
        // In-quad time is 0.5625, and 1.6875 is still on the fall, giving 0.3125. In-out-quad time
        // is 0.875, and 2.625 is on the last rise, giving 0.625.
        Assert.Equal(at75, Easing.Evaluate(ease, 0.75f), Tolerance);
        Assert.Equal(at1, Easing.Evaluate(ease, 1f), Tolerance);
    }

    /// <summary>
    /// The numeric values matter, not just the names. Inserting or reordering a member would shift
    /// those after it, so a stored number would select another curve.
    /// </summary>
    [Theory]
    [InlineData(0, Ease.Unset)]
    [InlineData(1, Ease.Linear)]
    [InlineData(2, Ease.InSine)]
    [InlineData(4, Ease.InOutSine)]
    [InlineData(6, Ease.OutQuad)]
    [InlineData(27, Ease.OutBack)]
    [InlineData(30, Ease.OutBounce)]
    [InlineData(32, Ease.Flash)]
    [InlineData(35, Ease.InOutFlash)]
    public void Authored_numbers_name_their_curves(int number, Ease ease) => Assert.Equal(ease, (Ease)number);

    [Fact]
    public void Unset_plays_as_out_quad()
    {
        // Steps of 0.125 are exact in binary, so the loop reaches 1 and compares nine points. No
        // tolerance is used: Unset must give the identical result.
        for (var t = 0f; t <= 1f; t += 0.125f)
        {
            Assert.Equal(Easing.Evaluate(Ease.OutQuad, t), Easing.Evaluate(Ease.Unset, t));
        }
    }

    /// <summary>
    /// The accepted range runs from 0, which is Unset, to 35, which is InOutFlash. Both neighbours,
    /// -1 and 36, are refused.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(35, true)]
    [InlineData(36, false)]
    [InlineData(37, false)]
    [InlineData(-1, false)]
    public void Only_numbers_up_to_the_flash_family_are_authored(int number, bool authored) =>
        Assert.Equal(authored, Easing.IsAuthored(number));
}
