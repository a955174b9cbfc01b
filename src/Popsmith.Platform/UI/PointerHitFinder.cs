using System.Numerics;
using System.Runtime.InteropServices;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.UI;

/// <summary>
/// Finds what lies under a pointer position, top-most first: interface graphics that take hits (canvases from
/// the highest sort order down, each from its top-most graphic), then 3D hits from the registered ray casters by
/// priority and distance. Its lists are reused, so a frame's cast allocates nothing.
/// </summary>
internal sealed class PointerHitFinder
{
    // Sorting through an IComparer wraps it in a fresh delegate on every call; a cached comparison does not.
    private static readonly Comparison<RaycastResult> WorldHitOrder = CompareWorldHits;

    private readonly List<RaycastResult> _worldHits = [];
    private readonly List<UiElement> _elements = [];
    private readonly List<IPointerRaycaster> _raycasters = [];

    public IReadOnlyList<IPointerRaycaster> Raycasters => _raycasters;

    public void Add(IPointerRaycaster raycaster)
    {
        if (!_raycasters.Contains(raycaster))
        {
            _raycasters.Add(raycaster);
        }
    }

    public void Remove(IPointerRaycaster raycaster) => _raycasters.Remove(raycaster);

    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        RaycastInterface(eventData.Position, results);
        _worldHits.Clear();
        for (var i = 0; i < _raycasters.Count; i++)
        {
            var before = _worldHits.Count;
            _raycasters[i].Raycast(eventData, _worldHits);
            for (var j = before; j < _worldHits.Count; j++)
            {
                var hit = _worldHits[j];
                hit.Module ??= _raycasters[i];
                hit.SortingOrder = _raycasters[i].Priority;
                hit.ScreenPosition = eventData.Position;
                _worldHits[j] = hit;
            }
        }

        CollectionsMarshal.AsSpan(_worldHits).Sort(WorldHitOrder);
        results.AddRange(_worldHits);
        _worldHits.Clear();
        for (var i = 0; i < results.Count; i++)
        {
            var hit = results[i];
            hit.Index = i;
            results[i] = hit;
        }
    }

    private void RaycastInterface(Vector2 position, List<RaycastResult> results)
    {
        var registry = Engine.Current.FindSystem<CanvasRegistry>();
        if (registry is null)
        {
            return;
        }

        var canvases = registry.InDrawOrder;
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.IsRootCanvas)
            {
                continue;
            }

            CanvasWalker.Collect(canvas, _elements);
            for (var i = _elements.Count - 1; i >= 0; i--)
            {
                var element = _elements[i];
                if (element.BlocksRaycasts && element.Graphic.RaycastTarget && element.Placement.Rect.Contains(position))
                {
                    results.Add(new RaycastResult
                    {
                        GameObject = element.Graphic.GameObject,
                        Module = canvas,
                        Graphic = element.Graphic,
                        ScreenPosition = position,
                        SortingOrder = canvas.SortOrder,
                    });
                }
            }
        }

        _elements.Clear();
    }

    private static int CompareWorldHits(RaycastResult x, RaycastResult y) =>
        x.SortingOrder != y.SortingOrder ? y.SortingOrder.CompareTo(x.SortingOrder) : x.Distance.CompareTo(y.Distance);
}
