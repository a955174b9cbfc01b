using Popsmith.Platform.Rendering;

namespace Popsmith.Platform.UI;

/// <summary>A filled rectangle (rounded when <see cref="CornerRadius"/> is above 0) or a texture tinted by the colour.</summary>
public sealed class Image : Graphic
{
    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius;

    /// <summary>The picture to show instead of a plain fill, tinted by the colour.</summary>
    public TextureSource? Texture;

    protected internal override void Draw(UiDrawList list, in UiPlacement placement, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        if (color.A <= 0f)
        {
            return;
        }

        var radius = CornerRadius * MathF.Min(placement.Scale.X, placement.Scale.Y);
        radius = MathF.Min(radius, MathF.Min(placement.Rect.Width, placement.Rect.Height) * 0.5f);
        if (Texture is not null)
        {
            list.AddTexture(placement.Rect, Texture, color, radius);
        }
        else
        {
            list.AddRectangle(placement.Rect, color, radius);
        }
    }
}
