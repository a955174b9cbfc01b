using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.UI;

/// <summary>
/// Base of the interface elements that draw something. <see cref="Color"/> is the authored colour (what
/// tweens change); <see cref="Tint"/> is the run-time tint a control lays over it for its hover and pressed
/// looks. A graphic with <see cref="RaycastTarget"/> takes pointer hits over its rectangle.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    [NonSerialized]
    private Color _tint = Color.White;

    public Color Tint
    {
        get => _tint;
        set => _tint = value;
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>The colour drawn: authored colour times tint, with the canvas groups' alpha applied.</summary>
    protected Color DrawColor(float groupAlpha)
    {
        var c = Color * _tint;
        return c with { A = c.A * groupAlpha };
    }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
        {
            AddComponent<RectTransform>();
        }
    }

    /// <summary>Adds this graphic's draw commands for the given placement.</summary>
    protected internal abstract void Draw(UiDrawList list, in UiPlacement placement, float groupAlpha);
}
