using System.Numerics;

namespace Popsmith.Release.Icon;

/// <summary>
/// Paints the game's icon: a rounded pop-it tray with a three-by-three grid of domed bubbles in the game's
/// plastic colours, one of them popped flat. Every pixel is averaged over a 4x4 grid of samples, so the
/// edges stay smooth at 16 pixels as at 1024.
/// </summary>
internal static class IconPainter
{
    private const int SamplesPerSide = 4;
    private const int Grid = 3;

    // Sizes as fractions of the icon's side.
    private const float TrayInset = 0.06f;
    private const float TrayCorner = 0.2f;
    private const float BubbleRadius = 0.118f;
    private const float BubbleStep = 0.28f;
    private const float RimWidth = 0.018f;
    private const int PoppedBubble = 4;

    private static readonly Vector3 Tray = Rgb(0xFF, 0xE3, 0xEE);
    private static readonly Vector3 TrayEdge = Rgb(0xF2, 0xB6, 0xCC);
    private static readonly Vector3 Rim = Rgb(0xFF, 0xFF, 0xFF);
    private static readonly Vector3 Highlight = Rgb(0xFF, 0xFF, 0xFF);

    private static readonly Vector3[] Plastic =
    [
        Rgb(0xFF, 0x6F, 0x9E), Rgb(0xFF, 0xA9, 0x4D), Rgb(0xFF, 0xD9, 0x4A),
        Rgb(0x7E, 0xD9, 0x57), Rgb(0x4F, 0xC8, 0xE8), Rgb(0x6F, 0x8B, 0xFF),
        Rgb(0xA9, 0x7B, 0xF5), Rgb(0xF2, 0x6B, 0xD0), Rgb(0xFF, 0x8F, 0x6B),
    ];

    /// <summary>The icon as RGBA bytes, four per pixel, rows from the top.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < SamplesPerSide; sy++)
                {
                    for (var sx = 0; sx < SamplesPerSide; sx++)
                    {
                        var point = new Vector2(
                            (x + ((sx + 0.5f) / SamplesPerSide)) / size,
                            (y + ((sy + 0.5f) / SamplesPerSide)) / size);
                        var (colour, alpha) = Sample(point);
                        sum += new Vector4(colour * alpha, alpha);
                    }
                }

                var mean = sum / (SamplesPerSide * SamplesPerSide);
                var straight = mean.W > 0f ? new Vector3(mean.X, mean.Y, mean.Z) / mean.W : Vector3.Zero;
                var at = ((y * size) + x) * 4;
                pixels[at] = ToByte(straight.X);
                pixels[at + 1] = ToByte(straight.Y);
                pixels[at + 2] = ToByte(straight.Z);
                pixels[at + 3] = ToByte(mean.W);
            }
        }

        return pixels;
    }

    /// <summary>The colour and coverage at a point of the unit square.</summary>
    private static (Vector3 Colour, float Alpha) Sample(Vector2 point)
    {
        var trayDistance = RoundedSquareDistance(point - new Vector2(0.5f), 0.5f - TrayInset, TrayCorner);
        if (trayDistance > 0f)
        {
            return (Vector3.Zero, 0f);
        }

        // A darker band along the tray's edge gives it thickness.
        var colour = trayDistance > -0.03f ? TrayEdge : Tray;
        for (var row = 0; row < Grid; row++)
        {
            for (var column = 0; column < Grid; column++)
            {
                var centre = new Vector2(0.5f + ((column - 1) * BubbleStep), 0.5f + ((row - 1) * BubbleStep));
                var offset = point - centre;
                var distance = offset.Length();
                var index = (row * Grid) + column;
                if (distance <= BubbleRadius)
                {
                    return (Bubble(Plastic[index], offset / BubbleRadius, index == PoppedBubble), 1f);
                }

                if (distance <= BubbleRadius + RimWidth)
                {
                    colour = Vector3.Lerp(Rim, Plastic[index], 0.35f);
                }
            }
        }

        return (colour, 1f);
    }

    /// <summary>A dome lit from the top left; a popped bubble is a flat, paler dish.</summary>
    private static Vector3 Bubble(Vector3 plastic, Vector2 unit, bool popped)
    {
        if (popped)
        {
            return Vector3.Lerp(plastic, Rim, 0.45f) * (0.92f + (0.08f * unit.Y));
        }

        var height = MathF.Sqrt(MathF.Max(0f, 1f - unit.LengthSquared()));
        var normal = Vector3.Normalize(new Vector3(unit.X, unit.Y, height));
        var light = Vector3.Normalize(new Vector3(-0.5f, -0.6f, 0.8f));
        var diffuse = MathF.Max(0f, Vector3.Dot(normal, light));
        var shaded = plastic * (0.55f + (0.5f * diffuse));
        var shine = MathF.Pow(diffuse, 24f);
        return Vector3.Lerp(Vector3.Min(shaded, Vector3.One), Highlight, shine * 0.8f);
    }

    private static float RoundedSquareDistance(Vector2 point, float halfSide, float corner)
    {
        var q = Vector2.Abs(point) - new Vector2(halfSide - corner);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
    }

    private static Vector3 Rgb(byte r, byte g, byte b) => new Vector3(r, g, b) / 255f;

    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);
}
