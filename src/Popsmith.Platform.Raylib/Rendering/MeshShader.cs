using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using SceneLighting = Popsmith.Platform.Rendering.SceneLighting;

namespace Popsmith.Platform.Raylib.Rendering;

/// <summary>
/// A compiled mesh program with its uniform locations looked up once, and the raylib material that
/// carries it into DrawMesh. Per-object values ("_BaseColor", "_BaseMap" offset and scale, the texture)
/// are set right before each draw.
/// </summary>
internal sealed unsafe class MeshShader : IDisposable
{
    private readonly int _baseColor;
    private readonly int _baseMapScaleOffset;
    private readonly int _viewPosition;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _skyAmbient;
    private readonly int _groundAmbient;
    private Material _material;

    private MeshShader(Shader shader, bool instanced)
    {
        Shader = shader;
        Instanced = instanced;
        if (instanced)
        {
            // Raylib passes instance matrices through the model-matrix slot.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        }

        _baseColor = GetShaderLocation(shader, "_BaseColor");
        _baseMapScaleOffset = GetShaderLocation(shader, "_BaseMap_ST");
        _viewPosition = GetShaderLocation(shader, "viewPos");
        _lightDirection = GetShaderLocation(shader, "lightDirection");
        _lightColor = GetShaderLocation(shader, "lightColor");
        _skyAmbient = GetShaderLocation(shader, "skyAmbient");
        _groundAmbient = GetShaderLocation(shader, "groundAmbient");
        _material = LoadMaterialDefault();
        _material.Shader = shader;
    }

    public Shader Shader { get; }

    public bool Instanced { get; }

    public Material Material => _material;

    /// <summary>
    /// Compiles the mesh program with this fragment stage. <paramref name="baseMap"/> false leaves the texture
    /// fetch out, for surfaces whose base map is the plain white one.
    /// </summary>
    public static MeshShader Load(string fragmentResource, bool instanced, bool baseMap = true)
    {
        var vertex = ShaderSource.Read("mesh.vert");
        if (instanced)
        {
            vertex = ShaderSource.WithDefine(vertex, "INSTANCED");
        }

        var fragment = ShaderSource.Read(fragmentResource);
        if (baseMap)
        {
            fragment = ShaderSource.WithDefine(fragment, "BASE_MAP");
        }

        var shader = LoadShaderFromMemory(vertex, fragment);
        if (!IsShaderValid(shader))
        {
            throw new InvalidOperationException($"The shader {fragmentResource} did not compile (instanced: {instanced}, base map: {baseMap}).");
        }

        return new MeshShader(shader, instanced);
    }

    public void SetLighting(in SceneLighting lighting, Vector3 viewPosition)
    {
        SetVector3(_viewPosition, viewPosition);
        SetVector3(_lightDirection, lighting.Direction);
        SetVector3(_lightColor, lighting.Color);
        SetVector3(_skyAmbient, lighting.SkyAmbient);
        SetVector3(_groundAmbient, lighting.GroundAmbient);
    }

    /// <summary>The per-object values for the next draw with this shader.</summary>
    public void SetSurface(Vector4 baseColor, Vector4 baseMapScaleOffset, Texture2D texture)
    {
        if (_baseColor >= 0)
        {
            SetShaderValue(Shader, _baseColor, baseColor, ShaderUniformDataType.Vec4);
        }

        if (_baseMapScaleOffset >= 0)
        {
            SetShaderValue(Shader, _baseMapScaleOffset, baseMapScaleOffset, ShaderUniformDataType.Vec4);
        }

        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    public void Dispose()
    {
        if (_material.Maps is null)
        {
            return;
        }

        // The material never owns the textures it was lent for a draw.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        UnloadMaterial(_material);
        _material = default;
    }

    private void SetVector3(int location, Vector3 value)
    {
        if (location >= 0)
        {
            SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
        }
    }
}

/// <summary>GLSL sources shipped inside this assembly.</summary>
internal static class ShaderSource
{
    public static string Read(string name)
    {
        using var stream = typeof(ShaderSource).Assembly.GetManifestResourceStream("Shaders." + name)
            ?? throw new InvalidOperationException($"The shader source {name} is not in the assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Adds a define right after the version line, which must stay first.</summary>
    public static string WithDefine(string source, string define)
    {
        var lineEnd = source.IndexOf('\n', StringComparison.Ordinal);
        return source[..(lineEnd + 1)] + "#define " + define + "\n" + source[(lineEnd + 1)..];
    }
}
