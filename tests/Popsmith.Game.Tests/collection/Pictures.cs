using Popsmith.Platform.Rendering;

namespace Popsmith.Game.Tests.Collection;

/// <summary>Small pictures whose every pixel differs from its neighbours, so a copy that slips or flips shows.</summary>
internal static class Pictures
{
    public static Texture Stripes(int width = 6, int height = 4)
    {
        var texture = new Texture(width, height, "stripes");
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, Color.FromBytes((byte)(40 * x), (byte)(60 * y), (byte)(200 - (10 * (x + y))), 255));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>Asserts that the texture holds the picture's pixels, opaque.</summary>
    public static void AssertSame(Texture expected, Texture? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        for (var y = 0; y < expected.Height; y++)
        {
            for (var x = 0; x < expected.Width; x++)
            {
                Assert.Equal(expected.GetPixel(x, y).ToBytes(), actual.GetPixel(x, y).ToBytes());
            }
        }
    }
}
