/*
 * Compares the font atlas built by UiFont.Rasterise with what raylib and the GL produce from the
 * same font, byte for byte at full size and within a small tolerance for the mipmaps. Rasterise
 * works without a window, whereas Upload, UiFont.Load and the reading back of textures follow the
 * opening of a host, on the thread that owns its GL context. Broken font files are written to a
 * temporary folder and followed from Rasterise, which reports the problem, to Load, which logs it
 * and falls back.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Popsmith.Platform.Content;
using Popsmith.Platform.Raylib.Ui;
using Popsmith.Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// The interface font is rasterised on a worker while the window opens: the atlas it makes must be the one
/// raylib's own loader makes on the window's thread, and a font that is missing or broken must still end in
/// the built-in font with a warning naming the file.
/// </summary>
[Collection(OneWindow.Name)]
public sealed partial class FontAtlasTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets its own empty folder,
    /// which Dispose deletes.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("popsmith-font-").FullName;

    [Fact]
    public void The_atlas_made_on_a_worker_is_the_atlas_raylib_makes_on_the_window_s_thread()
    {
        var path = InterfaceFont.Locate();
        Assert.NotNull(path);
        using var host = WindowSession.OpenHidden(output);
        var windowThread = Environment.CurrentManagedThreadId;

        // A thread of its own, joined here, so the test stays on the window's thread throughout.
        var workerThread = 0;
        RasterisedFont? made = null;
        var worker = new Thread(() =>
        {
            workerThread = Environment.CurrentManagedThreadId;
            made = UiFont.Rasterise(path);
        });
        worker.Start();
        // Join makes the worker's writes to both captured variables visible here. Awaiting a task
        // instead could resume on another thread, where the GL context is not current.
        worker.Join();
        var rasterised = made!;
        // Guards the point of the test: the atlas must really have been made away from the
        // window's thread.
        Assert.NotEqual(windowThread, workerThread);
        Assert.Null(rasterised.Problem);
        var codepoints = UiFont.Codepoints();
        // raylib gets the same file, size and codepoints as the worker used, so glyphs can be
        // compared by index.
        var expected = LoadFontEx(path, UiFont.RasterSize, codepoints, codepoints.Length);
        var actual = rasterised.Atlas!.Upload();
        try
        {
            AssertSameFont(expected, actual);
        }
        finally
        {
            UnloadFont(expected);
            UnloadFont(actual);
        }
    }

    [Fact]
    public unsafe void The_smaller_levels_made_on_the_worker_match_the_ones_the_GL_makes()
    {
        using var host = WindowSession.OpenHidden(output);
        var rasterised = UiFont.Rasterise(InterfaceFont.Locate());
        // The atlas owns the pixels that the image struct below merely points at, so it has to
        // live until the last level is compared.
        using var atlas = rasterised.Atlas!;
        var chain = atlas.Picture;
        Assert.Equal(AtlasMipmaps.LevelCount(chain.Width, chain.Height), chain.Mipmaps);

        // The GL's own chain, from the full-size level alone.
        var top = chain with { Mipmaps = 1 };
        // The copy shares the pixel memory but claims a single level, so only the full-size
        // picture is uploaded and the GL has to compute the rest itself.
        var texture = LoadTextureFromImage(top);
        GenTextureMipmaps(ref texture);
        try
        {
            Assert.Equal(chain.Mipmaps, texture.Mipmaps);
            // The levels lie one after another in memory, largest first, and this pointer walks
            // through them.
            var ours = (byte*)chain.Data;
            var (width, height, worst, differing, total) = (chain.Width, chain.Height, 0, 0, 0);
            // glGetTexImage reads from whichever texture is bound, so ours stays bound for the
            // whole loop.
            Rlgl.EnableTexture(texture.Id);
            for (var level = 0; level < chain.Mipmaps; level++)
            {
                // Two bytes a pixel. Each side halves per level, rounding down but never below 1:
                // a 256x128 level takes 65,536 bytes and the 128x64 one after it 16,384.
                var size = width * height * 2;
                var theirs = new byte[size];
                // Pins the array so that the garbage collector cannot move it while native code
                // writes into it.
                fixed (byte* into = theirs)
                {
                    GlGetTexImage(0x0DE1, level, 0x8227, 0x1401, into);
                }

                for (var i = 0; i < size; i++)
                {
                    var difference = Math.Abs(theirs[i] - ours[i]);
                    worst = Math.Max(worst, difference);
                    differing += difference > 0 ? 1 : 0;
                }

                total += size;
                ours += size;
                (width, height) = (Math.Max(width / 2, 1), Math.Max(height / 2, 1));
            }

            Rlgl.DisableTexture();
            output.WriteLine($"{chain.Mipmaps} levels, {differing} of {total} bytes differ, by at most {worst}");
            // The GL rounds its averages its own way, and one step of rounding can carry into the next level.
            Assert.InRange(worst, 0, 2);
            // Fewer than one byte in fifty may differ at all, so a chain that is slightly off
            // everywhere fails even if no byte is off by more than 2.
            Assert.True(differing < total / 50, $"{differing} of {total} bytes differ: not the GL's averages.");
        }
        finally
        {
            UnloadTexture(texture);
        }
    }

    /// <summary>
    /// Pairs the kind of damage, which also names the file, with a fragment the reported problem
    /// must contain.
    /// </summary>
    public static TheoryData<string, string> BrokenFonts => new()
    {
        { "missing", "is missing" },
        { "empty", "could not be loaded (the file is empty)" },
        { "text", "could not be loaded (not a TrueType or OpenType font)" },
        { "cut short", "runs past the end of the file" },
        { "glyph index past the glyphs", "points past the glyph data" },
    };

    [Theory]
    [MemberData(nameof(BrokenFonts))]
    public void A_missing_or_broken_font_gives_the_built_in_font_and_a_warning_naming_the_file(string kind, string said)
    {
        var path = Path.Combine(_folder, kind + ".ttf");
        var real = File.ReadAllBytes(InterfaceFont.Locate()!);
        // "missing" has no case here, so no file is written and the path leads nowhere.
        switch (kind)
        {
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "text":
                File.WriteAllText(path, "this is a note about fonts, not a font\n");
                break;
            case "cut short":
                // The table directory stands at the start of a font and survives the cut, but it
                // now lists data beyond the end of the file.
                File.WriteAllBytes(path, real[..(real.Length / 3)]);
                break;
            case "glyph index past the glyphs":
                File.WriteAllBytes(path, WithLastGlyphPlacePastTheEnd(real));
                break;
        }

        // The worker's half runs without a window: it only reads and rasterises.
        var rasterised = UiFont.Rasterise(path);
        Assert.Null(rasterised.Atlas);
        Assert.Contains(said, rasterised.Problem, StringComparison.Ordinal);
        Assert.Contains(path, rasterised.Problem, StringComparison.Ordinal);

        using var host = WindowSession.OpenHidden(output);
        var log = new CapturingLogSink();
        // The sink is added after the window has opened, so the single warning expected below is
        // the one from UiFont.Load.
        Log.AddSink(log);
        using var font = UiFont.Load(rasterised);

        Assert.Equal("built-in", font.Source);
        // The fallback must be usable and not just named: text has to have a width.
        Assert.True(font.MeasureWidth("LEVEL 1", 40f) > 0f, "The built-in font measures nothing.");
        var warning = Assert.Single(log.Entries, entry => entry.Level == LogLevel.Warning);
        Assert.Equal(rasterised.Problem, warning.Message);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Binds to the GL library under its Linux name. No buffer size is passed, so the array must be
    /// large enough for the whole level.
    /// </summary>
    [DllImport("libGL.so.1", EntryPoint = "glGetTexImage")]
    private static extern unsafe void GlGetTexImage(int target, int level, int format, int type, byte* pixels);

    // The font with its last 'loca' entry (short or long form) pointing far beyond its 'glyf' table.
    private static byte[] WithLastGlyphPlacePastTheEnd(byte[] font)
    {
        // Works on a copy, leaving the caller's bytes intact.
        var broken = (byte[])font.Clone();
        // The font header holds the table count at byte 4, and all its numbers are big-endian.
        var tables = BinaryPrimitives.ReadUInt16BigEndian(broken.AsSpan(4));
        int head = 0, loca = 0, locaLength = 0;
        for (var i = 0; i < tables; i++)
        {
            // Records start at byte 12 and take 16 bytes each: tag at 0, offset at 8, length at
            // 12. The third record, i = 2, therefore starts at byte 44.
            var record = broken.AsSpan(12 + (16 * i));
            var tag = Encoding.ASCII.GetString(record[..4]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            (head, loca, locaLength) = tag switch
            {
                "head" => (offset, loca, locaLength),
                "loca" => (head, offset, (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..])),
                _ => (head, loca, locaLength),
            };
        }

        // Zero can stand for "not found" because the file header occupies offset 0, so no table
        // starts there.
        Assert.True(head > 0 && loca > 0, "The shipped font has no 'head' or 'loca' table.");
        // This field of 'head' tells how 'loca' is stored: zero for 16-bit entries, otherwise
        // 32-bit ones.
        var longForm = BinaryPrimitives.ReadInt16BigEndian(broken.AsSpan(head + 50)) != 0;
        if (longForm)
        {
            BinaryPrimitives.WriteUInt32BigEndian(broken.AsSpan(loca + locaLength - 4), uint.MaxValue / 2);
        }
        else
        {
            // Short entries hold half the byte offset, so 65,535 stands for byte 131,070.
            BinaryPrimitives.WriteUInt16BigEndian(broken.AsSpan(loca + locaLength - 2), ushort.MaxValue);
        }

        return broken;
    }

    /// <summary>
    /// Checks metrics, atlas rectangles and pixels glyph by glyph, then the uploaded texture, so a
    /// failure shows up at the first glyph that differs.
    /// </summary>
    private static unsafe void AssertSameFont(Font expected, Font actual)
    {
        Assert.Equal(expected.BaseSize, actual.BaseSize);
        Assert.Equal(expected.GlyphCount, actual.GlyphCount);
        Assert.Equal(expected.GlyphPadding, actual.GlyphPadding);
        for (var i = 0; i < expected.GlyphCount; i++)
        {
            var (want, got) = (expected.Glyphs[i], actual.Glyphs[i]);
            Assert.Equal((want.Value, want.OffsetX, want.OffsetY, want.AdvanceX), (got.Value, got.OffsetX, got.OffsetY, got.AdvanceX));
            Assert.Equal(expected.Recs[i], actual.Recs[i]);
            Assert.Equal(Pixels(want.Image), Pixels(got.Image));
        }

        // Keeps the loop from passing on a nearly empty font.
        Assert.True(expected.GlyphCount > 200, $"Only {expected.GlyphCount} glyphs: the comparison saw too little.");
        Assert.Equal(TexturePixels(expected.Texture), TexturePixels(actual.Texture));
    }

    /// <summary>
    /// Copies the full-size level into a managed array, which stays valid after the image is
    /// unloaded.
    /// </summary>
    private static unsafe byte[] Pixels(Raylib_cs.Image image) =>
        new ReadOnlySpan<byte>(image.Data, GetPixelDataSize(image.Width, image.Height, image.Format)).ToArray();

    /// <summary>
    /// Reads the texture back from the GPU, so it must run on the window's thread.
    /// </summary>
    private static byte[] TexturePixels(Texture2D texture)
    {
        var image = LoadImageFromTexture(texture);
        try
        {
            return Pixels(image);
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
