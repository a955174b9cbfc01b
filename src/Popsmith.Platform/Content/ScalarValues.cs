/*
 * Turns one JSON element into a boxed string, bool, enum member or number of the field's type.
 * ValueKinds picks the method from that type, and ValueReader calls it with nullable types already
 * unwrapped. A reader either returns true with the value set, or reports one problem through the
 * reader's Problems and returns false with the value null. TryFinite is the range check for
 * floating-point values, and VectorValues runs it on its components too.
 */
using System.Globalization;
using System.Text.Json;

namespace Popsmith.Platform.Content;

/// <summary>Readers of text, flags, enumerations (by name or number) and numbers that stay finite where they are kept.</summary>
internal static class ScalarValues
{
    public static bool ReadText(ValueReader reader, JsonElement json, Type type, string objectPath, string field, out object? value)
    {
        value = json.ValueKind == JsonValueKind.String ? json.GetString() : null;
        // WrongType reports and returns false, so it runs only when no text was read. An empty
        // string is not null and is accepted.
        return value is not null || reader.Problems.WrongType(json, "text", objectPath, field);
    }

    public static bool ReadFlag(ValueReader reader, JsonElement json, Type type, string objectPath, string field, out object? value)
    {
        // A JSON false is boxed and so is not null; only an element that is neither true nor false
        // fails the test below.
        value = json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : null;
        return value is not null || reader.Problems.WrongType(json, "true or false", objectPath, field);
    }

    public static bool ReadEnum(ValueReader reader, JsonElement json, Type type, string objectPath, string field, out object? value)
    {
        value = null;
        // A number such as 1.5 fails TryGetInt64, skips the string branch as well and ends at the
        // WrongType call.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var number))
        {
            var candidate = Enum.ToObject(type, number);
            // A combination of flags need not be a defined member: with A = 1 and B = 2, the
            // number 3 is accepted only if the enum carries FlagsAttribute.
            if (Enum.IsDefined(type, candidate) || type.IsDefined(typeof(FlagsAttribute), false))
            {
                value = candidate;
                return true;
            }

            reader.Problems.Report(objectPath, field, $"{number} is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
            return false;
        }

        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            var names = text.Split(',', StringSplitOptions.TrimEntries);
            var allNamed = names.Length == 1 || type.IsDefined(typeof(FlagsAttribute), false);
            foreach (var name in names)
            {
                // Names are checked here because Enum.TryParse also accepts digits in text: "3"
                // would parse, but it is no member's name and is refused. The match is
                // case-sensitive, and several names, as in "A, B", need a flags enum.
                allNamed &= Array.IndexOf(Enum.GetNames(type), name) >= 0;
            }

            if (allNamed && Enum.TryParse(type, text, ignoreCase: false, out var parsed))
            {
                value = parsed;
                return true;
            }

            reader.Problems.Report(objectPath, field, $"'{text}' is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
            return false;
        }

        return reader.Problems.WrongType(json, $"a {type.Name} name or number", objectPath, field);
    }

    public static bool ReadNumber(ValueReader reader, JsonElement json, Type type, string objectPath, string field, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Number)
        {
            return reader.Problems.WrongType(json, "a number", objectPath, field);
        }

        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            if (!TryFinite(reader.Problems, json, type == typeof(float), objectPath, field, out var number))
            {
                return false;
            }

            // Casting a double beyond decimal's range throws, so a value such as 1e30 is reported
            // before the cast below.
            if (type == typeof(decimal) && Math.Abs(number) > (double)decimal.MaxValue)
            {
                reader.Problems.Report(objectPath, field, $"{json.GetRawText()} does not fit in a decimal");
                return false;
            }

            // The cast to object makes the whole conditional an object, so each branch is boxed as
            // its own type instead of being converted to a common one.
            value = type == typeof(float) ? (float)number : type == typeof(double) ? number : (object)(decimal)number;
            return true;
        }

        if (!json.TryGetInt64(out var whole))
        {
            reader.Problems.Report(objectPath, field, $"{json.GetRawText()} is not a whole number, and the field holds a {type.Name}");
            return false;
        }

        try
        {
            // Narrows to the field's exact type: 300 for a byte throws OverflowException, and a
            // primitive that Convert does not support throws InvalidCastException. Both become a
            // reported problem.
            value = Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException)
        {
            reader.Problems.Report(objectPath, field, $"{whole} does not fit in a {type.Name}");
            return false;
        }
    }

    /// <summary>
    /// A number that stays finite where it is kept: 1e400 reads as infinity, and 1e39 turns infinite as a float,
    /// and either would reach the physics engine or the renderer as a value nothing can use.
    /// </summary>
    internal static bool TryFinite(ValueProblems problems, JsonElement json, bool asFloat, string objectPath, string field, out double number)
    {
        // TryGetDouble throws on an element that is not a number, so callers check ValueKind
        // first. The result stays a double even for a float field, and the caller narrows it.
        if (!json.TryGetDouble(out number) || !double.IsFinite(number) || (asFloat && !float.IsFinite((float)number)))
        {
            var limit = asFloat ? "3.4e38" : "1.7e308";
            problems.Report(objectPath, field, $"{json.GetRawText()} is not a finite number (at most {limit} either side of 0)");
            return false;
        }

        return true;
    }
}
