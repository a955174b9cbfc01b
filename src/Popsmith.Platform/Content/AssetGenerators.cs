using System.Numerics;
using System.Text.Json;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Content;

/// <summary>
/// Named generators for assets made in code rather than stored as data: meshes, textures and sounds.
/// An asset file names one and gives its parameters: {"type": "Mesh", "generator": "sphere", "radius": 0.1}.
/// A generator reads its parameters through <see cref="GeneratorParameters"/>, which reports a wrong or unknown
/// parameter against the file.
/// </summary>
public sealed class AssetGenerators<T> where T : EngineObject
{
    private readonly Dictionary<string, Func<GeneratorParameters, T?>> _generators = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _generators.Keys;

    /// <summary>Adds or replaces a generator. It may return null after <see cref="GeneratorParameters.Refuse"/>.</summary>
    public void Register(string name, Func<GeneratorParameters, T?> generator)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(generator);
        _generators[name] = generator;
    }

    internal T? Generate(JsonElement json, string file, ContentLibrary library)
    {
        if (!json.TryGetProperty("generator", out var nameJson) || nameJson.ValueKind != JsonValueKind.String)
        {
            library.Report(file, "", "generator", $"a {typeof(T).Name} file needs \"generator\", the name of a {typeof(T).Name} generator");
            return null;
        }

        var name = nameJson.GetString()!;
        if (!_generators.TryGetValue(name, out var generator))
        {
            var known = _generators.Count == 0 ? "none are registered" : "known: " + string.Join(", ", _generators.Keys.Order(StringComparer.Ordinal));
            library.Report(file, "", "generator", $"unknown {typeof(T).Name} generator '{name}' ({known})");
            return null;
        }

        var parameters = new GeneratorParameters(json, file, library);
        var firstProblem = library.Problems.Count;
        var asset = generator(parameters);
        parameters.ReportUnread();
        return library.Problems.Count > firstProblem ? null : asset;
    }
}

/// <summary>The parameters of one generated asset; each getter falls back to its default when the parameter is left out.</summary>
public sealed class GeneratorParameters
{
    private readonly JsonElement _json;
    private readonly string _file;
    private readonly ContentLibrary _library;
    private readonly HashSet<string> _read = ["type", "generator"];

    internal GeneratorParameters(JsonElement json, string file, ContentLibrary library)
    {
        _json = json;
        _file = file;
        _library = library;
        Name = Path.GetFileName(file).Split('.')[0];
    }

    /// <summary>The name the asset should carry: its file name without extensions.</summary>
    public string Name { get; }

    public float Float(string name, float fallback) => Read(name, fallback);

    /// <summary>A number above zero and at most <paramref name="max"/> (a radius, a length, a size, seconds).</summary>
    public float Positive(string name, float fallback, float max)
    {
        var value = Read(name, fallback);
        if (!(value > 0f && value <= max))
        {
            Refuse(name, $"must be above 0 and at most {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            return fallback;
        }

        return value;
    }

    public int Int(string name, int fallback) => Read(name, fallback);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> (segments, pixels, samples a second).</summary>
    public int Count(string name, int fallback, int min, int max)
    {
        var value = Read(name, fallback);
        if (value < min || value > max)
        {
            Refuse(name, value < min ? $"must be at least {min}, not {value}" : $"must be at most {max}, not {value}");
            return fallback;
        }

        return value;
    }

    public bool Bool(string name, bool fallback) => Read(name, fallback);

    public Vector2 Vector2(string name, Vector2 fallback) => Read(name, fallback);

    public Vector3 Vector3(string name, Vector3 fallback) => Read(name, fallback);

    public Rendering.Color Color(string name, Rendering.Color fallback) => Read(name, fallback);

    public string Text(string name, string fallback) => Read(name, fallback);

    /// <summary>Any value content can write: an enumeration by name, a list of points, a record.</summary>
    public T Get<T>(string name, T fallback) => Read(name, fallback);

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
                _library.Report(_file, "", property.Name, $"unknown parameter '{property.Name}' of this generator");
            }
        }
    }
}
