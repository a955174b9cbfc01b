using System.Numerics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

namespace Orbane.Collection;

/// <summary>
/// Photographs kept toys for the shelf: one copy of each toy shape waits, switched off, on the studio's
/// stand; for a photograph it is dressed in the kept picture, switched on, shot by the studio's camera into
/// a picture of the thumbnail's own and switched off again. Each thumbnail is made once and kept for the
/// rest of the run, so scrolling back and opening the shelf again cost nothing.
/// </summary>
public sealed class ThumbnailStudio : Behaviour
{
    /// <summary>Renders only on demand: switched off, so it draws nothing by itself.</summary>
    internal Camera _camera = null!;

    internal Transform _stand = null!;

    internal ToyShapes _shapes = null!;

    /// <summary>Width and height of a thumbnail in pixels.</summary>
    internal int _size = 160;

    /// <summary>The toy's pose on the stand, as it lies in the popping stage.</summary>
    internal Vector3 _toyEuler = new(62f, 0f, 0f);

    [NonSerialized]
    private readonly Dictionary<int, RenderTarget> _thumbnails = [];

    [NonSerialized]
    private readonly Dictionary<string, GameObject> _sitters = new(StringComparer.Ordinal);

    // One picture is decoded into at a time and every sitter wears it, so a GPU copy is uploaded, not created, per photograph.
    [NonSerialized]
    private Texture? _picture;

    public int ThumbnailCount => _thumbnails.Count;

    /// <summary>Forgets every thumbnail, so the next shelf is photographed afresh (a cold opening, for measuring).</summary>
    internal void Forget() => _thumbnails.Clear();

    public RenderTarget? Cached(int number) => _thumbnails.GetValueOrDefault(number);

    /// <summary>The toy's thumbnail, photographed now if it has none yet; null for a toy of an unknown shape.</summary>
    public RenderTarget? Photograph(KeptToyEntry entry, ToyCollectionStore store)
    {
        if (_thumbnails.TryGetValue(entry.Number, out var done))
        {
            return done;
        }

        var sitter = Sitter(entry.Toy.toy);
        var thumbnail = new RenderTarget(_size, _size, "Thumbnail " + entry.Number);
        if (sitter is not null)
        {
            _picture = KeptPicture.Load(store, entry.Number, _picture);
            ToyPicture.Dress(sitter, _picture);
            sitter.SetActive(true);
            _camera.TargetTexture = thumbnail;
            _camera.Render();
            _camera.TargetTexture = null;
            sitter.SetActive(false);
        }

        _thumbnails[entry.Number] = thumbnail;
        return thumbnail;
    }

    private GameObject? Sitter(string shape)
    {
        if (_sitters.TryGetValue(shape, out var sitter))
        {
            return sitter;
        }

        var template = _shapes.Find(shape);
        if (template is null)
        {
            Log.Warning($"Kept toy shape \"{shape}\" is not among the toys; its thumbnail stays empty.");
            return null;
        }

        sitter = _shapes.Make(template, _stand, poppable: false);
        sitter.Transform.LocalEulerAngles = _toyEuler;
        sitter.SetActive(false);
        _sitters[shape] = sitter;
        return sitter;
    }
}
