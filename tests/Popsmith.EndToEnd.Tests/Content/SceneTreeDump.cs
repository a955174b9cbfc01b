/*
 * Turns an object tree into comparable text in two passes over the same roots. Name first gives
 * each object and component a path, then Write emits the lines and calls Value for each field.
 * Naming must finish for all roots before writing starts, because a field may point at an object
 * later in the tree or under another root. The two passes share the path dictionary.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Popsmith.Platform.Scenes;

namespace Popsmith.EndToEnd.Tests.Content;

/// <summary>
/// A scene's object tree as text, one line per object and per authored field: names, activation, layers,
/// transforms, components and every field value, references written as the path of what they point at, so two
/// trees read from different files (or different content folders) compare line by line.
/// </summary>
internal static class SceneTreeDump
{
    public static List<string> Of(IEnumerable<GameObject> roots)
    {
        var lines = new List<string>();
        // Keyed by reference, so objects that compare as equal still keep separate entries.
        var paths = new Dictionary<EngineObject, string>(ReferenceEqualityComparer.Instance);
        // The roots are walked twice, so a lazy sequence is run once and kept.
        var rootList = roots.ToList();
        foreach (var root in rootList)
        {
            Name(root.Transform, root.Name, paths);
        }

        foreach (var root in rootList)
        {
            Write(root.Transform, lines, paths);
        }

        return lines;
    }

    private static void Name(Transform node, string path, Dictionary<EngineObject, string> paths)
    {
        var gameObject = node.GameObject;
        paths[gameObject] = path;
        // Counts per exact type, so two Foo components on "Box" become "Box:Foo[0]" and
        // "Box:Foo[1]". A Transform among the components is named too, though Write skips it, so
        // that fields pointing at it print a path.
        var counts = new Dictionary<Type, int>();
        foreach (var component in gameObject.Components)
        {
            var index = counts.GetValueOrDefault(component.GetType());
            counts[component.GetType()] = index + 1;
            paths[component] = $"{path}:{component.GetType().Name}[{index}]";
        }

        foreach (var child in node.Children)
        {
            Name(child, path + "/" + child.Name, paths);
        }
    }

    private static void Write(Transform node, List<string> lines, Dictionary<EngineObject, string> paths)
    {
        var gameObject = node.GameObject;
        var path = paths[gameObject];
        lines.Add($"{path} active={gameObject.ActiveSelf} layer={gameObject.Layer} tag={gameObject.Tag} "
            + $"position={node.LocalPosition} rotation={node.LocalRotation} scale={node.LocalScale} children={node.ChildCount}");
        foreach (var component in gameObject.Components)
        {
            // Its position, rotation and scale are already on the object's line.
            if (component is Transform)
            {
                continue;
            }

            var at = paths[component];
            lines.Add(component is Behaviour behaviour ? $"{at} enabled={behaviour.Enabled}" : at);
            foreach (var field in SerializedFields.Of(component.GetType()))
            {
                lines.Add($"{at}.{field.Name} = {Value(field.GetValue(component), paths, 0)}");
            }
        }

        foreach (var child in node.Children)
        {
            Write(child, lines, paths);
        }
    }

    /// <summary>
    /// The order of the cases matters: a string is also an IEnumerable and would otherwise print as
    /// a list of characters, and an engine object must print as a reference before its contents
    /// could be opened.
    /// </summary>
    private static string Value(object? value, Dictionary<EngineObject, string> paths, int depth)
    {
        switch (value)
        {
            case null:
                return "null";
            case string text:
                return '"' + text + '"';
            case float f:
                // "R" round-trips, so two floats that differ only in their last bit give different
                // text.
                return f.ToString("R", CultureInfo.InvariantCulture);
            case double d:
                return d.ToString("R", CultureInfo.InvariantCulture);
            case EngineObject engineObject:
                // An object outside the named tree has no path, so its type and name stand in for
                // one.
                return paths.TryGetValue(engineObject, out var path) ? "ref " + path
                    : $"outside {engineObject.GetType().Name} '{engineObject.Name}'";
            case Delegate:
                return "delegate";
            case IEnumerable items and not IFormattable:
                {
                    var text = new StringBuilder("[");
                    foreach (var item in items)
                    {
                        text.Append(Value(item, paths, depth + 1)).Append(", ");
                    }

                    return text.Append(']').ToString();
                }
        }

        var type = value.GetType();
        // Only structs and classes marked serializable are opened field by field; the rest print
        // through Convert.ToString. The depth limit ends the descent when such an object leads
        // back to itself, directly or through a list.
        if (type.IsPrimitive || type.IsEnum || depth > 6 || !(type.IsValueType || type.IsDefined(typeof(SerializableAttribute), false)))
        {
            return Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        }

        var record = new StringBuilder("{");
        // Private fields count as well, so a difference hidden from a type's public side still
        // shows.
        foreach (var field in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
        {
            record.Append(field.Name).Append('=').Append(Value(field.GetValue(value), paths, depth + 1)).Append(", ");
        }

        return record.Append('}').ToString();
    }
}
