using System.Numerics;
using Popsmith.Platform.Content;
using Popsmith.Platform.Services;
using Popsmith.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Popsmith.Platform.Raylib.Ui;

/// <summary>
/// The interface's font: the TrueType face shipped in content/ (see <see cref="InterfaceFont"/>), rasterised once
/// at a large size and scaled down when drawn, or raylib's built-in font, with a warning, when it is missing. Text is drawn and measured glyph by glyph,
/// so neither allocates per frame.
/// </summary>
internal sealed unsafe class UiFont : ITextMeasurer, IDisposable
{
    internal const int RasterSize = 64;

    private readonly bool _owned;
    private Font _font;

    private UiFont(Font font, bool owned, string source)
    {
        _font = font;
        _owned = owned;
        Source = source;
    }

    public string Source { get; }

    /// <summary>
    /// Rasterises the face at <paramref name="path"/> (the content folder's font when null) on a worker, so
    /// the window can open meanwhile; <see cref="Load(Task{RasterisedFont})"/> finishes it on the window's thread.
    /// </summary>
    public static Task<RasterisedFont> StartRasterising(string? path)
    {
        // Found here, not on the worker: the window changes the working folder while it opens.
        path ??= InterfaceFont.Locate();
        return Task.Run(() => Rasterise(path));
    }

    /// <summary>The face rasterised on this thread (any thread: no GL is touched).</summary>
    public static RasterisedFont Rasterise(string? path)
    {
        path ??= InterfaceFont.Locate();
        if (path is null)
        {
            return new RasterisedFont(path, null, $"The interface font {InterfaceFont.File} is missing from the content folder; using the built-in font.");
        }

        if (!File.Exists(path))
        {
            return new RasterisedFont(path, null, $"The interface font {path} is missing; using the built-in font.");
        }

        var atlas = FontAtlas.Rasterise(path, RasterSize, Codepoints(), out var problem);
        return atlas is null
            ? new RasterisedFont(path, null, $"The font {path} could not be loaded ({problem}); using the built-in font.")
            : new RasterisedFont(path, atlas, null);
    }

    public static UiFont Load(string? path) => Load(Rasterise(path));

    /// <summary>Waits for the worker's atlas and makes the font of it. Window thread only.</summary>
    public static UiFont Load(Task<RasterisedFont> rasterising)
    {
        ArgumentNullException.ThrowIfNull(rasterising);
        return Load(rasterising.GetAwaiter().GetResult());
    }

    /// <summary>The font of a rasterised face, or the built-in one with the warning. Window thread only.</summary>
    public static UiFont Load(RasterisedFont rasterised)
    {
        if (rasterised.Atlas is { } atlas)
        {
            using (atlas)
            {
                var font = atlas.Upload();
                SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new UiFont(font, true, rasterised.Path!);
            }
        }

        Log.Warning(rasterised.Problem ?? "The interface font could not be loaded; using the built-in font.");
        return new UiFont(GetFontDefault(), false, "built-in");
    }

    /// <summary>Latin-1 plus the typographic marks and symbols interface texts use.</summary>
    internal static int[] Codepoints()
    {
        int[] extra = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2665, 0x2713, 0x2715];
        var codepoints = new int[224 + extra.Length];
        for (var i = 0; i < 224; i++)
        {
            codepoints[i] = 32 + i;
        }

        extra.CopyTo(codepoints, 224);
        return codepoints;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var scale = fontSize / _font.BaseSize;
        var width = 0f;
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            width += Advance(rune.Value) * scale;
            count++;
        }

        return width + (Math.Max(count - 1, 0) * Spacing(fontSize));
    }

    /// <summary>Draws one line with its top-left corner at the position (window pixels from the top-left).</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color)
    {
        var scale = fontSize / _font.BaseSize;
        var x = topLeft.X;
        foreach (var rune in text.EnumerateRunes())
        {
            var codepoint = rune.Value;
            if (codepoint != ' ' && codepoint != '\t')
            {
                DrawTextCodepoint(_font, codepoint, new Vector2(x, topLeft.Y), fontSize, color);
            }

            x += (Advance(codepoint) * scale) + Spacing(fontSize);
        }
    }

    public void Dispose()
    {
        if (_owned && _font.Texture.Id != 0)
        {
            UnloadFont(_font);
        }

        _font = default;
    }

    // Raylib's own bitmap font has no built-in gap between glyphs; a TrueType face does.
    private float Spacing(float fontSize) => _owned ? 0f : fontSize / 10f;

    private float Advance(int codepoint)
    {
        var index = GetGlyphIndex(_font, codepoint);
        var advance = _font.Glyphs[index].AdvanceX;
        return advance != 0 ? advance : _font.Recs[index].Width;
    }
}

/// <summary>A face rasterised off the window's thread: its atlas, or why there is none (the warning to give).</summary>
internal sealed record RasterisedFont(string? Path, FontAtlas? Atlas, string? Problem);
