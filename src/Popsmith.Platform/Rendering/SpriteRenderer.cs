using System.Numerics;

namespace Popsmith.Platform.Rendering;

/// <summary>
/// A flat picture of <see cref="Size"/> world units, centred on the object in its local XY plane and seen from
/// both sides. Its colour is <see cref="Color"/> times the resolved "_BaseColor"; its picture is
/// <see cref="Sprite"/> unless a property block gives another.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private static Mesh? _quad;

    private TextureSource? _sprite;
    private Color _color = Color.White;
    private Vector2 _size = Vector2.One;

    public TextureSource? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The drawn width and height in local units.</summary>
    public Vector2 Size
    {
        get => _size;
        set => _size = value;
    }

    /// <summary>A unit quad (-0.5..0.5 in X and Y, facing -Z), shared by every sprite; scale it by <see cref="Size"/>.</summary>
    public static Mesh QuadMesh => _quad ??= MeshGenerator.Quad();

    /// <summary>The quad's local-to-world matrix with the size applied.</summary>
    public Matrix4x4 SpriteMatrix => Matrix4x4.CreateScale(_size.X, _size.Y, 1f) * LocalToWorldMatrix;

    public Color ResolveSpriteColor() => _color * ResolveBaseColor();

    public TextureSource? ResolveSpriteMap() => PropertyBlock is { HasBaseMap: true } block ? block.BaseMap : _sprite ?? ResolveBaseMap();
}
