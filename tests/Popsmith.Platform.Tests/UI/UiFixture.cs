/*
 * Builds canvases and images for the tests and returns the renderer's draw list. Draw works on the
 * current engine, so a host must be started first; elements are set up before it is called, since
 * it builds the list at that moment.
 */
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

    public static Image MakeImage(Transform parent, string name, float x, float y, float width, float height, Color? color = null)
    {
        var image = UiElements.Element<Image>(parent, name, x, y, width, height);
        // No colour given means white.
        image.Color = color ?? Color.White;
        return image;
    }

    public static UiDrawList Draw() => Engine.Current.GetSystem<UiRenderer>().Build();
}
