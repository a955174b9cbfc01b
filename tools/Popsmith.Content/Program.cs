/*
 * Runs one of two commands over a content folder and turns the outcome into the process's exit
 * code. Main parses the arguments, builds the type list from the game's own assembly and hands
 * both to Validate or WriteSchema. Validate loads the content through ContentLibrary, prints each
 * problem and, on valid content, also compares the schema on disk with freshly generated text.
 * WriteSchema writes that same generated text, so running it clears the note that Validate prints.
 */
using System.CommandLine;
using System.Reflection;
using Popsmith.Platform.Content;
using Popsmith.Platform.Hosting;

namespace Popsmith.Content;

/// <summary>
/// "validate content/" checks the content folder the way the game reads it; "schema content/" rewrites the
/// generated part of its schema from the game's classes.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var folder = new Argument<DirectoryInfo>("content folder") { Description = "The content folder, for example content/." };
        folder.AcceptExistingOnly();
        var validate = new Command("validate", "Check the content folder the way the game reads it; every problem as file: object path: Class.field: what is wrong.") { folder };
        var schema = new Command("schema", "Rewrite the generated part of the content schema from the game's classes.") { folder };
        var root = new RootCommand("Popsmith's content checker.") { validate, schema };

        // A null result means the run ends here, with the exit code that Parse has set.
        var parsed = CommandLineRun.Parse(root, "Popsmith.Content " + BuildVersion.Of(typeof(Program).Assembly), args, Console.Out, Console.Error, out var exitCode);
        if (parsed is null)
        {
            return exitCode;
        }

        // Parsing can succeed with the root command alone, which has no work of its own, so that
        // case ends as a usage error. The commands are compared by reference.
        var command = parsed.CommandResult.Command;
        if (command != validate && command != schema)
        {
            Console.Error.WriteLine("name a command: validate or schema");
            return CommandLineRun.UsageExitCode;
        }

        // Both commands hold the same argument object, so one lookup serves either.
        var directory = parsed.GetRequiredValue(folder).FullName;
        var types = new ContentTypes(Assembly.Load(new AssemblyName("Popsmith.Game")));
        return command == schema ? WriteSchema(directory, types) : Validate(directory, types);
    }

    /// <summary>Editors check against the schema, so say when it no longer matches the classes (not a content problem).</summary>
    private static void NoteStaleSchema(string folder, ContentTypes types)
    {
        // The comparison is of exact text, so even changed line endings count as stale. The path
        // must stay the one WriteSchema uses.
        var path = Path.Combine(folder, "schema", ContentSchema.FileName);
        if (!File.Exists(path) || File.ReadAllText(path) != ContentSchema.Generate(types))
        {
            Console.WriteLine($"note: {path} does not match the classes; run: dotnet run --project tools/Popsmith.Content -- schema {folder}");
        }
    }

    private static int WriteSchema(string folder, ContentTypes types)
    {
        var path = Path.Combine(folder, "schema", ContentSchema.FileName);
        // WriteAllText does not create folders, so a content folder without "schema" needs this
        // first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, ContentSchema.Generate(types));
        Console.WriteLine($"wrote {path}");
        return 0;
    }

    private static int Validate(string folder, ContentTypes types)
    {
        var library = new ContentLibrary(new ContentRoot(folder), types);
        var result = ContentCheck.Run(library);
        foreach (var problem in result.Problems)
        {
            Console.WriteLine(problem);
        }

        // Problems give exit code 1, which lets a calling script stop; a stale schema only prints
        // a note and still returns 0.
        if (!result.IsValid)
        {
            Console.WriteLine($"{result.Problems.Count} problems in content ({result.Summary})");
            return 1;
        }

        Console.WriteLine($"content OK: {result.Summary}");
        NoteStaleSchema(folder, types);
        return 0;
    }
}
