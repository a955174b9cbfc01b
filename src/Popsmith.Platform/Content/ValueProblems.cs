using System.Text.Json;

namespace Popsmith.Platform.Content;

/// <summary>Where the readers of one file's values report: the file, the object and the field, with the value as it was written.</summary>
internal sealed class ValueProblems(ContentLibrary library, string file)
{
    public void Report(string objectPath, string field, string message) => library.Report(file, objectPath, field, message);

    /// <summary>Always false, so a reader can return it.</summary>
    public bool WrongType(JsonElement json, string expected, string objectPath, string field)
    {
        Report(objectPath, field, $"wrong type: expected {expected}, found {Describe(json)}");
        return false;
    }

    public static string Describe(JsonElement json)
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
}
