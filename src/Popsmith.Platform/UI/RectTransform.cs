using System.Numerics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.UI;

/// <summary>
/// Where an interface element sits inside its parent element's rectangle, in canvas units (pixels of the
/// 1080x1920 reference screen). The anchors are fractions of the parent's rectangle; with both anchors at one
/// point the element has the size <see cref="SizeDelta"/>, with them apart it stretches and
/// <see cref="SizeDelta"/> is added to the anchored span. <see cref="AnchoredPosition"/> moves the pivot
/// away from the anchors' reference point. The transform's local scale scales the element (and its children)
/// about its pivot; rotation and local position are ignored by the interface.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Sets both anchors and the pivot to stretch over the whole parent with no margin.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The element's placement inside a parent placed at <paramref name="parent"/>.</summary>
    public UiPlacement PlaceIn(in UiPlacement parent)
    {
        var p = parent.Rect;
        var k = parent.Scale;
        var anchorMin = p.Min + (p.Size * AnchorMin);
        var anchorMax = p.Min + (p.Size * AnchorMax);
        var anchorSpan = anchorMax - anchorMin;
        var size = anchorSpan + (SizeDelta * k);
        var pivotPoint = anchorMin + (anchorSpan * Pivot) + (AnchoredPosition * k);
        var scale = Transform.LocalScale;
        var own = new Vector2(scale.X, scale.Y);
        size *= own;
        var min = pivotPoint - (size * Pivot);
        return new UiPlacement(new UiRect(min.X, min.Y, size.X, size.Y), k * own);
    }

    /// <summary>The element's rectangle on the screen in pixels (bottom-left origin), for the current screen.</summary>
    public UiRect GetScreenRect() => GetPlacement().Rect;

    /// <summary>The element's size in canvas units, before any scale.</summary>
    public Vector2 GetSizeInCanvasUnits() => SizeInCanvasUnits(GetPlacement());

    /// <summary>The size in canvas units, before any scale, of this element placed at <paramref name="placement"/>.</summary>
    public Vector2 SizeInCanvasUnits(in UiPlacement placement)
    {
        var scale = Transform.LocalScale;
        var k = placement.Scale / new Vector2(scale.X, scale.Y);
        return new Vector2(SafeDivide(placement.Rect.Width, k.X * scale.X), SafeDivide(placement.Rect.Height, k.Y * scale.Y));
    }

    /// <summary>
    /// The element's rectangle on the screen and its scale, worked out through every element above it: one walk
    /// up the tree, so code that needs several of its measures asks once and derives them.
    /// </summary>
    public UiPlacement GetPlacement()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas)
        {
            return canvas.RootPlacement();
        }

        var parent = FindParentElement(Transform.Parent);
        if (parent is null)
        {
            // An element outside any canvas is laid out against the whole screen.
            return PlaceIn(Canvas.ScreenPlacement(Engine.Current.Input.ScreenWidth, Engine.Current.Input.ScreenHeight, 1080f, 1920f));
        }

        return PlaceIn(parent.GetPlacement());
    }

    private static RectTransform? FindParentElement(Transform? from)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var element = t.GameObject.GetComponent<RectTransform>();
            if (element is not null)
            {
                return element;
            }
        }

        return null;
    }

    private static float SafeDivide(float a, float b) => b == 0f ? 0f : a / b;

    internal override void OnAwakeStep()
    {
        // Interface elements live on the "UI" layer unless their author put them elsewhere.
        if (GameObject.Layer == Layers.Default)
        {
            GameObject.Layer = Layers.UI;
        }
    }
}

/// <summary>An element's rectangle on the screen and how many screen pixels one of its canvas units spans.</summary>
public readonly record struct UiPlacement(UiRect Rect, Vector2 Scale);
