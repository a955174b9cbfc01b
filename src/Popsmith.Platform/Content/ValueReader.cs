using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Popsmith.Platform.Scenes;
using Color = Popsmith.Platform.Rendering.Color;
using Gradient = Popsmith.Platform.Rendering.Gradient;

namespace Popsmith.Platform.Content;

/// <summary>
/// Turns authored JSON values into the values of fields: numbers, flags, text, enumerations by name or
/// number, vectors, quaternions, colours, lists and arrays, nested plain records, and references to objects
/// of the same file, to components on them, to assets and to templates. A value that does not fit gives one
/// problem naming the file, the object and the field, and leaves the field as it was.
/// </summary>
internal sealed class ValueReader
{
    private readonly ContentLibrary _library;
    private readonly string _file;
    private readonly ObjectTable? _objects;

    /// <param name="objects">The objects of the file, or null in an asset file, where object references make no sense.</param>
    public ValueReader(ContentLibrary library, string file, ObjectTable? objects)
    {
        _library = library;
        _file = file;
        _objects = objects;
    }

    /// <summary>
    /// Sets the authored fields of <paramref name="target"/> from a JSON object of field names and values, then
    /// checks the lists that must not be empty.
    /// </summary>
    public void BindFields(object target, JsonElement? fields, string objectPath, string fieldPrefix)
    {
        var given = new HashSet<string>(StringComparer.Ordinal);
        if (fields is { } json)
        {
            SetFields(target, json, objectPath, fieldPrefix, given);
        }

        CheckDeclared(target, objectPath, fieldPrefix, given);
    }

    private void SetFields(object target, JsonElement fields, string objectPath, string fieldPrefix, HashSet<string> given)
    {
        var type = target.GetType();
        if (fields.ValueKind != JsonValueKind.Object)
        {
            Report(objectPath, fieldPrefix, $"fields must be an object of field names and values, not {Describe(fields)}");
            return;
        }

        foreach (var property in fields.EnumerateObject())
        {
            var fieldName = fieldPrefix.Length > 0 ? fieldPrefix + "." + property.Name : property.Name;
            var field = SerializedFields.FindAuthored(type, property.Name);
            if (field is null)
            {
                Report(objectPath, fieldName, $"unknown field: {type.Name} declares no authored field '{property.Name}'{Suggestion(type, property.Name)}");
                continue;
            }

            if (!given.Add(field.Name))
            {
                Report(objectPath, fieldName, "written twice; the second value would silently win");
                continue;
            }

            if (TryRead(property.Value, field.FieldType, objectPath, fieldName, out var value))
            {
                SerializedFields.SetValue(field, target, value);
            }
        }
    }

    /// <summary>
    /// Reports every field whose value breaks a rule its class declares on it: [Required], [Between],
    /// [MaxItems] and [NotEmpty]. Defaults are checked too, so a rule holds for what is left out.
    /// </summary>
    private void CheckDeclared(object target, string objectPath, string fieldPrefix, HashSet<string> given)
    {
        foreach (var field in SerializedFields.Of(target.GetType()))
        {
            var fieldName = (fieldPrefix.Length > 0 ? fieldPrefix + "." : "") + SerializedFields.AuthoredName(field);
            if (field.IsDefined(typeof(RequiredAttribute), true))
            {
                var required = SerializedFields.GetValue(field, target);
                if (required is null || required is EngineObject engineObject && !EngineObject.IsAlive(engineObject))
                {
                    Report(objectPath, fieldName, given.Contains(field.Name) ? "is required and refers to nothing" : "is required, and is not given");
                }
            }

            if (field.GetCustomAttributes(typeof(BetweenAttribute), true) is [BetweenAttribute between, ..])
            {
                var number = Convert.ToDouble(SerializedFields.GetValue(field, target), CultureInfo.InvariantCulture);
                if (!(number >= between.Minimum && number <= between.Maximum))
                {
                    Report(objectPath, fieldName, $"{number.ToString(CultureInfo.InvariantCulture)} is outside {between.Minimum.ToString(CultureInfo.InvariantCulture)} to {between.Maximum.ToString(CultureInfo.InvariantCulture)}");
                }
            }

            if (field.GetCustomAttributes(typeof(MaxItemsAttribute), true) is [MaxItemsAttribute most, ..]
                && SerializedFields.GetValue(field, target) is ICollection { Count: var count } && count > most.Maximum)
            {
                Report(objectPath, fieldName, $"holds {count} entries; at most {most.Maximum}");
            }

            if (field.IsDefined(typeof(NotEmptyAttribute), true))
            {
                CheckNotEmpty(field, target, objectPath, fieldName, given);
            }
        }
    }

    /// <summary>A [NotEmpty] list left out, empty or holding a missing entry.</summary>
    private void CheckNotEmpty(System.Reflection.FieldInfo field, object target, string objectPath, string fieldName, HashSet<string> given)
    {
        var value = SerializedFields.GetValue(field, target);
        if (value is null or ICollection { Count: 0 })
        {
            Report(objectPath, fieldName, given.Contains(field.Name) ? "must not be empty" : "must not be empty, and is not given");
            return;
        }

        if (value is IList list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is null || list[i] is EngineObject engineObject && !EngineObject.IsAlive(engineObject))
                {
                    Report(objectPath, $"{fieldName}[{i}]", "is missing; every entry of this list must be given");
                }
            }
        }
    }

    /// <summary>As <see cref="TryRead(JsonElement, Type, string, string, out object?)"/>, for a reference that carries other keys of its own.</summary>
    public bool TryRead(JsonElement json, Type type, string objectPath, string field, out object? value, string[] otherKeys) =>
        TryReadReference(json, type, objectPath, field, out value, otherKeys);

    public bool TryRead(JsonElement json, Type type, string objectPath, string field, out object? value)
    {
        value = null;
        var inner = Nullable.GetUnderlyingType(type);
        if (inner is not null)
        {
            if (json.ValueKind == JsonValueKind.Null)
            {
                return true;
            }

            type = inner;
        }

        if (json.ValueKind == JsonValueKind.Null && !type.IsValueType)
        {
            return true;
        }

        if (type == typeof(string))
        {
            return json.ValueKind == JsonValueKind.String ? Ok(json.GetString(), out value) : WrongType(json, "text", objectPath, field);
        }

        if (type == typeof(bool))
        {
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? Ok(json.GetBoolean(), out value) : WrongType(json, "true or false", objectPath, field);
        }

        if (type.IsEnum)
        {
            return TryReadEnum(json, type, objectPath, field, out value);
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            return TryReadNumber(json, type, objectPath, field, out value);
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
        {
            return TryReadVector(json, type, objectPath, field, out value);
        }

        if (type == typeof(Quaternion))
        {
            return TryReadQuaternion(json, objectPath, field, out value);
        }

        if (type == typeof(Color))
        {
            return TryReadColor(json, objectPath, field, out value);
        }

        if (type.IsArray)
        {
            return TryReadList(json, type.GetElementType()!, objectPath, field, asArray: true, type, out value);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return TryReadList(json, type.GetGenericArguments()[0], objectPath, field, asArray: false, type, out value);
        }

        if (typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface || type == typeof(object))
        {
            return TryReadReference(json, type, objectPath, field, out value, []);
        }

        if (IsPlainRecord(type))
        {
            if (json.ValueKind != JsonValueKind.Object)
            {
                return WrongType(json, $"an object with the fields of {type.Name}", objectPath, field);
            }

            var record = SerializedFields.CreateInstance(type);
            BindFields(record, json, objectPath, field);

            // A gradient blends between neighbouring keys, so keys written out of order are put in order.
            if (record is Gradient gradient)
            {
                gradient.SetKeys([.. gradient.ColorKeys], [.. gradient.AlphaKeys]);
            }

            value = record;
            return true;
        }

        Report(objectPath, field, $"fields of type {type.Name} cannot be authored");
        return false;
    }

    /// <summary>A hint for a field name that is right but for its letter case.</summary>
    private static string Suggestion(Type type, string name)
    {
        foreach (var field in SerializedFields.Of(type))
        {
            var authored = SerializedFields.AuthoredName(field);
            if (string.Equals(authored, name, StringComparison.OrdinalIgnoreCase))
            {
                return $" (did you mean '{authored}'?)";
            }
        }

        return "";
    }

    private static bool IsPlainRecord(Type type) =>
        !type.IsAbstract && (type.IsValueType || type.IsDefined(typeof(SerializableAttribute), false));

    private bool TryReadEnum(JsonElement json, Type type, string objectPath, string field, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var number))
        {
            var candidate = Enum.ToObject(type, number);
            if (Enum.IsDefined(type, candidate) || type.IsDefined(typeof(FlagsAttribute), false))
            {
                value = candidate;
                return true;
            }

            Report(objectPath, field, $"{number} is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
            return false;
        }

        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            var names = text.Split(',', StringSplitOptions.TrimEntries);
            var allNamed = names.Length == 1 || type.IsDefined(typeof(FlagsAttribute), false);
            foreach (var name in names)
            {
                allNamed &= Array.IndexOf(Enum.GetNames(type), name) >= 0;
            }

            if (allNamed && Enum.TryParse(type, text, ignoreCase: false, out var parsed))
            {
                value = parsed;
                return true;
            }

            Report(objectPath, field, $"'{text}' is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
            return false;
        }

        return WrongType(json, $"a {type.Name} name or number", objectPath, field);
    }

    private bool TryReadNumber(JsonElement json, Type type, string objectPath, string field, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Number)
        {
            return WrongType(json, "a number", objectPath, field);
        }

        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            if (!TryFinite(json, type == typeof(float), objectPath, field, out var number))
            {
                return false;
            }

            if (type == typeof(decimal) && Math.Abs(number) > (double)decimal.MaxValue)
            {
                Report(objectPath, field, $"{json.GetRawText()} does not fit in a decimal");
                return false;
            }

            value = type == typeof(float) ? (float)number : type == typeof(double) ? number : (object)(decimal)number;
            return true;
        }

        if (!json.TryGetInt64(out var whole))
        {
            Report(objectPath, field, $"{json.GetRawText()} is not a whole number, and the field holds a {type.Name}");
            return false;
        }

        try
        {
            value = Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException)
        {
            Report(objectPath, field, $"{whole} does not fit in a {type.Name}");
            return false;
        }
    }

    /// <summary>
    /// A number that stays finite where it is kept: 1e400 reads as infinity, and 1e39 turns infinite as a float,
    /// and either would reach the physics engine or the renderer as a value nothing can use.
    /// </summary>
    private bool TryFinite(JsonElement json, bool asFloat, string objectPath, string field, out double number)
    {
        if (!json.TryGetDouble(out number) || !double.IsFinite(number) || (asFloat && !float.IsFinite((float)number)))
        {
            var limit = asFloat ? "3.4e38" : "1.7e308";
            Report(objectPath, field, $"{json.GetRawText()} is not a finite number (at most {limit} either side of 0)");
            return false;
        }

        return true;
    }

    private bool TryReadVector(JsonElement json, Type type, string objectPath, string field, out object? value)
    {
        value = null;
        var size = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        if (!TryReadFloats(json, size, size, ["x", "y", "z", "w"], objectPath, field, out var c))
        {
            return false;
        }

        value = size switch
        {
            2 => new Vector2(c[0], c[1]),
            3 => new Vector3(c[0], c[1], c[2]),
            _ => new Vector4(c[0], c[1], c[2], c[3]),
        };
        return true;
    }

    private bool TryReadQuaternion(JsonElement json, string objectPath, string field, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("euler", out var euler))
        {
            if (!TryReadFloats(euler, 3, 3, ["x", "y", "z"], objectPath, field, out var e))
            {
                return false;
            }

            value = EulerAngles.ToQuaternion(e[0], e[1], e[2]);
            return true;
        }

        if (!TryReadFloats(json, 4, 4, ["x", "y", "z", "w"], objectPath, field, out var q))
        {
            return false;
        }

        value = new Quaternion(q[0], q[1], q[2], q[3]);
        return true;
    }

    private bool TryReadColor(JsonElement json, string objectPath, string field, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(json.GetString()!, out var parsed))
            {
                value = parsed;
                return true;
            }

            Report(objectPath, field, $"'{json.GetString()}' is not a colour; write \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
            return false;
        }

        if (!TryReadFloats(json, 3, 4, ["r", "g", "b", "a"], objectPath, field, out var c))
        {
            return false;
        }

        value = new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
        return true;
    }

    /// <summary>Reads [a, b, ...] or {"x": a, "y": b, ...}; missing object members beyond the minimum are 0 (alpha 1).</summary>
    private bool TryReadFloats(JsonElement json, int min, int max, string[] names, string objectPath, string field, out float[] values)
    {
        values = [];
        var wanted = min == max ? $"{min} numbers" : $"{min} to {max} numbers";
        if (json.ValueKind == JsonValueKind.Array)
        {
            var count = json.GetArrayLength();
            if (count < min || count > max)
            {
                Report(objectPath, field, $"expected {wanted}, found {count}");
                return false;
            }

            values = new float[count];
            var i = 0;
            foreach (var item in json.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number)
                {
                    return WrongType(item, "a number", objectPath, $"{field}[{i}]");
                }

                if (!TryFinite(item, asFloat: true, objectPath, $"{field}[{i}]", out var number))
                {
                    return false;
                }

                values[i++] = (float)number;
            }

            return true;
        }

        if (json.ValueKind == JsonValueKind.Object)
        {
            values = new float[max];
            if (names[0] == "r" && max == 4)
            {
                values[3] = 1f;
            }

            foreach (var property in json.EnumerateObject())
            {
                var index = Array.IndexOf(names, property.Name);
                if (index < 0 || index >= max)
                {
                    Report(objectPath, field, $"unknown member '{property.Name}'; expected {string.Join(", ", names[..max])}");
                    return false;
                }

                if (property.Value.ValueKind != JsonValueKind.Number)
                {
                    return WrongType(property.Value, "a number", objectPath, $"{field}.{property.Name}");
                }

                if (!TryFinite(property.Value, asFloat: true, objectPath, $"{field}.{property.Name}", out var number))
                {
                    return false;
                }

                values[index] = (float)number;
            }

            return true;
        }

        return WrongType(json, $"an array of {wanted}", objectPath, field);
    }

    private bool TryReadList(JsonElement json, Type elementType, string objectPath, string field, bool asArray, Type listType, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array)
        {
            return WrongType(json, "a list", objectPath, field);
        }

        var items = new List<object?>();
        var ok = true;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (TryRead(item, elementType, objectPath, $"{field}[{i}]", out var element))
            {
                items.Add(element);
            }
            else
            {
                ok = false;
                items.Add(elementType.IsValueType ? SerializedFields.CreateInstance(elementType) : null);
            }

            i++;
        }

        if (!ok)
        {
            return false;
        }

        if (asArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (var k = 0; k < items.Count; k++)
            {
                array.SetValue(items[k], k);
            }

            value = array;
        }
        else
        {
            var list = (IList)SerializedFields.CreateInstance(listType);
            foreach (var item in items)
            {
                list.Add(item);
            }

            value = list;
        }

        return true;
    }

    private bool TryReadReference(JsonElement json, Type type, string objectPath, string field, out object? value, string[] otherKeys)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Object)
        {
            return WrongType(json, ReferenceHint(type), objectPath, field);
        }

        string? refPath = null, assetPath = null, templatePath = null, componentName = null;
        var index = 0;
        foreach (var property in json.EnumerateObject())
        {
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
                case "index" when property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var n) && n >= 0:
                    index = n;
                    break;
                case var other when Array.IndexOf(otherKeys, other) >= 0:
                    break;
                default:
                    Report(objectPath, field, $"'{property.Name}' is not part of a reference (ref, asset, template, component, index take text, index a whole number)");
                    return false;
            }
        }

        var kinds = (refPath is null ? 0 : 1) + (assetPath is null ? 0 : 1) + (templatePath is null ? 0 : 1);
        if (kinds != 1)
        {
            return WrongType(json, ReferenceHint(type), objectPath, field);
        }

        if (assetPath is not null)
        {
            return TryReadAssetReference(assetPath, type, objectPath, field, out value);
        }

        GameObject target;
        if (refPath is not null)
        {
            if (_objects is null)
            {
                Report(objectPath, field, $"'{refPath}': an asset file cannot refer to scene objects; refer to a template instead");
                return false;
            }

            if (!_objects.TryFind(refPath, out target, out var error))
            {
                Report(objectPath, field, $"dangling reference: {error}");
                return false;
            }
        }
        else
        {
            if (!_library.TryLoadTemplate(templatePath!, out var root, out var error))
            {
                Report(objectPath, field, error);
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
        if (!_library.TryLoadAsset(assetPath, out var asset, out var error))
        {
            Report(objectPath, field, error);
            return false;
        }

        if (asset is null)
        {
            return false;
        }

        if (!type.IsInstanceOfType(asset))
        {
            Report(objectPath, field, $"wrong type: asset '{assetPath}' is a {asset.GetType().Name}, and the field holds a {type.Name}");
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
            if (!_library.Types.TryFindComponent(componentName, out wanted, out var error) && componentName != nameof(Transform))
            {
                Report(objectPath, field, error);
                return false;
            }

            if (componentName == nameof(Transform))
            {
                wanted = typeof(Transform);
            }
        }
        else if (type.IsAssignableFrom(typeof(GameObject)))
        {
            value = target;
            return true;
        }

        var seen = 0;
        foreach (var component in target.Components)
        {
            if (wanted.IsInstanceOfType(component) && seen++ == index)
            {
                if (!type.IsInstanceOfType(component))
                {
                    Report(objectPath, field, $"wrong type: '{reference}' component {component.GetType().Name} is not a {type.Name}");
                    return false;
                }

                value = component;
                return true;
            }
        }

        var which = index > 0 ? $" number {index}" : "";
        Report(objectPath, field, $"dangling reference: '{reference}' has no {wanted.Name} component{which}");
        return false;
    }

    private static string ReferenceHint(Type type)
    {
        if (typeof(Asset).IsAssignableFrom(type) || typeof(EngineObject).IsAssignableFrom(type) && !typeof(Component).IsAssignableFrom(type) && type != typeof(GameObject))
        {
            return $"a reference {{\"asset\": \"path\"}} to a {type.Name}";
        }

        return $"a reference {{\"ref\": \"path/to/object\"}} or {{\"template\": \"path\"}} to a {type.Name}";
    }

    private bool WrongType(JsonElement json, string expected, string objectPath, string field)
    {
        Report(objectPath, field, $"wrong type: expected {expected}, found {Describe(json)}");
        return false;
    }

    private static string Describe(JsonElement json)
    {
        var text = json.GetRawText();
        if (text.Length > 40)
        {
            text = text[..37] + "...";
        }

        return json.ValueKind switch
        {
            JsonValueKind.String => $"text {text}",
            JsonValueKind.Number => $"the number {text}",
            JsonValueKind.Array => $"a list {text}",
            JsonValueKind.Object => $"an object {text}",
            _ => text,
        };
    }

    private static bool Ok(object? result, out object? value)
    {
        value = result;
        return true;
    }

    private void Report(string objectPath, string field, string message) => _library.Report(_file, objectPath, field, message);
}
