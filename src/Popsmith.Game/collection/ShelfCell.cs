using System.Globalization;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

namespace Orbane.Collection;

/// <summary>One place on the shelf: a kept toy's thumbnail with its level and date under it. Cells are reused as the shelf scrolls.</summary>
public sealed class ShelfCell : Behaviour
{
    internal Image _thumbnail = null!;

    internal Text _level = null!;

    internal Text _date = null!;

    /// <summary>The index (newest first) of the toy shown, or -1.</summary>
    [field: NonSerialized]
    public int Index { get; private set; } = -1;

    public RectTransform Rect => GetComponent<RectTransform>()!;

    public bool HasThumbnail => _thumbnail.Texture is not null;

    public TextureSource? Thumbnail => _thumbnail.Texture;

    public string LevelText => _level.Value;

    public string DateText => _date.Value;

    public void Show(int index, KeptToy toy)
    {
        if (Index != index)
        {
            Index = index;
            _thumbnail.Texture = null;

            // Stored from 0, shown from 1, as the gameplay screen shows it.
            _level.Value = "LEVEL " + (toy.level + 1).ToString(CultureInfo.InvariantCulture);
            _date.Value = toy.MadeAt().ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture);
        }
    }

    public void SetThumbnail(RenderTarget? thumbnail) => _thumbnail.Texture = thumbnail;

    public void Clear() => Index = -1;
}
