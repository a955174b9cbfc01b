using System.Text.Json;

namespace Popsmith.Platform.Content;

/// <summary>
/// Turns authored JSON values into the values of fields: numbers, flags, text, enumerations by name or
/// number, vectors, quaternions, colours, lists and arrays, nested plain records, and references to objects
/// of the same file, to components on them, to assets and to templates. Each kind has its reader
/// (<see cref="ValueKinds"/>); references are resolved by <see cref="ReferenceReader"/>. A value that does not
/// fit gives one problem naming the file, the object and the field, and leaves the field as it was.
/// </summary>
internal sealed class ValueReader
{
    private readonly FieldBinder _fields;

    /// <param name="objects">The objects of the file, or null in an asset file, where object references make no sense.</param>
    public ValueReader(ContentLibrary library, string file, ObjectTable? objects)
    {
        Problems = new ValueProblems(library, file);
        References = new ReferenceReader(library, objects, Problems);
        _fields = new FieldBinder(this, Problems);
    }

    public ValueProblems Problems { get; }

    public ReferenceReader References { get; }

    /// <summary>
    /// Sets the authored fields of <paramref name="target"/> from a JSON object of field names and values, then
    /// checks the lists that must not be empty.
    /// </summary>
    public void BindFields(object target, JsonElement? fields, string objectPath, string fieldPrefix) =>
        _fields.Bind(target, fields, objectPath, fieldPrefix);

    /// <summary>As <see cref="TryRead(JsonElement, Type, string, string, out object?)"/>, for a reference that carries other keys of its own.</summary>
    public bool TryRead(JsonElement json, Type type, string objectPath, string field, out object? value, string[] otherKeys) =>
        References.TryRead(json, type, objectPath, field, out value, otherKeys);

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

        if (ValueKinds.For(type) is { } read)
        {
            return read(this, json, type, objectPath, field, out value);
        }

        Problems.Report(objectPath, field, $"fields of type {type.Name} cannot be authored");
        return false;
    }
}
