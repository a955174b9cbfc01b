using System.Reflection;
using Popsmith.Platform.Content;

namespace Popsmith.Content;

/// <summary>
/// "validate content/" checks the content folder the way the game reads it; "schema content/" rewrites the
/// generated part of its schema from the game's classes.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] is not ("validate" or "schema"))
        {
            Console.Error.WriteLine("usage: Popsmith.Content validate <content folder>");
            Console.Error.WriteLine("       Popsmith.Content schema <content folder>");
            return 2;
        }

        if (!Directory.Exists(args[1]))
        {
            Console.Error.WriteLine($"{args[1]}: no such folder");
            return 2;
        }

        var types = new ContentTypes(Assembly.Load(new AssemblyName("Popsmith.Game")));
        return args[0] == "schema" ? WriteSchema(args[1], types) : Validate(args[1], types);
    }

    /// <summary>Editors check against the schema, so say when it no longer matches the classes (not a content problem).</summary>
    private static void NoteStaleSchema(string folder, ContentTypes types)
    {
        var path = Path.Combine(folder, "schema", ContentSchema.FileName);
        if (!File.Exists(path) || File.ReadAllText(path) != ContentSchema.Generate(types))
        {
            Console.WriteLine($"note: {path} does not match the classes; run: dotnet run --project tools/Popsmith.Content -- schema {folder}");
        }
    }

    private static int WriteSchema(string folder, ContentTypes types)
    {
        var path = Path.Combine(folder, "schema", ContentSchema.FileName);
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
