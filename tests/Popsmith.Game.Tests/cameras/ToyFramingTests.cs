/*
 * Checks that ToyFraming picks the smallest vertical field of view that still holds a whole sphere
 * on both axes of the screen.
 */
namespace Popsmith.Game.Tests.Cameras;

public sealed class ToyFramingTests
{
    /// <summary>The sphere's angular half-size and the view's half-angles across and down, in radians.</summary>
    [Theory]
    [InlineData(19f, 70f, 540f / 960f)]
    [InlineData(19f, 70f, 1920f / 1080f)]
    [InlineData(19f, 70f, 1f)]
    [InlineData(5f, 200f, 0.5f)]
    public void The_view_holds_the_sphere_across_and_down_and_just_touches_it_one_way(float radius, float distance, float aspect)
    {
        var fov = ToyFraming.FieldOfViewFor(radius, distance, aspect);
        var down = fov * MathF.PI / 360f;
        var across = MathF.Atan(MathF.Tan(down) * aspect);
        // The edge of a sphere is seen along a tangent line, hence asin and not atan: 19 at
        // distance 70 gives about 15.7 degrees.
        var sphere = MathF.Asin(radius / distance);

        Assert.True(down >= sphere - 1e-4f && across >= sphere - 1e-4f, $"fov {fov}: down {down}, across {across}, sphere {sphere}");
        Assert.True(MathF.Abs(MathF.Min(down, across) - sphere) < 1e-3f, "no wider than it needs to be");
    }
}
