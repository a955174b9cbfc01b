/*
 * Builds the JSON nodes that content files are made of, mostly leaving out optional keys that are
 * null or at their default. Obj assembles an object from its name, a transform whose vectors pass
 * through V and Round, and lists gathered by List; Instance reuses Obj to place a template. A
 * JsonNode can have only one parent, so nodes handed to these builders must not already sit in
 * another tree.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Popsmith.ContentForge;

/// <summary>Small builders for the content file format: objects, components, references and values.</summary>
internal static class Json
{
    public static JsonArray V(Vector3 v) => [Round(v.X), Round(v.Y), Round(v.Z)];

    public static JsonArray V(float x, float y, float z) => [Round(x), Round(y), Round(z)];

    public static JsonArray V4(Vector4 v) => [Round(v.X), Round(v.Y), Round(v.Z), Round(v.W)];

    public static JsonArray V2(float x, float y) => [Round(x), Round(y)];

    /// <summary>
    /// Adds the leading # itself, so callers pass the bare id: "door" gives {"ref": "#door"}.
    /// </summary>
    public static JsonObject Ref(string id) => new() { ["ref"] = "#" + id };

    public static JsonObject Ref(string id, string component) => new() { ["ref"] = "#" + id, ["component"] = component };

    public static JsonObject Asset(string path) => new() { ["asset"] = path };

    public static JsonObject Template(string path) => new() { ["template"] = path };

    public static JsonArray List(IEnumerable<JsonNode> items)
    {
        var array = new JsonArray();
        foreach (var item in items)
        {
            array.Add(item);
        }

        return array;
    }

    /// <summary>
    /// A missing "enabled" key stands for true, and null or empty fields add no key, so Comp("X")
    /// is just {"type": "X"}.
    /// </summary>
    public static JsonObject Comp(string type, JsonObject? fields = null, bool enabled = true)
    {
        var component = new JsonObject { ["type"] = type };
        if (!enabled)
        {
            component["enabled"] = false;
        }

        if (fields is not null && fields.Count > 0)
        {
            component["fields"] = fields;
        }

        return component;
    }

    public static JsonObject Obj(
        string name,
        string? id = null,
        Vector3? position = null,
        Vector3? euler = null,
        Vector3? scale = null,
        string? layer = null,
        bool active = true,
        IEnumerable<JsonObject>? components = null,
        IEnumerable<JsonObject>? children = null)
    {
        var obj = new JsonObject { ["name"] = name };
        if (id is not null)
        {
            obj["id"] = id;
        }

        if (!active)
        {
            obj["active"] = false;
        }

        if (layer is not null)
        {
            obj["layer"] = layer;
        }

        // A zero vector still counts as given; the key is left out only when all three are null.
        if (position is not null || euler is not null || scale is not null)
        {
            var transform = new JsonObject();
            if (position is { } p)
            {
                transform["position"] = V(p);
            }

            if (euler is { } e)
            {
                transform["rotation"] = V(e);
            }

            if (scale is { } s)
            {
                transform["scale"] = V(s);
            }

            obj["transform"] = transform;
        }

        // An empty sequence still writes an empty array here, whereas empty children below drop
        // their key.
        if (components is not null)
        {
            obj["components"] = List(components);
        }

        if (children is not null)
        {
            var list = List(children);
            if (list.Count > 0)
            {
                obj["children"] = list;
            }
        }

        return obj;
    }

    /// <summary>A copy of a template file's tree placed in a scene, with its own name and place and the fields it overrides.</summary>
    public static JsonObject Instance(string template, string name, string? id = null, Vector3? position = null, Vector3? euler = null, JsonObject? fields = null)
    {
        var instance = new JsonObject { ["instance"] = template };
        foreach (var (key, value) in Obj(name, id, position, euler))
        {
            // These nodes still belong to the object Obj built, and assigning a node that has a
            // parent throws, hence the clone.
            instance[key] = value?.DeepClone();
        }

        if (fields is not null)
        {
            // Attached without cloning, so one fields object cannot serve two instances.
            instance["fields"] = fields;
        }

        return instance;
    }

    /// <summary>
    /// Keeps four decimals, with ties going to the even digit: 0.03125 gives 0.0312.
    /// </summary>
    public static float Round(float value) => MathF.Round(value, 4);
}
