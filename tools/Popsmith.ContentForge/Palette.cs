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

    // Deeper colours beside the pastels, so that every level's cups stay apart also for players with
    // red-green or blue-yellow colour blindness.
    public const string Navy = "#3F5FD0FF";
    public const string Berry = "#C2307AFF";
    public const string Leaf = "#4CAF50FF";
    public const string Grape = "#5B3FC8FF";
    public const string Rose = "#E04060FF";
    public const string Lime = "#B8E04AFF";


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

    /// <summary>Secondary text; still 5:1 on the palest background.</summary>
    public const string InkSoft = "#6B5A7EFF";

    // White captions need these deep tones to stand out at 5:1 or better.
    public const string Button = "#C2336EFF";
    public const string ButtonGreen = "#1F7A57FF";
    public const string Panel = "#FFFFFFF0";
}
