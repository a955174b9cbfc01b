using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Popsmith.EndToEnd.Tests.Content;

/// <summary>
/// A copy of the shipped content in a folder of its own, with small editing tools for mutating it: JSON
/// edits by object name and component class, raw bytes, symbolic links and named pipes.
/// </summary>
internal sealed class ContentTree
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public ContentTree(string folder)
    {
        Folder = folder;
        Content = Path.Combine(folder, "content");
        Copy(ShippedContent, Content);
    }

    /// <summary>The repository's content folder, found above the tests' own folder.</summary>
    public static string ShippedContent { get; } = FindShippedContent();

    /// <summary>The folder that holds content/: the working directory of a game started on this tree.</summary>
    public string Folder { get; }

    public string Content { get; }

    public string PathOf(string file) => Path.Combine(Content, file);

    public JsonNode Read(string file) => JsonNode.Parse(File.ReadAllBytes(PathOf(file)))!;

    public void Edit(string file, Action<JsonNode> edit)
    {
        var json = Read(file);
        edit(json);
        File.WriteAllText(PathOf(file), json.ToJsonString(Indented) + "\n");
    }

    /// <summary>Edits the "fields" of an asset file.</summary>
    public void EditFields(string file, Action<JsonObject> edit) => Edit(file, json => edit(json["fields"]!.AsObject()));

    /// <summary>
    /// Edits the fields of the first component of <paramref name="type"/> on the first object named
    /// <paramref name="objectName"/>; on an instance of a template, the fields it overrides on that component.
    /// </summary>
    public void EditComponent(string file, string objectName, string type, Action<JsonObject> edit) =>
        Edit(file, json =>
        {
            var gameObject = FindObject(json, objectName);
            edit(gameObject.ContainsKey("instance") ? Overrides(gameObject, type) : Fields(Component(gameObject, type)));
        });

    /// <summary>Replaces text in a file as bytes, for what JSON cannot hold (1e400, bad UTF-8).</summary>
    public void Replace(string file, string text, byte[] replacement)
    {
        var bytes = File.ReadAllBytes(PathOf(file));
        var at = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(text));
        Assert.True(at >= 0, $"'{text}' is not in {file}");
        File.WriteAllBytes(PathOf(file), [.. bytes[..at], .. replacement, .. bytes[(at + Encoding.UTF8.GetByteCount(text))..]]);
    }

    public void Replace(string file, string text, string replacement) => Replace(file, text, Encoding.UTF8.GetBytes(replacement));

    public void Write(string file, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(file))!);
        File.WriteAllBytes(PathOf(file), bytes);
    }

    public void Write(string file, string text) => Write(file, Encoding.UTF8.GetBytes(text));

    public void Delete(string file) => File.Delete(PathOf(file));

    /// <summary>A symbolic link at <paramref name="file"/>; a relative target is relative to the link's folder.</summary>
    public void Link(string file, string target)
    {
        var path = PathOf(file);
        if (File.Exists(path))
        {
            File.Delete(path);
        }

        File.CreateSymbolicLink(path, target);
    }

    public void NamedPipe(string file)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [PathOf(file)]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    public static JsonObject FindObject(JsonNode json, string name)
    {
        if (json["objects"] is JsonArray roots)
        {
            foreach (var root in roots)
            {
                if (Find(root!.AsObject(), name) is { } found)
                {
                    return found;
                }
            }
        }
        else if (Find(json.AsObject(), name) is { } found)
        {
            return found;
        }

        throw new InvalidOperationException($"no object named '{name}'");
    }

    public static JsonObject Component(JsonObject gameObject, string type)
    {
        foreach (var component in gameObject["components"]!.AsArray())
        {
            if (component!["type"]!.GetValue<string>() == type)
            {
                return component.AsObject();
            }
        }

        throw new InvalidOperationException($"'{gameObject["name"]}' has no {type}");
    }

    /// <summary>The fields an instance overrides on its copy's component of <paramref name="type"/> (on its root).</summary>
    public static JsonObject Overrides(JsonObject instance, string type)
    {
        if (instance["fields"] is not JsonObject overrides)
        {
            overrides = [];
            instance["fields"] = overrides;
        }

        if (overrides[type] is not JsonObject fields)
        {
            fields = [];
            overrides[type] = fields;
        }

        return fields;
    }

    public static JsonObject Fields(JsonObject component)
    {
        if (component["fields"] is not JsonObject fields)
        {
            fields = [];
            component["fields"] = fields;
        }

        return fields;
    }

    private static JsonObject? Find(JsonObject gameObject, string name)
    {
        if (gameObject["name"]?.GetValue<string>() == name)
        {
            return gameObject;
        }

        if (gameObject["children"] is JsonArray children)
        {
            foreach (var child in children)
            {
                if (Find(child!.AsObject(), name) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.GetDirectories(from))
        {
            Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }

    private static string FindShippedContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes", "main.scene.json")))
            {
                return candidate;
            }
        }

        throw new InvalidOperationException("no content folder above the tests");
    }
}
