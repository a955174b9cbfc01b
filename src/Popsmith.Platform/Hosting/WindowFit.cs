namespace Popsmith.Platform.Hosting;

/// <summary>A rectangle of the desktop in pixels (a monitor, or the part of it that windows may use).</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height)
{
    public DesktopRect Intersect(DesktopRect other)
    {
        var left = Math.Max(X, other.X);
        var top = Math.Max(Y, other.Y);
        var right = Math.Min(X + Width, other.X + other.Width);
        var bottom = Math.Min(Y + Height, other.Y + other.Height);
        return right > left && bottom > top ? new DesktopRect(left, top, right - left, bottom - top) : default;
    }

    public bool IsEmpty => Width <= 0 || Height <= 0;
}

/// <summary>
/// Where the window opens. The first start takes the largest phone-shaped (9:16) portrait window that fits 90 %
/// of the monitor's work area (the monitor less the panels and docks); the sizes are in desktop pixels, so a
/// display scaled to 2x gets a window that fits just the same instead of one twice too big. A kept size and
/// place are used again while they still fit the desktop (a monitor may have gone since).
/// </summary>
public static class WindowFit
{
    public const float ShareOfWorkArea = 0.9f;

    public static WindowSize FirstSize(DesktopRect workArea)
    {
        var width = (int)(workArea.Width * ShareOfWorkArea);
        var height = (int)(workArea.Height * ShareOfWorkArea);
        if (width * 16 >= height * 9)
        {
            width = height * 9 / 16;
        }
        else
        {
            height = width * 16 / 9;
        }

        return new WindowSize(Math.Max(width, WindowSize.Minimum.Width), Math.Max(height, WindowSize.Minimum.Height));
    }

    /// <summary>The kept size when it fits the work area, else the first start's size.</summary>
    public static WindowSize KeptOrFirstSize(WindowSize? kept, DesktopRect workArea) =>
        kept is { } size && size.Width <= workArea.Width && size.Height <= workArea.Height
            && size.Width >= WindowSize.Minimum.Width && size.Height >= WindowSize.Minimum.Height
            ? size
            : FirstSize(workArea);

    /// <summary>
    /// The kept top-left corner when the whole window would lie in the work area there; otherwise centred in it.
    /// </summary>
    public static (int X, int Y) Place(WindowSize size, int? keptX, int? keptY, DesktopRect workArea)
    {
        if (keptX is { } x && keptY is { } y
            && x >= workArea.X && y >= workArea.Y
            && x + size.Width <= workArea.X + workArea.Width && y + size.Height <= workArea.Y + workArea.Height)
        {
            return (x, y);
        }

        return (workArea.X + ((workArea.Width - size.Width) / 2), workArea.Y + ((workArea.Height - size.Height) / 2));
    }
}
