using System.Numerics;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

/// <summary>
/// Keeps a button big enough for its caption. In a small window the caption is held at the smallest readable
/// size (<see cref="Text.MinimumPixels"/>) while the button shrinks with the canvas, so the caption would spill
/// past the button's rounded ends or its top and bottom; the button then grows, away from the edges it is
/// anchored to, so it stays on screen. It never becomes smaller than it was laid out.
/// </summary>
public sealed class CaptionRoom : Behaviour
{
    /// <summary>Room left at each end of the caption, as a share of its height: the pill's rounded ends.</summary>
    public float EndRoom = 0.6f;

    /// <summary>The least height of the button, as a multiple of its caption's height.</summary>
    public float HeightRoom = 1.3f;

    private RectTransform _rect = null!;
    private Text? _caption;
    private Vector2 _laidOutSize;
    private Vector2 _laidOutPosition;

    protected override void Awake()
    {
        _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        _caption = GameObject.GetComponentsInChildren<Text>(includeInactive: true) is [var first, ..] ? first : null;
        _laidOutSize = _rect.SizeDelta;
        _laidOutPosition = _rect.AnchoredPosition;
    }

    protected override void Update()
    {
        // A button stretched along its parent takes its size from there: nothing to grow.
        if (_caption is null || _rect.AnchorMin != _rect.AnchorMax)
        {
            return;
        }

        // Screen pixels per canvas unit, as the caption is laid out with. Every measure comes from one walk up
        // the interface tree: this runs every frame for every button.
        var placement = _rect.GetPlacement();
        var pixels = placement.Rect;
        var units = _rect.SizeInCanvasUnits(placement);
        if (units.X <= 0f || units.Y <= 0f || pixels.Width <= 0f || pixels.Height <= 0f)
        {
            return;
        }

        var captionPixels = MathF.Max(_caption.FontSize * pixels.Height / units.Y, Text.MinimumPixels);
        var captionUnits = captionPixels * units.Y / pixels.Height;
        var needed = new Vector2(
            _caption.PreferredWidthIn(CaptionPlacement(placement)) + (2f * EndRoom * captionPixels * units.X / pixels.Width),
            HeightRoom * captionUnits);
        var size = Vector2.Max(_laidOutSize, needed);

        // The point of the button on its anchor's side stays put: its right end for a button anchored right.
        var growth = size - _laidOutSize;
        _rect.SizeDelta = size;
        _rect.AnchoredPosition = _laidOutPosition - ((_rect.AnchorMin - _rect.Pivot) * growth);
    }

    /// <summary>The caption's placement: straight from the button's when it sits right under it, as it does in every button.</summary>
    private UiPlacement CaptionPlacement(in UiPlacement button)
    {
        var caption = _caption!.RectTransform;
        return caption.Transform.Parent == Transform && caption.GetComponent<Canvas>() is null
            ? caption.PlaceIn(button)
            : caption.GetPlacement();
    }
}
