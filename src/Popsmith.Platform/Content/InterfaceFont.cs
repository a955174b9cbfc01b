namespace Popsmith.Platform.Content;

/// <summary>
/// The interface's typeface ships in content/, with its licence beside it, so every platform draws the same
/// letters without asking the system for a font.
/// </summary>
public static class InterfaceFont
{
    public const string Folder = "fonts/";

    public const string File = Folder + "DejaVuSans-Bold.ttf";

    /// <summary>The font's path in the content folder found from here, or null when no content folder is found.</summary>
    public static string? Locate() => ContentRoot.Locate() is { } root ? Path.Combine(root.Directory, File) : null;
}
