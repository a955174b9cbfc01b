using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Popsmith.Platform.Raylib.Rendering;

/// <summary>
/// Smooth edges without multisampling: the screen cameras draw into a picture of the window's size, which
/// then goes onto the screen once through the edge filter (edges.frag); the interface is drawn after it,
/// straight onto the screen, so text keeps its own crisp edges. On a software GL four samples a pixel
/// cost every draw of the frame about 1.7 times its plain price; this costs one pass over the pixels.
/// The picture is made again only when the window's drawing size changes.
/// </summary>
internal sealed class ScreenEdgeFilter : IDisposable
{
    private readonly Shader _shader;
    private readonly int _texelSize;
    private RenderTexture2D _picture;

    public ScreenEdgeFilter()
    {
        _shader = LoadShaderFromMemory(ShaderSource.Read("batch.vert"), ShaderSource.Read("edges.frag"));
        if (!IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The edge filter's shader did not compile.");
        }

        _texelSize = GetShaderLocation(_shader, "texelSize");
    }

    /// <summary>True between <see cref="Begin"/> and <see cref="End"/>: the screen cameras draw into the picture.</summary>
    public bool Capturing { get; private set; }

    /// <summary>Sends the screen's drawing to the picture, made (again) at this size when it differs.</summary>
    public void Begin(int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        if (_picture.Id == 0 || _picture.Texture.Width != width || _picture.Texture.Height != height)
        {
            Release();
            _picture = LoadRenderTexture(width, height);

            // The filter's in-between taps rely on the hardware's blend of neighbouring texels.
            SetTextureFilter(_picture.Texture, TextureFilter.Bilinear);
            SetTextureWrap(_picture.Texture, TextureWrap.Clamp);
        }

        Capturing = true;
        BeginTextureMode(_picture);
    }

    /// <summary>
    /// Back to the picture after a camera drew into its own render target, which leaves the screen bound.
    /// </summary>
    public void Resume()
    {
        if (Capturing)
        {
            BeginTextureMode(_picture);
        }
    }

    /// <summary>Puts the picture onto the screen through the filter.</summary>
    public void End()
    {
        if (!Capturing)
        {
            return;
        }

        Capturing = false;
        EndTextureMode();
        var width = _picture.Texture.Width;
        var height = _picture.Texture.Height;
        SetShaderValue(_shader, _texelSize, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        BeginShaderMode(_shader);

        // GL keeps the picture bottom row first: the source rectangle runs upwards.
        DrawTexturePro(_picture.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        EndShaderMode();
    }

    public void Dispose()
    {
        Release();
        UnloadShader(_shader);
    }

    private void Release()
    {
        if (_picture.Id != 0)
        {
            UnloadRenderTexture(_picture);
            _picture = default;
        }
    }
}
