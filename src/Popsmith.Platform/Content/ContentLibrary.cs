using System.Text.Json;
using Popsmith.Platform.Audio;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Content;

/// <summary>
/// Reads scenes, templates and assets from the content folder. Templates and assets are read once and
/// shared by every reference to them; scenes are built fresh at every read. Every problem met on the way is
/// kept in <see cref="Problems"/>, with its file, object path and field, and reading goes on so that one
/// pass lists them all.
/// </summary>
public sealed class ContentLibrary
{
    private readonly List<ContentProblem> _problems = [];
    private readonly Dictionary<string, GameObject?> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineObject?> _assets = new(StringComparer.Ordinal);
    private readonly LayerTable _layers = new();
    private bool _mainSceneLayersRead;
    private readonly HashSet<string> _brokenTemplates = new(StringComparer.Ordinal);

    // The templates whose objects are being built, outermost first: an instance of one of them would never end.
    private readonly List<string> _templatesBeingBuilt = [];

    // A scene the check read and kept for the load that follows, so start-up reads it once, not twice.
    private SceneContent? _kept;

    public ContentLibrary(ContentRoot root, ContentTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        Root = root;
        Types = types;
        BuiltInGenerators.AddTo(this);
        foreach (var module in types.Modules)
        {
            module.AddGenerators(this);
        }
    }

    public ContentRoot Root { get; }

    public ContentTypes Types { get; }

    /// <summary>The generators that "Mesh" asset files name.</summary>
    public AssetGenerators<Mesh> Meshes { get; } = new();

    /// <summary>The generators that "Texture" asset files name.</summary>
    public AssetGenerators<Texture> Textures { get; } = new();

    /// <summary>The generators that "AudioClip" asset files name.</summary>
    public AssetGenerators<AudioClip> Sounds { get; } = new();

    public IReadOnlyList<ContentProblem> Problems => _problems;

    /// <summary>
    /// The layer names of this folder: its main scene names them, and every scene read names its own too.
    /// Templates resolve their layers here, so they read alike whether or not a scene was read before them,
    /// and no other folder's names are ever seen.
    /// </summary>
    public LayerTable Layers
    {
        get
        {
            if (!_mainSceneLayersRead)
            {
                _mainSceneLayersRead = true;
                ReadMainSceneLayers();
            }

            return _layers;
        }
    }

    public int TemplateCount => _templates.Count;

    public int AssetCount => _assets.Count;

    /// <summary>Objects built so far, templates and every scene read included.</summary>
    public int ObjectCount { get; private set; }

    public int ComponentCount { get; private set; }

    /// <summary>
    /// Builds a scene file's objects, detached and with every field set, without running any callback.
    /// The caller adopts the roots only when the result has no problems.
    /// </summary>
    public SceneContent ReadScene(string path)
    {
        var firstProblem = _problems.Count;
        var file = Root.Canonical(path);
        var roots = new List<GameObject>();
        if (!Root.TryResolve(path, out var fullPath, out var error))
        {
            Report(file, "", "", error);
        }
        else if (!File.Exists(fullPath) && !Directory.Exists(fullPath))
        {
            Report(file, "", "", "missing scene file");
        }
        else if (TryParse(fullPath, file, out var document))
        {
            using (document)
            {
                ReadSceneRoots(document!.RootElement, file, roots);
            }
        }

        return new SceneContent(file, roots, _problems.GetRange(firstProblem, _problems.Count - firstProblem));
    }

    /// <summary>
    /// Keeps a valid scene read (by the check) for the next <see cref="TakeKept"/> of its file: its objects are
    /// detached and untouched, as a fresh read would give them. A scene kept before is destroyed.
    /// </summary>
    internal void Keep(SceneContent content)
    {
        DiscardKept();
        _kept = content;
    }

    /// <summary>The kept read of this scene file, once; null when none is kept for it.</summary>
    internal SceneContent? TakeKept(string path)
    {
        if (_kept is not { } kept || kept.File != Root.Canonical(path))
        {
            return null;
        }

        _kept = null;
        return kept;
    }

    internal void DiscardKept()
    {
        if (_kept is { } kept)
        {
            _kept = null;
            foreach (var root in kept.Roots)
            {
                EngineObject.Destroy(root);
            }
        }
    }

    /// <summary>The template's root object, detached, for <see cref="GameObject.Instantiate(GameObject, Transform?, bool)"/>; null on a problem.</summary>
    public GameObject? LoadTemplate(string path)
    {
        if (!TryLoadTemplate(path, out var root, out var error))
        {
            Report(Root.Canonical(path), "", "", error);
        }

        return root;
    }

    /// <summary>The asset read from this file, shared with every other reference to it; null on a problem.</summary>
    public T? LoadAsset<T>(string path) where T : EngineObject
    {
        if (!TryLoadAsset(path, out var asset, out var error))
        {
            Report(Root.Canonical(path), "", "", error);
            return null;
        }

        if (asset is not null and not T)
        {
            Report(Root.Canonical(path), "", "", $"wrong type: the asset is a {asset.GetType().Name}, not a {typeof(T).Name}");
            return null;
        }

        return (T?)asset;
    }

    internal void Report(string file, string objectPath, string field, string message) =>
        _problems.Add(new ContentProblem(file, objectPath, field, message));

    /// <summary>The content file an asset was read from; null for one made in code.</summary>
    internal string? FileOf(EngineObject asset)
    {
        foreach (var (file, loaded) in _assets)
        {
            if (ReferenceEquals(loaded, asset))
            {
                return file;
            }
        }

        return null;
    }

    /// <summary>
    /// False, with a message for the referring file, when the path is refused or the file is missing. True with
    /// a null root when the template's own file has problems, which are reported against that file.
    /// </summary>
    internal bool TryLoadTemplate(string path, out GameObject? root, out string error)
    {
        root = null;
        if (!TryLocate(path, "template", out var file, out var fullPath, out error))
        {
            return false;
        }

        if (_templates.TryGetValue(file, out root))
        {
            return true;
        }

        // Registered before its fields are read, so a template that refers to itself gets itself.
        _templates[file] = null;
        if (!TryParse(fullPath, file, out var document))
        {
            return true;
        }

        var firstProblem = _problems.Count;
        using (document)
        {
            var json = document!.RootElement;
            var reader = new ObjectTreeReader(this, file, isTemplate: true);
            _templatesBeingBuilt.Add(file);
            try
            {
                root = reader.BuildRoot(json, "");
            }
            finally
            {
                _templatesBeingBuilt.RemoveAt(_templatesBeingBuilt.Count - 1);
            }

            _templates[file] = root;
            reader.BindFields();
            ObjectCount += reader.ObjectCount;
            ComponentCount += reader.ComponentCount;
        }

        if (_problems.Count > firstProblem)
        {
            _brokenTemplates.Add(file);
        }

        return true;
    }

    /// <summary>
    /// The template an instance copies, read and checked whole. False, with the message for the instance, when
    /// the file is refused, missing, has problems of its own (reported against it), or is being built itself:
    /// an instance of a template inside that template, directly or through others, would never end.
    /// </summary>
    internal bool TryLoadInstanceSource(string path, out GameObject root, out string error)
    {
        root = null!;
        var file = Root.Canonical(path);
        var cycleStart = _templatesBeingBuilt.IndexOf(file);
        if (cycleStart >= 0)
        {
            error = $"instance cycle: {string.Join(" -> ", _templatesBeingBuilt[cycleStart..])} -> {file}";
            return false;
        }

        if (!TryLoadTemplate(path, out var loaded, out error))
        {
            return false;
        }

        if (loaded is null || _brokenTemplates.Contains(file))
        {
            error = $"template '{file}' has problems of its own (listed against that file), so nothing is copied from it";
            return false;
        }

        root = loaded;
        return true;
    }

    /// <summary>As <see cref="TryLoadTemplate"/>, for an asset file.</summary>
    internal bool TryLoadAsset(string path, out EngineObject? asset, out string error)
    {
        asset = null;
        if (!TryLocate(path, "asset", out var file, out var fullPath, out error))
        {
            return false;
        }

        if (_assets.TryGetValue(file, out asset))
        {
            return true;
        }

        _assets[file] = null;
        asset = ReadAssetFile(fullPath, file);
        if (asset is not null)
        {
            asset.Name = AssetName(file);
        }

        _assets[file] = asset;
        return true;
    }

    private EngineObject? ReadAssetFile(string fullPath, string file)
    {
        var extension = Path.GetExtension(file).ToLowerInvariant();
        var name = AssetName(file);
        string error;
        switch (extension)
        {
            case ".json":
                if (!TryParse(fullPath, file, out var document))
                {
                    return null;
                }

                using (document)
                {
                    return ReadJsonAsset(document!.RootElement, file);
                }

            case ".obj" or ".png" or ".ppm" or ".pgm" or ".pnm" or ".wav":
                break;
            default:
                return Fail(file, $"no reader for '{extension}' files; assets are .json, .obj, .png, .ppm or .wav");
        }

        if (!ContentRoot.TryReadBytes(fullPath, ContentRoot.MaxBinaryBytes, out var bytes, out error))
        {
            return Fail(file, error);
        }

        switch (extension)
        {
            case ".obj":
                if (!ContentJson.TryFindInvalidUtf8(bytes, out var offset))
                {
                    return Fail(file, $"not UTF-8 text: byte {offset} is 0x{bytes[offset]:X2}, which starts or continues no character");
                }

                return ObjReader.Read(System.Text.Encoding.UTF8.GetString(bytes), name, out error) ?? Fail(file, error);
            case ".png":
                return ImageReaders.ReadPng(bytes, name, out error) ?? Fail(file, error);
            case ".wav":
                try
                {
                    return AudioClip.FromWav(bytes, name);
                }
                catch (InvalidDataException e)
                {
                    return Fail(file, e.Message);
                }

            default:
                return ImageReaders.ReadPpm(bytes, name, out error) ?? Fail(file, error);
        }
    }

    private EngineObject? ReadJsonAsset(JsonElement json, string file)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
        {
            return Fail(file, "an asset file needs \"type\", the class of the asset");
        }

        switch (typeJson.GetString())
        {
            case nameof(Mesh):
                return Meshes.Generate(json, file, this);
            case nameof(Texture):
                return Textures.Generate(json, file, this);
            case nameof(AudioClip):
                return Sounds.Generate(json, file, this);
            // Written either as {"width", "height"} or, like other engine objects, as a file of fields.
            case nameof(RenderTarget) when !json.TryGetProperty("fields", out _):
                return RenderTargetFile.Read(json, file, AssetName(file), Report);
        }

        if (!Types.TryFindAsset(typeJson.GetString()!, out var type, out var error))
        {
            return Fail(file, error);
        }

        foreach (var property in json.EnumerateObject())
        {
            if (property.Name is not ("type" or "fields") && !property.Name.StartsWith('$'))
            {
                Report(file, "", property.Name, $"unknown key '{property.Name}'; an asset file has \"type\" and \"fields\"");
            }
        }

        var asset = CreateAsset(type);
        if (asset is null)
        {
            return Fail(file, $"a {type.Name} cannot be written as a file of fields");
        }

        // Cached before its fields are read, so assets may refer to each other in a ring.
        _assets[file] = asset;
        var values = new ValueReader(this, file, objects: null);
        var firstProblem = _problems.Count;
        values.BindFields(asset, json.TryGetProperty("fields", out var fields) ? fields : null, "", type.Name);

        // Checks of meaning look at the fields together, so they run only on an asset whose fields all read.
        if (asset is IContentCheck checkable && _problems.Count == firstProblem)
        {
            checkable.CheckContent(new ContentCheckContext(this, file, "", type.Name, []));
        }

        return asset;
    }

    /// <summary>A fresh asset with the defaults its class gives; null for a class that needs constructor arguments.</summary>
    private static EngineObject? CreateAsset(Type type)
    {
        if (type == typeof(Material))
        {
            return new Material();
        }

        return SerializedFields.HasParameterlessConstructor(type)
            ? (EngineObject)SerializedFields.CreateInstance(type)
            : null;
    }

    private void ReadSceneRoots(JsonElement json, string file, List<GameObject> roots)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            Report(file, "", "", "a scene file must be an object with \"objects\"");
            return;
        }

        foreach (var property in json.EnumerateObject())
        {
            if (property.Name is not ("objects" or "layers" or "$schema" or "$comment"))
            {
                Report(file, "", property.Name, $"unknown key '{property.Name}'; a scene file has \"layers\" and \"objects\"");
            }
        }

        if (json.TryGetProperty("layers", out var layers))
        {
            DefineLayers(layers, file);
        }

        if (!json.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            Report(file, "", "objects", "a scene file needs \"objects\", the list of its root objects");
            return;
        }

        var reader = new ObjectTreeReader(this, file, isTemplate: false);
        var i = 0;
        foreach (var rootJson in objects.EnumerateArray())
        {
            var root = reader.BuildRoot(rootJson, $"objects[{i++}]");
            if (root is not null)
            {
                roots.Add(root);
            }
        }

        reader.BindFields();
        ObjectCount += reader.ObjectCount;
        ComponentCount += reader.ComponentCount;
    }

    private void DefineLayers(JsonElement layers, string file, bool report = true)
    {
        if (layers.ValueKind != JsonValueKind.Object)
        {
            if (report)
            {
                Report(file, "", "layers", "layers must be an object of layer names and numbers");
            }

            return;
        }

        foreach (var layer in layers.EnumerateObject())
        {
            if (layer.Value.ValueKind == JsonValueKind.Number && layer.Value.TryGetInt32(out var number) && number is >= 0 and < Scenes.Layers.Count && layer.Name.Length > 0)
            {
                _layers.Define(number, layer.Name);
            }
            else if (report)
            {
                Report(file, "", "layers." + layer.Name, $"a layer number is a whole number from 0 to {Scenes.Layers.Count - 1}");
            }
        }
    }

    // Only the names are taken here; whatever is wrong with the file is reported when the scene itself is read.
    private void ReadMainSceneLayers()
    {
        if (!Root.TryResolve(ContentScenes.MainScene, out var fullPath, out _)
            || !File.Exists(fullPath)
            || !ContentRoot.TryReadBytes(fullPath, ContentRoot.MaxJsonBytes, out var bytes, out _)
            || !ContentJson.TryParse(bytes, out var document, out _))
        {
            return;
        }

        using (document)
        {
            if (document!.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("layers", out var layers))
            {
                DefineLayers(layers, ContentScenes.MainScene, report: false);
            }
        }
    }

    private bool TryLocate(string path, string kind, out string file, out string fullPath, out string error)
    {
        file = Root.Canonical(path);
        if (!Root.TryResolve(path, out fullPath, out error))
        {
            return false;
        }

        if (!File.Exists(fullPath) && !Directory.Exists(fullPath))
        {
            error = $"missing {kind} file '{path}'";
            return false;
        }

        return true;
    }

    private bool TryParse(string fullPath, string file, out JsonDocument? document)
    {
        document = null;
        if (!ContentRoot.TryReadBytes(fullPath, ContentRoot.MaxJsonBytes, out var bytes, out var error)
            || !ContentJson.TryParse(bytes, out document, out error))
        {
            Report(file, "", "", error);
            return false;
        }

        return true;
    }

    private EngineObject? Fail(string file, string message)
    {
        Report(file, "", "", message);
        return null;
    }

    private static string AssetName(string file)
    {
        var name = Path.GetFileName(file);
        var dot = name.IndexOf('.', StringComparison.Ordinal);
        return dot > 0 ? name[..dot] : name;
    }
}
