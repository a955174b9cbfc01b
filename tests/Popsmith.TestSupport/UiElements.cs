using System.Numerics;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

namespace Popsmith.TestSupport;

/// <summary>Interface elements for fixture scenes built in code, placed in canvas units (half a pixel at 540x960).</summary>
public static class UiElements
{
    /// <summary>A 200x100 pixel control on the layer "UI", centred on a screen point.</summary>
    public static T ControlAt<T>(Transform parent, string name, Vector2 centre) where T : Component, new()
    {
        var image = Element<Image>(parent, name, (centre.X * 2) - 200, (centre.Y * 2) - 100, 400, 200);
        image.GameObject.Layer = Layers.UI;
        return image.AddComponent<T>();
    }

    /// <summary>An element with both anchors at the bottom-left corner of its parent, its pivot at its own corner.</summary>
    public static T Element<T>(Transform parent, string name, float x, float y, float width, float height) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return go.AddComponent<T>();
    }
}
