using System.Numerics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Rendering;

/// <summary>How texture coordinates outside 0..1 are treated.</summary>
public enum TextureWrap
{
    Repeat,
    Clamp,
}

/// <summary>
/// Anything a material can show as its base map: a <see cref="Texture"/> of pixels, or a
/// <see cref="RenderTarget"/> a camera draws into. Texture coordinates have (0, 0) at the bottom-left of the
/// picture and (1, 1) at its top-right.
/// </summary>
public abstract class TextureSource : EngineObject
{
    protected TextureSource(string name) => Name = name;

    public abstract int Width { get; }

    public abstract int Height { get; }

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>Grows whenever the pixels change on the CPU side, so a GPU copy knows to upload again.</summary>
    [field: NonSerialized]
    public int Version { get; protected set; }

    /// <summary>Whatever the host's renderer keeps for this texture (a GPU texture); the platform never reads it.</summary>
    [field: NonSerialized]
    public object? BackendHandle { get; set; }

    /// <summary>
    /// The colour at a texture coordinate from the CPU copy of the pixels, blended from the four nearest pixel
    /// centres as the GPU's bilinear filter does, so a magnified picture has no pixel steps on either renderer.
    /// </summary>
    public Color Sample(Vector2 uv)
    {
        var x = (WrapCoordinate(uv.X) * Width) - 0.5f;
        var y = ((1f - WrapCoordinate(uv.Y)) * Height) - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var top = Color.Lerp(Pixel(x0, y0), Pixel(x0 + 1, y0), fx);
        var bottom = Color.Lerp(Pixel(x0, y0 + 1), Pixel(x0 + 1, y0 + 1), fx);
        return Color.Lerp(top, bottom, fy);
    }

    private Color Pixel(int x, int rowFromTop)
    {
        if (Wrap == TextureWrap.Repeat)
        {
            x = ((x % Width) + Width) % Width;
            rowFromTop = ((rowFromTop % Height) + Height) % Height;
        }

        return ReadCpuPixel(Math.Clamp(x, 0, Width - 1), Math.Clamp(rowFromTop, 0, Height - 1));
    }

    /// <summary>The CPU copy of one pixel, in image order (row 0 at the top).</summary>
    protected abstract Color ReadCpuPixel(int x, int rowFromTop);

    private float WrapCoordinate(float value)
    {
        if (Wrap == TextureWrap.Clamp || float.IsNaN(value) || float.IsInfinity(value))
        {
            return float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        }

        return value - MathF.Floor(value);
    }
}
