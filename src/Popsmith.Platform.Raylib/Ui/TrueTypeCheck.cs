using System.Buffers.Binary;

namespace Popsmith.Platform.Raylib.Ui;

/// <summary>
/// Checks that a file's TrueType tables lie inside it before raylib's rasteriser reads them. The rasteriser
/// trusts every offset it finds, so a damaged or foreign file (a text file, a cut-off download) would read
/// past the end of the buffer and take the game down instead of falling back to the built-in font. This
/// checks the table directory, the tables the rasteriser needs, and the glyph index against the glyph data;
/// it does not prove every outline sound.
/// </summary>
internal static class TrueTypeCheck
{
    private const uint TrueTypeVersion = 0x00010000;
    private const uint AppleTrueType = 0x74727565; // "true"
    private const uint OpenTypeOutlines = 0x4F54544F; // "OTTO"
    private const uint Cmap = 0x636D6170;
    private const uint Head = 0x68656164;
    private const uint Hhea = 0x68686561;
    private const uint Hmtx = 0x686D7478;
    private const uint Maxp = 0x6D617870;
    private const uint Glyf = 0x676C7966;
    private const uint Loca = 0x6C6F6361;
    private const uint Cff = 0x43464620;

    private static readonly uint[] Needed = [Cmap, Head, Hhea, Hmtx, Maxp, Glyf, Loca, Cff];

    /// <summary>Null when the tables are in place; otherwise what is wrong, for the warning.</summary>
    public static string? Problem(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12)
        {
            return file.Length == 0 ? "the file is empty" : "the file is too short for a font";
        }

        var version = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (version is not (TrueTypeVersion or AppleTrueType or OpenTypeOutlines))
        {
            return "not a TrueType or OpenType font";
        }

        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (12 + (16L * tableCount) > file.Length)
        {
            return $"its table directory ({tableCount} tables) runs past the end of the file";
        }

        Span<(int Offset, int Length)> found = stackalloc (int, int)[Needed.Length];
        found.Fill((-1, 0));
        for (var i = 0; i < tableCount; i++)
        {
            var record = file.Slice(12 + (16 * i), 16);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + length > (ulong)file.Length)
            {
                return $"its table '{TagText(tag)}' runs past the end of the file";
            }

            var slot = Array.IndexOf(Needed, tag);
            if (slot >= 0)
            {
                found[slot] = ((int)offset, (int)length);
            }
        }

        for (var slot = 0; slot < Needed.Length; slot++)
        {
            var optional = Needed[slot] is Glyf or Loca or Cff;
            if (found[slot].Offset < 0 && !optional)
            {
                return $"its table '{TagText(Needed[slot])}' is missing";
            }
        }

        var glyf = found[Array.IndexOf(Needed, Glyf)];
        var loca = found[Array.IndexOf(Needed, Loca)];
        if (version == OpenTypeOutlines)
        {
            return found[Array.IndexOf(Needed, Cff)].Offset < 0 ? "its table 'CFF ' is missing" : null;
        }

        if (glyf.Offset < 0 || loca.Offset < 0)
        {
            return "its glyph tables 'glyf' and 'loca' are missing";
        }

        return GlyphIndexProblem(file, found[Array.IndexOf(Needed, Head)], found[Array.IndexOf(Needed, Maxp)], loca, glyf);
    }

    // Every glyph's place in 'loca' must point inside 'glyf', or drawing that glyph reads beyond the file.
    private static string? GlyphIndexProblem(ReadOnlySpan<byte> file, (int Offset, int Length) head, (int Offset, int Length) maxp, (int Offset, int Length) loca, (int Offset, int Length) glyf)
    {
        if (head.Length < 54 || maxp.Length < 6)
        {
            return "its tables 'head' or 'maxp' are too short";
        }

        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(file[(maxp.Offset + 4)..]);
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(file[(head.Offset + 50)..]) != 0;
        var entry = longOffsets ? 4 : 2;
        if ((long)(glyphs + 1) * entry > loca.Length)
        {
            return $"its glyph index 'loca' is too short for {glyphs} glyphs";
        }

        var places = file.Slice(loca.Offset, loca.Length);
        for (var i = 0; i <= glyphs; i++)
        {
            var place = longOffsets
                ? BinaryPrimitives.ReadUInt32BigEndian(places[(i * 4)..])
                : BinaryPrimitives.ReadUInt16BigEndian(places[(i * 2)..]) * 2u;
            if (place > (uint)glyf.Length)
            {
                return $"its glyph index 'loca' points past the glyph data at glyph {i}";
            }
        }

        return null;
    }

    private static string TagText(uint tag) =>
        string.Create(4, tag, (chars, value) =>
        {
            for (var i = 0; i < 4; i++)
            {
                var c = (char)((value >> (24 - (8 * i))) & 0xFF);
                chars[i] = c is >= ' ' and <= '~' ? c : '?';
            }
        });
}
