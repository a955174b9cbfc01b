/*
 * Turns JSON arrays and objects into arrays, lists and records, calling back into the ValueReader
 * for each entry or set of fields, so nested collections and records come back through the same
 * reader. ReadArray and ReadList differ only in where the element type comes from and share
 * TryReadList. A wrong JSON kind is reported through the reader's Problems and leaves the value
 * null.
 */
using System.Collections;
using System.Text.Json;
using Popsmith.Platform.Scenes;
using Gradient = Popsmith.Platform.Rendering.Gradient;

namespace Popsmith.Platform.Content;

/// <summary>Readers of arrays, lists and plain records, whose entries and fields are read by the reader's own table.</summary>
internal static class CollectionValues
{
    /// <summary>
    /// The attribute must sit on the class itself, since inherited ones are not looked for. Every
    /// value type passes, int and enums included.
    /// </summary>
    public static bool IsPlainRecord(Type type) =>
        !type.IsAbstract && (type.IsValueType || type.IsDefined(typeof(SerializableAttribute), false));

    public static bool ReadArray(ValueReader reader, JsonElement json, Type type, string objectPath, string field, out object? value) =>
        TryReadList(reader, json, type.GetElementType()!, objectPath, field, asArray: true, type, out value);

    public static bool ReadList(ValueReader reader, JsonElement json, Type type, string objectPath, string field, out object? value) =>
        TryReadList(reader, json, type.GetGenericArguments()[0], objectPath, field, asArray: false, type, out value);

    public static bool ReadRecord(ValueReader reader, JsonElement json, Type type, string objectPath, string field, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Object)
        {
            return reader.Problems.WrongType(json, $"an object with the fields of {type.Name}", objectPath, field);
        }

        var record = SerializedFields.CreateInstance(type);
        // The outcome of binding is not returned: the record counts as read even when one of its
        // fields had a problem.
        reader.BindFields(record, json, objectPath, field);

        // A gradient blends between neighbouring keys, so keys written out of order are put in order.
        if (record is Gradient gradient)
        {
            gradient.SetKeys([.. gradient.ColorKeys], [.. gradient.AlphaKeys]);
        }

        value = record;
        return true;
    }

    private static bool TryReadList(ValueReader reader, JsonElement json, Type elementType, string objectPath, string field, bool asArray, Type listType, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array)
        {
            return reader.Problems.WrongType(json, "a list", objectPath, field);
        }

        var items = new List<object?>();
        var ok = true;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Entries are named by position, so the third entry of "points" is read as
            // "points[2]".
            if (reader.TryRead(item, elementType, objectPath, $"{field}[{i}]", out var element))
            {
                items.Add(element);
            }
            else
            {
                // One bad entry fails the whole list, but the loop goes on so that later entries
                // are read too.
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
            // Built with the exact element type, because an object array could not be assigned to
            // a field such as int[].
            var array = Array.CreateInstance(elementType, items.Count);
            for (var k = 0; k < items.Count; k++)
            {
                array.SetValue(items[k], k);
            }

            value = array;
        }
        else
        {
            // The list type must implement the non-generic IList, as List<T> does, or this cast
            // throws.
            var list = (IList)SerializedFields.CreateInstance(listType);
            foreach (var item in items)
            {
                list.Add(item);
            }

            value = list;
        }

        return true;
    }
}
