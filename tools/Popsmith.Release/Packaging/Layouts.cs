using System.Globalization;
using System.Security;
using Popsmith.Release.Icon;

namespace Popsmith.Release.Packaging;

/// <summary>
/// Arranges a published game into the folder a player unpacks: the game, its licence and notices, and
/// what each desktop needs to show it with its name and icon.
/// </summary>
internal static class Layouts
{
    public const string ExecutableName = "Popsmith";
    public const string LicenseName = "LICENSE";
    public const string NoticesName = "THIRD-PARTY-NOTICES.txt";
    public const string DesktopEntryName = "popsmith.desktop";
    public const string DesktopInstallerName = "install-desktop-entry.sh";
    public const string BundleName = "Popsmith.app";
    public const string BundleIdentifier = "io.github.popsmith";

    /// <summary>
    /// Copies <paramref name="published"/> into <paramref name="folder"/>, laid out for the target, with the
    /// licence and notice files (<paramref name="legal"/>: each file and the name it ships under).
    /// </summary>
    public static void Arrange(ReleaseTarget target, string version, string published, string folder, IReadOnlyList<(string Source, string Name)> legal, IReadOnlyDictionary<string, string> icons)
    {
        Directory.CreateDirectory(folder);
        switch (target.Layout)
        {
            case LayoutKind.LinuxFolder:
                CopyTree(published, folder);
                File.Copy(icons[IconFiles.PngName], Path.Combine(folder, IconFiles.PngName));
                File.WriteAllText(Path.Combine(folder, DesktopEntryName), DesktopEntry());
                File.WriteAllText(Path.Combine(folder, DesktopInstallerName), DesktopInstaller());
                MakeExecutable(Path.Combine(folder, DesktopInstallerName));
                MakeExecutable(Path.Combine(folder, ExecutableName));
                break;
            case LayoutKind.WindowsFolder:
                CopyTree(published, folder);
                break;
            case LayoutKind.MacBundle:
                var contents = Path.Combine(folder, BundleName, "Contents");
                var executables = Path.Combine(contents, "MacOS");
                var resources = Path.Combine(contents, "Resources");
                CopyTree(published, executables);
                Directory.CreateDirectory(resources);
                File.Copy(icons[IconFiles.IcnsName], Path.Combine(resources, IconFiles.IcnsName));
                File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(version));
                MakeExecutable(Path.Combine(executables, ExecutableName));
                foreach (var (source, name) in legal)
                {
                    File.Copy(source, Path.Combine(resources, name));
                }

                break;
        }

        foreach (var (source, name) in legal)
        {
            File.Copy(source, Path.Combine(folder, name));
        }
    }


    /// <summary>
    /// A desktop entry that starts the game from the folder it was unpacked in (the launcher passes the
    /// entry's own path as %k); the installer writes one with fixed paths into the user's menu.
    /// </summary>
    public static string DesktopEntry(string exec = "sh -c 'cd \"$(dirname \"$1\")\" && exec ./Popsmith' popsmith %k", string icon = "popsmith") => $"""
        [Desktop Entry]
        Type=Application
        Version=1.0
        Name=Popsmith
        GenericName=Pop-it toy maker
        Comment=Pour coloured plastic into a mould, press a pop-it toy and pop its bubbles
        Exec={exec}
        Icon={icon}
        Terminal=false
        Categories=Game;ArcadeGame;
        StartupWMClass=Popsmith

        """;

    public static string DesktopInstaller() => """
        #!/bin/sh
        # Adds Popsmith to this user's application menu, pointing at the folder this script is in.
        # Run it again after moving the folder; remove the entry with: rm ~/.local/share/applications/popsmith.desktop
        set -eu
        here=$(cd "$(dirname "$0")" && pwd)
        apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
        mkdir -p "$apps"
        sed -e "s|^Exec=.*|Exec=\"$here/Popsmith\"|" -e "s|^Icon=.*|Icon=$here/popsmith.png|" "$here/popsmith.desktop" > "$apps/popsmith.desktop"
        chmod 644 "$apps/popsmith.desktop"
        echo "Popsmith added to the menu: $apps/popsmith.desktop"

        """;

    /// <summary>
    /// The bundle's description. macOS reads both bundle versions as up to three numbers, so they carry the
    /// version without its pre-release part; the whole version is in the info string Finder shows.
    /// </summary>
    public static string InfoPlist(string version)
    {
        var numbers = version.Split('-', '+')[0];
        return string.Create(CultureInfo.InvariantCulture, $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
              <key>CFBundleDevelopmentRegion</key><string>en</string>
              <key>CFBundleDisplayName</key><string>Popsmith</string>
              <key>CFBundleExecutable</key><string>{ExecutableName}</string>
              <key>CFBundleGetInfoString</key><string>Popsmith {SecurityElement.Escape(version)}</string>
              <key>CFBundleIconFile</key><string>{IconFiles.IcnsName}</string>
              <key>CFBundleIdentifier</key><string>{BundleIdentifier}</string>
              <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
              <key>CFBundleName</key><string>Popsmith</string>
              <key>CFBundlePackageType</key><string>APPL</string>
              <key>CFBundleShortVersionString</key><string>{SecurityElement.Escape(numbers)}</string>
              <key>CFBundleVersion</key><string>{SecurityElement.Escape(numbers)}</string>
              <key>LSApplicationCategoryType</key><string>public.app-category.casual-games</string>
              <key>LSMinimumSystemVersion</key><string>12.0</string>
              <key>NSHighResolutionCapable</key><true/>
            </dict>
            </plist>

            """);
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var directory in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, directory)));
        }

        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
        }
    }

    private static void MakeExecutable(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        }
    }
}
