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

    /// <summary>The nearest pixel at a texture coordinate, from the CPU copy of the pixels.</summary>
    public Color Sample(Vector2 uv)
    {
        var u = WrapCoordinate(uv.X);
        var v = WrapCoordinate(uv.Y);
        var x = Math.Min((int)(u * Width), Width - 1);
        var rowFromTop = Math.Min((int)((1f - v) * Height), Height - 1);
        return ReadCpuPixel(x, Math.Max(rowFromTop, 0));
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
