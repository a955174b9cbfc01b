/*
 * Paints the icon at small and large sizes and checks the raw pixels, then the bytes of the PNG,
 * ICO and ICNS files built from them. The container tests read offsets and lengths straight from
 * the bytes, so they depend on the fixed header sizes of each format.
 */
using System.Buffers.Binary;
using Popsmith.Release.Icon;

namespace Popsmith.EndToEnd.Tests.Release;

public class IconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    public void The_icon_is_an_opaque_tray_of_coloured_bubbles_with_clear_corners(int size)
    {
        var rgba = IconPainter.Paint(size);
        // Pixels lie row by row in four bytes each, with alpha as the fourth.
        byte Alpha(int x, int y) => rgba[(((y * size) + x) * 4) + 3];

        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));

        // The corner bubbles (a third in from each edge) are in different plastics.
        var quarter = size * 22 / 100;
        // Whole-number division puts the samples at 3 and 12 for size 16, and at 14 and 49 for
        // size 64.
        var colours = new[] { (quarter, quarter), (size - 1 - quarter, quarter), (quarter, size - 1 - quarter), (size - 1 - quarter, size - 1 - quarter) }
            .Select(p => (rgba[((p.Item2 * size) + p.Item1) * 4], rgba[(((p.Item2 * size) + p.Item1) * 4) + 1], rgba[(((p.Item2 * size) + p.Item1) * 4) + 2]))
            .Distinct()
            .Count();
        Assert.Equal(4, colours);
    }

    [Fact]
    public void The_ico_and_icns_files_index_their_png_pictures_correctly()
    {
        var small = RgbaPng.Encode(16, 16, IconPainter.Paint(16));
        var large = RgbaPng.Encode(256, 256, IconPainter.Paint(256));

        var ico = IconFiles.Ico([(16, small), (256, large)]);
        // Little-endian 16-bit fields: reserved 0, type 1 for icons, 2 pictures. Entries of 16
        // bytes follow, at 6 and 22, with the length at byte 8 of an entry and the offset at byte
        // 12.
        Assert.Equal([0, 0, 1, 0, 2, 0], ico[..6]);
        Assert.Equal(16, ico[6]);
        Assert.Equal(0, ico[22]); // 256 is written as 0
        var largeOffset = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(22 + 12));
        Assert.Equal(large.Length, BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(22 + 8)));
        Assert.Equal(large, ico[largeOffset..(largeOffset + large.Length)]);

        var icns = IconFiles.Icns([("icp4", small), ("ic08", large)]);
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // ICNS numbers are big-endian, and both the file's length and each chunk's include their
        // own 8-byte header.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        Assert.Equal("icp4"u8.ToArray(), icns[8..12]);
        Assert.Equal(8 + small.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(12)));
        var second = 8 + 8 + small.Length;
        Assert.Equal("ic08"u8.ToArray(), icns[second..(second + 4)]);
        Assert.Equal(large, icns[(second + 8)..]);
    }

    [Fact]
    public void The_png_encoding_reads_back_as_the_picture_it_was_given()
    {
        var painted = IconPainter.Paint(24);
        var png = RgbaPng.Encode(24, 24, painted);

        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        Assert.Equal(24, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(6, png[25]); // colour type: RGBA
        using var raw = new MemoryStream();
        // The compressed data starts at 41, after the signature (8), IHDR (25) and IDAT's length
        // and type (8); the last 16 bytes are its checksum (4) and IEND (12). This needs a single
        // IDAT straight after IHDR.
        using (var inflater = new System.IO.Compression.ZLibStream(new MemoryStream(png[41..^16]), System.IO.Compression.CompressionMode.Decompress))
        {
            inflater.CopyTo(raw);
        }

        var rows = raw.ToArray();
        // Each row is a filter byte and 96 colour bytes, so row 5 has its colours at 486..582 here
        // and at 480..576 in the painting.
        Assert.Equal(24 * ((24 * 4) + 1), rows.Length);
        Assert.Equal(painted[(5 * 96)..(6 * 96)], rows[((5 * 97) + 1)..(6 * 97)]);
    }
}
