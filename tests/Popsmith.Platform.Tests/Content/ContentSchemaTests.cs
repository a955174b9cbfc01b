/*
 * Checks the JSON schema that ContentSchema.Generate builds for this test assembly. The schema is
 * generated and parsed once into a static node, and the tests read parts of it without changing
 * it. FieldsOf is the shared way in to the field descriptions: it finds the conditional rule of
 * one class and returns the properties that rule allows under "fields".
 */
using System.Text.Json.Nodes;
using Popsmith.Platform.Content;

namespace Popsmith.Platform.Tests.Content;

public sealed class ContentSchemaTests
{
    private static readonly JsonNode Schema = JsonNode.Parse(ContentSchema.Generate(new ContentTypes(typeof(ContentSchemaTests).Assembly)))!;

    /// <summary>
    /// Each rule in allOf is an if/then pair: the if part pins "type" to one class name, the then
    /// part describes that class's fields. The first match is returned, and a class without a rule
    /// throws with its name instead of giving null.
    /// </summary>
    private static JsonNode FieldsOf(string kind, string className)
    {
        foreach (var rule in Schema["$defs"]![kind]!["allOf"]!.AsArray())
        {
            if ((string?)rule!["if"]!["properties"]!["type"]!["const"] == className)
            {
                return rule["then"]!["properties"]!["fields"]!["properties"]!;
            }
        }

        throw new KeyNotFoundException(className);
    }

    [Fact]
    public void The_generated_schema_names_every_component_and_asset_class_apart()
    {
        var components = Schema["$defs"]!["componentType"]!["enum"]!.AsArray().Select(n => (string)n!).ToList();
        var assets = Schema["$defs"]!["assetType"]!["enum"]!.AsArray().Select(n => (string)n!).ToList();

        Assert.Contains("Spinner", components);
        Assert.Contains("MeshFilter", components);
        Assert.DoesNotContain("Menu", components);
        Assert.Contains("Menu", assets);
        Assert.DoesNotContain("Spinner", assets);
    }

    [Theory]
    [InlineData("_speed", """{"type":"number"}""")]
    [InlineData("_turns", """{"type":"integer"}""")]
    [InlineData("Lives", """{"type":"integer"}""")]
    [InlineData("_axis", """{"$ref":"content.schema.json#/$defs/vector3"}""")]
    [InlineData("_home", """{"$ref":"content.schema.json#/$defs/quaternion"}""")]
    [InlineData("_tint", """{"$ref":"content.schema.json#/$defs/color"}""")]
    [InlineData("_partner", """{"$ref":"content.schema.json#/$defs/reference"}""")]
    [InlineData("_flavour", """{"anyOf":[{"enum":["Plain","Sour","Sweet"]},{"type":"integer"}]}""")]
    [InlineData("_scoops", """{"type":"array","items":{"$ref":"#/$defs/record.Popsmith.Platform.Tests.Content.Scoop"}}""")]
    public void Each_authored_field_is_described_by_its_kind(string field, string expected)
    {
        // The comparison is on serialized text, so the order of keys inside a description counts
        // as well as its content.
        Assert.Equal(expected, FieldsOf("componentFields", "Spinner")[field]!.ToJsonString());
    }

    [Fact]
    public void Lists_that_must_not_be_empty_ask_for_one_item_and_records_are_described_once()
    {
        Assert.Equal(1, (int)FieldsOf("componentFields", "Bowl")["_spinners"]!["minItems"]!);
        Assert.Equal(1, (int)FieldsOf("assetFields", "Menu")["_pool"]!["minItems"]!);
        var scoop = Schema["$defs"]!["record.Popsmith.Platform.Tests.Content.Scoop"]!["properties"]!.AsObject();
        // The sequence is compared in order, so the schema must also keep the properties in this
        // order.
        Assert.Equal(["color", "Mesh", "flavour"], scoop.Select(p => p.Key));
    }
}
