namespace Popsmith.Platform.Rendering;

/// <summary>
/// A rectangle of whole pixels in image order: (0, 0) is the top-left pixel, y grows downwards.
/// Images and render targets use this order everywhere; only screen positions count from the bottom-left.
/// </summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;
}
