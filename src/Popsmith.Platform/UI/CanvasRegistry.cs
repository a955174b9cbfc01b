using Popsmith.Platform.Hosting;

namespace Popsmith.Platform.UI;

/// <summary>
/// The canvases that are switched on, in draw order (ascending sort order, then enabling order). Only root
/// canvases draw and take hits on their own; a nested one is drawn as part of its root.
/// </summary>
public sealed class CanvasRegistry : IEngineSystem
{
    private readonly List<Canvas> _canvases = [];
    private long _sequence;

    /// <summary>Canvases bottom first. Re-sorted on every read so that sort-order changes take effect at once.</summary>
    public IReadOnlyList<Canvas> InDrawOrder
    {
        get
        {
            SortStable();
            return _canvases;
        }
    }

    internal void Add(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }

        canvas.EnableSequence = ++_sequence;
        _canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    // Insertion sort: stable, allocation-free, and the list is short and almost always sorted already.
    private void SortStable()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(_canvases[j], item) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = item;
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableSequence.CompareTo(b.EnableSequence);
}
