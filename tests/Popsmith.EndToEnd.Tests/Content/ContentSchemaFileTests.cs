/*
 * Checks the shipped JSON schemas with a general schema library, apart from the game's own reader.
 * The schemas are built once, on first use, and the tests share them by kind: scene, template or
 * asset, chosen from the file name. They are run against the shipped files, against some rows of
 * the mutation table in ContentMutationTests, applied to a fresh ContentTree, and against small
 * hand-written instances.
 */
using System.Text.Json;
using Json.Schema;
using Popsmith.EndToEnd.Tests.Autoplay;

namespace Popsmith.EndToEnd.Tests.Content;

/// <summary>
/// The schema in content/schema, read by a standard JSON Schema library in strict draft 2020-12 (an unknown
/// keyword is an error, as with ajv's strict mode): every shipped file names its schema and passes it, and the
/// mutations the schema can express are refused by it as they are by the game's own check.
/// </summary>
public sealed class ContentSchemaFileTests
{
    /// <summary>
    /// Serves only as an identifier. The .invalid domain is reserved and never resolves, so
    /// references between the schemas have to be met from the registry filled in LoadSchemas.
    /// </summary>
    private static readonly Uri Base = new("https://popsmith.invalid/content/schema/");

    // Mutations of the game's own table that a schema can see: a field's kind, bounds, count or presence.
    private static readonly string[] Expressible =
    [
        "six colours", "no _popIt", "_controllsSet 9", "negative mass", "2,000,000,000 segments", "checker of 100,000 cells",
        "100,000-second tone", "empty colour list", "colour without a mesh", "_controllsSet -1", "no _formTop",
        "a colour that is no colour", "a misspelt field", "empty random pool", "no catalogue", "a mass of 1e12",
        "a field of view of 500", "a hundred million particles", "a negative particle duration", "a volume of 3",
        "two segments", "an unknown generator", "a silent pitch",
        "a sample rate of a million", "a render target 100,000 wide",
    ];

    /// <summary>
    /// Loaded once for all the tests, also when they ask at the same time. If loading throws, Lazy
    /// keeps the exception and each test that needs a schema fails with it.
    /// </summary>
    private static readonly Lazy<Dictionary<string, JsonSchema>> Schemas = new(LoadSchemas);

    public static TheoryData<string> ShippedFiles()
    {
        var files = new TheoryData<string>();
        // Directory listings come in no fixed order; sorting gives the test rows the same order on
        // each machine.
        foreach (var path in Directory.EnumerateFiles(ContentTree.ShippedContent, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Backslashes are turned round because the prefix test below and the slash count in
            // ExpectedSchema expect forward slashes.
            var file = Path.GetRelativePath(ContentTree.ShippedContent, path).Replace('\\', '/');
            // The schema folder is left out: its files are the schemas themselves, not content
            // that one of them describes.
            if (!file.StartsWith("schema/", StringComparison.Ordinal))
            {
                files.Add(file);
            }
        }

        return files;
    }

    public static TheoryData<string> ExpressibleMutations() => [.. Expressible];

    [Fact]
    public void The_schema_files_build_in_strict_draft_2020_12()
    {
        // Reading Value builds the schemas, so a keyword the strict dialect does not know makes
        // the test fail before the names are compared.
        Assert.Equal(["asset", "content", "scene", "template", "types"], Schemas.Value.Keys.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_file_names_its_schema_and_passes_it(string file)
    {
        using var json = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(ContentTree.ShippedContent, file)));

        Assert.True(json.RootElement.TryGetProperty("$schema", out var named), $"{file} does not name its schema");
        // The reference must be the exact relative path from the file to its schema, not just any
        // path that leads there.
        Assert.Equal(ExpectedSchema(file), named.GetString());
        var errors = Errors(file, json.RootElement);
        Assert.True(errors.Count == 0, $"{file}:\n{string.Join("\n", errors)}");
    }

    [Theory]
    [MemberData(nameof(ExpressibleMutations))]
    public void A_mutation_the_schema_can_express_is_refused_by_it_too(string name)
    {
        // Exactly one row must have this name, so a row renamed, removed or duplicated in the
        // table fails here instead of being passed over.
        var mutation = Assert.Single(ContentMutationTests.Mutations, m => m.Name == name);
        using var folder = new TempFolder("schema-mutation");
        var tree = new ContentTree(folder.Path);
        mutation.Apply(tree);

        // Listed rows must expect a refusal, since only those have a file, and must leave it
        // parseable: a row such as "trailing comma" would throw on the next line.
        var file = mutation.Expected.File!;
        using var json = JsonDocument.Parse(File.ReadAllBytes(tree.PathOf(file)));

        // Only whether it is refused matters here; the flag answer stops at the first failure.
        var result = Schemas.Value[KindOf(file)].Evaluate(json.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.Flag });
        Assert.False(result.IsValid, $"{file} passes the schema after \"{name}\"");
    }

    /// <summary>
    /// The first two rows must pass and show the accepted override keys: a class, a path before a
    /// class, and a class with an index. Each other row has one flaw, among them a wrong kind, a
    /// negative mass, a misspelt field or class, and a template path that leaves the folder.
    /// </summary>
    public static TheoryData<string, bool> Instances() => new()
    {
        { """{ "instance": "templates/scene/piece.template.json", "name": "P", "transform": { "position": [1, 2, 3] }, "fields": { "Rigidbody": { "_mass": 0.2 }, "Sparkle/ParticleSystem": { "_startSize": 1 }, "BoxCollider[1]": { "_isTrigger": true } } }""", true },
        { """{ "instance": "templates/scene/piece.template.json", "children": [ { "instance": "templates/scene/piece.template.json" }, { "name": "Plain" } ] }""", true },
        { """{ "instance": "templates/scene/piece.template.json", "fields": { "Rigidbody": { "_mass": "heavy" } } }""", false },
        { """{ "instance": "templates/scene/piece.template.json", "fields": { "Rigidbody": { "_mass": -3 } } }""", false },
        { """{ "instance": "templates/scene/piece.template.json", "fields": { "Rigidbody": { "_mas": 1 } } }""", false },
        { """{ "instance": "templates/scene/piece.template.json", "fields": { "Rigidbdy": { "_mass": 1 } } }""", false },
        { """{ "instance": "templates/scene/piece.template.json", "components": [] }""", false },
        { """{ "instance": "../outside.template.json" }""", false },
        { """{ "instance": "templates/scene/piece.template.json", "children": [ { "instance": 3 } ] }""", false },
    };

    [Theory]
    [MemberData(nameof(Instances))]
    public void An_instance_passes_the_scene_schema_only_with_overrides_its_classes_declare(string instance, bool valid)
    {
        // Wraps the instance as the only root object of a scene. With two dollar signs, single
        // braces are plain text and only the doubled ones insert the value.
        using var json = JsonDocument.Parse($$"""{ "objects": [ {{instance}} ] }""");

        // The path only makes KindOf choose the scene schema; no such file is read.
        var errors = Errors("scenes/main.scene.json", json.RootElement);

        Assert.True(valid == (errors.Count == 0), string.Join("\n", errors));
    }

    private static string ExpectedSchema(string file)
    {
        // One "../" for each folder above the file: "levels/level01.json" gives
        // "../schema/asset.schema.json", and "templates/scene/piece.template.json" gives
        // "../../schema/template.schema.json".
        var up = string.Concat(Enumerable.Repeat("../", file.Count(c => c == '/')));
        return up + "schema/" + KindOf(file) + ".schema.json";
    }

    /// <summary>
    /// Goes by the ending alone, whatever the folder; a file with neither special ending counts as
    /// an asset.
    /// </summary>
    private static string KindOf(string file) =>
        file.EndsWith(".scene.json", StringComparison.Ordinal) ? "scene"
        : file.EndsWith(".template.json", StringComparison.Ordinal) ? "template"
        : "asset";

    private static List<string> Errors(string file, JsonElement json)
    {
        // List output gives a flat list of results, so one loop reaches the errors at every depth.
        var result = Schemas.Value[KindOf(file)].Evaluate(json, new EvaluationOptions { OutputFormat = OutputFormat.List });
        var errors = new List<string>();
        if (result.IsValid)
        {
            return errors;
        }

        foreach (var detail in result.Details ?? [])
        {
            foreach (var (keyword, message) in detail.Errors ?? new Dictionary<string, string>())
            {
                errors.Add($"{detail.InstanceLocation}: {keyword}: {message}");
            }
        }

        // Callers take an empty list to mean valid, so a refusal without any message still has to
        // add an entry.
        if (errors.Count == 0)
        {
            errors.Add("invalid");
        }

        return errors;
    }

    private static Dictionary<string, JsonSchema> LoadSchemas()
    {
        // Adds no keywords of its own and turns unknown ones into errors, so a misspelt keyword
        // cannot pass as an ignored note.
        var strict = Dialect.Draft202012.With([], allowUnknownKeywords: false);
        // A registry of its own keeps these schemas out of the library's global one.
        var options = new BuildOptions { Dialect = strict, SchemaRegistry = new SchemaRegistry() };
        var folder = Path.Combine(ContentTree.ShippedContent, "schema");

        // Referred files first, so every $ref finds its target when a schema is built.
        var schemas = new Dictionary<string, JsonSchema>(StringComparer.Ordinal);
        foreach (var name in new[] { "types", "content", "scene", "template", "asset" })
        {
            var text = File.ReadAllText(Path.Combine(folder, name + ".schema.json"));
            var schema = JsonSchema.FromText(text, options, new Uri(Base, name + ".schema.json"));
            // Has to come before the next turn of the loop, whose schema may refer to this one.
            options.SchemaRegistry.Register(schema);
            schemas[name] = schema;
        }

        return schemas;
    }
}
