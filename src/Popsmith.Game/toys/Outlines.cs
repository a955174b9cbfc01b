using System.Numerics;

namespace Orbane.Toys;

/// <summary>Closed outlines in the XY plane, about <c>size</c> across, centred on the origin, counter-clockwise.</summary>
public static class Outlines
{
    /// <summary>
    /// The outline of a shape; <paramref name="detail"/> multiplies the points along its curves (a toy seen
    /// close up needs a smoother silhouette than a piece of plastic), straight sides stay as they are.
    /// </summary>
    public static Vector2[] Of(ToyShape shape, float size = 1f, int detail = 1)
    {
        detail = Math.Max(detail, 1);
        return shape switch
        {
            ToyShape.Square => RoundedSquare(size, size * 0.15f, 4 * detail),
            ToyShape.Circle => Circle(size * 0.5f, 24 * detail),
            ToyShape.Heart => Heart(size, 32 * detail),
            ToyShape.Star => Star(size * 0.5f, size * 0.24f),
            ToyShape.Flower => Flower(size * 0.5f, 6, 48 * detail),
            ToyShape.Hexagon => Circle(size * 0.5f, 6),
            _ => Circle(size * 0.5f, 24 * detail),
        };
    }

    /// <summary>Whether a point lies inside a closed outline (even-odd rule, so concave outlines work too).</summary>
    public static bool Contains(Vector2[] outline, Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < ((b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>How far a point lies from the nearest side of a closed outline, inside or out.</summary>
    public static float EdgeDistance(Vector2[] outline, Vector2 point)
    {
        var nearest = float.MaxValue;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[j];
            var ab = outline[i] - a;
            var t = Math.Clamp(Vector2.Dot(point - a, ab) / Math.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.Distance(point, a + (ab * t)));
        }

        return nearest;
    }

    public static Vector2[] Circle(float radius, int points = 24)
    {
        var outline = new Vector2[Math.Max(points, 3)];
        for (var i = 0; i < outline.Length; i++)
        {
            var a = 2f * MathF.PI * i / outline.Length;
            outline[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }

        return outline;
    }

    /// <summary>A square with quarter-circle corners of the given radius.</summary>
    public static Vector2[] RoundedSquare(float size, float cornerRadius, int pointsPerCorner = 4)
    {
        var half = size * 0.5f;
        cornerRadius = Math.Clamp(cornerRadius, 0f, half);
        var inner = half - cornerRadius;
        Vector2[] centres = [new(inner, inner), new(-inner, inner), new(-inner, -inner), new(inner, -inner)];
        var steps = Math.Max(pointsPerCorner, 1);
        var outline = new Vector2[4 * (steps + 1)];
        var k = 0;
        for (var c = 0; c < 4; c++)
        {
            for (var s = 0; s <= steps; s++)
            {
                var a = (MathF.PI * 0.5f * c) + (MathF.PI * 0.5f * s / steps);
                outline[k++] = centres[c] + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * cornerRadius);
            }
        }

        return outline;
    }

    /// <summary>The classic parametric heart, scaled to about <paramref name="size"/> across.</summary>
    public static Vector2[] Heart(float size, int points = 32)
    {
        var outline = new Vector2[Math.Max(points, 8)];
        var scale = size / 34f;
        for (var i = 0; i < outline.Length; i++)
        {
            var t = 2f * MathF.PI * i / outline.Length;
            var sin = MathF.Sin(t);
            var x = 16f * sin * sin * sin;
            var y = (13f * MathF.Cos(t)) - (5f * MathF.Cos(2f * t)) - (2f * MathF.Cos(3f * t)) - MathF.Cos(4f * t);
            outline[i] = new Vector2(x, y + 2.5f) * scale;
        }

        return outline;
    }

    public static Vector2[] Star(float outerRadius, float innerRadius, int tips = 5)
    {
        tips = Math.Max(tips, 3);
        var outline = new Vector2[tips * 2];
        for (var i = 0; i < outline.Length; i++)
        {
            var a = (MathF.PI * 0.5f) + (MathF.PI * i / tips);
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            outline[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        return outline;
    }

    /// <summary>Round petals around a centre: the radius swells and dips <paramref name="petals"/> times.</summary>
    public static Vector2[] Flower(float radius, int petals = 6, int points = 48)
    {
        var outline = new Vector2[Math.Max(points, petals * 4)];
        for (var i = 0; i < outline.Length; i++)
        {
            var a = 2f * MathF.PI * i / outline.Length;
            var r = radius * (0.78f + (0.22f * MathF.Abs(MathF.Cos(petals * a * 0.5f))));
            outline[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        return outline;
    }
}
