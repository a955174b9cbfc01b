namespace Popsmith.Platform.Rendering;

/// <summary>
/// A 24-bit RGB picture in the CPU's memory: three bytes per pixel, rows top first. It starts black, so
/// pixels never written to never read as white. Pixels copied from a render target keep the picture's
/// orientation: the top of the camera's view is row 0.
/// </summary>
public sealed class RgbImage
{
    public RgbImage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 3];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>R, G, B bytes per pixel, row by row from the top.</summary>
    public byte[] Pixels { get; }

    public (byte R, byte G, byte B) GetPixel(int x, int y)
    {
        var i = Offset(x, y);
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b)
    {
        var i = Offset(x, y);
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
    }

    public void SetPixel(int x, int y, Color color)
    {
        var (r, g, b, _) = color.ToBytes();
        SetPixel(x, y, r, g, b);
    }

    /// <summary>
    /// Copies a rectangle of the render target (image order) into this image with its top-left pixel at
    /// (destX, destY); the parts that fall outside either picture are skipped.
    /// </summary>
    public void ReadPixels(RenderTarget source, PixelRect rect, int destX = 0, int destY = 0)
    {
        ArgumentNullException.ThrowIfNull(source);
        source.CopyInto(this, rect, destX, destY);
    }

    /// <summary>Kept for the engine-style read-back sequence; pixels are live as soon as they are copied.</summary>
    public void Apply()
    {
    }

    /// <summary>How many pixels have exactly this colour.</summary>
    public int Count(byte r, byte g, byte b)
    {
        var count = 0;
        var pixels = Pixels;
        for (var i = 0; i < pixels.Length; i += 3)
        {
            if (pixels[i] == r && pixels[i + 1] == g && pixels[i + 2] == b)
            {
                count++;
            }
        }

        return count;
    }

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}x{Height} image.");
        }

        return ((y * Width) + x) * 3;
    }
}
