using System.Numerics;

namespace Orbane.Collection;

/// <summary>
/// Where the shelf's thumbnails sit: as many columns as fit the shelf's width (three on a portrait screen,
/// more on a landscape one), rows from the top, and which of them a scroll offset brings into view. All in
/// canvas units, with y growing downward from the top of the shelf. Plain arithmetic, so the screen only
/// places the few cells that are visible.
/// </summary>
public readonly record struct ShelfGrid(Vector2 Viewport, int Count)
{
    public const float Gap = 28f;
    public const float MinCellWidth = 300f;
    public const float CaptionHeight = 110f;

    /// <summary>At least <see cref="MinCellWidth"/>, and big enough that about three rows fill a landscape shelf.</summary>
    public float MinWidth => MathF.Max(MinCellWidth, MathF.Min(Viewport.X, Viewport.Y) / 3.3f);

    public int Columns => Math.Max(2, (int)((Viewport.X + Gap) / (MinWidth + Gap)));

    public float CellWidth => (Viewport.X - (Gap * (Columns - 1))) / Columns;

    /// <summary>The thumbnail, square, and its caption under it.</summary>
    public float CellHeight => CellWidth + CaptionHeight;

    public float RowPitch => CellHeight + Gap;

    public int Rows => (Count + Columns - 1) / Columns;

    public float ContentHeight => Rows == 0 ? 0f : (Rows * RowPitch) - Gap;

    public float MaxScroll => MathF.Max(0f, ContentHeight - Viewport.Y);

    public float ClampScroll(float scroll) => Math.Clamp(scroll, 0f, MaxScroll);

    /// <summary>The first and one past the last toy index any part of which shows at this scroll.</summary>
    public (int First, int End) Visible(float scroll)
    {
        if (Count == 0)
        {
            return (0, 0);
        }

        var firstRow = Math.Max(0, (int)MathF.Floor(scroll / RowPitch));
        var lastRow = Math.Min(Rows - 1, (int)MathF.Floor((scroll + Viewport.Y) / RowPitch));
        return (firstRow * Columns, Math.Min(Count, (lastRow + 1) * Columns));
    }

    /// <summary>How many cells the most crowded view needs: every row that can show at once, full.</summary>
    public int CellsNeeded => Math.Min(Count, ((int)MathF.Ceiling(Viewport.Y / RowPitch) + 1) * Columns);

    /// <summary>The top-left corner of toy <paramref name="index"/> at this scroll, from the shelf's top-left.</summary>
    public Vector2 CellTopLeft(int index, float scroll) =>
        new((index % Columns) * (CellWidth + Gap), ((index / Columns) * RowPitch) - scroll);
}
