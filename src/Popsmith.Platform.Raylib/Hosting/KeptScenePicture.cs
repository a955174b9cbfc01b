using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Popsmith.Platform.Raylib.Hosting;

/// <summary>
/// A copy of the cameras' picture on the screen, taken before the interface goes over it, so a frame where
/// only the interface moves lays it down again instead of drawing the scene. The copy is a blit of the
/// window's own pixels (with four samples that resolves them, as the screen shows them), so laying it down
/// gives the same pixels the cameras drew. Its storage is made again only when the window's size changes.
/// </summary>
internal sealed partial class KeptScenePicture : IDisposable
{
    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private RenderTexture2D _picture;
    private bool _made;

    /// <summary>Copies the screen as it is now (a picture of <paramref name="width"/> by <paramref name="height"/> pixels); false when no picture could be made.</summary>
    public bool Keep(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return false;
        }

        if (!_made || _picture.Texture.Width != width || _picture.Texture.Height != height)
        {
            Release();
            _picture = LoadRenderTexture(width, height);
            _made = _picture.Id != 0;
            if (!_made)
            {
                return false;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _picture.Id);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        return true;
    }

    /// <summary>Covers the screen (in screen units) with the kept picture, its pixels exactly as copied.</summary>
    public void LayDown(int screenWidth, int screenHeight)
    {
        if (!_made)
        {
            return;
        }

        // No blending: the copy's alpha is whatever the screen held, and the picture replaces the screen.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var texture = _picture.Texture;

        // GL keeps the bottom row first; a negative height turns it the right way up.
        DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => Release();

    // Raylib-cs binds this one without its arguments.
    [LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private void Release()
    {
        if (_made)
        {
            UnloadRenderTexture(_picture);
            _made = false;
        }
    }
}
