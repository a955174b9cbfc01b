namespace Popsmith.Platform.Rendering;

/// <summary>Draws one camera's view of the visible renderers into a render target's CPU pixels.</summary>
internal sealed class CpuRasterizer
{
    public void Draw(Camera camera, RenderTarget target, bool clear)
    {
        if (clear)
        {
            Clear(target, camera.BackgroundColor);
        }
    }

    private static void Clear(RenderTarget target, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        var pixels = target.CpuPixels;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
    }
}
