/*
 * Copies the values of a JSON object into the authored fields of a live object, then checks the
 * attribute rules on that object. Bind runs SetFields first when JSON is present and CheckDeclared
 * afterwards in either case, so the rules see the final values, defaults included. The two passes
 * share one set of field names, which lets the second tell a bad value from one left out. Problems
 * found here go to the shared ValueProblems and do not stop the remaining fields from being
 * handled.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Content;

/// <summary>
/// Sets the authored fields of a component, asset or record from a JSON object of field names and values, then
/// checks the rules its class declares on them. Unknown and doubled names are reported, never guessed at.
/// </summary>
internal sealed class FieldBinder(ValueReader values, ValueProblems problems)
{
    public void Bind(object target, JsonElement? fields, string objectPath, string fieldPrefix)
    {
        // Holds the declared field names, not the JSON spellings, because CheckDeclared looks them
        // up by field.Name.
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
        // Returning here leaves the given set empty, so the rule checks that follow describe the
        // fields as not given.
        if (fields.ValueKind != JsonValueKind.Object)
        {
            problems.Report(objectPath, fieldPrefix, $"fields must be an object of field names and values, not {ValueProblems.Describe(fields)}");
            return;
        }

        foreach (var property in fields.EnumerateObject())
        {
            // Nested objects report a dotted path: prefix "spawn" and property "delay" give
            // "spawn.delay".
            var fieldName = fieldPrefix.Length > 0 ? fieldPrefix + "." + property.Name : property.Name;
            var field = SerializedFields.FindAuthored(type, property.Name);
            if (field is null)
            {
                problems.Report(objectPath, fieldName, $"unknown field: {type.Name} declares no authored field '{property.Name}'{Suggestion(type, property.Name)}");
                continue;
            }

            // The name is added before its value is read, so a field with an unreadable value
            // still counts as given. On a repeat the first value stays, since the second is
            // skipped.
            if (!given.Add(field.Name))
            {
                problems.Report(objectPath, fieldName, "written twice; the second value would silently win");
                continue;
            }

            // When the read fails the field is not touched and keeps the value the object already
            // had.
            if (values.TryRead(property.Value, field.FieldType, objectPath, fieldName, out var value))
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
                // An engine object can be non-null and yet no longer alive, so a plain null test
                // would let a dead reference satisfy the rule.
                if (required is null || required is EngineObject engineObject && !EngineObject.IsAlive(engineObject))
                {
                    problems.Report(objectPath, fieldName, given.Contains(field.Name) ? "is required and refers to nothing" : "is required, and is not given");
                }
            }

            if (field.GetCustomAttributes(typeof(BetweenAttribute), true) is [BetweenAttribute between, ..])
            {
                var number = Convert.ToDouble(SerializedFields.GetValue(field, target), CultureInfo.InvariantCulture);
                // Both bounds are allowed. The test is negated as a whole so that NaN, for which
                // both comparisons are false, is reported as outside.
                if (!(number >= between.Minimum && number <= between.Maximum))
                {
                    problems.Report(objectPath, fieldName, $"{number.ToString(CultureInfo.InvariantCulture)} is outside {between.Minimum.ToString(CultureInfo.InvariantCulture)} to {between.Maximum.ToString(CultureInfo.InvariantCulture)}");
                }
            }

            // A null or non-collection value does not match the pattern and passes; with a maximum
            // of 4, four entries pass and five are reported.
            if (field.GetCustomAttributes(typeof(MaxItemsAttribute), true) is [MaxItemsAttribute most, ..]
                && SerializedFields.GetValue(field, target) is ICollection { Count: var count } && count > most.Maximum)
            {
                problems.Report(objectPath, fieldName, $"holds {count} entries; at most {most.Maximum}");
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
        // A non-null value that is no ICollection passes this test, and is examined further only
        // if it is an IList.
        if (value is null or ICollection { Count: 0 })
        {
            problems.Report(objectPath, fieldName, given.Contains(field.Name) ? "must not be empty" : "must not be empty, and is not given");
            return;
        }

        if (value is IList list)
        {
            // The loop continues after a missing entry, so a list with gaps at 0 and 2 gets two
            // reports, each with its own index.
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is null || list[i] is EngineObject engineObject && !EngineObject.IsAlive(engineObject))
                {
                    problems.Report(objectPath, $"{fieldName}[{i}]", "is missing; every entry of this list must be given");
                }
            }
        }
    }

    /// <summary>A hint for a field name that is right but for its letter case.</summary>
    private static string Suggestion(Type type, string name)
    {
        // Runs only after the exact lookup has failed. The first field equal in all but case wins,
        // and an empty result simply adds nothing to the message.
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
}
