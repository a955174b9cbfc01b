using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GpuWrap = Raylib_cs.TextureWrap;
using TextureWrap = Popsmith.Platform.Rendering.TextureWrap;

namespace Popsmith.Platform.Raylib.Rendering;

/// <summary>
/// GPU copies of textures and render targets. Every GPU texture here is stored the GL way up (texture
/// coordinate v = 0 is the bottom row of the picture), so pixel textures are flipped as they go up and
/// camera pictures need no flip at all. Drawing one in 2D therefore uses a negative source height.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<TextureSource, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextureSource> _releaseBuffer = [];
    private byte[] _flipBuffer = [];

    public int Count => _textures.Count;

    public Texture2D WhiteTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>The texture to sample for this source, uploaded or re-uploaded as needed.</summary>
    public Texture2D Get(TextureSource source)
    {
        return source switch
        {
            RenderTarget target => GetRenderTexture(target).Texture,
            Texture texture => GetTexture(texture),
            _ => WhiteTexture,
        };
    }

    /// <summary>The framebuffer a camera draws into for this target.</summary>
    public RenderTexture2D GetRenderTexture(RenderTarget target)
    {
        if (_textures.TryGetValue(target, out var entry) && entry.IsRenderTexture)
        {
            return entry.RenderTexture;
        }

        var created = LoadRenderTexture(target.Width, target.Height);
        SetTextureFilter(created.Texture, TextureFilter.Bilinear);
        ApplyWrap(created.Texture, target.Wrap);
        _textures[target] = new Entry(default, created, true, target.Version);
        return created;
    }

    /// <summary>Forget copies of destroyed textures.</summary>
    public void ReleaseDestroyed()
    {
        _releaseBuffer.Clear();
        foreach (var source in _textures.Keys)
        {
            if (!EngineObject.IsAlive(source))
            {
                _releaseBuffer.Add(source);
            }
        }

        foreach (var source in _releaseBuffer)
        {
            Release(source);
        }
    }

    public void Dispose()
    {
        foreach (var source in _textures.Keys.ToArray())
        {
            Release(source);
        }
    }

    private Texture2D GetTexture(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version)
            {
                return entry.Texture;
            }

            UpdateTexture(entry.Texture, FlippedPixels(texture));
            _textures[texture] = entry with { Version = texture.Version };
            return entry.Texture;
        }

        var image = new Image
        {
            Width = texture.Width,
            Height = texture.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Texture2D uploaded;
        fixed (byte* pixels = FlippedPixels(texture))
        {
            image.Data = pixels;
            uploaded = LoadTextureFromImage(image);
        }

        SetTextureFilter(uploaded, TextureFilter.Bilinear);
        ApplyWrap(uploaded, texture.Wrap);
        _textures[texture] = new Entry(uploaded, default, false, texture.Version);
        return uploaded;
    }

    private void UpdateTexture(Texture2D gpu, ReadOnlySpan<byte> pixels)
    {
        fixed (byte* data = pixels)
        {
            Raylib_cs.Raylib.UpdateTexture(gpu, data);
        }
    }

    /// <summary>The pixels with the bottom row first, the order GL expects.</summary>
    private ReadOnlySpan<byte> FlippedPixels(Texture texture)
    {
        var rowBytes = texture.Width * 4;
        var size = rowBytes * texture.Height;
        if (_flipBuffer.Length < size)
        {
            _flipBuffer = new byte[size];
        }

        var source = texture.Pixels.AsSpan();
        for (var row = 0; row < texture.Height; row++)
        {
            source.Slice(row * rowBytes, rowBytes).CopyTo(_flipBuffer.AsSpan((texture.Height - 1 - row) * rowBytes, rowBytes));
        }

        return _flipBuffer.AsSpan(0, size);
    }

    private static void ApplyWrap(Texture2D texture, TextureWrap wrap) =>
        SetTextureWrap(texture, wrap == TextureWrap.Clamp ? GpuWrap.Clamp : GpuWrap.Repeat);

    private void Release(TextureSource source)
    {
        if (!_textures.Remove(source, out var entry))
        {
            return;
        }

        if (entry.IsRenderTexture)
        {
            UnloadRenderTexture(entry.RenderTexture);
        }
        else
        {
            UnloadTexture(entry.Texture);
        }
    }

    private readonly record struct Entry(Texture2D Texture, RenderTexture2D RenderTexture, bool IsRenderTexture, int Version);
}
