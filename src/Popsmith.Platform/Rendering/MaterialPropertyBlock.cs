using System.Numerics;

namespace Popsmith.Platform.Rendering;

/// <summary>
/// Per-renderer overrides of a shared material's values ("_BaseColor", "_BaseMap" and its scale/offset
/// "_BaseMap_ST"), so many renderers can share one material in different colours without copies. A renderer
/// given a block keeps its own copy of the values; the caller's block can be reused or dropped.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private Color _baseColor;
    private Vector4 _baseMapST;
    private TextureSource? _baseMap;

    public bool HasBaseColor { get; private set; }

    public bool HasBaseMapST { get; private set; }

    public bool HasBaseMap { get; private set; }

    public bool IsEmpty => !HasBaseColor && !HasBaseMapST && !HasBaseMap;

    public Color BaseColor => _baseColor;

    /// <summary>Scale in (x, y), offset in (z, w).</summary>
    public Vector4 BaseMapST => _baseMapST;

    public TextureSource? BaseMap => _baseMap;

    public void SetColor(int id, Color color)
    {
        if (id == ShaderProperty.BaseColor)
        {
            _baseColor = color;
            HasBaseColor = true;
        }
    }

    public void SetColor(string name, Color color) => SetColor(ShaderProperty.ToId(name), color);

    /// <summary>The colour set under this id, or black when none is.</summary>
    public Color GetColor(int id) => id == ShaderProperty.BaseColor && HasBaseColor ? _baseColor : Color.Black;

    /// <summary>"_BaseMap_ST": scale in (x, y), offset in (z, w).</summary>
    public void SetVector(int id, Vector4 value)
    {
        if (id == ShaderProperty.BaseMapST)
        {
            _baseMapST = value;
            HasBaseMapST = true;
        }
    }

    public void SetVector(string name, Vector4 value) => SetVector(ShaderProperty.ToId(name), value);

    public Vector4 GetVector(int id) => id == ShaderProperty.BaseMapST && HasBaseMapST ? _baseMapST : Vector4.Zero;

    public void SetTextureOffsetScale(Vector2 offset, Vector2 scale) => SetVector(ShaderProperty.BaseMapST, new Vector4(scale.X, scale.Y, offset.X, offset.Y));

    public void SetTexture(int id, TextureSource? texture)
    {
        if (id == ShaderProperty.BaseMap)
        {
            _baseMap = texture;
            HasBaseMap = true;
        }
    }

    public TextureSource? GetTexture(int id) => id == ShaderProperty.BaseMap && HasBaseMap ? _baseMap : null;

    public void Clear()
    {
        HasBaseColor = false;
        HasBaseMapST = false;
        HasBaseMap = false;
        _baseMap = null;
    }

    public void CopyFrom(MaterialPropertyBlock source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _baseColor = source._baseColor;
        _baseMapST = source._baseMapST;
        _baseMap = source._baseMap;
        HasBaseColor = source.HasBaseColor;
        HasBaseMapST = source.HasBaseMapST;
        HasBaseMap = source.HasBaseMap;
    }
}
