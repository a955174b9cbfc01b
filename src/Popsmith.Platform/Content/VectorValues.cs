/*
 * Builds boxed vectors, quaternions and colours from JSON. The three public readers are chosen by
 * field type in ValueKinds and share TryReadFloats, which takes a list or an object of named
 * members, checks each component and hands back floats in member order. Quaternions can also be
 * given as Euler angles, and colours as hex text. A failure at any step has already been reported
 * when false comes back, so the readers just pass it on.
 */
using System.Numerics;
using System.Text.Json;
using Popsmith.Platform.Scenes;
using Color = Popsmith.Platform.Rendering.Color;

namespace Popsmith.Platform.Content;

/// <summary>Readers of vectors, quaternions (or Euler degrees) and colours, written as lists or as objects of named members.</summary>
internal static class VectorValues
{
    public static bool ReadVector(ValueReader reader, JsonElement json, Type type, string objectPath, string field, out object? value)
    {
        value = null;
        // Vector4 is the fallback, which relies on ValueKinds sending only the three vector types
        // here.
        var size = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        // All four names are passed whatever the size; TryReadFloats uses only the first max of
        // them, so "z" is an unknown member for a Vector2.
        if (!TryReadFloats(reader.Problems, json, size, size, ["x", "y", "z", "w"], objectPath, field, out var c))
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

    public static bool ReadQuaternion(ValueReader reader, JsonElement json, Type type, string objectPath, string field, out object? value)
    {
        value = null;
        // TryGetProperty throws on anything but an object, hence the kind test first. The value
        // under "euler" may itself be a list or an object of x, y and z.
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("euler", out var euler))
        {
            if (!TryReadFloats(reader.Problems, euler, 3, 3, ["x", "y", "z"], objectPath, field, out var e))
            {
                return false;
            }

            value = EulerAngles.ToQuaternion(e[0], e[1], e[2]);
            return true;
        }

        if (!TryReadFloats(reader.Problems, json, 4, 4, ["x", "y", "z", "w"], objectPath, field, out var q))
        {
            return false;
        }

        value = new Quaternion(q[0], q[1], q[2], q[3]);
        return true;
    }

    public static bool ReadColor(ValueReader reader, JsonElement json, Type type, string objectPath, string field, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(json.GetString()!, out var parsed))
            {
                value = parsed;
                return true;
            }

            reader.Problems.Report(objectPath, field, $"'{json.GetString()}' is not a colour; write \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
            return false;
        }

        if (!TryReadFloats(reader.Problems, json, 3, 4, ["r", "g", "b", "a"], objectPath, field, out var c))
        {
            return false;
        }

        // A list of three leaves alpha out and gets 1 here; the object form arrives with four
        // values, its alpha already filled in. So [1, 0, 0] and {"r": 1} give the same opaque red.
        value = new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
        return true;
    }

    /// <summary>Reads [a, b, ...] or {"x": a, "y": b, ...}; missing object members beyond the minimum are 0 (alpha 1).</summary>
    private static bool TryReadFloats(ValueProblems problems, JsonElement json, int min, int max, string[] names, string objectPath, string field, out float[] values)
    {
        // The out array must be set before any return. After a failure it can be empty or partly
        // filled, so callers use it only on true.
        values = [];
        var wanted = min == max ? $"{min} numbers" : $"{min} to {max} numbers";
        if (json.ValueKind == JsonValueKind.Array)
        {
            var count = json.GetArrayLength();
            if (count < min || count > max)
            {
                problems.Report(objectPath, field, $"expected {wanted}, found {count}");
                return false;
            }

            values = new float[count];
            var i = 0;
            foreach (var item in json.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number)
                {
                    // The index goes into the reported field name, so a bad second item of
                    // "offset" is reported as "offset[1]".
                    return problems.WrongType(item, "a number", objectPath, $"{field}[{i}]");
                }

                if (!ScalarValues.TryFinite(problems, item, asFloat: true, objectPath, $"{field}[{i}]", out var number))
                {
                    return false;
                }

                values[i++] = (float)number;
            }

            return true;
        }

        if (json.ValueKind == JsonValueKind.Object)
        {
            // The array has max entries however many members are written, and min limits only the
            // list form. {"y": 2} for a Vector3 gives (0, 2, 0).
            values = new float[max];
            // A first name of "r" marks a colour, whose alpha starts at 1; a vector's or
            // quaternion's w stays 0 unless written.
            if (names[0] == "r" && max == 4)
            {
                values[3] = 1f;
            }

            foreach (var property in json.EnumerateObject())
            {
                var index = Array.IndexOf(names, property.Name);
                // The upper bound refuses names that exist in the table but lie beyond this type's
                // size, and keeps the write below inside the array.
                if (index < 0 || index >= max)
                {
                    problems.Report(objectPath, field, $"unknown member '{property.Name}'; expected {string.Join(", ", names[..max])}");
                    return false;
                }

                if (property.Value.ValueKind != JsonValueKind.Number)
                {
                    return problems.WrongType(property.Value, "a number", objectPath, $"{field}.{property.Name}");
                }

                if (!ScalarValues.TryFinite(problems, property.Value, asFloat: true, objectPath, $"{field}.{property.Name}", out var number))
                {
                    return false;
                }

                // Members are placed by name, so their order in the file does not matter, and a
                // repeated member keeps its last value.
                values[index] = (float)number;
            }

            return true;
        }

        return problems.WrongType(json, $"an array of {wanted}", objectPath, field);
    }
}
