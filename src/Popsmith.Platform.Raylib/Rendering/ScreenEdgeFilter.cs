using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Popsmith.Platform.Raylib.Rendering;

/// <summary>
/// Smooth edges without multisampling: the screen cameras draw into a picture of the window's size, which
/// then goes onto the screen once through the edge filter (edges.frag); the interface is drawn after it,
/// straight onto the screen, so text keeps its own crisp edges. On a software GL four samples a pixel
/// cost every draw of the frame about 1.7 times its plain price; this costs one pass over the pixels.
/// Where the depth test can be chosen, the pass can be split in two (<see cref="MasksFlatPixels"/>): a copy
/// that marks the flat pixels in the depth buffer, then the filter only where they are not (edges.frag
/// says why). Both give the same picture; which is cheaper depends on it. In the game's window at 540x960
/// the split saved about half a millisecond where the picture is mostly flat (the materials and press
/// stages) and cost as much where the toy's print and bubbles fill it with edges (popping, result), the
/// slowest stages, so it is off unless asked for. The picture is made again only when the window's
/// drawing size changes.
/// </summary>
internal sealed class ScreenEdgeFilter : IDisposable
{
    private readonly Shader _shader;
    private readonly int _texelSize;
    private readonly Shader _mask;
    private readonly int _maskTexelSize;
    private RenderTexture2D _picture;

    public ScreenEdgeFilter()
    {
        var vertex = ShaderSource.Read("batch.vert");
        var fragment = ShaderSource.Read("edges.frag");
        _shader = LoadShaderFromMemory(vertex, fragment);
        if (!IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The edge filter's shader did not compile.");
        }

        _texelSize = GetShaderLocation(_shader, "texelSize");
        // Without a depth buffer on the screen the test passes everywhere and the second pass filters every
        // pixel: the same picture, only at the single pass's price.
        if (GlDirect.Available)
        {
            _mask = LoadShaderFromMemory(vertex, ShaderSource.WithDefine(fragment, "FLAT_MASK"));
            if (IsShaderValid(_mask))
            {
                _maskTexelSize = GetShaderLocation(_mask, "texelSize");
            }
        }
    }

    /// <summary>Whether the filter marks flat pixels first and filters only the others (false, the default: one pass over every pixel).</summary>
    public bool MasksFlatPixels { get; set; }

    private bool CanMask => _mask.Id != 0 && IsShaderValid(_mask);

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
        var texel = new Vector2(1f / _picture.Texture.Width, 1f / _picture.Texture.Height);
        if (!MasksFlatPixels || !CanMask)
        {
            Pass(_shader, _texelSize, texel);
            return;
        }

        // The copy covers every pixel and writes its mark whatever the depth held: 1 flat, 0 on an edge.
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        GlDirect.DepthFunction(GlDirect.Always);
        Pass(_mask, _maskTexelSize, texel);

        // Raylib lays its rectangles at a depth near 1, never above it: "greater" passes only on the 0s.
        Rlgl.DisableDepthMask();
        GlDirect.DepthFunction(GlDirect.Greater);
        Pass(_shader, _texelSize, texel);
        GlDirect.DepthFunction(GlDirect.LessOrEqual);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
    }

    private void Pass(Shader shader, int texelSize, Vector2 texel)
    {
        var width = _picture.Texture.Width;
        var height = _picture.Texture.Height;
        SetShaderValue(shader, texelSize, texel, ShaderUniformDataType.Vec2);
        BeginShaderMode(shader);

        // GL keeps the picture bottom row first: the source rectangle runs upwards.
        DrawTexturePro(_picture.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        EndShaderMode();
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        Release();
        UnloadShader(_shader);
        if (_mask.Id != 0)
        {
            UnloadShader(_mask);
        }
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
