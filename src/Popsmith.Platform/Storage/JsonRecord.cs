using System.Text.Json;

namespace Popsmith.Platform.Storage;

/// <summary>
/// Plain records to and from JSON text: public fields by their own names, in declaration order, no white
/// space. Reading is strict (a wrong type, a number that does not fit, trailing text are refused), and a
/// key the record does not have is ignored, while a key the text lacks leaves its field at its default.
/// </summary>
public static class JsonRecord
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The record in the text; <see cref="RecordFormatException"/> names what could not be read.</summary>
    public static T Read<T>(string text)
    {
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException exception)
        {
            var where = string.IsNullOrEmpty(exception.Path) || exception.Path == "$" ? "the text" : $"field '{exception.Path.TrimStart('$', '.')}'";
            throw new RecordFormatException($"{where} is not readable as {typeof(T).Name}: {FirstSentence(exception.Message)}", exception);
        }

        return value ?? throw new RecordFormatException($"the text holds no {typeof(T).Name} record");
    }

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message : message[..(end + 1)];
    }
}

/// <summary>Stored text that is not readable as the record asked for.</summary>
public sealed class RecordFormatException : Exception
{
    public RecordFormatException(string message)
        : base(message)
    {
    }

    public RecordFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public RecordFormatException()
    {
    }
}
