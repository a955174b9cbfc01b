using System.Reflection;
using Popsmith.Platform.Content;

namespace Popsmith.Content;

/// <summary>Checks the content folder the way the game reads it: "validate content/".</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != "validate")
        {
            Console.Error.WriteLine("usage: Popsmith.Content validate <content folder>");
            return 2;
        }

        if (!Directory.Exists(args[1]))
        {
            Console.Error.WriteLine($"{args[1]}: no such folder");
            return 2;
        }

        var types = new ContentTypes(Assembly.Load(new AssemblyName("Popsmith.Game")));
        var library = new ContentLibrary(new ContentRoot(args[1]), types);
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
        return 0;
    }
}
