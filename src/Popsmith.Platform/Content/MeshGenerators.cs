using System.Numerics;
using System.Text.Json;
using Popsmith.Platform.Rendering;

namespace Popsmith.Platform.Content;

/// <summary>
/// The named mesh generators that "Mesh" asset files use: {"type": "Mesh", "generator": "sphere", "radius": 0.1}.
/// The rendering layer registers its generators here; a generator reads its parameters through
/// <see cref="MeshParameters"/>, which reports a wrong or unknown parameter against the file.
/// </summary>
public sealed class MeshGenerators
{
    private readonly Dictionary<string, Func<MeshParameters, Mesh>> _generators = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _generators.Keys;

    public void Register(string name, Func<MeshParameters, Mesh> generator)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(generator);
        _generators[name] = generator;
    }

    internal Mesh? Generate(JsonElement json, string file, ContentLibrary library)
    {
        if (!json.TryGetProperty("generator", out var nameJson) || nameJson.ValueKind != JsonValueKind.String)
        {
            library.Report(file, "", "generator", "a mesh file needs \"generator\", the name of a mesh generator");
            return null;
        }

        var name = nameJson.GetString()!;
        if (!_generators.TryGetValue(name, out var generator))
        {
            var known = _generators.Count == 0 ? "none are registered" : "known: " + string.Join(", ", _generators.Keys);
            library.Report(file, "", "generator", $"unknown mesh generator '{name}' ({known})");
            return null;
        }

        var parameters = new MeshParameters(json, file, library);
        var firstProblem = library.Problems.Count;
        var mesh = generator(parameters);
        parameters.ReportUnread();
        return library.Problems.Count > firstProblem ? null : mesh;
    }
}

/// <summary>The parameters of one mesh descriptor; each getter falls back to its default when the parameter is left out.</summary>
public sealed class MeshParameters
{
    private readonly JsonElement _json;
    private readonly string _file;
    private readonly ContentLibrary _library;
    private readonly HashSet<string> _read = ["type", "generator"];

    internal MeshParameters(JsonElement json, string file, ContentLibrary library)
    {
        _json = json;
        _file = file;
        _library = library;
    }

    public float Float(string name, float fallback) => Read(name, fallback);

    public int Int(string name, int fallback) => Read(name, fallback);

    public bool Bool(string name, bool fallback) => Read(name, fallback);

    public Vector2 Vector2(string name, Vector2 fallback) => Read(name, fallback);

    public Vector3 Vector3(string name, Vector3 fallback) => Read(name, fallback);

    public string Text(string name, string fallback) => Read(name, fallback);

    /// <summary>Reports a value that a generator cannot use, e.g. a negative radius.</summary>
    public void Refuse(string name, string message) => _library.Report(_file, "", name, message);

    private T Read<T>(string name, T fallback)
    {
        _read.Add(name);
        if (!_json.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        var reader = new ValueReader(_library, _file, objects: null);
        return reader.TryRead(value, typeof(T), "", name, out var result) && result is T typed ? typed : fallback;
    }

    internal void ReportUnread()
    {
        foreach (var property in _json.EnumerateObject())
        {
            if (!_read.Contains(property.Name) && !property.Name.StartsWith('$'))
            {
                _library.Report(_file, "", property.Name, $"unknown parameter '{property.Name}' of this mesh generator");
            }
        }
    }
}
