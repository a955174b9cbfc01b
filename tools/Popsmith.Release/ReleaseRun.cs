/*
 * Drives a release from start to finish: it clears the staging folder, draws the icons once, then
 * takes the chosen platforms one after another through publish, runtime notices, layout and
 * packing. Each step reads what an earlier one left in staging, so their order matters. The first
 * platform to fail a publish or notices check ends the run with 1, leaving staging and the
 * archives already made in place; a missing repository gives 2.
 */
using System.Diagnostics;
using System.Globalization;
using Popsmith.Release.Icon;
using Popsmith.Release.Packaging;

namespace Popsmith.Release;

/// <summary>One release: the icon drawn, each platform published, laid out and packed, and every archive's size.</summary>
internal static class ReleaseRun
{
    public static int Execute(ReleaseOptions options, TextWriter output, TextWriter errors)
    {
        var repository = RepositoryRoot.Find();
        if (repository is null)
        {
            errors.WriteLine("release: run this from inside the Popsmith repository (no Popsmith.slnx found above the working folder)");
            return 2;
        }

        // A relative folder is resolved against the repository root, not the working folder; an
        // absolute one is kept as it is.
        var outputFolder = Path.GetFullPath(options.OutputDirectory, repository);
        var staging = Path.Combine(outputFolder, "staging");
        // Leftovers of a run that stopped early must go, because the layout step copies the
        // licence files without overwriting and would throw on existing ones.
        if (Directory.Exists(staging))
        {
            Directory.Delete(staging, recursive: true);
        }

        var icons = IconFiles.WriteAll(Path.Combine(staging, "icon"));
        var publisher = new Publisher(repository, errors);
        foreach (var target in options.Targets)
        {
            var published = Path.Combine(staging, "publish", target.Rid);
            if (!publisher.Publish(target, options.Trimmed, icons[IconFiles.IcoName], published))
            {
                errors.WriteLine($"release: publishing for {target.Rid} failed");
                return 1;
            }

            if (RuntimeNotices.Find(published, target.Rid, out var noticesError) is not { } runtimeNotices)
            {
                errors.WriteLine($"release: {noticesError}");
                return 1;
            }

            // The version is read from the build's output, so it is known only after publishing,
            // and it names both the folder and the archive.
            var version = VersionOf(published);
            var folder = Path.Combine(staging, "layout", target.FolderName(version));
            Layouts.Arrange(target, version, published, folder, [
                (Path.Combine(repository, Layouts.LicenseName), Layouts.LicenseName),
                (Path.Combine(repository, Layouts.NoticesName), Layouts.NoticesName),
                (runtimeNotices, RuntimeNotices.FileName),
            ], icons);
            var archive = Path.Combine(outputFolder, target.FolderName(version) + target.ArchiveExtension);
            Archiver.Pack(target.Archive, folder, archive);
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"release: {archive} {Megabytes(new FileInfo(archive).Length)} MB packed, {Megabytes(FolderSize(folder))} MB unpacked{(options.Trimmed ? ", trimmed" : "")}"));
        }

        Directory.Delete(staging, recursive: true);
        return 0;
    }

    /// <summary>The version git gave the build, as stamped into the published game.</summary>
    private static string VersionOf(string published)
    {
        var version = FileVersionInfo.GetVersionInfo(Path.Combine(published, "Popsmith.dll")).ProductVersion;
        // A build without a product version still gets a usable name, such as
        // Popsmith-unknown-win-x64.zip.
        return string.IsNullOrEmpty(version) ? "unknown" : version;
    }

    private static long FolderSize(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Sum(file => new FileInfo(file).Length);

    /// <summary>
    /// Megabytes are decimal: 12,340,000 bytes prints as 12.3.
    /// </summary>
    private static string Megabytes(long bytes) => (bytes / 1_000_000.0).ToString("0.0", CultureInfo.InvariantCulture);
}
