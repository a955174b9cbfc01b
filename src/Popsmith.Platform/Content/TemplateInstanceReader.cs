using System.Text.Json;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Content;

/// <summary>
/// An object written as an instance of a template file: <c>{"instance": "templates/x.template.json", "name": ...}</c>.
/// It is the copy <see cref="GameObject.Instantiate(GameObject, Transform?, bool)"/> would make of the template
/// (references inside the template point into the copy), placed in the file with the instance's own name, id,
/// activation, layer, tag and transform, with the fields it overrides on the copy's components and the children
/// it adds after the template's own. A designer changes the template once and every instance follows.
/// </summary>
internal sealed class TemplateInstanceReader(ContentLibrary library, ObjectTreeReader file)
{
    internal static readonly string[] InstanceKeys = ["instance", "name", "id", "active", "layer", "tag", "transform", "fields", "children"];

    public GameObject? Build(JsonElement json, string? parentPath, string where)
    {
        var at = parentPath ?? "";
        if (!json.TryGetProperty("instance", out var source) || source.ValueKind != JsonValueKind.String || source.GetString()!.Length == 0)
        {
            file.Report(at, where + ".instance", "an instance names its template file: \"instance\": \"templates/....template.json\"");
            return null;
        }

        var templatePath = source.GetString()!;
        var name = file.ReadName(json, parentPath, where, optional: true);
        if (!library.TryLoadInstanceSource(templatePath, out var template, out var error))
        {
            var path = name is null ? at : Join(parentPath, name);
            file.Report(path, name is null ? where + ".instance" : "instance", error);
            return null;
        }

        var copy = Instantiation.CopyDetached(template);
        if (name is not null)
        {
            copy.Name = name;
        }

        var rootPath = Join(parentPath, copy.Name);
        file.CheckKeys(json, InstanceKeys, rootPath, "");
        Register(copy.Transform, rootPath);
        foreach (var property in json.EnumerateObject())
        {
            if (property.Name == "fields")
            {
                ReadOverrides(property.Value, copy, rootPath);
            }
            else
            {
                file.ReadObjectProperty(property, copy, rootPath);
            }
        }

        file.BuildChildren(json, copy, rootPath);
        return copy;
    }

    private static string Join(string? parentPath, string name) => parentPath is null ? name : parentPath + "/" + name;

    /// <summary>Every object of the copy under its path in this file, so the file's fields can refer into it.</summary>
    private void Register(Transform node, string path)
    {
        file.Objects.Add(path, node.GameObject);
        foreach (var component in node.GameObject.Components)
        {
            if (component is not Transform)
            {
                file.AddCopiedComponent(component);
            }
        }

        foreach (var child in node.Children)
        {
            Register(child, path + "/" + child.Name);
        }
    }

    /// <summary>
    /// "fields": { "Rigidbody": {...}, "Sparkle/ParticleSystem": {...}, "BoxCollider[1]": {...} }: a component of
    /// the copy (on a descendant when a path comes first; the second of its class with [1]) and the fields it
    /// gets instead of the template's.
    /// </summary>
    private void ReadOverrides(JsonElement json, GameObject copy, string rootPath)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            file.Report(rootPath, "fields", "an instance's fields are an object: { \"Component\": { \"field\": value }, \"Child/Component\": {...} }");
            return;
        }

        foreach (var property in json.EnumerateObject())
        {
            if (TryFindTarget(property.Name, copy, rootPath, out var component, out var objectPath))
            {
                if (property.Value.ValueKind != JsonValueKind.Object)
                {
                    file.Report(objectPath, component.GetType().Name, "the overridden fields are an object of field names and values");
                    continue;
                }

                file.AddOverride(component, property.Value, objectPath);
            }
        }
    }

    private bool TryFindTarget(string key, GameObject copy, string rootPath, out Component component, out string objectPath)
    {
        component = null!;
        objectPath = rootPath;
        var slash = key.LastIndexOf('/');
        var target = copy.Transform;
        if (slash >= 0)
        {
            var childPath = key[..slash];
            target = copy.Transform.Find(childPath)!;
            if (target is null || childPath.Length == 0)
            {
                file.Report(rootPath, "fields." + key, $"the template has no object '{childPath}' under its root");
                return false;
            }

            objectPath = rootPath + "/" + childPath;
        }

        var className = key[(slash + 1)..];
        var index = 0;
        var bracket = className.IndexOf('[', StringComparison.Ordinal);
        if (bracket >= 0)
        {
            if (!className.EndsWith(']') || !int.TryParse(className[(bracket + 1)..^1], out index) || index < 0)
            {
                file.Report(rootPath, "fields." + key, "a component's number is written [n], counted from 0");
                return false;
            }

            className = className[..bracket];
        }

        if (!library.Types.TryFindComponent(className, out var type, out var error))
        {
            file.Report(rootPath, "fields." + key, error);
            return false;
        }

        var seen = 0;
        foreach (var candidate in target.GameObject.Components)
        {
            if (type.IsInstanceOfType(candidate) && seen++ == index)
            {
                component = candidate;
                return true;
            }
        }

        var which = index > 0 ? $" number {index}" : "";
        file.Report(rootPath, "fields." + key, $"the template's '{target.Name}' has no {type.Name} component{which} to override");
        return false;
    }
}
