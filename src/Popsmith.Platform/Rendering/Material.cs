using System.Numerics;
using Popsmith.Platform.Content;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Rendering;

/// <summary>How a material's colour meets what is already drawn.</summary>
public enum BlendMode
{
    Opaque,

    /// <summary>Mixed by its alpha, drawn after the opaque objects without writing depth.</summary>
    Alpha,

    /// <summary>Added on top (glows, sparks), drawn after the opaque objects without writing depth.</summary>
    Additive,
}

/// <summary>
/// A shader and its values. Materials are assets shared by reference: changing one changes every renderer
/// that shares it, which is why per-object colours go through <see cref="MaterialPropertyBlock"/> and a
/// renderer's <see cref="Renderer.Material"/> makes a private copy.
/// </summary>
public sealed class Material : EngineObject, IContentCheck
{
    /// <summary>Lit by one directional light, ambient and a soft rim: the scene's solid things.</summary>
    public const string LitShader = "Lit";

    /// <summary>Base colour times base map, no lighting: measuring cameras, where empty must read pure white.</summary>
    public const string UnlitShader = "Unlit";

    public Material(string shader = LitShader, string name = "Material")
    {
        Shader = shader;
        Name = name;
    }

    /// <summary>A copy with the same shader and values; it shares the texture but nothing else.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        CopyFrom(source);
    }

    /// <summary>
    /// Makes this material the copy of <paramref name="source"/> that the copy constructor makes, in place: a
    /// renderer of a reused copy takes its own material again this way instead of a new one.
    /// </summary>
    internal void CopyFrom(Material source)
    {
        const string Suffix = " (Instance)";
        Shader = source.Shader;

        // The name already made for this source is kept, so the copy makes no new text.
        var name = Name;
        if (name.Length != source.Name.Length + Suffix.Length || !name.StartsWith(source.Name, StringComparison.Ordinal) || !name.EndsWith(Suffix, StringComparison.Ordinal))
        {
            Name = source.Name + Suffix;
        }

        BaseColor = source.BaseColor;
        BaseMap = source.BaseMap;
        BaseMapScale = source.BaseMapScale;
        BaseMapOffset = source.BaseMapOffset;
        Blend = source.Blend;
        DoubleSided = source.DoubleSided;
    }

    /// <summary><see cref="LitShader"/> or <see cref="UnlitShader"/>; the host falls back to lit for others.</summary>
    public string Shader { get; set; }

    /// <summary>A shader name the hosts do not know would quietly draw lit; a material file must name one they do.</summary>
    void IContentCheck.CheckContent(ContentCheckContext check)
    {
        if (Shader is not (LitShader or UnlitShader))
        {
            check.Report(nameof(Shader), $"unknown shader '{Shader}'; write \"{LitShader}\" or \"{UnlitShader}\"");
        }
    }

    public bool IsUnlit => string.Equals(Shader, UnlitShader, StringComparison.Ordinal);

    /// <summary>"_BaseColor".</summary>
    public Color BaseColor { get; set; } = Color.White;

    /// <summary>"_BaseMap"; none draws as white.</summary>
    public TextureSource? BaseMap { get; set; }

    /// <summary>"_BaseMap" tiling.</summary>
    public Vector2 BaseMapScale { get; set; } = Vector2.One;

    /// <summary>"_BaseMap" offset, added after scaling: uv' = uv * scale + offset.</summary>
    public Vector2 BaseMapOffset { get; set; }

    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    /// <summary>Draws back faces too (thin shells, particles).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Scale in (x, y) and offset in (z, w), as shaders take "_BaseMap_ST".</summary>
    public Vector4 BaseMapST => new(BaseMapScale.X, BaseMapScale.Y, BaseMapOffset.X, BaseMapOffset.Y);

    public void SetColor(int id, Color color)
    {
        if (id == ShaderProperty.BaseColor)
        {
            BaseColor = color;
        }
    }

    public void SetColor(string name, Color color) => SetColor(ShaderProperty.ToId(name), color);

    public Color GetColor(int id) => id == ShaderProperty.BaseColor ? BaseColor : Color.Black;

    public void SetTexture(int id, TextureSource? texture)
    {
        if (id == ShaderProperty.BaseMap)
        {
            BaseMap = texture;
        }
    }

    public TextureSource? GetTexture(int id) => id == ShaderProperty.BaseMap ? BaseMap : null;

    public void SetTextureOffset(int id, Vector2 offset)
    {
        if (id == ShaderProperty.BaseMap)
        {
            BaseMapOffset = offset;
        }
    }

    public void SetTextureOffset(string name, Vector2 offset) => SetTextureOffset(ShaderProperty.ToId(name), offset);

    public Vector2 GetTextureOffset(int id) => id == ShaderProperty.BaseMap ? BaseMapOffset : Vector2.Zero;

    public void SetTextureScale(int id, Vector2 scale)
    {
        if (id == ShaderProperty.BaseMap)
        {
            BaseMapScale = scale;
        }
    }

    public Vector2 GetTextureScale(int id) => id == ShaderProperty.BaseMap ? BaseMapScale : Vector2.One;
}
