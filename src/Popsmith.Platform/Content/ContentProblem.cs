namespace Popsmith.Platform.Content;

/// <summary>
/// One thing wrong with the authored content: the file (relative to content/), the object's path in it
/// (empty for an asset file), the field (with its component class, and indices into lists), and what is wrong.
/// </summary>
public sealed record ContentProblem(string File, string ObjectPath, string Field, string Message)
{
    public override string ToString()
    {
        var where = File;
        if (ObjectPath.Length > 0)
        {
            where += ": " + ObjectPath;
        }

        if (Field.Length > 0)
        {
            where += ": " + Field;
        }

        return where + ": " + Message;
    }
}
