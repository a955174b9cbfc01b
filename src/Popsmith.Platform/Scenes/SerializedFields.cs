using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Popsmith.Platform.Scenes;

/// <summary>
/// The one place that reaches a component's authored fields by reflection: instantiation copies them and the
/// content loader sets them by name. Authored fields are every instance field a class declares below the
/// engine's own bases, public or private, unless marked <see cref="NonSerializedAttribute"/>.
/// </summary>
public static class SerializedFields
{
    // Filled from every thread that reads content or builds objects; the answer for a type never changes.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => FieldsOf(type);

    private static FieldInfo[] FieldsOf(Type type)
    {
        if (Cache.TryGetValue(type, out var cached))
        {
            return cached;
        }

        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(field.FieldType) || field.IsInitOnly && IsRuntimeCache(field))
                {
                    continue;
                }

                fields.Add(field);
            }
        }

        cached = [.. fields];
        Cache[type] = cached;
        return cached;
    }

    /// <summary>The authored field with this name, searching the class and its bases.</summary>
    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var field in Of(type))
        {
            if (field.Name == name)
            {
                return field;
            }
        }

        return null;
    }

    /// <summary>
    /// The authored field that content names <paramref name="name"/>: the field itself, or the backing field of
    /// an auto-property of that name.
    /// </summary>
    public static FieldInfo? FindAuthored(Type type, string name) => Find(type, name) ?? Find(type, $"<{name}>k__BackingField");

    /// <summary>The name content uses for a field: auto-property backing fields go by their property's name.</summary>
    public static string AuthoredName(FieldInfo field)
    {
        var name = field.Name;
        return name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? name[1..name.IndexOf('>', StringComparison.Ordinal)] : name;
    }

    public static object? GetValue(FieldInfo field, object target) => field.GetValue(target);

    public static void SetValue(FieldInfo field, object target, object? value) => field.SetValue(target, value);

    /// <summary>A new instance made the way copies are made: the parameterless constructor, private ones included.</summary>
    public static object CreateInstance(Type type) =>
        HasParameterlessConstructor(type)
            ? Activator.CreateInstance(type, nonPublic: true)!
            : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);

    /// <summary>True when <see cref="CreateInstance"/> gives an object with its class's defaults.</summary>
    public static bool HasParameterlessConstructor(Type type) =>
        type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    /// <summary>Copies every authored field from one component to another of the same class, remapping references.</summary>
    internal static void CopyInto(object source, object target, IReadOnlyDictionary<EngineObject, EngineObject> remap)
    {
        var plan = FieldCopyPlan.For(source.GetType(), FieldsOf);
        var fields = plan.Fields;
        var direct = plan.DirectCopies();
        for (var i = 0; i < fields.Length; i++)
        {
            if (direct?[i] is { } copy)
            {
                copy(source, target);
            }
            else
            {
                fields[i].SetValue(target, CopyValue(fields[i].GetValue(source), remap));
            }
        }
    }

    private static bool IsRuntimeCache(FieldInfo field) => field.Name.StartsWith('<') || field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(Dictionary<,>);

    private static object? CopyValue(object? value, IReadOnlyDictionary<EngineObject, EngineObject> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject engineObject:
                return remap.TryGetValue(engineObject, out var counterpart) ? counterpart : engineObject;
            case Delegate:
                return null;
            case Array { Length: 0 } empty:
                // Nothing can be written into an empty array, so every copy shares it.
                return empty;
            case Array array:
                {
                    var elementType = array.GetType().GetElementType()!;
                    var copy = Array.CreateInstance(elementType, array.Length);

                    // Values and strings are taken as they are, element by element: one copy of the whole does
                    // the same without boxing each (a mesh's thousands of vertices).
                    if (elementType.IsValueType || elementType == typeof(string))
                    {
                        Array.Copy(array, copy, array.Length);
                        return copy;
                    }

                    for (var i = 0; i < array.Length; i++)
                    {
                        copy.SetValue(CopyValue(array.GetValue(i), remap), i);
                    }

                    return copy;
                }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    for (var i = 0; i < list.Count; i++)
                    {
                        copy.Add(CopyValue(list[i], remap));
                    }

                    return copy;
                }
        }

        var type = value.GetType();
        if (RecordFieldsOf(type) is not { } recordFields)
        {
            return value;
        }

        // A plain authored record: each copy of an object gets its own.
        var record = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
        foreach (var field in recordFields)
        {
            field.SetValue(record, CopyValue(field.GetValue(value), remap));
        }

        return record;
    }

    // Whether a class is a plain authored record, and its fields, asked once per class: reading the attribute
    // and the fields again for every value copied made garbage on every copy of an object.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]?> RecordFields = new();

    /// <summary>Every instance field of a plain authored record, its own class first; null for values taken as they are.</summary>
    private static FieldInfo[]? RecordFieldsOf(Type type) => RecordFields.GetOrAdd(type, static type =>
    {
        if (type.IsValueType || !type.IsDefined(typeof(SerializableAttribute), false))
        {
            return null;
        }

        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }

        return [.. fields];
    });
}
