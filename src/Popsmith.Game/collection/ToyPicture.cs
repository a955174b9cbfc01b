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
    private static readonly List<Renderer> Renderers = [];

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
    private static RgbImage? _scratch;

    /// <summary>
    /// A copy of the picture's pixels as they are now, in an image this class reuses at the next read: encode
    /// or copy it before reading another.
    /// </summary>
    public static RgbImage Read(TextureSource picture)
    {
        if (_scratch is null || _scratch.Width != picture.Width || _scratch.Height != picture.Height)
        {
            _scratch = new RgbImage(picture.Width, picture.Height);
        }

        var image = _scratch;
        if (picture is RenderTarget target)
        {
            image.ReadPixels(target, new PixelRect(0, 0, target.Width, target.Height));
            return image;
        }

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

    public static byte[] EncodePng(RgbImage image) => PngWriter.Encode(image.Width, image.Height, image.Pixels);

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
            if (renderer.ResolveBaseMap() is not null)
            {
                renderer.Material.BaseMap = picture;
            }
        }

        Renderers.Clear();
    }
}
