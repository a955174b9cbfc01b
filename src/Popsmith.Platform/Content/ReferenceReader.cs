/*
 * Turns a JSON object such as {"ref": "Root/Child", "component": "X", "index": 1} into the live
 * object a field should hold. TryRead collects the keys, insists on one kind of source, then
 * either loads an asset or finds a target object in the file's table or a template's root. From
 * that target, TryPickOnObject chooses the object itself or one of its components by the field's
 * type. Failures return false with a null value, and messages go to the shared problem list. Path
 * and id lookups see only objects already in the table, so it must be filled before references are
 * read.
 */
using System.Text.Json;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Content;

/// <summary>
/// Resolves references written in a file: to an object of the same file by path or "#id" (and a component on
/// it), to an asset file, or to a template file (and a component on its root), checked against the field's type.
/// </summary>
/// <param name="objects">The objects of the file, or null in an asset file, where object references make no sense.</param>
internal sealed class ReferenceReader(ContentLibrary library, ObjectTable? objects, ValueProblems problems)
{
    /// <summary>A reference in the reader's table of value kinds: a field of a component, asset or interface type.</summary>
    public static bool Read(ValueReader reader, JsonElement json, Type type, string objectPath, string field, out object? value) =>
        reader.References.TryRead(json, type, objectPath, field, out value, []);

    /// <summary>
    /// Keys listed in otherKeys are skipped without complaint, so a caller can keep keys of its own
    /// in the same JSON object; Read passes none.
    /// </summary>
    public bool TryRead(JsonElement json, Type type, string objectPath, string field, out object? value, string[] otherKeys)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Object)
        {
            return problems.WrongType(json, ReferenceHint(type), objectPath, field);
        }

        string? refPath = null, assetPath = null, templatePath = null, componentName = null;
        var index = 0;
        foreach (var property in json.EnumerateObject())
        {
            // A known key with a value of the wrong kind matches no case and lands in the default,
            // so {"ref": 5} is reported just like a misspelt key.
            var isText = property.Value.ValueKind == JsonValueKind.String;
            switch (property.Name)
            {
                case "ref" when isText:
                    refPath = property.Value.GetString();
                    break;
                case "asset" when isText:
                    assetPath = property.Value.GetString();
                    break;
                case "template" when isText:
                    templatePath = property.Value.GetString();
                    break;
                case "component" when isText:
                    componentName = property.Value.GetString();
                    break;
                // Negative, fractional or over-large numbers fail this guard and are reported;
                // without the key, index stays 0, the first match.
                case "index" when property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var n) && n >= 0:
                    index = n;
                    break;
                case var other when Array.IndexOf(otherKeys, other) >= 0:
                    break;
                default:
                    problems.Report(objectPath, field, $"'{property.Name}' is not part of a reference (ref, asset, template, component, index take text, index a whole number)");
                    return false;
            }
        }

        // Counts the sources given: {"component": "X"} alone makes 0 and "ref" with "asset" makes
        // 2, and both are refused because the target would be missing or ambiguous.
        var kinds = (refPath is null ? 0 : 1) + (assetPath is null ? 0 : 1) + (templatePath is null ? 0 : 1);
        if (kinds != 1)
        {
            return problems.WrongType(json, ReferenceHint(type), objectPath, field);
        }

        if (assetPath is not null)
        {
            return TryReadAssetReference(assetPath, type, objectPath, field, out value);
        }

        GameObject target;
        if (refPath is not null)
        {
            if (objects is null)
            {
                problems.Report(objectPath, field, $"'{refPath}': an asset file cannot refer to scene objects; refer to a template instead");
                return false;
            }

            if (!objects.TryFind(refPath, out target, out var error))
            {
                problems.Report(objectPath, field, $"dangling reference: {error}");
                return false;
            }
        }
        else
        {
            if (!library.TryLoadTemplate(templatePath!, out var root, out var error))
            {
                problems.Report(objectPath, field, error);
                return false;
            }

            if (root is null)
            {
                // The template's own problems are reported against its file.
                return false;
            }

            target = root;
        }

        return TryPickOnObject(target, refPath ?? templatePath!, componentName, index, type, objectPath, field, out value);
    }

    private bool TryReadAssetReference(string assetPath, Type type, string objectPath, string field, out object? value)
    {
        value = null;
        if (!library.TryLoadAsset(assetPath, out var asset, out var error))
        {
            problems.Report(objectPath, field, error);
            return false;
        }

        // The load succeeded but yielded no asset, so the field is refused here without a further
        // message.
        if (asset is null)
        {
            return false;
        }

        if (!type.IsInstanceOfType(asset))
        {
            problems.Report(objectPath, field, $"wrong type: asset '{assetPath}' is a {asset.GetType().Name}, and the field holds a {type.Name}");
            return false;
        }

        value = asset;
        return true;
    }

    /// <summary>The object itself, its transform, or one of its components, as the field's type and the reference ask.</summary>
    private bool TryPickOnObject(GameObject target, string reference, string? componentName, int index, Type type, string objectPath, string field, out object? value)
    {
        value = null;
        Type wanted = type;
        if (componentName is not null)
        {
            // The lookup runs first because it assigns wanted; a failure is forgiven for the name
            // Transform alone, whose type is set just below.
            if (!library.Types.TryFindComponent(componentName, out wanted, out var error) && componentName != nameof(Transform))
            {
                problems.Report(objectPath, field, error);
                return false;
            }

            if (componentName == nameof(Transform))
            {
                wanted = typeof(Transform);
            }
        }
        else if (type.IsAssignableFrom(typeof(GameObject)))
        {
            // With no component named, a field whose type can hold a GameObject takes the target
            // itself, and index is not consulted.
            value = target;
            return true;
        }

        var seen = 0;
        foreach (var component in target.Components)
        {
            // seen rises only on a component of the wanted type, because && skips the increment
            // otherwise. With components A, B, A and index 1, the first A compares 0 and moves
            // seen to 1, B is passed over, and the second A is picked.
            if (wanted.IsInstanceOfType(component) && seen++ == index)
            {
                // A named component may be of a type the field cannot hold; the search ends here
                // rather than trying later matches.
                if (!type.IsInstanceOfType(component))
                {
                    problems.Report(objectPath, field, $"wrong type: '{reference}' component {component.GetType().Name} is not a {type.Name}");
                    return false;
                }

                value = component;
                return true;
            }
        }

        var which = index > 0 ? $" number {index}" : "";
        problems.Report(objectPath, field, $"dangling reference: '{reference}' has no {wanted.Name} component{which}");
        return false;
    }

    /// <summary>
    /// Since &amp;&amp; binds tighter than ||, GameObject and component types get the ref/template
    /// wording, as do interfaces, while assets and other engine objects get the asset wording.
    /// </summary>
    private static string ReferenceHint(Type type)
    {
        if (typeof(Asset).IsAssignableFrom(type) || typeof(EngineObject).IsAssignableFrom(type) && !typeof(Component).IsAssignableFrom(type) && type != typeof(GameObject))
        {
            return $"a reference {{\"asset\": \"path\"}} to a {type.Name}";
        }

        return $"a reference {{\"ref\": \"path/to/object\"}} or {{\"template\": \"path\"}} to a {type.Name}";
    }
}
