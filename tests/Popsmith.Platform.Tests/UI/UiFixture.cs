using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

namespace Popsmith.Platform.Tests.UI;

/// <summary>Builds small interfaces on a headless host: a canvas and elements placed in canvas units.</summary>
internal static class UiFixture
{
    public static Canvas MakeCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element with both anchors at the bottom-left corner of its parent, its pivot at its own corner.</summary>
    public static T MakeElement<T>(Transform parent, string name, float x, float y, float width, float height) where T : Component, new()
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

    public static Image MakeImage(Transform parent, string name, float x, float y, float width, float height, Color? color = null)
    {
        var image = MakeElement<Image>(parent, name, x, y, width, height);
        image.Color = color ?? Color.White;
        return image;
    }

    public static UiDrawList Draw() => Engine.Current.GetSystem<UiRenderer>().Build();
}
