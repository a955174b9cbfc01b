using System.Numerics;
using System.Text.Json;
using Popsmith.Platform.Scenes;
using Color = Popsmith.Platform.Rendering.Color;

namespace Popsmith.Platform.Content;

/// <summary>Reads one kind of authored value into a field of <paramref name="type"/>; false after reporting why not.</summary>
internal delegate bool ValueKindReader(ValueReader reader, JsonElement json, Type type, string objectPath, string field, out object? value);

/// <summary>
/// Which reader takes a field of which type, first match winning: the one place that says what content can
/// hold. A type that no row takes cannot be authored.
/// </summary>
internal static class ValueKinds
{
    private static readonly (Func<Type, bool> Takes, ValueKindReader Read)[] Readers =
    [
        (type => type == typeof(string), ScalarValues.ReadText),
        (type => type == typeof(bool), ScalarValues.ReadFlag),
        (type => type.IsEnum, ScalarValues.ReadEnum),
        (type => type.IsPrimitive || type == typeof(decimal), ScalarValues.ReadNumber),
        (type => type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4), VectorValues.ReadVector),
        (type => type == typeof(Quaternion), VectorValues.ReadQuaternion),
        (type => type == typeof(Color), VectorValues.ReadColor),
        (type => type.IsArray, CollectionValues.ReadArray),
        (type => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>), CollectionValues.ReadList),
        (type => typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface || type == typeof(object), ReferenceReader.Read),
        (CollectionValues.IsPlainRecord, CollectionValues.ReadRecord),
    ];

    public static ValueKindReader? For(Type type)
    {
        foreach (var (takes, read) in Readers)
        {
            if (takes(type))
            {
                return read;
            }
        }

        return null;
    }
}
