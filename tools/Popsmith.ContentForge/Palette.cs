namespace Popsmith.ContentForge;

/// <summary>The game's soft pastel palette: plastic colours, backgrounds and the furniture.</summary>
internal static class Palette
{
    public const string Pink = "#FF8FB8FF";
    public const string Mint = "#6FE0B9FF";
    public const string Sky = "#72B7FFFF";
    public const string Lemon = "#FFE066FF";
    public const string Lilac = "#B98CFFFF";
    public const string Peach = "#FFAA6BFF";
    public const string Coral = "#FF6F7DFF";
    public const string Aqua = "#5FD8E8FF";


    public static readonly string[] Backgrounds =
    [
        "#FDE7EFFF", "#E4F6EFFF", "#E3EEFCFF", "#FFF6D9FF", "#EEE6FFFF", "#FFEBDDFF",
    ];

    public const string Table = "#D4A27FFF";
    public const string Tray = "#A9B1C7FF";
    public const string TrayWall = "#949DB6FF";
    public const string PressBody = "#8F84B3FF";
    public const string PressCap = "#B7A7D9FF";
    public const string Cup = "#FFFFFF8C";
    public const string Ink = "#5A4A6BFF";
    public const string Button = "#FF7FAAFF";
    public const string ButtonGreen = "#5CCB9BFF";
    public const string Panel = "#FFFFFFF0";
}
