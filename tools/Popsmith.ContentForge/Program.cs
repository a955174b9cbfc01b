using System.CommandLine;
using Popsmith.Platform.Hosting;

namespace Popsmith.ContentForge;

/// <summary>
/// Writes the game's generated content files: the main scene, the toy and mould templates, meshes, materials,
/// sounds and poses, and the levels and the catalogue only where they are missing. It works on a content folder
/// inside the repository it is run from and nowhere else. Run: dotnet run --project tools/Popsmith.ContentForge
/// </summary>
internal static class Program
{
    private const int Differs = 1;

    private static int Main(string[] args)
    {
        var folder = new Argument<string>("content folder")
        {
            Description = "The content folder to write, inside this repository.",
            DefaultValueFactory = _ => "content",
        };
        // A word that looks like an option is a mistyped option, never a folder to fill.
        folder.Validators.Add(result =>
        {
            if (result.Tokens.Count == 1 && result.Tokens[0].Value.StartsWith('-'))
            {
                result.AddError($"unknown option '{result.Tokens[0].Value}'");
            }
        });
        var reclaim = new Option<bool>("--reclaim")
        {
            Description = "Also rewrite files at generated paths that carry no forge marker (made or edited by hand). Levels and the catalogue are never rewritten.",
        };
        var check = new Option<bool>("--check")
        {
            Description = "Write nothing; exit 1 when a generated file is missing or differs from what the forge makes (CI runs this).",
        };
        var root = new RootCommand("Popsmith's content forge: writes the generated content files; levels and the catalogue are written only where missing.")
        {
            folder, check, reclaim,
        };

        var parsed = CommandLineRun.Parse(root, "Popsmith.ContentForge " + BuildVersion.Of(typeof(Program).Assembly), args, Console.Out, Console.Error, out var exitCode);
        if (parsed is null)
        {
            return exitCode;
        }

        if (!TryContentFolder(parsed.GetValue(folder)!, out var content, out var problem))
        {
            Console.Error.WriteLine(problem);
            return CommandLineRun.UsageExitCode;
        }

        var checkOnly = parsed.GetValue(check);
        var writer = new ContentWriter(content, checkOnly, parsed.GetValue(reclaim));
        new Forge(writer).WriteAll();
        foreach (var path in writer.KeptByHand)
        {
            Console.WriteLine($"kept {path}: {(ContentWriter.IsHandAuthored(path) ? "a designer's file, written only when missing" : "made by hand (no forge marker), left alone")}");
        }

        if (checkOnly)
        {
            foreach (var path in writer.Differing)
            {
                Console.Error.WriteLine($"{path}: differs from what the forge makes; run: dotnet run --project tools/Popsmith.ContentForge");
            }

            Console.WriteLine($"checked {content}: {writer.Unchanged.Count} files as the forge makes them, {writer.Differing.Count} differ, {writer.KeptByHand.Count} kept by hand");
            return writer.Differing.Count == 0 ? 0 : Differs;
        }

        Console.WriteLine($"{content}: wrote {writer.Written.Count} files, {writer.Unchanged.Count} unchanged, {writer.KeptByHand.Count} kept by hand");
        return 0;
    }

    /// <summary>
    /// The folder as a full path, when it lies inside the repository of the working directory (the nearest
    /// folder above it holding .git). The forge writes dozens of files: never at the root of the disk, never in
    /// a folder named after a mistyped option, never outside the project.
    /// </summary>
    private static bool TryContentFolder(string argument, out string content, out string problem)
    {
        content = "";
        var repository = FindRepository(Directory.GetCurrentDirectory());
        if (repository is null)
        {
            problem = "not inside a repository: run the forge from the project's folder (no .git above the working directory)";
            return false;
        }

        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(argument));
        if (!full.StartsWith(repository + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            problem = $"{argument}: lies outside the repository {repository}; the forge writes only inside it";
            return false;
        }

        if (File.Exists(full))
        {
            problem = $"{argument}: is a file, not a content folder";
            return false;
        }

        content = full;
        problem = "";
        return true;
    }

    private static string? FindRepository(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, ".git")) || File.Exists(Path.Combine(dir.FullName, ".git")))
            {
                return Path.TrimEndingDirectorySeparator(dir.FullName);
            }
        }

        return null;
    }
}
