using System.Numerics;
using System.Text.Json.Nodes;
using Popsmith.Platform.Rendering;
using static Popsmith.ContentForge.Json;

namespace Popsmith.ContentForge;

/// <summary>
/// Writes the game's content files: the main scene, the toy and mould templates, the levels, meshes,
/// materials and sounds. The files are the game's data; this tool only saves hand-typing the repetitive
/// parts (twenty pieces a box, dozens of bubbles a toy). Run: dotnet run --project tools/Popsmith.ContentForge -- content
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var root = args.Length > 0 ? args[0] : "content";
        var forge = new Forge(root);
        forge.WriteAll();
        Console.WriteLine($"wrote {forge.FileCount} content files into {root}");
        return 0;
    }
}
