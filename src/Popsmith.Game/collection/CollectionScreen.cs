using System.Globalization;
using Orbane.WindowsManager;
using Popsmith.Platform.Input;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

namespace Orbane.Collection;

/// <summary>
/// The shelf of kept toys, opened from the menu: a scrolling grid of thumbnails, newest first, each with its
/// level and date. Only the cells in view exist (they are reused as the shelf scrolls) and only toys in view
/// are photographed, a few a frame, so a full collection opens at once. A tap on a toy shows it large. While
/// the shelf is up the menu and the gameplay screen are hidden through the window manager (so the menu's
/// wait for a tap cannot start a level under it) and the level's camera rests.
/// </summary>
public sealed class CollectionScreen : Behaviour
{
    /// <summary>How many thumbnails are photographed in one frame at most.</summary>
    public const int PhotographsPerFrame = 6;

    internal Canvas _canvas = null!;

    /// <summary>Everything of the shelf itself, hidden while a toy is shown large.</summary>
    internal GameObject _shelf = null!;

    /// <summary>The area the grid scrolls in.</summary>
    internal RectTransform _viewport = null!;

    /// <summary>Switched off in the scene; copies of it are the shelf's cells.</summary>
    internal ShelfCell _cellTemplate = null!;

    internal ThumbnailStudio _studio = null!;

    internal ToyShowcase _showcase = null!;

    internal Text _countText = null!;

    /// <summary>Shown instead of the grid while no toy is kept.</summary>
    internal GameObject _empty = null!;

    /// <summary>The level's camera, which rests while the shelf covers it.</summary>
    internal Camera _levelCamera = null!;

    [NonSerialized]
    private readonly List<ShelfCell> _cells = [];

    [NonSerialized]
    private readonly ShelfScroll _scroll = new();

    [NonSerialized]
    private List<KeptToyEntry> _entries = [];

    [NonSerialized]
    private ToyCollectionStore _store = null!;

    [NonSerialized]
    private bool _levelCameraWasOn;

    public bool IsOpen { get; private set; }

    public IReadOnlyList<KeptToyEntry> Entries => _entries;

    public float ScrollOffset => _scroll.Offset;

    public ThumbnailStudio Studio => _studio;

    public ToyShowcase Showcase => _showcase;

    /// <summary>How many cells exist: only as many as one screenful needs, however many toys are kept.</summary>
    public int CellCount => _cells.Count;

    public RectTransform Viewport => _viewport;

    /// <summary>The cells now showing a toy, in no particular order.</summary>
    public IEnumerable<ShelfCell> VisibleCells
    {
        get
        {
            foreach (var cell in _cells)
            {
                if (cell.GameObject.ActiveSelf && cell.Index >= 0)
                {
                    yield return cell;
                }
            }
        }
    }

    /// <summary>The menu's "collection" button.</summary>
    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        IsOpen = true;
        _store = ToyCollectionStore.Shared;
        _entries = _store.ReadNewestFirst();
        WindowManager.Instance.Hide(Windows.Menu);
        WindowManager.Instance.Hide(Windows.Gameplay);
        _levelCameraWasOn = _levelCamera.Enabled;
        _levelCamera.Enabled = false;

        _scroll.Reset();
        foreach (var cell in _cells)
        {
            cell.Clear();
        }

        _countText.Value = _entries.Count == 1 ? "1 toy" : _entries.Count.ToString(CultureInfo.InvariantCulture) + " toys";
        _empty.SetActive(_entries.Count == 0);
        _shelf.SetActive(true);
        _canvas.Enabled = true;
        Arrange();
    }

    /// <summary>The back button: the menu comes back over the level as it was.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        _showcase.Hide();
        IsOpen = false;
        _canvas.Enabled = false;
        _levelCamera.Enabled = _levelCameraWasOn;
        WindowManager.Instance.Show(Windows.Gameplay, true);
        WindowManager.Instance.Show(Windows.Menu, true);
    }

    /// <summary>Scrolls as the wheel or a drag would, to an offset from the top (clamped).</summary>
    internal void ScrollTo(float offset) => _scroll.Jump(Grid().ClampScroll(offset));

    /// <summary>Shows toy <paramref name="index"/> (newest first) large.</summary>
    public void Pick(int index)
    {
        if (!IsOpen || (uint)index >= (uint)_entries.Count)
        {
            return;
        }

        _shelf.SetActive(false);
        _showcase.Show(_entries[index], _store);
    }

    /// <summary>One screen back (the keyboard's Escape): the large view to the shelf, the shelf to the menu.</summary>
    public void Back()
    {
        if (_showcase.IsShowing)
        {
            BackToShelf();
        }
        else
        {
            Close();
        }
    }

    /// <summary>The large view's back button: the shelf again, where it was.</summary>
    public void BackToShelf()
    {
        _showcase.Hide();
        if (IsOpen)
        {
            _shelf.SetActive(true);
            Arrange();
        }
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        if (_showcase.IsShowing)
        {
            return;
        }

        var grid = Grid();
        var onShelf = _viewport.GetScreenRect().Contains(Pointer.Position);
        if (_scroll.Update(grid, onShelf, _canvas.ScaleFactor))
        {
            var picked = CellAt(Pointer.Position);
            if (picked >= 0)
            {
                Pick(picked);
                return;
            }
        }

        Arrange();
    }

    private ShelfGrid Grid() => new(_viewport.GetSizeInCanvasUnits(), _entries.Count);

    /// <summary>Places the cells of the toys in view and photographs the few that still lack a thumbnail.</summary>
    private void Arrange()
    {
        var grid = Grid();
        var scroll = grid.ClampScroll(_scroll.Offset);
        EnsureCells(grid.CellsNeeded);
        var (first, end) = grid.Visible(scroll);

        // A toy keeps its cell while it stays in view: cell = index modulo the cell count.
        foreach (var cell in _cells)
        {
            if (cell.Index < first || cell.Index >= end)
            {
                cell.Clear();
                SetActive(cell.GameObject, false);
            }
        }

        var photographs = PhotographsPerFrame;
        for (var index = first; index < end; index++)
        {
            var cell = _cells[index % _cells.Count];
            var entry = _entries[index];
            cell.Show(index, entry.Toy);
            var rect = cell.Rect;
            rect.AnchorMin = new(0f, 1f);
            rect.AnchorMax = new(0f, 1f);
            rect.Pivot = new(0f, 1f);
            var topLeft = grid.CellTopLeft(index, scroll);
            rect.AnchoredPosition = new(topLeft.X, -topLeft.Y);
            rect.SizeDelta = new(grid.CellWidth, grid.CellHeight);
            SetActive(cell.GameObject, true);

            if (!cell.HasThumbnail)
            {
                var thumbnail = _studio.Cached(entry.Number);
                if (thumbnail is null && photographs > 0)
                {
                    photographs--;
                    thumbnail = _studio.Photograph(entry, _store);
                }

                cell.SetThumbnail(thumbnail);
            }
        }
    }

    private int CellAt(System.Numerics.Vector2 screenPoint)
    {
        foreach (var cell in _cells)
        {
            if (cell.GameObject.ActiveSelf && cell.Index >= 0 && cell.Rect.GetScreenRect().Contains(screenPoint))
            {
                return cell.Index;
            }
        }

        return -1;
    }

    private void EnsureCells(int needed)
    {
        if (_cells.Count >= needed)
        {
            return;
        }

        // A different number of columns (the window turned) changes which cell a toy takes: start them afresh.
        foreach (var cell in _cells)
        {
            cell.Clear();
        }

        while (_cells.Count < needed)
        {
            var cell = GameObject.Instantiate(_cellTemplate, _viewport.Transform);
            SetActive(cell.GameObject, false);
            _cells.Add(cell);
        }
    }

    private static void SetActive(GameObject target, bool active)
    {
        if (target.ActiveSelf != active)
        {
            target.SetActive(active);
        }
    }
}
