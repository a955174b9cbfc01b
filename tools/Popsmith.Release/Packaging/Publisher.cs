using System.Diagnostics;
using System.Globalization;

namespace Popsmith.Release.Packaging;

/// <summary>Runs <c>dotnet publish</c> of the game for one platform, self-contained, into a folder of its own.</summary>
internal sealed class Publisher
{
    private readonly string _repository;
    private readonly TextWriter _log;

    public Publisher(string repository, TextWriter log)
    {
        _repository = repository;
        _log = log;
    }

    /// <summary>True when the published game is in <paramref name="folder"/>; dotnet's own output says why not.</summary>
    public bool Publish(ReleaseTarget target, bool trimmed, string iconFile, string folder)
    {
        var project = Path.Combine(_repository, "src", "Popsmith", "Popsmith.csproj");
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            WorkingDirectory = _repository,
        };
        foreach (var argument in new[]
        {
            "publish", project, "-c", "Release", "-r", target.Rid, "--self-contained", "true",
            "-o", folder, "-nologo", "-v:quiet",
            $"-p:PublishTrimmed={trimmed.ToString(CultureInfo.InvariantCulture).ToLowerInvariant()}",
            $"-p:PopsmithIcon={iconFile}",

            // Trimming rewrites the framework's assemblies and drops their precompiled code; compiling them
            // ahead of time again brings the start back to an untrimmed build's (about a third faster).
            "-p:PublishReadyToRun=true",

            // One precompiled image for the game and the framework together: generic code over the game's
            // types (its lists, dictionaries, spans) is compiled ahead too instead of by the JIT at start,
            // about two thirds of the methods the JIT used to compile before the first frame.
            "-p:PublishReadyToRunComposite=true",
        })
        {
            start.ArgumentList.Add(argument);
        }

        _log.WriteLine($"release: dotnet publish for {target.Rid}{(trimmed ? ", trimmed" : "")}");
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            return false;
        }

        // Symbols stay with the build machine; a player has no use for them.
        foreach (var symbols in Directory.EnumerateFiles(folder, "*.pdb", SearchOption.AllDirectories))
        {
            File.Delete(symbols);
        }

        return true;
    }
}
