using System.Globalization;

namespace Popsmith.Platform.Hosting;

/// <summary>A window's size in screen pixels, written "WxH" on the command line and in the settings.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>The smallest window the interface is laid out for (text stays readable down to it).</summary>
    public static readonly WindowSize Minimum = new(360, 400);

    public static readonly WindowSize Maximum = new(16384, 16384);

    public bool IsPortrait => Height >= Width;

    /// <summary>The size, or null with <paramref name="problem"/> saying what is wrong with the text.</summary>
    public static WindowSize? Parse(string text, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        problem = "";
        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            problem = $"'{text}' is not a size: write it as WIDTHxHEIGHT, for example 540x960";
            return null;
        }

        var size = new WindowSize(width, height);
        if (width < Minimum.Width || height < Minimum.Height || width > Maximum.Width || height > Maximum.Height)
        {
            problem = $"'{text}' is outside {Minimum} to {Maximum}";
            return null;
        }

        return size;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
