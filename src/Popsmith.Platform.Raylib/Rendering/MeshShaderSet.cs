using System.Numerics;
using SceneLighting = Popsmith.Platform.Rendering.SceneLighting;

namespace Popsmith.Platform.Raylib.Rendering;

/// <summary>
/// The mesh programs a draw can need: lit or unlit, one copy or instanced, with a base map or without one.
/// Most of the scene (the table, the press, the glass, the pieces, the shadows) has no picture, and on a
/// software GL a texture fetch is a real share of every pixel's cost, so those surfaces get a program without
/// it. Each program is compiled the first time a draw asks for it, and gets the camera's light at once.
/// </summary>
internal sealed class MeshShaderSet : IDisposable
{
    private readonly MeshShader?[] _shaders = new MeshShader?[8];
    private SceneLighting _lighting = SceneLighting.Default;
    private Vector3 _viewPosition;

    public MeshShader Get(bool unlit, bool instanced, bool baseMap)
    {
        var index = (unlit ? 4 : 0) | (instanced ? 2 : 0) | (baseMap ? 1 : 0);
        if (_shaders[index] is { } loaded)
        {
            return loaded;
        }

        var shader = MeshShader.Load(unlit ? "unlit.frag" : "lit.frag", instanced, baseMap);
        shader.SetLighting(_lighting, _viewPosition);
        _shaders[index] = shader;
        return shader;
    }

    /// <summary>The light and the eye for every lit program, loaded now or later.</summary>
    public void SetLighting(in SceneLighting lighting, Vector3 viewPosition)
    {
        _lighting = lighting;
        _viewPosition = viewPosition;
        foreach (var shader in _shaders)
        {
            shader?.SetLighting(lighting, viewPosition);
        }
    }

    public void Dispose()
    {
        for (var i = 0; i < _shaders.Length; i++)
        {
            _shaders[i]?.Dispose();
            _shaders[i] = null;
        }
    }
}
