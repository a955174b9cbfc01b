/*
 * Asks the fc-match command for a bold sans-serif face and returns its file path only if the
 * command succeeds and the path passes the checks.
 */
using System.Diagnostics;

namespace Popsmith.Platform.Raylib.Ui;

/// <summary>Finds a TrueType sans-serif font through fontconfig; null when there is none to be had.</summary>
internal static class FontLocator
{
    public static string? FindSansSerif()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["--format=%{file}", "sans-serif:style=Bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            // Output is drained before waiting, since a child blocked on a full pipe would not
            // exit.
            var path = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }

            // Fontconfig answers with its closest match, whatever the format, so a .pfb path gives
            // null, as does empty output.
            return process.ExitCode == 0 && IsTrueType(path) && File.Exists(path) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this machine.
            return null;
        }
    }

    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
}
