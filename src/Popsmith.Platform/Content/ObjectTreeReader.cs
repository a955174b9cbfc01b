using System.Numerics;
using System.Text.Json;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Content;

/// <summary>
/// Builds the objects of one scene or template file, detached from any scene. Objects and components are
/// made first, for the whole file; fields are set afterwards, so a reference may point at an object written
/// further down. An object written as an instance of a template is built by <see cref="TemplateInstanceReader"/>.
/// Nothing here runs a creation callback: that happens when the caller adopts the roots.
/// </summary>
internal sealed class ObjectTreeReader
{
    private static readonly string[] ObjectKeys = ["name", "id", "active", "layer", "tag", "transform", "components", "children"];
    private static readonly string[] ComponentKeys = ["type", "enabled", "fields", "events"];
    private static readonly string[] TransformKeys = ["position", "rotation", "scale"];

    private readonly ContentLibrary _library;
    private readonly string _file;
    private readonly ObjectTable _objects = new();
    private readonly ValueReader _values;
    private readonly List<(Component Component, JsonElement Entry, string ObjectPath)> _pending = [];
    private readonly List<(Component Component, JsonElement Fields, string ObjectPath)> _overrides = [];
    private readonly List<Component> _components = [];
    private readonly TemplateInstanceReader _instances;

    private readonly bool _isTemplate;

    public ObjectTreeReader(ContentLibrary library, string file, bool isTemplate)
    {
        _library = library;
        _file = file;
        _isTemplate = isTemplate;
        _values = new ValueReader(library, file, _objects);
        _instances = new TemplateInstanceReader(library, this);
    }

    public int ObjectCount => _objects.Count;

    public int ComponentCount => _components.Count;

    internal ContentLibrary Library => _library;

    internal string File => _file;

    internal ObjectTable Objects => _objects;

    internal ValueReader Values => _values;

    /// <summary>Pass one for one root: the object tree and its components, fields not yet set.</summary>
    public GameObject? BuildRoot(JsonElement json, string where) => BuildObject(json, null, where);

    /// <summary>Pass two: every field of every component built so far, then the lists that must not be empty.</summary>
    public void BindFields()
    {
        var firstProblem = _library.Problems.Count;
        foreach (var (component, entry, objectPath) in _pending)
        {
            var className = component.GetType().Name;
            _values.BindFields(component, entry.TryGetProperty("fields", out var fields) ? fields : null, objectPath, className);
            if (entry.TryGetProperty("events", out var events) && _isTemplate)
            {
                Report(objectPath, className + ".events", "listeners are written in scene files only: copies of a template start with none");
            }
            else if (entry.TryGetProperty("events", out events))
            {
                AuthoredEvents.Bind(component, events, _values, objectPath, className, Report);
            }
        }

        // An instance's copy already holds its template's values; only what the instance overrides is read here.
        foreach (var (component, fields, objectPath) in _overrides)
        {
            _values.BindFields(component, fields, objectPath, component.GetType().Name);
        }

        // Checks of meaning see the whole file bound; on a file with problems already they would only repeat them.
        if (_library.Problems.Count == firstProblem)
        {
            var components = new List<Component>(_components);
            foreach (var component in components)
            {
                if (component is IContentCheck checkable)
                {
                    checkable.CheckContent(new ContentCheckContext(_library, _file, PathOf(component.GameObject), component.GetType().Name, components));
                }
            }
        }

        _pending.Clear();
        _overrides.Clear();
    }

    /// <summary>A component of an instance's copy, which the checks of meaning see with the file's own.</summary>
    internal void AddCopiedComponent(Component component) => _components.Add(component);

    /// <summary>Fields an instance sets on a component of its copy, read once the whole file is built.</summary>
    internal void AddOverride(Component component, JsonElement fields, string objectPath) => _overrides.Add((component, fields, objectPath));

    internal GameObject? BuildObject(JsonElement json, string? parentPath, string where)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            Report(parentPath ?? "", where, "an object must be a JSON object with a name");
            return null;
        }

        if (json.TryGetProperty("instance", out _))
        {
            return _instances.Build(json, parentPath, where);
        }

        var name = ReadName(json, parentPath, where)!;
        var path = parentPath is null ? name : parentPath + "/" + name;
        CheckKeys(json, ObjectKeys, path, "");

        var gameObject = GameObject.CreateDetached(name);
        _objects.Add(path, gameObject);

        foreach (var property in json.EnumerateObject())
        {
            if (property.Name == "components")
            {
                ReadComponents(property.Value, gameObject, path);
            }
            else
            {
                ReadObjectProperty(property, gameObject, path);
            }
        }

        BuildChildren(json, gameObject, path);
        return gameObject;
    }

    /// <summary>The object's name, checked; null when it is <paramref name="optional"/> (an instance keeps its template's) and not written.</summary>
    internal string? ReadName(JsonElement json, string? parentPath, string where, bool optional = false)
    {
        if (!json.TryGetProperty("name", out var nameJson) && optional)
        {
            return null;
        }

        var name = nameJson.ValueKind == JsonValueKind.String ? nameJson.GetString()! : "";
        if (name.Length == 0)
        {
            Report(parentPath ?? "", where, "an object needs a name");
            return "(unnamed)";
        }

        if (name.Contains('/', StringComparison.Ordinal) || name.StartsWith('#'))
        {
            Report(parentPath ?? "", where, $"object name '{name}' may not contain '/' or start with '#'");
        }

        return name;
    }

    /// <summary>One of the keys an object and an instance share: id, active, layer, tag and transform.</summary>
    internal void ReadObjectProperty(JsonProperty property, GameObject gameObject, string path)
    {
        switch (property.Name)
        {
            case "id":
                ReadId(property.Value, gameObject, path);
                break;
            case "active":
                if (_values.TryRead(property.Value, typeof(bool), path, "active", out var active))
                {
                    gameObject.SetActiveSilently((bool)active!);
                }

                break;
            case "layer":
                ReadLayer(property.Value, gameObject, path);
                break;
            case "tag":
                if (_values.TryRead(property.Value, typeof(string), path, "tag", out var tag) && tag is string text)
                {
                    gameObject.Tag = text;
                }

                break;
            case "transform":
                ReadTransform(property.Value, gameObject.Transform, path);
                break;
        }
    }

    /// <summary>The children written under an object, after any it already has.</summary>
    internal void BuildChildren(JsonElement json, GameObject gameObject, string path)
    {
        if (!json.TryGetProperty("children", out var children))
        {
            return;
        }

        if (children.ValueKind != JsonValueKind.Array)
        {
            Report(path, "children", "children must be a list of objects");
            return;
        }

        var i = 0;
        foreach (var childJson in children.EnumerateArray())
        {
            var child = BuildObject(childJson, path, $"children[{i++}]");
            child?.Transform.SetParent(gameObject.Transform, false);
        }
    }

    private void ReadId(JsonElement json, GameObject gameObject, string path)
    {
        if (json.ValueKind != JsonValueKind.String || json.GetString()!.Length == 0)
        {
            Report(path, "id", "an id must be non-empty text");
            return;
        }

        var id = json.GetString()!;
        if (!_objects.TryAddId(id, gameObject))
        {
            Report(path, "id", $"duplicate id '{id}': another object of this file has it");
        }
    }

    private void ReadLayer(JsonElement json, GameObject gameObject, string path)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var layer = _library.Layers.NameToLayer(json.GetString()!);
            if (layer < 0)
            {
                Report(path, "layer", $"unknown layer '{json.GetString()}'; name it in the scene's \"layers\" first");
                return;
            }

            gameObject.Layer = layer;
            return;
        }

        if (_values.TryRead(json, typeof(int), path, "layer", out var number))
        {
            var layer = (int)number!;
            if (layer is < 0 or >= Layers.Count)
            {
                Report(path, "layer", $"layer {layer} is outside 0 to {Layers.Count - 1}");
                return;
            }

            gameObject.Layer = layer;
        }
    }

    private void ReadTransform(JsonElement json, Transform transform, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            Report(path, "transform", "transform must be an object with position, rotation (Euler degrees) and scale");
            return;
        }

        CheckKeys(json, TransformKeys, path, "transform");
        if (json.TryGetProperty("position", out var position) && _values.TryRead(position, typeof(Vector3), path, "transform.position", out var p))
        {
            transform.LocalPosition = (Vector3)p!;
        }

        if (json.TryGetProperty("rotation", out var rotation) && _values.TryRead(rotation, typeof(Vector3), path, "transform.rotation", out var r))
        {
            transform.LocalRotation = EulerAngles.ToQuaternion((Vector3)r!);
        }

        if (json.TryGetProperty("scale", out var scale) && _values.TryRead(scale, typeof(Vector3), path, "transform.scale", out var s))
        {
            transform.LocalScale = (Vector3)s!;
        }
    }

    private void ReadComponents(JsonElement json, GameObject gameObject, string path)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            Report(path, "components", "components must be a list of {\"type\": ..., \"fields\": {...}}");
            return;
        }

        var i = 0;
        foreach (var entry in json.EnumerateArray())
        {
            var where = $"components[{i++}]";
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
            {
                Report(path, where, "a component needs \"type\", its class name");
                continue;
            }

            var className = typeJson.GetString()!;
            CheckKeys(entry, ComponentKeys, path, className);
            if (!_library.Types.TryFindComponent(className, out var type, out var error))
            {
                Report(path, className, error);
                continue;
            }

            var component = (Component)SerializedFields.CreateInstance(type);
            if (entry.TryGetProperty("enabled", out var enabled) && _values.TryRead(enabled, typeof(bool), path, className + ".enabled", out var on))
            {
                SetEnabled(component, (bool)on!, path, className);
            }

            // Attached the way copies are, so what the file says is not overwritten by what code adds.
            gameObject.AttachCloneComponent(component);
            _components.Add(component);
            _pending.Add((component, entry, path));
        }
    }

    /// <summary>A behaviour's switch, or the authored "_enabled" of a component that keeps its own (colliders).</summary>
    private void SetEnabled(Component component, bool on, string path, string className)
    {
        if (component is Behaviour behaviour)
        {
            behaviour.SetEnabledSilently(on);
        }
        else if (SerializedFields.Find(component.GetType(), "_enabled") is { } field && field.FieldType == typeof(bool))
        {
            SerializedFields.SetValue(field, component, on);
        }
        else
        {
            Report(path, className + ".enabled", $"{component.GetType().Name} has no enabled switch");
        }
    }

    internal void CheckKeys(JsonElement json, string[] known, string path, string field)
    {
        foreach (var property in json.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0 && !property.Name.StartsWith('$'))
            {
                var at = field.Length > 0 ? field + "." + property.Name : property.Name;
                Report(path, at, $"unknown key '{property.Name}'; expected one of {string.Join(", ", known)}");
            }
        }
    }

    internal void Report(string objectPath, string field, string message) => _library.Report(_file, objectPath, field, message);

    /// <summary>The path a field of this file would use to refer to the object.</summary>
    private static string PathOf(GameObject gameObject)
    {
        var path = gameObject.Name;
        for (var parent = gameObject.Transform.Parent; parent is not null; parent = parent.Parent)
        {
            path = parent.Name + "/" + path;
        }

        return path;
    }
}
