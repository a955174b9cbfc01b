using Popsmith.Platform.Hosting;

namespace Popsmith.Platform.UI;

/// <summary>
/// Builds the screen interface's draw list for the current frame. The window host calls <see cref="Build"/>
/// after the cameras have drawn (frame step 7) and draws the commands in order; tests read the same list.
/// </summary>
public sealed class UiRenderer : IEngineSystem
{
    private readonly UiDrawList _list = new();
    private readonly List<UiElement> _elements = [];

    /// <summary>The list built last; valid until the next <see cref="Build"/>.</summary>
    public UiDrawList Last => _list;

    public UiDrawList Build()
    {
        _list.Clear();
        var registry = Engine.Current.FindSystem<CanvasRegistry>();
        if (registry is null)
        {
            return _list;
        }

        var canvases = registry.InDrawOrder;
        for (var c = 0; c < canvases.Count; c++)
        {
            if (!canvases[c].IsRootCanvas)
            {
                continue;
            }

            CanvasWalker.Collect(canvases[c], _elements);
            for (var i = 0; i < _elements.Count; i++)
            {
                var element = _elements[i];
                element.Graphic.Draw(_list, element.Placement, element.Alpha);
            }
        }

        _elements.Clear();
        return _list;
    }
}
