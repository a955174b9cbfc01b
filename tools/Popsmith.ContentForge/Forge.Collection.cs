using System.Text.Json.Nodes;
using static Popsmith.ContentForge.Json;

namespace Popsmith.ContentForge;

/// <summary>The collection of the toys the player made: the keeper that stores each won level's toy.</summary>
internal sealed partial class Forge
{
    private static JsonArray ToyTemplates()
    {
        var templates = new JsonArray();
        foreach (var toy in Toys)
        {
            templates.Add(Template($"templates/toys/{ToyName(toy)}.template.json"));
        }

        return templates;
    }

    private static JsonObject Collection() => Obj("Collection", components:
    [
        Comp("ToyKeeper"),
    ]);
}
