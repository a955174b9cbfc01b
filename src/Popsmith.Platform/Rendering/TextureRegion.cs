using System.Numerics;

namespace Popsmith.Platform.Rendering;

/// <summary>
/// A rectangle of another texture shown as a whole picture: texture coordinates 0..1 over the region land on
/// its part of the source. Renderers draw the source and fold the rectangle into the base map's scale and
/// offset, so a material shows part of a camera's picture without a copy of its pixels. The rectangle's
/// width and height may be negative, which mirrors the region along that axis.
/// </summary>
public sealed class TextureRegion : TextureSource
{
    public TextureRegion()
        : base("TextureRegion")
    {
    }

    /// <summary>The texture or render target the region is cut from.</summary>
    public TextureSource? Source { get; set; }

    /// <summary>(x, y): where the region's (0, 0) lies in the source's coordinates; (z, w): its width and height there.</summary>
    public Vector4 Rect { get; set; } = new(0f, 0f, 1f, 1f);

    public override int Width => Source?.Width ?? 1;

    public override int Height => Source?.Height ?? 1;

    /// <summary>A base map's scale (x, y) and offset (z, w) over the region, as the same over the source.</summary>
    public Vector4 Fold(Vector4 scaleOffset) => new(
        scaleOffset.X * Rect.Z,
        scaleOffset.Y * Rect.W,
        Rect.X + (Rect.Z * scaleOffset.Z),
        Rect.Y + (Rect.W * scaleOffset.W));

    /// <summary>The region's coordinate as a coordinate of the source.</summary>
    public Vector2 ToSource(Vector2 uv) => new(Rect.X + (Rect.Z * uv.X), Rect.Y + (Rect.W * uv.Y));

    protected override Color ReadCpuPixel(int x, int rowFromTop)
    {
        if (Source is null)
        {
            return Color.White;
        }

        var uv = new Vector2((x + 0.5f) / Width, 1f - ((rowFromTop + 0.5f) / Height));
        return Source.Sample(ToSource(uv));
    }
}
