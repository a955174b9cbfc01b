using Popsmith.Platform.Rendering;

namespace Orbane.Collection;

/// <summary>A kept toy's picture from the store, decoded into a texture that is reused from one toy to the next.</summary>
internal static class KeptPicture
{
    /// <summary>
    /// The picture of toy <paramref name="number"/>, in <paramref name="reuse"/> when it has the picture's size;
    /// a missing or unreadable picture gives a plain white one (the toy's own colours), with a warning.
    /// </summary>
    public static Texture Load(ToyCollectionStore store, int number, Texture? reuse)
    {
        var png = store.ReadPicture(number);
        Texture? decoded = null;
        if (png is not null)
        {
            decoded = ToyPicture.DecodePng(png, "Kept picture", out var error);
            if (decoded is null)
            {
                Popsmith.Platform.Services.Log.Warning($"Picture \"{ToyCollectionStore.PictureKey(number)}\" of a kept toy is not a PNG picture ({error}); the toy is shown plain.");
            }
        }

        var width = decoded?.Width ?? 1;
        var height = decoded?.Height ?? 1;
        var target = reuse is not null && reuse.Width == width && reuse.Height == height ? reuse : new Texture(width, height, "Kept picture");
        if (decoded is null)
        {
            target.Pixels.AsSpan().Fill(255);
        }
        else
        {
            decoded.Pixels.CopyTo(target.Pixels, 0);
        }

        target.Apply();
        return target;
    }
}
