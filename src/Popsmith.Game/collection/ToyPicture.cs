using Popsmith.Platform.Content;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Orbane.Collection;

/// <summary>
/// The picture a toy wears: the press's shot, shown by every renderer of the toy that has a base map (its
/// plate and its bubbles, each bubble at its own offset). Reading it from the toy itself, rather than from a
/// named render target, keeps whatever the toy's template and the press decide to show.
/// </summary>
internal static class ToyPicture
{
    // Per thread, so engines stepped on two threads at once never share it.
    [ThreadStatic]
    private static List<Renderer>? _renderers;

    private static List<Renderer> Renderers => _renderers ??= [];

    /// <summary>The picture on the toy's renderers, or null for a toy that shows none.</summary>
    public static TextureSource? Find(GameObject toy)
    {
        toy.GetComponentsInChildren(Renderers, includeInactive: true);
        TextureSource? found = null;
        foreach (var renderer in Renderers)
        {
            if (renderer.ResolveBaseMap() is { } map)
            {
                found = map;
                break;
            }
        }

        Renderers.Clear();
        return found;
    }

    // A won level reads the press's picture only to encode it at once; one image of the size serves every
    // level, where a fresh one (a large-object allocation) would make a collection every few levels.
    [ThreadStatic]
    private static RgbImage? _scratch;

    /// <summary>
    /// A copy of the picture's pixels as they are now, in an image this class reuses at the next read: encode
    /// or copy it before reading another.
    /// </summary>
    public static RgbImage Read(TextureSource picture)
    {
        if (picture is RenderTarget target)
        {
            return Shrunk(target.ReadBack(), KeptSide);
        }

        var image = Scratch(picture.Width, picture.Height);
        if (picture is Texture texture)
        {
            var rgba = texture.Pixels;
            var rgb = image.Pixels;
            for (int i = 0, j = 0; i < rgb.Length; i += 3, j += 4)
            {
                rgb[i] = rgba[j];
                rgb[i + 1] = rgba[j + 1];
                rgb[i + 2] = rgba[j + 2];
            }
        }

        return image;
    }

    /// <summary>
    /// A kept toy's picture is at most this many pixels a side: the press draws a large picture for a toy that
    /// fills the screen, a shelf of kept toys needs far less, and the store keeps hundreds of them.
    /// </summary>
    public const int KeptSide = 256;

    private static RgbImage Scratch(int width, int height)
    {
        if (_scratch is null || _scratch.Width != width || _scratch.Height != height)
        {
            _scratch = new RgbImage(width, height);
        }

        return _scratch;
    }

    /// <summary>The image averaged down by a whole factor until no side is above <paramref name="side"/>, into the scratch image.</summary>
    private static RgbImage Shrunk(RgbImage source, int side)
    {
        var factor = Math.Max(1, (Math.Max(source.Width, source.Height) + side - 1) / side);
        var image = Scratch(Math.Max(source.Width / factor, 1), Math.Max(source.Height / factor, 1));
        var area = factor * factor;
        var from = source.Pixels;
        var to = image.Pixels;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                int r = 0, g = 0, b = 0;
                for (var dy = 0; dy < factor; dy++)
                {
                    var s = ((((y * factor) + dy) * source.Width) + (x * factor)) * 3;
                    for (var dx = 0; dx < factor; dx++, s += 3)
                    {
                        r += from[s];
                        g += from[s + 1];
                        b += from[s + 2];
                    }
                }

                var o = ((y * image.Width) + x) * 3;
                to[o] = (byte)(r / area);
                to[o + 1] = (byte)(g / area);
                to[o + 2] = (byte)(b / area);
            }
        }

        return image;
    }

    /// <summary>The image's PNG bytes in a buffer reused at the next encoding: store them before encoding another.</summary>
    public static ReadOnlySpan<byte> EncodePngReused(RgbImage image) => PngWriter.EncodeReused(image.Width, image.Height, image.Pixels);

    /// <summary>The picture in PNG bytes as a texture; null when the bytes are not a PNG picture.</summary>
    public static Texture? DecodePng(byte[] png, string name, out string error) => ImageReaders.ReadPng(png, name, out error);

    /// <summary>
    /// Puts a picture on every renderer of the toy that shows one, in the renderer's own material, where the
    /// bubbles keep their offsets and their popped tint stays in the property block.
    /// </summary>
    public static void Dress(GameObject toy, TextureSource picture)
    {
        toy.GetComponentsInChildren(Renderers, includeInactive: true);
        foreach (var renderer in Renderers)
        {
            // A dome shows its own part of the picture: it keeps its part and takes the kept picture under it.
            if (renderer.SharedMaterial?.BaseMap is TextureRegion region)
            {
                renderer.Material.BaseMap = new TextureRegion { Source = picture, Rect = region.Rect };
            }
            else if (renderer.ResolveBaseMap() is not null)
            {
                renderer.Material.BaseMap = picture;
            }
        }

        Renderers.Clear();
    }
}
