using System.Numerics;
using Orbane.Toys;

namespace Popsmith.Game.Tests.Toys;

/// <summary>Which points the toys' outlines hold, concave ones included: the forge places bubbles and landing points by it.</summary>
public sealed class OutlineContainsTests
{
    public static TheoryData<ToyShape, float, float, bool> Points => new()
    {
        { ToyShape.Square, 0f, 0f, true },
        { ToyShape.Square, 0.6f, 0f, false },
        { ToyShape.Circle, 0.45f, 0f, true },
        { ToyShape.Circle, 0.36f, 0.36f, false },
        // A star's tip is inside, the notch between two tips at the same distance is not.
        { ToyShape.Star, 0f, 0.45f, true },
        { ToyShape.Star, 0.45f * MathF.Sin(MathF.PI / 5f), 0.45f * MathF.Cos(MathF.PI / 5f), false },
        { ToyShape.Heart, 0f, 0f, true },
        { ToyShape.Hexagon, 2f, 2f, false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_point_is_inside_an_outline_only_where_the_outline_encloses_it(ToyShape shape, float x, float y, bool inside) =>
        Assert.Equal(inside, Outlines.Contains(Outlines.Of(shape), new Vector2(x, y)));
}
