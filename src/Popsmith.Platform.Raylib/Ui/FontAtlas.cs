using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Popsmith.Platform.Raylib.Ui;

/// <summary>
/// A TrueType face rasterised into one atlas picture with its glyph metrics, all in main memory. Making it
/// touches no GL, so it runs on a worker while the window opens (it used to be a tenth of a second of the
/// main thread's start); only <see cref="Upload"/> needs the window's thread. It lays the atlas out exactly
/// as raylib's own TrueType loading does, so the font drawn is the same either way.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    // Raylib's padding around each glyph of a TrueType atlas: keeps neighbours out of a scaled-down glyph.
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _picture;

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, Image picture, int glyphCount, int size)
    {
        _glyphs = glyphs;
        _recs = recs;
        _picture = picture;
        GlyphCount = glyphCount;
        Size = size;
    }

    public int GlyphCount { get; }

    /// <summary>The pixel height the glyphs were rasterised at.</summary>
    public int Size { get; }

    /// <summary>The atlas picture (gray and alpha, with its smaller levels), owned by this object until <see cref="Upload"/>.</summary>
    public Image Picture => _picture;

    /// <summary>
    /// Rasterises the face at <paramref name="size"/> pixels for the code points; null with the reason when
    /// the file cannot be read or holds no face. Safe on any thread.
    /// </summary>
    public static FontAtlas? Rasterise(string path, int size, ReadOnlySpan<int> codepoints, out string? problem)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            problem = error.Message;
            return null;
        }

        if (TrueTypeCheck.Problem(file) is { } broken)
        {
            problem = broken;
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            glyphs = LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            problem = "not a TrueType font";
            return null;
        }

        Rectangle* recs = null;
        var picture = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (picture.Data is null || recs is null)
        {
            UnloadFontData(glyphs, codepoints.Length);
            MemFree(recs);
            problem = "its glyphs could not be laid out";
            return null;
        }

        // Each glyph keeps its own cut of the atlas (with alpha), as raylib's loader leaves it.
        for (var i = 0; i < codepoints.Length; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = ImageFromImage(picture, recs[i]);
        }

        // The smaller levels are made here too: asked of the GL, they cost the window's thread a compiled
        // shader of the software renderer's (tens of milliseconds), for the same 2x2 averages.
        var withMipmaps = AtlasMipmaps.Add(picture);
        UnloadImage(picture);

        problem = null;
        return new FontAtlas(glyphs, recs, withMipmaps, codepoints.Length, size);
    }

    /// <summary>The glyph metrics of one code point's slot, for comparing atlases.</summary>
    public (int Value, int OffsetX, int OffsetY, int AdvanceX, Rectangle Rec) Glyph(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, GlyphCount);
        ObjectDisposedException.ThrowIf(_glyphs is null, this);
        var glyph = _glyphs[index];
        return (glyph.Value, glyph.OffsetX, glyph.OffsetY, glyph.AdvanceX, _recs[index]);
    }

    /// <summary>
    /// Moves the atlas into a GL texture and hands over the glyphs: the returned font owns everything (free it
    /// with UnloadFont) and this object is empty afterwards. Window thread only.
    /// </summary>
    public Font Upload()
    {
        ObjectDisposedException.ThrowIf(_glyphs is null, this);
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = GlyphCount,
            GlyphPadding = GlyphPadding,
            Texture = LoadTextureFromImage(_picture),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        UnloadImage(_picture);
        _picture = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs is null)
        {
            return;
        }

        UnloadFontData(_glyphs, GlyphCount);
        MemFree(_recs);
        UnloadImage(_picture);
        _glyphs = null;
        _recs = null;
        _picture = default;
    }
}
